/*
 * Checks what the menu's ButtonClicks methods do to scenes, panels, the saved record and the error
 * log. Each test builds its scene through Menu, calls the methods directly and steps the host,
 * since scene loads and new objects take effect as frames run. The record is the static
 * GameManager.gdt, so these tests share a collection with others that use such statics.
 */
using Ostravel.Engine;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Alert;
using Ostravel.Game.Toolkit.Leaderboard;
using static Ostravel.Game.Tests.Support.Proto;
using static Ostravel.Game.Tests.Support.ToolkitProtos;

namespace Ostravel.Game.Tests.Scripts;

[Collection(GameStaticsCollection.Name)]
public sealed class ButtonClicksTests
{
    /// <summary>
    /// The step lets the behaviours start before a test uses them; the tests rely on
    /// GameManager.gdt being set by then.
    /// </summary>
    private static (GameHost Host, ButtonClicks Buttons) Menu(params SceneObject[] more)
    {
        var host = new GameHost();
        host.Content.AddScene("Scene");
        host.Content.AddScene("Other");
        var loading = Obj("Loading");
        host.Start("Menu", [Obj("GameManager").With<GameManager>(), AlertObject(), loading, Obj("Menu").With<ButtonClicks>(b => b.loading = loading), .. more]);
        host.Step();
        return (host, host.Live("Menu").GetBehaviour<ButtonClicks>()!);
    }

    [Fact]
    public void Play_shows_the_loading_panel_for_2_seconds_then_loads_the_saved_scene()
    {
        var (host, buttons) = Menu();
        Assert.False(host.Live("Loading").ActiveSelf);
        GameManager.gdt!.currentscene = "Other";
        buttons.StartGame();
        // Changed after the press on purpose: the scene loaded must be the one saved when Play was
        // pressed, "Other", not the one in the record 2 seconds later.
        GameManager.gdt!.currentscene = "Scene";
        Assert.True(host.Live("Loading").ActiveSelf);
        host.RunFor(1.9f);
        Assert.Equal("Menu", host.World.Scenes.ActiveSceneName);
        // Brings the total to 2.1 seconds, just past the delay, where 1.9 was just short of it.
        host.RunFor(0.2f);
        Assert.Equal("Other", host.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Two_presses_of_play_ask_for_the_scene_twice()
    {
        var (host, buttons) = Menu();
        buttons.StartGame();
        buttons.StartGame();
        // Stops on the frame where the loads are queued, before the next step carries them out.
        // The limit of 3 ends the loop if none is ever asked for.
        while (host.World.Scenes.PendingLoads == 0 && host.World.Clock.Time < 3)
            host.Step();
        Assert.Equal(2, host.World.Scenes.PendingLoads);
        host.Step();
        Assert.Equal("Scene", host.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Reset_replaces_the_record_and_says_so_in_English_whatever_the_language()
    {
        var (host, buttons) = Menu(LanguageObject());
        Game.Toolkit.GameLanguageChanger.GameLanguage.gl!.Setlanguage("id");
        var before = GameManager.gdt!;
        before.currentscene = "Other";
        before.currentaction = "a3";
        buttons.ResetGame();
        host.Step();
        // Read again from the static because the reset puts a new object there; the old reference
        // would still show "Other" and "a3".
        var after = GameManager.gdt!;
        Assert.NotSame(before, after);
        Assert.Equal(("Scene", "a1", "", 0), (after.currentscene, after.currentaction, after.nickname, after.poin));
        var panel = host.World.Scenes.ActiveScene.Roots.Single(r => r.Name == "AlertPanel(Clone)");
        Assert.Equal(("Gamer Reset", "Reset Success"), (panel.Transform.Find("Title")!.Object.LabelText(), panel.Transform.Find("Content")!.Object.LabelText()));
        Assert.Equal(after.ToJson(), host.Prefs.GetString("gamedata1"));
    }

    [Fact]
    public void Scene_link_and_panel_buttons()
    {
        var (host, buttons) = Menu(Obj("Panel"));
        buttons.ToggleObject(host.Live("Panel"));
        Assert.False(host.Live("Panel").ActiveSelf);
        buttons.ToggleObject(host.Live("Panel"));
        Assert.True(host.Live("Panel").ActiveSelf);

        buttons.OpenUrl("https://example.org/more");
        Assert.Equal(["https://example.org/more"], host.App.OpenedUrls);

        // Comes last because it leaves the menu scene, and the panel with it.
        buttons.OpenScene("Other");
        host.Step();
        Assert.Equal("Other", host.World.Scenes.ActiveSceneName);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void The_leaderboard_button_logs_one_error_until_a_client_registers_then_opens_its_panel()
    {
        var (host, buttons) = Menu();
        buttons.OpenLdb();
        Assert.Contains("no YalvoLeaderboard is registered", Assert.Single(host.Errors));

        var client = host.World.CreateObject("Leaderboard").AddBehaviour<YalvoLeaderboard>();
        client.leaderboardPanel = new Template("Panel", Obj("Panel"));
        // Gives the new client a frame to register itself before the button looks for it.
        host.Step();
        buttons.OpenLdb();
        host.Step();
        Assert.Single(host.World.Scenes.ActiveScene.Roots, r => r.Name == "Panel(Clone)");
        // Still the one error from the first press, so the second press logged nothing.
        Assert.Single(host.Errors);
    }
}
