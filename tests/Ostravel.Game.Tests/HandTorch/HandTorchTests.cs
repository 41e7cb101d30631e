/*
 * Checks a hand-held torch that turns with the mouse while fire is held and has a light switched
 * by the L key. Torch builds a hand with the torch as its child and the light below that, links
 * the toggle and runs one frame. The tests then set input, step the host and read the torch's
 * world rotation, the cursor state or the light.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.HandTorch;
using Ostravel.Game.Tests.Support;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.HandTorch;

public sealed class HandTorchTests
{
    /// <summary>
    /// lightOn sets both the light object's active state and the toggle's own flag, so that the two
    /// agree at the start.
    /// </summary>
    private static GameHost Torch(float sensitivity, bool lightOn = false)
    {
        var host = new GameHost();
        host.Start("Scene",
            Obj("Hand", children: Obj("Torch").With<RotateObject>(r => r.Sensitivity = sensitivity)
                .Child(Obj("Light", active: lightOn))));
        // Added after the start because it needs a reference to the live light object.
        var toggle = host.Live("Hand/Torch").AddBehaviour<ToggleLight>();
        toggle.Spot1ight = host.Live("Hand/Torch/Light");
        toggle.onOff = lightOn;
        host.Step();
        return host;
    }

    [Fact]
    public void Holding_fire_turns_the_torch_with_the_mouse_and_locks_the_cursor()
    {
        var host = Torch(sensitivity: 10);
        var torch = host.Live("Hand/Torch");
        host.Input.LeftMouse = true;
        host.Input.MouseDelta = new Vector2(30, 0);
        host.Step();
        Assert.True(torch.GetBehaviour<RotateObject>()!.isRotating);
        Assert.NotEqual(Quaternion.Identity, torch.Transform.Rotation);
        Assert.True(host.Input.CursorLocked);
        Assert.False(host.Input.CursorVisible);

        host.Input.LeftMouse = false;
        host.Step();
        // One frame after release the rotation is back at the identity exactly, with no gradual
        // return.
        Assert.Equal(Quaternion.Identity, torch.Transform.Rotation);
        Assert.False(host.Input.CursorLocked);
        Assert.True(host.Input.CursorVisible);
    }

    [Fact]
    public void With_sensitivity_zero_the_torch_does_not_turn()
    {
        var host = Torch(sensitivity: 0);
        host.Input.LeftMouse = true;
        host.Input.MouseDelta = new Vector2(30, 20);
        host.Run(5);
        Assert.Equal(Quaternion.Identity, host.Live("Hand/Torch").Transform.Rotation);
    }

    [Fact]
    public void Without_fire_the_world_orientation_is_the_identity_even_when_the_parent_turns()
    {
        var host = Torch(sensitivity: 10);
        var hand = host.Live("Hand");
        var torch = host.Live("Hand/Torch");
        for (int i = 0; i < 5; i++)
        {
            // The hand gains 20 degrees each frame, so a torch that kept only its local rotation
            // would fail in the first round.
            hand.Transform.Rotate(Vector3.UnitY, 20);
            host.Step();
            // A dot product of 0.99999 allows about half a degree of rounding.
            Assert.True(Quaternion.Dot(Quaternion.Identity, torch.Transform.Rotation) > 0.99999f);
        }
    }

    [Fact]
    public void Pressing_L_switches_the_light_one_frame_later()
    {
        var host = Torch(sensitivity: 0);
        var light = host.Live("Hand/Torch/Light");
        Assert.False(light.ActiveSelf);
        host.Input.Hold(Key.L);
        host.Step();
        // The frame that sees the key still shows the old state; the change appears in the next
        // one.
        Assert.False(light.ActiveSelf);
        host.Input.Release(Key.L);
        host.Step();
        Assert.True(light.ActiveSelf);
        // L was released in between, so this is a new press and switches the light back.
        host.Input.Hold(Key.L);
        host.Step();
        host.Input.Release(Key.L);
        host.Step();
        Assert.False(light.ActiveSelf);
    }
}
