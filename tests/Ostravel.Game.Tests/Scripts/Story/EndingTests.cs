using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Tests.Toolkit.Ads;

namespace Ostravel.Game.Tests.Scripts.Story;

/// <summary>
/// The ending, in the order a player sees it: the figure boards, the helicopter waits for it and then
/// takes off with the camera following, the screen darkens on the closing line, and The End shows its
/// title and card before the leaderboard opens, below the title.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class EndingTests(EmbeddedServices services) : IClassFixture<EmbeddedServices>
{
    [Fact]
    public void The_player_boards_then_the_helicopter_takes_off_followed_by_the_camera_then_the_screen_fades_on_the_closing_line_then_the_end()
    {
        using var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), "Scene", new HeadlessOptions { RealWeb = true, ServicesUrl = services.BaseUrl });
        host.Run(30);
        host.ClearSteps();
        // The last step, whose timer takes the story to the end scene.
        var story = ShippedStory.Load();
        var last = story.Legs[^1];
        var shipped = story.Behaviours<Boarding>(last.From).Single();
        float toTheEnd = story.Behaviours<ChangeActionByTimer>(last.From).Single(t => t.sceneinstead).timer;
        StoryActions.SpawnAction(host.World, last.From);
        host.Step();
        var world = host.World;
        var step = world.Index.FirstNamed(last.From + "(Clone)")!;
        var boarding = step.GetBehaviour<Boarding>()!;
        var helicopter = world.Index.FirstNamed("Helicopter")!;
        var player = world.Scenes.ActiveScene.FindByPath("Player")!;
        var camera = Engine.Rendering.Camera.FindMain(world)!.Object;
        var curtain = Curtain.Find(world)!;
        var pad = helicopter.Transform.Position;
        double start = world.Clock.Time;
        // still firing from the fight (a toggle left on, or the mouse held): the gun stops as the hero boards
        var gun = player.GetBehaviourInChildren<Ostravel.Game.Firing.FiringSystem>()!;
        gun.SetFiring(true);
        host.Input.HoldMouse(MouseButton.Left);

        // Boarding: the helicopter waits on the pad while the figure walks to it; then the figure is inside.
        while (player.ActiveSelf)
        {
            Assert.True(world.Clock.Time - start < shipped.walkSeconds + 2, "the player never got into the helicopter");
            Assert.True(Vector3.Distance(helicopter.Transform.Position, pad) < 0.01f, "the helicopter left before the player was in");
            host.Step();
        }
        Assert.True(Vector3.Distance(player.Transform.Position, pad) < 3, $"the player vanished at {player.Transform.Position}, not at the helicopter {pad}");
        Assert.False(gun.IsFiring, "the hero climbed into the helicopter still firing");
        host.Input.HoldMouse(MouseButton.Left, false);

        // The take-off, with the camera on the helicopter, over the island and out to sea, before any fade.
        float highest = 0;
        while (curtain.Darkness == 0)
        {
            Assert.True(world.Clock.Time - start < shipped.fadeAfter + 5, "the screen never darkened");
            host.Step();
            highest = MathF.Max(highest, helicopter.Transform.Position.Y - pad.Y);
            var toHelicopter = Vector3.Normalize(helicopter.Transform.Position - camera.Transform.Position);
            Assert.True(Vector3.Dot(toHelicopter, camera.Transform.Forward) > 0.99f, "the camera looked away from the helicopter");
            Assert.Equal("Scene", world.Scenes.ActiveSceneName);
        }
        Assert.True(highest > 15, $"the helicopter rose only {highest:0.0} m before the fade");
        Assert.True(world.Clock.Time - start > 5, "the take-off was cut short");
        Assert.True(Vector3.Distance(camera.Transform.Position, helicopter.Transform.Position) < 40, "the camera stayed behind");

        // Dark, then the closing line, then The End.
        Assert.True(host.RunUntil(() => curtain.LineShown, 3), "no closing line");
        Assert.Equal(1f, curtain.Darkness);
        Assert.Equal(shipped.closingLine, curtain.ShownLine);
        double lineAt = world.Clock.Time;
        Assert.True(host.RunUntil(() => world.Scenes.ActiveSceneName == last.To, toTheEnd + 2 - (float)(lineAt - start)), "the end never came");
        Assert.True(world.Clock.Time - lineAt > 2.5, "the closing line was not up long enough to read");
        Assert.Equal([Boarding.Stage.Walking, Boarding.Stage.Flying, Boarding.Stage.Closing], boarding.Stages.Select(s => s.Stage));

        // The End: title and card first; the leaderboard after a moment, never over the title.
        host.Step();
        var ui = UISystem.For(world);
        double endAt = world.Clock.Time;
        Assert.True(host.RunUntil(() => world.Index.FirstNamed("LeaderboardPanel(Clone)") is not null, 8), "the leaderboard never opened");
        Assert.True(world.Clock.Time - endAt > 3, $"the leaderboard opened {world.Clock.Time - endAt:0.0} s into The End, before its title could be read");
        host.Run(3);
        var title = ui.NodeOf(world.Scenes.ActiveScene.FindByPath("TitleCanvas/Title")!)!.Value;
        var window = ui.NodeOf(world.Index.FirstNamed("LeaderboardPanel(Clone)")!.Transform.Find("Window")!.Object)!.Value;
        Assert.True(title.Rect.Bottom <= window.Rect.Y || window.Rect.Bottom <= title.Rect.Y, $"the leaderboard {window.Rect} covers the title {title.Rect}");
        Assert.True(title.Canvas.sortOrder > window.Canvas.sortOrder, "the leaderboard's shade is drawn over the title");
    }
}
