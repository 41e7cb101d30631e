/*
 * Plays small stories in a headless world and checks which story action is live after zones,
 * timers and deadly colliders have acted. Story supplies the action templates and GameplayScene
 * the scene around them; Play joins both in a GameHost and runs the first frame. Tests then move
 * the player with Walk or pass time with RunFor, and read LiveActions, the active scene or the
 * saved record. That record sits in the preference store under "gamedata1", so two hosts given one
 * store act as two plays of one game. GameManager holds its record in a static, hence the
 * collection that forbids parallel runs.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Leaderboard;
using static Ostravel.Game.Tests.Support.Physical;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Scripts;

[Collection(GameStaticsCollection.Name)]
public sealed class StoryTests
{
    /// <summary>Story actions "a1" (a zone to "a2" and a timer to "a3"), "a2" (a checkpoint), "a3" and "Shark".</summary>
    private static ContentLibrary Story(float a1Timer = 4)
    {
        var lib = new ContentLibrary();
        // A zone's name is the action it brings. This one is 2 wide around z = 10, so it covers z
        // = 9 to 11 and a player at the origin stands clear of it. As a child of a1 it leaves the
        // world together with a1.
        lib.Add(Template(Obj("a1", "Action")
            .Child(Zone("a2", "ActionTrigger", new Vector3(0, 1, 10)))
            .Child(Obj("Timer").With<ChangeActionByTimer>(t => { t.nextaction = "a3"; t.timer = a1Timer; }))));
        lib.Add(Template(Obj("a2", "Action").With<SaveCheckpoint>(c => c.actionname = "a2")));
        lib.Add(Template(Obj("a3", "Action")));
        lib.Add(Template(Obj("Shark", "Action")));
        // The deadly collider test loads this scene by name, so it must be registered even though
        // it holds no objects.
        lib.AddScene("GameOver");
        return lib;
    }

    /// <summary>
    /// The sea belongs to the scene and not to an action, so it is still there after the story
    /// actions have been cleared.
    /// </summary>
    private static SceneObject[] GameplayScene() =>
    [
        Obj("GameManager").With<GameManager>(),
        Obj("SceneInit").With<SceneInit>(),
        Floor(),
        Obj("Player", "OnlinePlayers").With<CharacterBody>().With<TriggerDetector>(),
        Zone("Sea", "Ocean", new Vector3(0, 0, -30), size: 10),
    ];

    /// <summary>Puts the player somewhere and lets one frame of physics see it there.</summary>
    private static void Walk(GameHost host, Vector3 to)
    {
        host.Live("Player").Transform.Position = to;
        host.Step();
        host.Step();
    }

    private static readonly Vector3 Home = Vector3.Zero;
    private static readonly Vector3 ZoneA2 = new(0, 0, 10);
    private static readonly Vector3 Ocean = new(0, 0, -30);

    /// <summary>
    /// Passing the store of an earlier play resumes from its record; without one the host makes an
    /// empty store and the story starts at a1. The single step at the end counts toward running
    /// timers.
    /// </summary>
    private static GameHost Play(ContentLibrary lib, IPreferenceStore? prefs = null)
    {
        var host = new GameHost(lib, prefs);
        host.Start("Scene", GameplayScene());
        host.Step();
        return host;
    }

    /// <summary>
    /// Spawned actions carry the "(Clone)" suffix, and the names come back in the order of the tag
    /// index, so tests with more than one live action compare the count only.
    /// </summary>
    private static string[] LiveActions(GameHost host) => host.World.Index.WithTag("Action").Select(o => o.Name).ToArray();

    [Fact]
    public void A_new_game_stages_a1()
    {
        var host = Play(Story());
        Assert.Equal(["a1(Clone)"], LiveActions(host));
    }

    [Fact]
    public void A_story_zone_replaces_the_live_action_and_its_checkpoint_is_where_the_next_play_resumes()
    {
        var prefs = new MemoryPreferenceStore();
        var host = Play(Story(), prefs);
        Walk(host, ZoneA2);

        Assert.Equal(["a2(Clone)"], LiveActions(host));
        Assert.Equal(("Scene", "a2"), (GameManager.gdt!.currentscene, GameManager.gdt.currentaction));
        Assert.Contains("\"currentscene\":\"Scene\",\"currentaction\":\"a2\"", prefs.GetString("gamedata1"));

        // A second host shares nothing with the first but the store and the statics, so staging a2
        // here shows that the record was read back.
        var next = Play(Story(), prefs);
        Assert.Equal(["a2(Clone)"], LiveActions(next));
    }

    [Fact]
    public void Entering_the_same_zone_again_repeats_the_change()
    {
        var lib = Story();
        // Story's own a2 has no zone, so nothing could be entered again. This template has to take
        // over the name "a2" for the test to pass.
        lib.Add(Template(Obj("a2", "Action").Child(Zone("a2", "ActionTrigger", new Vector3(0, 1, 10)))));
        var host = Play(lib);
        Walk(host, ZoneA2);
        var first = host.Live("a2(Clone)");
        Walk(host, Home);
        // Leaving the zone changes nothing: the same instance is still live, and only the next
        // entry replaces it.
        Assert.Same(first, host.Live("a2(Clone)"));
        Walk(host, ZoneA2);
        Assert.True(first.IsDestroyed);
        Assert.Equal(["a2(Clone)"], LiveActions(host));
        Assert.NotSame(first, host.Live("a2(Clone)"));
    }

    [Fact]
    public void The_ocean_always_brings_the_shark_step()
    {
        var host = Play(Story());
        Walk(host, ZoneA2);
        Assert.Equal(["a2(Clone)"], LiveActions(host));
        Walk(host, Ocean);
        Assert.Equal(["Shark(Clone)"], LiveActions(host));
        var first = host.Live("Shark(Clone)");
        // The player has to leave the water first, because a new contact begins only when the sea
        // is entered again.
        Walk(host, Home);
        Walk(host, Ocean);
        Assert.Equal(["Shark(Clone)"], LiveActions(host));
        Assert.True(first.IsDestroyed);
    }

    [Theory]
    [InlineData("GameOver", "GameOver")]
    [InlineData("Untagged", "Scene")]
    public void Only_a_deadly_collider_loads_the_game_over_scene(string tag, string sceneAfter)
    {
        var host = Play(Story());
        var monster = host.World.CreateObject("Monster");
        monster.Tag = tag;
        // At z = 3 the collider does not reach the player at the origin, so the first check shows
        // that its mere presence loads nothing. Moving it to z = 0.5 makes them overlap.
        monster.Transform.Position = new Vector3(0, 1, 3);
        monster.AddBehaviour<SphereCollider>().isTrigger = true;
        monster.AddBehaviour<Rigidbody>();
        host.Step();
        Assert.Equal("Scene", host.World.Scenes.ActiveSceneName);
        monster.Transform.Position = new Vector3(0, 1, 0.5f);
        host.Step();
        host.Step();
        Assert.Equal(sceneAfter, host.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_timer_moves_to_its_next_action_after_its_delay()
    {
        var host = Play(Story(a1Timer: 1));
        // Play has already run one frame, so at most about 0.967 s have passed here, short of the
        // 1 s delay. The next 0.1 s brings the total to about 1.067 s and past it.
        host.RunFor(0.95f);
        Assert.Equal(["a1(Clone)"], LiveActions(host));
        host.RunFor(0.1f);
        Assert.Equal(["a3(Clone)"], LiveActions(host));
    }

    [Fact]
    public void A_timer_whose_action_a_zone_cleared_before_its_delay_changes_nothing()
    {
        var host = Play(Story(a1Timer: 1));
        host.RunFor(0.5f);
        Walk(host, ZoneA2);
        // Runs well beyond the moment at which a1's timer would have ended, so a timer that
        // outlived its action would show up as a3.
        host.RunFor(2);
        Assert.Equal(["a2(Clone)"], LiveActions(host));
    }

    [Fact]
    public void One_clearing_removes_every_live_action()
    {
        var host = Play(Story());
        // SpawnAction adds a3 beside a1 without clearing, which gives the two live actions that
        // one DestroyActions call must remove.
        StoryActions.SpawnAction(host.World, "a3");
        host.Step();
        Assert.Equal(2, LiveActions(host).Length);
        StoryActions.DestroyActions(host.World);
        host.Step();
        Assert.Empty(LiveActions(host));
    }

    [Fact]
    public void A_zone_naming_no_action_clears_the_story_and_logs_an_error()
    {
        var host = Play(Story());
        // No template is called "a9", so the zone asks for an action that cannot be spawned. It
        // stands at x = 20, away from the player's start, and is renamed because the name is what
        // the zone looks up and what the error quotes.
        var zone = host.World.Instantiate(Template(Zone("a9", "ActionTrigger", new Vector3(20, 1, 0))));
        zone.Name = "a9";
        Walk(host, new Vector3(20, 0, 0));
        Assert.Empty(LiveActions(host));
        // the line names the zone that asked, so a maker finds the faulty step
        var line = Assert.Single(host.Errors, e => e.StartsWith("Resource template \"a9\" not found", StringComparison.Ordinal));
        Assert.Contains("story zone \"a9\"", line);
    }

    /// <summary>
    /// Starts a play whose saved record points at toCave, an action that waits 2 s and then loads
    /// the scene "Cave". The record must be in the store before Play, since the first frame stages
    /// the saved action. With an empty nextsceneaction the timer leaves the record alone.
    /// </summary>
    private static GameHost SceneTimer(string nextsceneaction, MemoryPreferenceStore prefs)
    {
        var lib = Story();
        lib.Add(Template(Obj("toCave", "Action").With<ChangeActionByTimer>(t =>
        {
            t.sceneinstead = true;
            t.nextaction = "Cave";
            t.nextsceneaction = nextsceneaction;
            t.timer = 2;
        })));
        lib.AddScene("Cave", Obj("SceneInit").With<SceneInit>());
        prefs.SetString("gamedata1", "{\"poin\":0,\"nickname\":\"\",\"playerid\":\"12345\",\"currentscene\":\"Scene\",\"currentaction\":\"toCave\"}");
        return Play(lib, prefs);
    }

    [Fact]
    public void A_scene_timer_without_a_resume_action_changes_the_scene_and_keeps_the_record()
    {
        var prefs = new MemoryPreferenceStore();
        var before = prefs.GetString("gamedata1");
        var host = SceneTimer("", prefs);
        // Taken after the start, so that anything the first frame writes is not blamed on the
        // timer.
        var stored = prefs.GetString("gamedata1");
        // Just long enough for one scene change: the timer staged again in Cave has run for only
        // about 0.1 s of its 2 s.
        host.RunFor(2.1f);
        Assert.Equal("Cave", host.World.Scenes.ActiveSceneName);
        Assert.Equal(stored, prefs.GetString("gamedata1"));
        // The new scene stages the unchanged saved action, which is the timer again.
        Assert.Equal(["toCave(Clone)"], LiveActions(host));
    }

    [Fact]
    public void A_scene_timer_with_a_resume_action_saves_scene_and_action_before_loading()
    {
        var prefs = new MemoryPreferenceStore();
        var host = SceneTimer("a3", prefs);
        host.RunFor(1.9f);
        Assert.Contains("\"currentaction\":\"toCave\"", prefs.GetString("gamedata1"));
        // The frame in which the wait ends saves; the load happens at the start of the next.
        while (!prefs.GetString("gamedata1").Contains("\"currentaction\":\"a3\""))
        {
            // Checked before each further step, so a load that came ahead of the save would fail
            // here.
            Assert.Equal("Scene", host.World.Scenes.ActiveSceneName);
            host.Step();
        }
        Assert.Contains("\"currentscene\":\"Cave\",\"currentaction\":\"a3\"", prefs.GetString("gamedata1"));
        host.Step();
        Assert.Equal("Cave", host.World.Scenes.ActiveSceneName);
        Assert.Equal(["a3(Clone)"], LiveActions(host));
    }
}
