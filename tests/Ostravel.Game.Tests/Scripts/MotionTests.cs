/*
 * Runs three small motion behaviours in a bare host built from prototype objects and checks where
 * they end up. The pattern is to start the scene, advance simulated time and read the live
 * object's transform, because the prototype is not the object that moves.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Scripts;

public sealed class MotionTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2f, 2f)]
    [InlineData(-3f, -3f)]
    public void MoveForward_moves_its_speed_per_second_along_its_own_forward(float speed, float expectedX)
    {
        var host = new GameHost();
        var mover = Obj("Boat").With<MoveForward>(m => m.speed = speed);
        // A yaw of 90 degrees turns forward from +z to +x, so one second at speed 2 ends near x =
        // 2, and at speed -3 near x = -3.
        mover.Transform.LocalRotation = Rotations.Euler(0, 90, 0);
        host.Start("Scene", mover);
        host.RunFor(1, 0.02f);
        var at = host.Live("Boat").Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(expectedX, 0, 0), at) < 0.05f, $"at {at}");
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 144f)]
    public void RotatingWheel_turns_3_degrees_per_physics_step_whatever_the_frame_rate(float frame)
    {
        var host = new GameHost();
        host.Start("Scene", Obj("Wheel").With<RotatingWheel>());
        host.RunFor(0.5f, frame);
        // The step count comes from the clock, since whole frames may run past 0.5 s. At exactly
        // 0.5 s it is 25 steps, or 75 degrees.
        var steps = (int)Math.Round(host.World.Clock.Time / 0.02);
        var roll = Rotations.ToEuler(host.Live("Wheel").Transform.Rotation).Z;
        Assert.Equal(3f * steps % 360f, (roll + 360f) % 360f, 1);
        Assert.Equal(0f, Rotations.ToEuler(host.Live("Wheel").Transform.Rotation).Y, 3);
    }

    [Fact]
    public void FaceToMe_turns_tagged_objects_made_later_from_the_next_frame()
    {
        var host = new GameHost();
        host.Start("Scene", Obj("Camera", position: new Vector3(0, 0, 10)).With<FaceToMe>());
        host.Step();
        var sign = host.World.CreateObject("Sign");
        sign.Transform.Position = new Vector3(10, 0, 10);
        sign.Tag = "CameraFacer";
        var other = host.World.CreateObject("Tree");
        host.Step();
        // The camera at (0, 0, 10) lies in the -x direction from the sign at (10, 0, 10).
        Assert.True(Vector3.Distance(-Vector3.UnitX, sign.Transform.Forward) < 1e-4f);
        Assert.Equal(Quaternion.Identity, other.Transform.Rotation);
        Assert.Empty(host.Errors);
    }
}
