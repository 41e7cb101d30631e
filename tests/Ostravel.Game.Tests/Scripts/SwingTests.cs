/*
 * Checks how Swing turns a limb: its width follows the pace of the figure, or it waits for an
 * animator parameter. Figure builds a walking body with one leg and starts it, and WidestSwing
 * steps the world and reports the largest angle the leg reached. Angles are measured from the
 * limb's resting pose, which is no rotation for the leg and a tilt of -17° for the arm.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Scripts;

public sealed class SwingTests
{
    // A figure whose leg swings 30° at a run (6 m/s) and 2° standing; the figure walks at the given speed.
    private static (GameHost Host, Swing Leg) Figure(float speed, Action<Swing>? setup = null)
    {
        var host = new GameHost();
        var leg = Obj("Leg", position: new Vector3(0.1f, 0.9f, 0)).With<Swing>(s =>
        {
            (s.degrees, s.idleDegrees, s.cycles, s.idleCycles, s.fullPace) = (30, 2, 2, 0.5f, 6);
            setup?.Invoke(s);
        });
        var figure = Obj("Figure", children: leg).With<MoveForward>(m => m.speed = speed);
        host.Start("Scene", figure);
        return (host, host.Live("Figure/Leg").GetBehaviour<Swing>()!);
    }

    private static float WidestSwing(GameHost host, float seconds)
    {
        var leg = host.Live("Figure/Leg").Transform;
        float widest = 0;
        for (double end = host.World.Clock.Time + seconds; host.World.Clock.Time < end;)
        {
            host.Step();
            // The W of a rotation is the cosine of half its angle, so 30° gives about 0.966. The
            // absolute value is needed because a quaternion and its negative are the same
            // rotation, and the clamp keeps rounding just above 1 from turning Acos into NaN.
            float angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(leg.LocalRotation.W), 0, 1)) * Rotations.Rad2Deg;
            widest = MathF.Max(widest, angle);
        }
        return widest;
    }

    /// <summary>
    /// Width grows in a straight line from idleDegrees to degrees and stops at fullPace: 3 m/s is
    /// half of 6, so 2 + 28 / 2 = 16°, and 12 m/s still gives 30°.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(3f, 16f)]
    [InlineData(6f, 30f)]
    [InlineData(12f, 30f)]
    public void A_limb_swings_wider_the_faster_its_figure_goes(float speed, float degrees)
    {
        var (host, leg) = Figure(speed);
        // Gives the measured pace time to settle before it is compared.
        host.RunFor(2.5f);
        Assert.Equal(speed, leg.Pace, 0.2f + 0.1f * speed);
        Assert.Equal(degrees, WidestSwing(host, 2), 1.5f);
        Assert.Equal(new Vector3(0.1f, 0.9f, 0), host.Live("Figure/Leg").Transform.LocalPosition);
    }

    [Fact]
    public void A_placement_of_many_metres_in_one_frame_is_not_taken_for_a_run()
    {
        var (host, leg) = Figure(0);
        host.RunFor(0.5f);
        // About 57 m in one frame of 1/60 s would be some 3,400 m/s if it counted as movement.
        host.Live("Figure").Transform.Position = new Vector3(40, 0, 40);
        host.RunFor(0.5f);
        Assert.True(leg.Pace < 0.1f, $"pace {leg.Pace} after a placement");
    }

    [Fact]
    public void A_swing_tied_to_a_parameter_rests_in_its_pose_until_the_parameter_is_true()
    {
        var host = new GameHost();
        var gun = Obj("Gun").With<Animator>();
        var arm = Obj("Arm", position: new Vector3(0.3f, 1.4f, 0));
        arm.Transform.LocalRotation = Rotations.Euler(-17, 0, 0);
        host.Start("Scene", Obj("Figure", children: [gun, arm]));
        var animator = host.Live("Figure/Gun").GetBehaviour<Animator>()!;
        var live = host.Live("Figure/Arm");
        var kick = live.AddBehaviour<Swing>();
        (kick.animator, kick.whileTrue, kick.degrees, kick.idleDegrees, kick.cycles, kick.idleCycles) = (animator, "isfiring", 5, 5, 10, 10);
        var rest = live.Transform.LocalRotation;

        // idleDegrees is not zero, so an exact match with the rest pose shows that the false
        // parameter holds the arm still.
        host.RunFor(0.5f);
        Assert.Equal(rest, live.Transform.LocalRotation);
        animator.SetBool("isfiring", true);
        float widest = 0;
        for (int i = 0; i < 12; i++)
        {
            host.Step();
            // Takes the rest pose out of the current rotation, leaving only the kick; without this
            // the -17° tilt would count as swing.
            var off = Quaternion.Inverse(rest) * live.Transform.LocalRotation;
            widest = MathF.Max(widest, 2 * MathF.Acos(Math.Clamp(MathF.Abs(off.W), 0, 1)) * Rotations.Rad2Deg);
        }
        Assert.True(widest > 4, $"the arm kicked only {widest:0.0}° while firing");
        animator.SetBool("isfiring", false);
        host.Step();
        Assert.Equal(rest, live.Transform.LocalRotation);
    }
}
