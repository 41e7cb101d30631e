/*
 * Stores language, text size and key bindings as preferences, starts the game's "Scene" headless
 * with them, then starts a story step and shows a caption so that both boxes have content. After a
 * forced layout it reads the rectangles of the hint box and the caption box, walks the two hint
 * lines from top to bottom and compares their drawn ink with the box and with the line above. The
 * loaded story is shared by the test cases through a static field.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;
using Ostravel.Game.HandTorch;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Scripts.Story;
using Ostravel.Game.Tests.Support;

namespace Ostravel.Game.Tests.Scripts;

/// <summary>The key hints on the shipped HUD hold their lines whatever the text size and the keys, and push the captions down.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GrowingTextBoxTests
{
    private static readonly ShippedStory Story = ShippedStory.Load();

    [Theory]
    [InlineData("en", 100, "F")]
    [InlineData("en", 150, "LeftShift")]
    [InlineData("id", 150, "LeftShift")]
    [InlineData("id", 125, "F")]
    public void The_key_hints_box_holds_every_line_and_the_captions_stay_below_it(string language, int textScale, string fireKey)
    {
        // The store is filled before the host exists, so the scene starts with these choices and
        // does not have to react to a later change.
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("GameLanguage", language);
        prefs.SetInt("settings.textScale", textScale);
        prefs.SetString("settings.bindings.fire", fireKey);
        // Stop gets a key of its own in both cases, so the two actions never share one; the
        // LeftShift cases pair it with another long key name.
        prefs.SetString("settings.bindings.stop", fireKey == "F" ? "G" : "RightShift");
        using var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), "Scene",
            new HeadlessOptions { App = new RecordingAppServices(RuntimePlatform.LinuxPlayer), Prefs = prefs });
        var ui = UISystem.For(host.World);
        ui.ScreenSize = new Vector2(1280, 720);
        host.Run(3);
        host.ClearSteps();
        // the step with something to inspect has the longest firing hint
        StoryActions.SpawnAction(host.World, Story.StepsWith<RotateObject>().First());
        Captions.For(host.World).Show("The gun stops", seconds: 5f);
        host.Run(4);
        ui.Layout();
        var scene = host.World.Scenes.ActiveScene;
        var box = ui.NodeOf(scene.FindByPath("Hud/KeyHints")!)!.Value.Rect;
        var captions = ui.NodeOf(scene.FindByPath("Captions/Box")!)!.Value.Rect;
        // Starting at the box's top lets the first line pass the same "not above the previous
        // line" check as the second.
        float lastBottom = box.Y;
        foreach (var name in new[] { "Walk", "Fire" })
        {
            var node = ui.NodeOf(scene.FindByPath("Hud/KeyHints/" + name)!)!.Value;
            var label = node.Object.GetBehaviour<Label>()!;
            var ink = LayoutCheck.Ink(label, node, ui.Text, ui.TextScale);
            Assert.True(ink.Y >= box.Y && ink.Bottom <= box.Bottom + 0.5f && ink.Y >= lastBottom - 0.5f,
                $"\"{label.text}\" drawn at {ink.Y:0}..{ink.Bottom:0}, its box {box.Y:0}..{box.Bottom:0}, the line above ends at {lastBottom:0}");
            // The fitted size must reach the chosen percentage within half a pixel: a scaled font
            // of 20 at 150 has to come out at 29.5 or more, so shrinking text to make it fit fails
            // here.
            Assert.True(label.FittedSize(label.fontSize * node.Scale, ui.TextScale, node.Rect.Width, node.Rect.Height, ui.Text) >= label.fontSize * node.Scale * textScale / 100f - 0.5f,
                $"\"{label.text}\" does not grow to the player's text size");
            lastBottom = ink.Bottom;
        }
        Assert.True(captions.Y >= box.Bottom + 8, $"the captions at {captions.Y:0} under a hint box ending at {box.Bottom:0}");
    }
}
