/*
 * Plays the menu scene through a StoryDriver and checks its panels, the record reset, the language
 * buttons and the alert for a refused link. Menu starts a host with a stored record and hands back
 * both host and driver, and the calling test disposes the host. Find and Open look up objects by
 * path, and Alerts reads the messages on display. After input, tests often run two more frames
 * before they look at the result. The reset test reads the static GameManager.gdt, so the class
 * shares a collection with other tests that touch such statics.
 */
using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Scripts.Story;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Tests.Toolkit.Leaderboard;
using Ostravel.Game.Toolkit.Alert;
using Ostravel.Game.Toolkit.Leaderboard;
using Ostravel.Testing;

namespace Ostravel.Game.Tests.Play;

/// <summary>The menu scene of the real content, played with the mouse and the keyboard.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class MenuShellTests
{
    /// <summary>
    /// The preferences must be in place before the scene loads, since the record is read from them:
    /// the reset test finds this id and nickname in GameManager.gdt. The three frames let the scene
    /// start before a driver acts on it.
    /// </summary>
    private static (HeadlessHost Host, StoryDriver Driver) Menu(string nickname = "Budi")
    {
        var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), "Menu",
            new HeadlessOptions { Prefs = Records.Prefs(10, nickname, "40213") });
        host.Run(3);
        return (host, new StoryDriver(host));
    }

    /// <summary>
    /// The active scene wins when both scenes hold the path; null means that neither does.
    /// </summary>
    private static SceneObject? Find(HeadlessHost host, string path) =>
        host.World.Scenes.ActiveScene.FindByPath(path) ?? host.World.Scenes.PersistentScene.FindByPath(path);

    /// <summary>
    /// A missing object fails the pattern just as an inactive one does. Panels made from a template
    /// therefore count as closed before they are created, and also once their destruction is
    /// pending.
    /// </summary>
    private static bool Open(HeadlessHost host, string path) => Find(host, path) is { ActiveInHierarchy: true, IsDestroyPending: false, IsDestroyed: false };

    // Each button, and the panel it opens (a path, or a template copy's name at the scene's root).
    public static TheoryData<string, string> Panels => new()
    {
        { "Menu/HowToPlayButton", "Menu/HowToPlay" },
        { "Extra/AboutButton", "Extra/About" },
        { "Extra/SettingsButton", "Settings" },
        { "Menu/Leaderboard", "LeaderboardPanel(Clone)" },
        { "Menu/Reset", "Menu/ResetConfirm" },
        { "Coins/Shop", "CoinShop(Clone)" },
    };

    /// <summary>
    /// Runs once for each row of Panels, on a fresh host each time.
    /// </summary>
    [Theory]
    [MemberData(nameof(Panels))]
    public void An_open_panel_keeps_the_menu_from_clicks_and_Enter_and_Escape_closes_it_back_to_its_button(string button, string panel)
    {
        var (host, d) = Menu();
        using var _ = host;
        Assert.False(Open(host, panel));
        var opener = Find(host, button)!.GetBehaviour<Button>()!;

        // Opened from the keyboard: Tab walks to the button, Enter presses it.
        for (int i = 0; i < 20 && UISystem.For(host.World).KeyboardFocus != opener; i++)
            d.Press(Key.Tab);
        // The loop above also ends after 20 presses without success, so this tells a button
        // reached from one that Tab never gets to.
        Assert.Same(opener, UISystem.For(host.World).KeyboardFocus);
        d.Press(Key.Enter);
        host.Run(2);
        Assert.True(Open(host, panel), $"{button} did not open {panel}");

        // Nothing behind it answers a click, and the keyboard's focus has left the menu.
        d.Click("Menu/Play");
        // Menu/Loading stands as the sign that Play was pressed, so its staying closed shows that
        // the panel stopped the click.
        Assert.False(Open(host, "Menu/Loading"));
        Assert.NotSame(opener, UISystem.For(host.World).KeyboardFocus);

        d.Press(Key.Escape);
        host.Run(2);
        Assert.False(Open(host, panel), $"Escape did not close {panel}");
        // Focus must return to the same Button instance, so a keyboard player goes on from where
        // the panel was opened.
        Assert.Same(opener, UISystem.For(host.World).KeyboardFocus);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Reset_asks_first_and_only_yes_wipes_the_record_as_before()
    {
        var (host, d) = Menu();
        using var _ = host;
        d.Click("Menu/Reset");
        Assert.True(Open(host, "Menu/ResetConfirm"));
        Assert.Equal("40213", GameManager.gdt!.playerid);

        // Declining comes first, while the stored record is still there to be compared; the second
        // round then confirms.
        d.Click("Menu/ResetConfirm/No");
        Assert.False(Open(host, "Menu/ResetConfirm"));
        Assert.Equal("40213", GameManager.gdt!.playerid);
        Assert.Equal("Budi", GameManager.gdt!.nickname);

        d.Click("Menu/Reset");
        d.Click("Menu/ResetConfirm/Yes");
        Assert.False(Open(host, "Menu/ResetConfirm"));
        // The record is read from the static again after the wipe, so the checks see the current
        // one.
        var record = GameManager.gdt!;
        Assert.NotEqual("40213", record.playerid);
        Assert.Equal(("", 0, "Scene", "a1"), (record.nickname, record.poin, record.currentscene, record.currentaction));
        // Both scenes' roots are searched, as the alert may stand in either. Single also fails on
        // a second alert, so exactly one must have been raised.
        var alert = host.World.Scenes.PersistentScene.Roots.Concat(host.World.Scenes.ActiveScene.Roots)
            .Select(r => r.GetBehaviour<calert>()).Single(a => a is not null && !a.Object.IsDestroyed)!;
        Assert.Equal(("Gamer Reset", "Reset Success"), (alert.alerttitle!.text, alert.alertcontent!.text));
    }

    [Fact]
    public void The_language_buttons_show_the_active_language()
    {
        var (host, d) = Menu();
        using var _ = host;
        // Looks the mark up anew at each call, so the checks after the click read the current
        // state.
        ActiveLanguageMark Mark(string name) => Find(host, "Menu/Language/" + name)!.GetBehaviour<ActiveLanguageMark>()!;
        Assert.True(Mark("English").IsActive);
        Assert.False(Mark("Indonesia").IsActive);
        d.Click("Menu/Language/Indonesia");
        host.Run(2);
        Assert.True(Mark("Indonesia").IsActive);
        // The active language is also shown by colour: its button is white and the other one is
        // not, which must swap together with IsActive.
        Assert.Equal(Color.White, Find(host, "Menu/Language/Indonesia")!.GetBehaviour<Button>()!.normalColor);
        Assert.NotEqual(Color.White, Find(host, "Menu/Language/English")!.GetBehaviour<Button>()!.normalColor);
        Assert.Equal("Mainkan", Find(host, "Menu/Play/Text")!.GetBehaviour<Label>()!.text);
    }

    [Fact]
    public void A_link_the_system_cannot_open_is_told_with_its_address()
    {
        var (host, _) = Menu();
        using var __ = host;
        var clicks = Find(host, "Menu")!.GetBehaviour<ButtonClicks>()!;
        // The web address comes first and must raise no alert, so the single alert found later can
        // only come from the second call.
        clicks.OpenUrl("https://example.com/ostravel/games");
        host.Run(2);
        Assert.Empty(Alerts(host));
        clicks.OpenUrl("file:///etc/passwd");
        host.Run(2);
        var (title, content) = Assert.Single(Alerts(host));
        Assert.Equal("The link could not be opened", title);
        Assert.EndsWith("\nfile:///etc/passwd", content, StringComparison.Ordinal);
    }

    /// <summary>
    /// Lists the alerts still standing at the roots of both scenes. Those with destruction pending
    /// are left out, so a closed alert does not count during its last frame. The null filter must
    /// come before the texts are read, because roots without a calert yield null.
    /// </summary>
    private static List<(string Title, string Content)> Alerts(HeadlessHost host) =>
        host.World.Scenes.PersistentScene.Roots.Concat(host.World.Scenes.ActiveScene.Roots)
            .Select(r => r.GetBehaviour<calert>()).Where(a => a is not null && !a.Object.IsDestroyed && !a.Object.IsDestroyPending)
            .Select(a => (a!.alerttitle!.text, a.alertcontent!.text)).ToList();
}
