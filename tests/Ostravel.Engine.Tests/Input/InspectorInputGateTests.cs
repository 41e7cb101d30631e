/*
 * Tests the gate that stands between the input source and the world and holds back what belongs to
 * the open inspector. The script feeds the gate, and the world reads from the gate; after each
 * Step the test compares what the game got with gate.Seen, which keeps the unfiltered input.
 */
using System.Numerics;

namespace Ostravel.Engine.Tests.Input;

public sealed class InspectorInputGateTests
{
    [Fact]
    public void The_game_gets_no_press_over_the_open_inspector_and_no_keys_while_it_types_but_the_inspector_sees_all()
    {
        var script = new ScriptedInput();
        var gate = new InspectorInputGate(script);
        var world = new World(TestWorldServices.Create(input: gate));
        var inspector = Inspector.For(world);
        // The inspector needs the world and the world needs the gate, so the gate gets its
        // inspector last.
        gate.Inspector = inspector;
        // The point (50, 50) lies on this panel and (500, 300) beside it.
        inspector.Panels.Add((0, 0, 100, 720));

        // closed, everything goes through
        script.PointAt(new Vector2(50, 50)).Click(MouseButton.Left);
        world.Step(0.016f);
        Assert.True(world.Input.GetMouseButtonDown(MouseButton.Left));

        inspector.Open = true;
        script.PointAt(new Vector2(50, 50)).Click(MouseButton.Left);
        world.Step(0.016f);
        Assert.False(world.Input.GetMouseButtonDown(MouseButton.Left));
        Assert.True(gate.Seen.MousePressed[(int)MouseButton.Left]);

        script.PointAt(new Vector2(500, 300)).Click(MouseButton.Left);
        world.Step(0.016f);
        Assert.True(world.Input.GetMouseButtonDown(MouseButton.Left));

        // a press begun over the panel stays the inspector's when it is dragged out
        script.PointAt(new Vector2(50, 50)).HoldMouse(MouseButton.Left);
        world.Step(0.016f);
        script.PointAt(new Vector2(500, 300));
        world.Step(0.016f);
        Assert.False(world.Input.GetMouseButton(MouseButton.Left));
        script.HoldMouse(MouseButton.Left, held: false);
        world.Step(0.016f);

        inspector.HasKeyboard = true;
        script.Hold(Key.W).Type("w");
        world.Step(0.016f);
        Assert.False(world.Input.GetKey(Key.W));
        Assert.Empty(world.Input.Typed);
        Assert.Contains('w', gate.Seen.Typed);
        // W was never released; once the inspector gives up the keyboard, the game sees the key as
        // held.
        inspector.HasKeyboard = false;
        world.Step(0.016f);
        Assert.True(world.Input.GetKey(Key.W));
    }
}
