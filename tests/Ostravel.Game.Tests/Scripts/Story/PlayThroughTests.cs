/*
 * Walks the shipped story leg by leg, with the legs read from the content, so the route follows
 * the story's data. FreshStart boots the game on this test's data folder and gets it to the
 * island, Take performs one leg according to its kind, and Checkpoint compares the saved record
 * and can restart the game to prove that it resumes there. The preference file is what carries
 * progress across restarts, while the camera findings gather in fields of the test class. A
 * restart disposes the previous host, so callers must go on with the driver they are given back.
 * The second test leaves the route for the sea and comes back through game over.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Tests.Toolkit.Ads;
using Ostravel.Game.Toolkit.Leaderboard;
using Xunit.Abstractions;

namespace Ostravel.Game.Tests.Scripts.Story;

/// <summary>
/// The whole game from the intro, played headless by keyboard and mouse, on a preference file in a data
/// folder and the game's own web services on loopback.
/// </summary>
[Trait("Kind", "slow")]
[Collection(GameStaticsCollection.Name)]
public sealed class PlayThroughTests(EmbeddedServices services, ITestOutputHelper output) : IDisposable, IClassFixture<EmbeddedServices>
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case saves into a folder of its own
    /// and starts without progress.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "ostravel-story-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;
    /// <summary>
    /// Moments when the camera lost sight of the player, capped at 20 to keep the failure message
    /// readable. The list outlives restarts and is asserted at the end of the story.
    /// </summary>
    private readonly List<string> _hidden = [];
    private int _framesSeen;

    public void Dispose()
    {
        // The host goes first, so that it is no longer using the folder when that is deleted. A
        // folder that is missing or still held raises an IOException, which must not fail a test
        // that is already over.
        _host?.Dispose();
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A fresh start of the game on the data folder: a new world and a new preference store reading the file.</summary>
    private StoryDriver FreshStart()
    {
        // The running game is shut down before the new store opens the same file. Creating a
        // directory that exists does nothing, so earlier saves stay in place.
        _host?.Dispose();
        Directory.CreateDirectory(_dataFolder);
        var log = new CapturingLog();
        var prefs = new FilePreferenceStore(Path.Combine(_dataFolder, DataFolders.PreferencesFileName), log);
        _host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), null, new HeadlessOptions { Prefs = prefs, RealWeb = true, ServicesUrl = services.BaseUrl });
        var driver = new StoryDriver(_host);
        // Attached before the intro runs, so frames count from the very start. The callback only
        // takes notes: asserting here would stop the story at the first hidden frame.
        driver.EveryFrame = () =>
        {
            _framesSeen++;
            if (CameraSight.WhatHides(driver.World) is { } why && _hidden.Count < 20)
                _hidden.Add($"{string.Join(",", driver.LiveActions)} at {driver.Player.Transform.Position}: {why}");
        };
        Assert.Equal("Intro", driver.World.Scenes.ActiveSceneName);
        Assert.True(driver.RunUntil(() => driver.World.Scenes.ActiveSceneName == "Menu", 6), "the intro never led to the menu");
        driver.Click("Menu/Play");
        // Checked straight after the click, while the menu is still the active scene; once the
        // island has loaded there is no panel left to find.
        Assert.True(driver.World.Scenes.ActiveScene.FindByPath("Menu/Loading")!.ActiveSelf, "no loading panel after Play");
        Assert.True(driver.RunUntil(() => driver.World.Scenes.ActiveSceneName == "Scene", 3), "Play never loaded the island");
        driver.Host.Step();
        return driver;
    }

    private static Vector3 V(float x, float z) => new(x, 0, z);


    /// <summary>
    /// Expects the given action to be the one saved. With interrupt it also restarts the game and
    /// requires that action to be the only live one, with the player at its start. The result
    /// replaces the caller's driver, since after a restart the old one belongs to a disposed host.
    /// </summary>
    private StoryDriver Checkpoint(StoryDriver driver, string action, bool interrupt)
    {
        driver.Host.Step();
        // Matches the raw record, so the order of the two properties counts. The closing quote
        // keeps a1 from matching a saved a11.
        Assert.Contains($"\"currentscene\":\"Scene\",\"currentaction\":\"{action}\"", driver.SavedRecord);
        if (!interrupt)
            return driver;
        driver = FreshStart();
        Assert.Equal([action + "(Clone)"], driver.LiveActions);
        var start = driver.World.Index.WithTag("Action")[0].Transform.Find("Start")!.Object.Transform.Position;
        Assert.True(Vector3.Distance(start, driver.Player.Transform.Position) < 1.5f,
            $"resumed at {action}, the player stands at {driver.Player.Transform.Position}, not at the step's start {start}");
        return driver;
    }

    /// <summary>Takes one leg of the story as a player would: into its zone, through its wait, or on its button.</summary>
    private void Take(StoryDriver d, ShippedStory story, StoryChainCheck.Link leg)
    {
        string step = leg.From;
        // The time limits below are measured from here, so walking and fighting use up the same
        // allowance as waiting.
        double began = d.World.Clock.Time;
        float wait = story.LongestWait(step);
        // An action leg is done only when its target is the sole live action, which also proves
        // that the step just left has gone.
        bool arrived() => leg.ToScene ? d.World.Scenes.ActiveSceneName == leg.To : d.LiveActions.SequenceEqual([leg.To + "(Clone)"]);
        var live = d.World.Index.FirstNamed(step + "(Clone)") ?? throw new Xunit.Sdk.XunitException($"step {step} is not live");
        var hud = live.Transform.Find("Hud")?.Object.GetBehaviour<StoryHud>();
        switch (leg.How)
        {
            case "zone":
                // A zone may appear only after the step's own wait, so the driver allows the
                // longest wait plus 3 s before giving up.
                Assert.True(d.RunUntil(() => d.World.Index.FirstNamed(leg.To) is not null, wait + 3), $"the zone to {leg.To} never showed in {step}");
                var zone = d.World.Index.FirstNamed(leg.To)!;
                // The way the step's pointer shows, then the zone.
                var via = hud?.route is { } route && hud.nextPlace == zone
                    ? route.Transform.Children.Select(c => c.Object.Transform.Position).ToArray()
                    : [];
                // Without a route, or when the hud points at some other place, via is empty and
                // the driver is given the zone alone.
                d.WalkInto(leg.To, via);
                break;
            case "button":
                d.Click(ShippedStory.LivePath(leg));
                break;
            // Must stand before the plain timer case, which would otherwise take these steps too.
            // A timer step without a place to go, or without monsters, falls through to that one.
            case "timer" when hud?.nextPlace is { } place && story.Behaviours<Ostravel.Game.Toolkit.Enemies.YalvoEnemyMover>(step).Any():
                // Monsters come while the story waits: go where the step points and hold out there.
                var at = place.Transform.Position;
                d.Walk(() => Flat(d.Player.Transform.Position, at) < 3, $"to {place.Name} in {step}", at);
                // The walk is taken off the fighting time: with a wait of 60 s and 12 s spent
                // walking, 60 + 10 - 12 = 58 s remain.
                d.Fight(arrived, wait + 10 - (float)(d.World.Clock.Time - began), $"holding out in {step}");
                break;
            // Nothing to do but wait, which the shared check after the switch does.
            case "timer":
                break;
            default:
                throw new Xunit.Sdk.XunitException($"no way to take a {leg.How} from {step}");
        }
        // Confirms the arrival for every kind of leg. A plain timer of 12 s has to lead on within
        // 16 s of the leg's beginning.
        Assert.True(d.RunUntil(arrived, wait + 4 - (float)(d.World.Clock.Time - began)), $"{step} never led on to {leg.To} by its {leg.How}");
    }

    /// <summary>
    /// Distance over the ground: height is dropped, so a marker above or below the player's own
    /// position still counts as reached.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    /// <summary>
    /// The same story twice: once in a single sitting, once with the game restarted at each
    /// checkpoint.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_story_plays_from_waking_up_to_the_end_and_resumes_at_every_checkpoint(bool interrupted)
    {
        var story = ShippedStory.Load();
        var d = FreshStart();
        Assert.Equal([GameManager.FirstAction + "(Clone)"], d.LiveActions);
        d = Checkpoint(d, GameManager.FirstAction, interrupted);
        foreach (var leg in story.Legs)
        {
            Take(d, story, leg);
            // A leg that ends in another scene starts no new action, so there is no checkpoint to
            // compare.
            if (!leg.ToScene)
                d = Checkpoint(d, leg.To, interrupted);
        }
        Assert.Equal(StoryChainCheck.EndScene, d.World.Scenes.ActiveSceneName);
        output.WriteLine($"The driver reached the end after {d.World.Clock.Time:0} s of game time (since the last fresh start).");
        // One frame after the end the record must point at the first action again, so that the
        // next Play begins a new story.
        d.Host.Step();
        Assert.Contains($"\"currentscene\":\"Scene\",\"currentaction\":\"{GameManager.FirstAction}\"", d.SavedRecord);
        Assert.True(d.RunUntil(() => d.World.Index.FirstNamed("LeaderboardPanel(Clone)") is not null, 8), "the leaderboard did not open by itself at the end");
        Assert.True(d.Host.Log.Errors.Count == 0, string.Join("\n", d.Host.Log.Errors.Select(l => l.Message)));
        output.WriteLine($"camera checked in {_framesSeen} frames");
        Assert.True(_hidden.Count == 0, "the player's head was out of the camera's sight:\n" + string.Join("\n", _hidden));
    }

    [Fact]
    public void The_open_sea_brings_the_monsters_the_way_back_leads_on_and_game_over_tries_again_from_the_checkpoint()
    {
        // The second step, whose start lies near the south shore.
        var story = ShippedStory.Load();
        // The test reaches the second step by walking, which works only while the first leg is a
        // zone; the assertion says so if the content changes.
        var first = story.Legs[0];
        Assert.Equal("zone", first.How);
        string step = first.To;
        // Expected texts are read from the content, so rewording the hint, the thought or the
        // curtain's line does not break the test.
        var seaHud = story.Behaviours<StoryHud>(StoryChainCheck.SharkStep).Single();
        var back = story.Behaviours<CurtainOnEnter>(StoryChainCheck.SharkStep).Single();
        var d = FreshStart();
        d.WalkInto(step);
        d.Host.Step();
        Assert.Contains($"\"currentaction\":\"{step}\"", d.SavedRecord);

        // Out to sea: the monsters' step replaces the story's, and the checkpoint stays.
        d.Walk(() => d.LiveActions is ["Shark(Clone)"], "into the sea", V(-8, -30), V(-8, -70));
        // The sea step must not save itself: Again, further down, has to return to the land step.
        Assert.Contains($"\"currentaction\":\"{step}\"", d.SavedRecord);
        Assert.True(d.Player.Transform.Position.Y > -1.2f, $"the player sank to {d.Player.Transform.Position}");

        // Back on the island the story goes on from its checkpoint.
        // What the sea is and the way back are on the screen, and monsters come into view.
        var sea = d.World.Index.FirstNamed("Shark(Clone)")!.Transform.Find("Hud")!.Object.GetBehaviour<StoryHud>()!;
        Assert.Equal(seaHud.hint, sea.hint);
        Assert.Equal(seaHud.thought, sea.CurrentThought);
        var camera = Ostravel.Engine.Rendering.Camera.FindMain(d.World)!.Transform;
        // One monster is enough: within about 32 degrees of the middle of the view (cosine 0.85)
        // and less than 30 units from the player.
        Assert.Contains(d.World.Index.WithTag("GameOver"), m =>
            Vector3.Dot(Vector3.Normalize(m.Transform.Position - camera.Position), camera.Forward) > 0.85f
            && Vector3.Distance(m.Transform.Position, d.Player.Transform.Position) < 30);

        // Back on the island the story goes on, behind a fade with a line, not a jump cut.
        d.Walk(() => d.LiveActions.SequenceEqual([step + "(Clone)"]), "back to the island", V(-8, -20));
        // The curtain is read one frame after the land step returns, while the fade should still
        // be more than half dark.
        d.Step();
        var curtain = Curtain.Find(d.World)!;
        Assert.True(curtain.Darkness > 0.5f, "the way back was not covered by a fade");
        Assert.True(curtain.LineShown, "no line on the way back");
        Assert.Equal(back.line, curtain.ShownLine);

        // Out again, and this time wait for them.
        d.Walk(() => d.LiveActions is ["Shark(Clone)"], "into the sea again", V(-20, -70));
        // Letting go of the keys leaves the player standing, so being caught within 20 s is the
        // monsters' doing.
        d.Host.Input.ReleaseAll();
        double waited = d.World.Clock.Time;
        Assert.True(d.RunUntil(() => d.World.Scenes.ActiveSceneName == "GameOver", 20), "no monster reached a player who waited in the sea");
        output.WriteLine($"waiting in the open sea: caught after {d.World.Clock.Time - waited:0.0} s");
        d.Click("Canvas/Again");
        d.Host.Run(2);
        Assert.Equal("Scene", d.World.Scenes.ActiveSceneName);
        // Game over must bring back the checkpoint's step alone, with the player within 1.5 units
        // of its start, just as a restart does.
        Assert.Equal([step + "(Clone)"], d.LiveActions);
        var start = d.World.Index.WithTag("Action")[0].Transform.Find("Start")!.Object.Transform.Position;
        Assert.True(Vector3.Distance(start, d.Player.Transform.Position) < 1.5f, $"Try Again put the player at {d.Player.Transform.Position}, not at the step's start {start}");
        Assert.True(d.Host.Log.Errors.Count == 0, string.Join("\n", d.Host.Log.Errors.Select(l => l.Message)));
    }
}
