/*
 * Checks that a press or touch beginning on a UI button belongs to the button, while one beginning
 * elsewhere turns the inspected object. Both tests build a scene with one button and one rotatable
 * lockpick, then drag first from the button and then from open space. The mouse test also counts
 * clicks and watches the cursor lock; the touch test expects the cursor to stay free throughout.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.HandTorch;
using Ostravel.Game.Tests.Support;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.HandTorch;

public sealed class InspectOverUITests
{
    // The canvas before the inspected thing handles the press first, as on the island where the step
    // holding the lockpick is spawned after the scene's canvases.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_that_begins_on_a_button_clicks_it_and_turns_nothing_while_one_beside_the_UI_turns(bool canvasFirst)
    {
        var library = new ContentLibrary();
        // With anchors and pivot at zero the button covers x 20 to 220 and y 20 to 100, so (100,
        // 60) is on it and (700, 400) is not.
        var button = Obj("Close").With<UIRect>(r => { r.anchorMin = r.anchorMax = r.pivot = Vector2.Zero; r.sizeDelta = new Vector2(200, 80); r.anchoredPosition = new Vector2(20, 20); })
            .With<Panel>().With<Button>();
        var lockpick = Obj("Lockpick").With<RotateObject>(r => r.Sensitivity = 300);
        var ui = Obj("UI", children: button).With<Canvas>();
        // The order of the roots is the case under test: the result must not depend on whether the
        // canvas or the lockpick comes first.
        library.AddScene("Inspect", canvasFirst ? [ui, lockpick] : [lockpick, ui]);
        using var host = HeadlessHost.FromLibrary(library, "Inspect");
        int clicks = 0;
        host.World.Scenes.ActiveScene.FindByPath("UI/Close")!.GetBehaviour<Button>()!.Clicked += _ => clicks++;
        var rotate = host.World.Scenes.ActiveScene.FindByPath("Lockpick")!.GetBehaviour<RotateObject>()!;

        host.Input.PointAt(new Vector2(100, 60));
        // The pointer rests on the button before the press, so the press begins there and is not
        // dragged onto it.
        host.Run(2);
        host.Input.HoldMouse(MouseButton.Left);
        host.Input.MoveMouse(new Vector2(30, 0));
        host.Run(3);
        Assert.False(rotate.isRotating);
        Assert.False(host.Input.CursorLocked);
        host.Input.HoldMouse(MouseButton.Left, false);
        host.Run(2);
        // The mouse moved while held, yet the release still counts as one click.
        Assert.Equal(1, clicks);

        // Moved with the button up, so the next press begins beside the UI.
        host.Input.PointAt(new Vector2(700, 400));
        host.Run(2);
        host.Input.HoldMouse(MouseButton.Left);
        host.Input.MoveMouse(new Vector2(30, 0));
        host.Run(3);
        Assert.True(rotate.isRotating);
        Assert.True(host.Input.CursorLocked);
        host.Input.HoldMouse(MouseButton.Left, false);
        host.Run(2);
        Assert.False(host.Input.CursorLocked);
        // Still one: the second press and release did not reach the button.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_finger_dragged_over_the_world_turns_the_thing_without_locking_the_cursor_and_one_begun_on_a_button_does_not()
    {
        var library = new ContentLibrary();
        var button = Obj("Close").With<UIRect>(r => { r.anchorMin = r.anchorMax = r.pivot = Vector2.Zero; r.sizeDelta = new Vector2(200, 80); r.anchoredPosition = new Vector2(20, 20); })
            .With<Panel>().With<Button>();
        library.AddScene("Inspect", [Obj("UI", children: button).With<Canvas>(), Obj("Lockpick").With<RotateObject>(r => r.Sensitivity = 300)]);
        using var host = HeadlessHost.FromLibrary(library, "Inspect");
        var rotate = host.World.Scenes.ActiveScene.FindByPath("Lockpick")!.GetBehaviour<RotateObject>()!;

        // Puts a finger down and moves it in three frames, each position measured from the start:
        // 700 with dx 30 gives 730, 760 and 790. The finger stays down, so the caller must send
        // the Ended touch.
        void Drag(Vector2 from, float dx)
        {
            host.Input.Touch(new Touch(1, from, TouchPhase.Began));
            host.Step();
            for (int i = 1; i <= 3; i++)
            {
                host.Input.Touch(new Touch(1, from + new Vector2(dx * i, 0), TouchPhase.Moved));
                host.Step();
            }
        }

        // Ends at x 190, still on the button, whose right edge is at 220.
        Drag(new Vector2(100, 60), 30);
        Assert.False(rotate.isRotating);
        Assert.Equal(Quaternion.Identity, rotate.Transform.Rotation);
        // The first finger is lifted before the second drag, which reuses the id 1 and must count
        // as a new touch.
        host.Input.Touch(new Touch(1, new Vector2(190, 60), TouchPhase.Ended));
        host.Step();

        Drag(new Vector2(700, 400), 30);
        Assert.True(rotate.isRotating);
        Assert.NotEqual(Quaternion.Identity, rotate.Transform.Rotation);
        Assert.False(host.Input.CursorLocked);
        host.Input.Touch(new Touch(1, new Vector2(790, 400), TouchPhase.Ended));
        host.Step();
        // The check waits one more frame after the one that carries the lifted finger.
        host.Step();
        Assert.False(rotate.isRotating);
        Assert.Equal(Quaternion.Identity, rotate.Transform.Rotation);
    }
}
