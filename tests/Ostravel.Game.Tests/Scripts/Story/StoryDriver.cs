using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.Toolkit.Enemies;

namespace Ostravel.Game.Tests.Scripts.Story;

/// <summary>
/// Plays the game headless with the keyboard and mouse only, as a player would: turns with Q/E, walks with
/// W, backs off with S, fires with F, and clicks buttons where they are drawn.
/// </summary>
public sealed class StoryDriver(HeadlessHost host)
{
    public HeadlessHost Host { get; } = host;
    public World World => Host.World;

    /// <summary>Called after every frame the driver runs, for checks that must hold all the way.</summary>
    public Action? EveryFrame { get; set; }

    public void Step()
    {
        Host.Step();
        EveryFrame?.Invoke();
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
            Step();
    }

    public SceneObject Player => World.Index.FirstNamed("Player") ?? throw new InvalidOperationException($"no player in scene \"{World.Scenes.ActiveSceneName}\"");

    public string[] LiveActions => World.Index.WithTag("Action").Select(o => o.Name).ToArray();

    public string SavedRecord => Host.Prefs.GetString("gamedata1");

    public static float HeadingError(SceneObject player, Vector3 target)
    {
        var to = target - player.Transform.Position;
        var forward = player.Transform.Forward;
        float want = MathF.Atan2(to.X, to.Z) * Rotations.Rad2Deg;
        float have = MathF.Atan2(forward.X, forward.Z) * Rotations.Rad2Deg;
        return (want - have + 540f) % 360f - 180f;
    }

    /// <summary>Turns towards the target with Q/E and, once facing it, walks with W; one frame.</summary>
    public void Steer(Vector3 target, bool walk, bool back = false)
    {
        float error = HeadingError(Player, target);
        Host.Input.Release(Key.Q, Key.E, Key.W, Key.S);
        if (error > 3)
            Host.Input.Hold(Key.E);
        else if (error < -3)
            Host.Input.Hold(Key.Q);
        if (walk && MathF.Abs(error) < 25)
            Host.Input.Hold(Key.W);
        if (back)
            Host.Input.Hold(Key.S);
        Step();
    }

    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    /// <summary>
    /// Walks through the points in turn until <paramref name="done"/> holds. Like a player who bumps into a
    /// crate or a wall, it steps aside when it has stopped getting anywhere, one side then the other.
    /// </summary>
    public void Walk(Func<bool> done, string what, params Vector3[] route)
    {
        double end = World.Clock.Time + 90;
        int leg = 0;
        var lastPlace = Player.Transform.Position;
        double lastCheck = World.Clock.Time, asideUntil = 0;
        Vector3? aside = null;
        int side = 1;
        while (!done())
        {
            Assert.True(World.Clock.Time < end, $"{what}: stuck at {Player.Transform.Position} on the way to {route[Math.Min(leg, route.Length - 1)]}");
            Assert.True(World.Scenes.ActiveSceneName == "Scene", $"{what}: the scene became \"{World.Scenes.ActiveSceneName}\"");
            var here = Player.Transform.Position;
            if (leg < route.Length - 1 && Flat(here, route[leg]) < 2f)
                leg++;
            if (aside is { } a && (Flat(here, a) < 1f || World.Clock.Time > asideUntil))
                aside = null;
            var target = aside ?? route[leg];
            // Only a second of walking that gets nowhere counts, not the turning before it.
            if (MathF.Abs(HeadingError(Player, target)) >= 25)
            {
                lastPlace = here;
                lastCheck = World.Clock.Time;
            }
            else if (World.Clock.Time - lastCheck >= 1)
            {
                if (aside is null && Flat(here, lastPlace) < 0.6f)
                {
                    var ahead = route[leg] - here;
                    ahead = Vector3.Normalize(new Vector3(ahead.X, 0, ahead.Z));
                    aside = here + Vector3.Transform(ahead, Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * 75 * Rotations.Deg2Rad)) * 4;
                    asideUntil = World.Clock.Time + 3;
                    side = -side;
                }
                lastPlace = here;
                lastCheck = World.Clock.Time;
            }
            Steer(aside ?? target, walk: true);
        }
        Host.Input.ReleaseAll();
    }

    /// <summary>Walks to the live story action's zone of that name and waits until the action it leads to is live.</summary>
    public void WalkInto(string zone, params Vector3[] via)
    {
        var target = World.Index.FirstNamed(zone) ?? throw new InvalidOperationException($"no zone \"{zone}\" in step {string.Join(",", LiveActions)}");
        Walk(() => LiveActions.Contains(zone + "(Clone)"), $"into the zone {zone}", [.. via, target.Transform.Position]);
    }

    public bool RunUntil(Func<bool> condition, float seconds)
    {
        double end = World.Clock.Time + seconds;
        while (!condition())
        {
            if (World.Clock.Time >= end)
                return false;
            Step();
        }
        return true;
    }

    /// <summary>Presses and releases the left mouse button over the middle of a laid-out UI object.</summary>
    public void Click(string path)
    {
        var ui = UISystem.For(World);
        var target = World.Scenes.ActiveScene.FindByPath(path) ?? World.Scenes.PersistentScene.FindByPath(path)
            ?? throw new InvalidOperationException($"no object \"{path}\" to click");
        Step();
        var node = ui.NodeOf(target) ?? throw new InvalidOperationException($"\"{path}\" is not on screen");
        Host.Input.PointAt(node.Rect.Center);
        Step();
        Host.Input.HoldMouse(MouseButton.Left);
        Step();
        Host.Input.HoldMouse(MouseButton.Left, false);
        Step();
    }

    public void Press(Key key)
    {
        Host.Input.Hold(key);
        Run(2);
        Host.Input.Release(key);
        Run(2);
    }

    /// <summary>Holds out until <paramref name="done"/>: faces the nearest live monster and fires, backing off when it comes close.</summary>
    public void Fight(Func<bool> done, float seconds, string what)
    {
        Press(Key.F);
        double end = World.Clock.Time + seconds;
        while (!done())
        {
            Assert.True(World.Clock.Time < end, $"{what}: not over after {seconds} s");
            Assert.True(World.Scenes.ActiveSceneName == "Scene", $"{what}: the player was caught (scene \"{World.Scenes.ActiveSceneName}\")");
            var here = Player.Transform.Position;
            var nearest = World.Index.WithTag("GameOver")
                .Where(o => o.GetBehaviour<YalvoEnemyMover>() is { health: > 0 })
                .MinBy(o => Flat(o.Transform.Position, here));
            if (nearest is null || Flat(nearest.Transform.Position, here) > 40)
            {
                Host.Input.Release(Key.Q, Key.E, Key.W, Key.S);
                Step();
                continue;
            }
            Steer(nearest.Transform.Position, walk: false, back: Flat(nearest.Transform.Position, here) < 9);
        }
        Press(Key.G);
        Host.Input.ReleaseAll();
    }
}
