using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Leaderboard;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Scripts;

[Collection(GameStaticsCollection.Name)]
public sealed class StoryTests
{
    /// <summary>Story actions "a1" (a zone to "a2" and a timer to "a3"), "a2" (a checkpoint), "a3" and "Shark".</summary>
    private static ContentLibrary Story(float a1Timer = 4)
    {
        var lib = new ContentLibrary();
        lib.Add(Template(Obj("a1", "Action")
            .Child(Obj("a2", "ActionTrigger"))
            .Child(Obj("Timer").With<ChangeActionByTimer>(t => { t.nextaction = "a3"; t.timer = a1Timer; }))));
        lib.Add(Template(Obj("a2", "Action").With<SaveCheckpoint>(c => c.actionname = "a2")));
        lib.Add(Template(Obj("a3", "Action")));
        lib.Add(Template(Obj("Shark", "Action")));
        lib.AddScene("GameOver");
        return lib;
    }

    private static SceneObject[] GameplayScene() =>
    [
        Obj("GameManager").With<GameManager>(),
        Obj("SceneInit").With<SceneInit>(),
        Obj("Player", "OnlinePlayers").With<TriggerDetector>(),
    ];

    private static GameHost Play(ContentLibrary lib, IPreferenceStore? prefs = null)
    {
        var host = new GameHost(lib, prefs);
        host.Start("Scene", GameplayScene());
        host.Step();
        return host;
    }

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
        var zone = host.Live("a1(Clone)/a2");

        Contacts.TriggerEnter(host.Live("Player"), zone);
        host.Step();

        Assert.Equal(["a2(Clone)"], LiveActions(host));
        Assert.Equal(("Scene", "a2"), (GameManager.gdt!.currentscene, GameManager.gdt.currentaction));
        Assert.Contains("\"currentscene\":\"Scene\",\"currentaction\":\"a2\"", prefs.GetString("gamedata1"));

        var next = Play(Story(), prefs);
        Assert.Equal(["a2(Clone)"], LiveActions(next));
    }

    [Fact]
    public void Entering_the_same_zone_again_repeats_the_change()
    {
        var lib = Story();
        lib.Add(Template(Obj("a2", "Action").Child(Obj("a2", "ActionTrigger"))));
        var host = Play(lib);
        var player = host.Live("Player");
        Contacts.TriggerEnter(player, host.Live("a1(Clone)/a2"));
        host.Step();
        var first = host.Live("a2(Clone)");
        Contacts.TriggerEnter(player, host.Live("a2(Clone)/a2"));
        host.Step();
        Assert.True(first.IsDestroyed);
        Assert.Equal(["a2(Clone)"], LiveActions(host));
        Assert.NotSame(first, host.Live("a2(Clone)"));
    }

    [Fact]
    public void The_ocean_always_brings_the_shark_step()
    {
        var host = Play(Story());
        var ocean = host.World.CreateObject("Sea");
        ocean.Tag = "Ocean";
        Contacts.TriggerEnter(host.Live("Player"), ocean);
        host.Step();
        Assert.Equal(["Shark(Clone)"], LiveActions(host));
        Contacts.TriggerEnter(host.Live("Player"), ocean);
        host.Step();
        Assert.Equal(["Shark(Clone)"], LiveActions(host));
    }

    [Theory]
    [InlineData("GameOver", "GameOver")]
    [InlineData("Untagged", "Scene")]
    public void Only_a_deadly_collider_loads_the_game_over_scene(string tag, string sceneAfter)
    {
        var host = Play(Story());
        var monster = host.World.CreateObject("Monster");
        monster.Tag = tag;
        Contacts.TriggerEnter(host.Live("Player"), monster);
        host.Step();
        Assert.Equal(sceneAfter, host.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_timer_moves_to_its_next_action_after_its_delay()
    {
        var host = Play(Story(a1Timer: 1));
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
        Contacts.TriggerEnter(host.Live("Player"), host.Live("a1(Clone)/a2"));
        host.RunFor(2);
        Assert.Equal(["a2(Clone)"], LiveActions(host));
    }

    [Fact]
    public void One_clearing_removes_every_live_action()
    {
        var host = Play(Story());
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
        var zone = host.World.CreateObject("a9");
        zone.Tag = "ActionTrigger";
        Contacts.TriggerEnter(host.Live("Player"), zone);
        host.Step();
        Assert.Empty(LiveActions(host));
        Assert.Contains("Resource template \"a9\" not found.", host.Errors);
    }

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
        var stored = prefs.GetString("gamedata1");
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
            Assert.Equal("Scene", host.World.Scenes.ActiveSceneName);
            host.Step();
        }
        Assert.Contains("\"currentscene\":\"Cave\",\"currentaction\":\"a3\"", prefs.GetString("gamedata1"));
        host.Step();
        Assert.Equal("Cave", host.World.Scenes.ActiveSceneName);
        Assert.Equal(["a3(Clone)"], LiveActions(host));
    }
}
