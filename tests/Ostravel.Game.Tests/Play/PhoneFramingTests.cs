using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Engine.Rendering;
using Ostravel.Engine.UI;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Scripts.Story;
using Ostravel.Game.Tests.Support;

namespace Ostravel.Game.Tests.Play;

/// <summary>
/// In phone mode, at the phone's own screen size: at the start of every story step, and once the player has
/// turned to where the pointer points, the on-screen controls and the captions hide neither the place to go nor a monster
/// near, and no coin near (gold, it reads as a goal's glow) stands under them at those moments.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PhoneFramingTests
{
    private static readonly ShippedStory Story = ShippedStory.Load();

    // the on-screen controls, and the sound captions' box that shows over the view while something sounds
    private static readonly string[] Controls = ["Hud/TouchControls/Stick", "Hud/TouchControls/Fire", "Hud/TouchControls/Stop", "Hud/TouchControls/Torch", "Captions/Box"];

    public static TheoryData<string> Steps()
    {
        var data = new TheoryData<string>();
        foreach (var step in Story.InPlayOrder)
            data.Add(step);
        return data;
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void At_every_step_the_phone_controls_and_captions_hide_neither_the_goal_nor_a_near_monster(string step)
    {
        using var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), "Scene",
            new HeadlessOptions { App = new RecordingAppServices(RuntimePlatform.Android) });
        var ui = UISystem.For(host.World);
        ui.ScreenSize = new Vector2(1170, 540);
        host.Run(3);
        host.StartStep(step);
        host.Run(20);
        var hidden = new List<string>();
        Look(host, "at the start", hidden, coins: true);
        var hud = host.World.Index.WithTag("Action")[0].GetBehaviourInChildren<StoryHud>();
        if (hud?.nextPlace is not null)
        {
            var driver = new StoryDriver(host);
            // and while turning there, as the place comes into view from the side
            for (int i = 0; i < 240 && MathF.Abs(StoryDriver.HeadingError(driver.Player, hud.Heading(driver.Player).Transform.Position)) > 3; i++)
            {
                driver.Steer(hud.Heading(driver.Player).Transform.Position, walk: false);
                if (i % 6 == 0 && hidden.Count < 12)
                    Look(host, $"{i / 60f:0.0} s into turning to the pointer", hidden);
            }
            host.Input.Release(Key.Q, Key.E);
            host.Run(10);
            Look(host, "facing the pointer", hidden, coins: true);
            // and on the way, for as long as the step lasts or 8 s
            var live = host.World.Index.WithTag("Action")[0];
            for (int i = 0; i < 480 && !live.IsDestroyed && host.World.Scenes.ActiveSceneName == "Scene"; i++)
            {
                driver.Steer(hud.Heading(driver.Player).Transform.Position, walk: true);
                if (i % 6 == 0 && hidden.Count < 12)
                    Look(host, $"{i / 60f:0.0} s on the way", hidden);
            }
        }
        Assert.True(hidden.Count == 0, string.Join("\n", hidden));
    }

    private static void Look(HeadlessHost host, string when, List<string> hidden, bool coins = false)
    {
        var ui = UISystem.For(host.World);
        var camera = Camera.FindMain(host.World)!;
        var player = PlayerFinder.Find(host.World)!;
        // the picture as drawn: the player's head near the middle of it
        var head = OnScreen(camera, ui.ScreenSize, player.Transform.Find("Head")!.Position);
        Assert.True(head is { } h && MathF.Abs(h.X - ui.ScreenSize.X / 2) < ui.ScreenSize.X / 6 && MathF.Abs(h.Y - ui.ScreenSize.Y / 2) < ui.ScreenSize.Y / 3,
            $"{when}: the player's head is drawn at {head} of {ui.ScreenSize}");
        var things = new List<(string What, Vector3 At)>();
        var actions = host.World.Index.WithTag("Action");
        var hud = actions.Count > 0 ? actions[0].GetBehaviourInChildren<StoryHud>() : null;
        if (hud?.nextPlace is not null)
        {
            var goal = hud.Heading(player);
            // the place itself and its beam a little and well above it
            foreach (float up in new[] { 0f, 2f, 5f })
                things.Add(($"the goal \"{goal.Name}\"{(up > 0 ? $" {up} m up its beam" : "")}", goal.Transform.Position + Vector3.UnitY * up));
        }
        // A coin near the player glows gold like a goal's beam: standing under a control as a step starts, it both
        // hides and looks like the way. Coins going by at the edges while walking are no fault.
        foreach (var coin in coins ? host.World.Index.WithTag("YalvoCoin") : [])
        {
            if (coin.ActiveInHierarchy && Vector3.Distance(coin.Transform.Position, player.Transform.Position) < 12)
                things.Add(($"the coin \"{coin.Path}\"", coin.Transform.Position));
        }
        foreach (var monster in host.World.Index.WithTag(DangerSignal.DeadlyTag))
        {
            if (Vector3.Distance(monster.Transform.Position, player.Transform.Position) >= 60)
                continue;
            // its middle, and its fins, snout and tail as the camera sees them: a metre and a half to either side and a little up
            var side = camera.Transform.Right * 1.5f;
            foreach (var at in new[] { Vector3.Zero, side, -side, Vector3.UnitY * 0.8f })
                things.Add(($"the monster \"{monster.Path}\"", monster.Transform.Position + at));
        }
        foreach (var (what, at) in things)
        {
            if (OnScreen(camera, ui.ScreenSize, at) is not { } p)
                continue;
            foreach (var path in Controls)
            {
                var control = host.World.Scenes.ActiveScene.FindByPath(path)!;
                if (control.ActiveInHierarchy && ui.NodeOf(control) is { } node && node.Rect.Contains(p))
                    hidden.Add($"{when}: {what} at {p} is under \"{path}\"");
            }
        }
    }

    // where a world point is drawn, or null when it is behind the camera or off the screen
    private static Vector2? OnScreen(Camera camera, Vector2 screen, Vector3 at)
    {
        if (!Matrix4x4.Invert(camera.Transform.WorldMatrix, out var toLocal))
            return null;
        var v = Vector3.Transform(at, toLocal);
        if (v.Z <= 0.3f)
            return null;
        float f = (screen.Y / 2) / MathF.Tan(camera.fieldOfView * Rotations.Deg2Rad / 2);
        var p = new Vector2(screen.X / 2 + v.X / v.Z * f, screen.Y / 2 - v.Y / v.Z * f);
        return p.X < 0 || p.Y < 0 || p.X > screen.X || p.Y > screen.Y ? null : p;
    }
}
