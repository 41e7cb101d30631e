/*
 * Plays the toolkit's menu, wallet, coins, language switch, alerts and checkpoint loading in a
 * headless host and checks both the screen and the preference file. Start opens a scene on a store
 * backed by a file in the test's own folder, so a second Start in the same test plays the part of
 * the next run of the game. Helpers then drive input frame by frame, and read label texts, popups
 * and the entries on disk. Singletons such as YalvoCoins.cc and GameManager.gdt are static and
 * need a started host, which is why the class runs in the shared collection.
 */
using System.Text.Json;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Alert;
using Ostravel.Game.Toolkit.Coins;
using Ostravel.Game.Toolkit.GameLanguageChanger;
using Ostravel.Game.Toolkit.Leaderboard;
using Ostravel.Game.Toolkit.ScrambledPrefs;

namespace Ostravel.Game.Tests.Toolkit;

/// <summary>The toolkit's pieces in the real content, played headless with a real preference file.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ToolkitPlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class per test, so the random name gives each test an
    /// empty preference file, while hosts started within one test share it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ostravel-toolkit-" + Guid.NewGuid().ToString("N"));
    private readonly List<HeadlessHost> _hosts = [];

    public ToolkitPlayTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// The hosts are disposed before the folder goes, since their stores work on the file inside
    /// it.
    /// </summary>
    public void Dispose()
    {
        foreach (var host in _hosts)
            host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private string PrefsFile => Path.Combine(_folder, DataFolders.PreferencesFileName);

    /// <summary>
    /// The key of the balance as it stands in the file. Being a literal and not a call to Encrypt,
    /// it makes a change in the scrambled form of the key show up as a failed lookup.
    /// </summary>
    private const string CoinKey = "5kjxsh068sw52fs9amesa18qs7248sa18qskvzesn1yjs8e9ys-sostravel";

    /// <summary>
    /// The before callback writes to the store ahead of the host's creation, so the game finds
    /// those entries as if an earlier run had left them. The one step at the end lets the scene's
    /// objects come up before a test looks at them.
    /// </summary>
    private HeadlessHost Start(string scene = "ToolkitDemo", Action<IPreferenceStore>? before = null)
    {
        var log = new CapturingLog();
        var prefs = new FilePreferenceStore(PrefsFile, log);
        before?.Invoke(prefs);
        var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), scene, new HeadlessOptions { Prefs = prefs });
        _hosts.Add(host);
        host.Step();
        return host;
    }

    /// <summary>The string entries of the preference file as it is on disk.</summary>
    private Dictionary<string, string> FileEntries(HeadlessHost host)
    {
        // Flushed first, so that the text read below holds what the game has set so far.
        host.Prefs.Flush();
        using var doc = JsonDocument.Parse(File.ReadAllText(PrefsFile));
        // Entries are objects with a property named after their type; those without "string" are
        // dropped, so a lookup of one throws.
        return doc.RootElement.EnumerateObject()
            .Where(p => p.Value.TryGetProperty("string", out _))
            .ToDictionary(p => p.Name, p => p.Value.GetProperty("string").GetString()!);
    }

    /// <summary>
    /// Uses the running game's scrambler, so a host must have been started before the call.
    /// </summary>
    private static string Scrambled(string plain) => YalvoPlayerPrefs.me!.Encrypt(plain);

    private static SceneObject At(HeadlessHost host, string path) =>
        host.World.Scenes.ActiveScene.FindByPath(path) ?? throw new InvalidOperationException($"no \"{path}\" in {host.World.Scenes.ActiveSceneName}");

    private static string Text(HeadlessHost host, string path) => At(host, path).GetBehaviour<Label>()!.text;

    /// <summary>Presses and releases the left mouse button over the middle of the UI object.</summary>
    private static void Click(HeadlessHost host, string path)
    {
        // As the window does before drawing, so what this frame made can be found.
        var ui = UISystem.For(host.World);
        ui.Layout();
        var node = ui.NodeOf(At(host, path)) ?? throw new InvalidOperationException($"\"{path}\" is not laid out");
        // Press and release each get a frame of their own; set and cleared within one frame, the
        // button would never be seen as held. Two frames have therefore passed when the method
        // returns, which timed checks after a click must allow for.
        host.Input.PointAt(node.Rect.Center).HoldMouse(MouseButton.Left);
        host.Step();
        host.Input.HoldMouse(MouseButton.Left, false);
        host.Step();
    }

    /// <summary>
    /// A collected coin can still be in the index while its destruction is pending, so such a coin
    /// counts as gone. Names are compared whole, which keeps "CoinB" apart from "CoinB (1)".
    /// </summary>
    private static bool HasCoin(HeadlessHost host, string name) => host.World.Index.WithTag("YalvoCoin").Any(c => c.Name == name && !c.IsDestroyPending);

    /// <summary>
    /// Walks with W held until the coin is gone, so the coin has to lie on the path ahead of the
    /// player. Successive calls continue from where the last one stopped.
    /// </summary>
    private static void WalkUntilCollected(HeadlessHost host, string coin)
    {
        host.Input.Hold(Key.W);
        Assert.True(host.RunUntil(() => !HasCoin(host, coin), 6), $"the player did not reach {coin}");
        host.Input.Release(Key.W);
    }

    private static List<string> Popups(HeadlessHost host) =>
        host.World.Scenes.ActiveScene.Roots.Where(r => r.Name == "RewardPopup(Clone)").Select(r => r.GetBehaviour<GotCoinDisplay>()!.cointext!.text).ToList();

    [Fact]
    public void First_and_returning_runs_keep_the_language_the_balance_and_the_collected_coins_in_the_preference_file()
    {
        var first = Start();
        Assert.Equal("en", FileEntries(first)["GameLanguage"]);
        Assert.Equal("Play", Text(first, "Menu/Play/Text"));

        // One second of 0 before the balance is loaded.
        first.RunFor(0.5f);
        Assert.Equal("0", Text(first, "Hud/Pill/Amount"));
        first.RunFor(0.4f);
        Assert.Equal("0", Text(first, "Hud/Pill/Amount"));
        first.RunFor(0.2f);
        Assert.Equal("100", Text(first, "Hud/Pill/Amount"));
        // The starting balance is written to the file as well as shown, under a scrambled key and
        // with a scrambled value.
        Assert.Equal(Scrambled("100"), FileEntries(first)[CoinKey]);

        WalkUntilCollected(first, "CoinA");
        first.Step();
        // 100 plus the 25 of CoinA, the same amount the popup shows.
        Assert.Equal("125", Text(first, "Hud/Pill/Amount"));
        Assert.Equal(["25"], Popups(first));

        Click(first, "Menu/Language/Indonesia");
        Assert.Equal("Mainkan", Text(first, "Menu/Play/Text"));
        Assert.Equal("Papan Peringkat", Text(first, "Menu/Leaderboard/Text"));
        // The wallet lets the balance go below zero: 125 - 200 = -75.
        YalvoCoins.cc!.SpendCoin(200);
        first.Step();
        Assert.Equal("-75", Text(first, "Hud/Pill/Amount"));

        var stored = FileEntries(first);
        Assert.Equal("id", stored["GameLanguage"]);
        Assert.Equal(Scrambled("-75"), stored[CoinKey]);
        // Each collected name is stored with a comma in front, so the list begins with one.
        Assert.Equal(",CoinA", stored["YalvoCoins"]);
        Assert.Empty(first.Log.Errors);

        // Same file, new host: language, collected coin and balance must now come from disk. The
        // static YalvoCoins.cc read further down belongs to this second game.
        var next = Start();
        Assert.Equal("Mainkan", Text(next, "Menu/Play/Text"));
        Assert.False(HasCoin(next, "CoinA"));
        next.RunFor(0.9f);
        Assert.Equal("0", Text(next, "Hud/Pill/Amount"));
        next.RunFor(0.2f);
        Assert.Equal("-75", Text(next, "Hud/Pill/Amount"));
        Assert.Equal(-75, YalvoCoins.cc!.currentcoin);
        Assert.Empty(next.Log.Errors);
    }

    [Fact]
    public void Every_live_label_changes_language_on_the_next_frame()
    {
        var host = Start();
        // Only labels active in the hierarchy are gathered, because the claim is about live ones;
        // the count check below keeps the loop from passing on an empty list.
        var says = host.World.Scenes.ActiveScene.Roots.SelectMany(r => { var l = new List<Say>(); r.GetBehavioursInChildren(l); return l; })
            .Where(s => s.Object.ActiveInHierarchy).ToList();
        Assert.True(says.Count >= 10, $"{says.Count} live labels");
        GameLanguage.gl!.Setlanguage("id");
        host.Step();
        foreach (var say in says)
        {
            // The translation table is keyed by the label's default text, which is also what the
            // label shows in English.
            var id = GameLanguage.gl!.langID![say.defaultText];
            Assert.Equal(id, say.currentText!.text);
        }
        Click(host, "Menu/Language/English");
        Assert.All(says, s => Assert.Equal(s.defaultText, s.currentText!.text));
    }

    [Fact]
    public void Coins_are_picked_up_by_contact_a_reload_removes_the_ordinary_ones_and_the_recurring_one_comes_back()
    {
        var host = Start();
        // Waits out the second before the balance is loaded, so the coins below are added to 100.
        host.RunFor(1.1f);
        At(host, "Menu").GetBehaviour<Game.Scripts.ButtonClicks>()!.OpenScene("ToolkitIsland");
        host.Step();
        Assert.Equal("ToolkitIsland", host.World.Scenes.ActiveSceneName);

        WalkUntilCollected(host, "CoinB (1)");
        WalkUntilCollected(host, "CoinSpring");
        Assert.True(HasCoin(host, "CoinB"));
        Assert.Equal(150, YalvoCoins.cc!.currentcoin);
        // CoinSpring was collected too but is not in the list, which is why it is back after the
        // reload while "CoinB (1)" is not.
        Assert.Equal(",CoinB (1)", FileEntries(host)["YalvoCoins"]);

        host.World.Scenes.LoadScene("ToolkitIsland");
        host.Step();
        Assert.Equal([false, true, true], new[] { "CoinB (1)", "CoinB", "CoinSpring" }.Select(c => HasCoin(host, c)));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Play_loads_the_saved_checkpoint_behind_the_2_second_loading_panel_and_reset_then_play_starts_afresh()
    {
        var host = Start(before: p => p.SetString("gamedata1",
            "{\"poin\":40,\"nickname\":\"Budi\",\"playerid\":\"40213\",\"currentscene\":\"Scene\",\"currentaction\":\"a3\"}"));
        Assert.False(At(host, "Menu/Loading").ActiveSelf);
        Click(host, "Menu/Play");
        Assert.True(At(host, "Menu/Loading").ActiveInHierarchy);
        Assert.Equal("Loading...", Text(host, "Menu/Loading/Text"));
        // The click has already used two frames, so 1.8 is still short of the 2 seconds; the wait
        // after it leaves 0.5 for the change.
        host.RunFor(1.8f);
        Assert.Equal("ToolkitDemo", host.World.Scenes.ActiveSceneName);
        Assert.True(host.RunUntil(() => host.World.Scenes.ActiveSceneName == "Scene", 0.5f));
        host.Step();
        Assert.Equal(["a3(Clone)"], host.World.Index.WithTag("Action").Select(a => a.Name));

        // Starts from the file holding the a3 checkpoint, so the a1 found at the end proves that
        // the reset took effect.
        var again = Start();
        Click(again, "Menu/Reset");
        // Reset asks first; Yes does what Reset did.
        Click(again, "Menu/ResetConfirm/Yes");
        // Kept in a variable because the object can no longer be looked up by path once Close has
        // destroyed it.
        var alert = again.World.Scenes.ActiveScene.Roots.Single(r => r.Name == "AlertPanel(Clone)");
        Assert.Equal(("Gamer Reset", "Reset Success"), (Text(again, "AlertPanel(Clone)/Box/Title"), Text(again, "AlertPanel(Clone)/Box/Content")));
        Assert.Equal(("Scene", "a1", ""), (GameManager.gdt!.currentscene, GameManager.gdt.currentaction, GameManager.gdt.nickname));
        Assert.NotEqual("40213", GameManager.gdt.playerid);
        Click(again, "AlertPanel(Clone)/Box/Close");
        Assert.True(alert.IsDestroyed);

        Click(again, "Menu/Play");
        Assert.True(again.RunUntil(() => again.World.Scenes.ActiveSceneName == "Scene", 2.5f));
        again.Step();
        Assert.Equal(["a1(Clone)"], again.World.Index.WithTag("Action").Select(a => a.Name));
    }

    [Fact]
    public void The_menu_toggles_the_how_to_play_panel_and_opens_the_leaderboard_panel()
    {
        var host = Start();
        Click(host, "Menu/HowToPlayButton");
        Assert.True(At(host, "Menu/HowToPlay").ActiveSelf);
        Click(host, "Menu/HowToPlay/Close");
        Assert.False(At(host, "Menu/HowToPlay").ActiveSelf);

        Click(host, "Menu/Leaderboard");
        Assert.Single(host.World.Scenes.ActiveScene.Roots, r => r.Name == "LeaderboardPanel(Clone)");
    }

    [Fact]
    public void Two_additions_or_two_alerts_in_one_frame_each_show_their_own_and_an_unreadable_balance_is_kept()
    {
        // This stored value cannot be read as a balance: the wallet starts at 0, logs one error
        // and keeps the text under the key with ".bak" added.
        var host = Start(before: p => p.SetString(CoinKey, "h068sw52fs"));
        host.RunFor(1.1f);
        Assert.Equal(0, YalvoCoins.cc!.currentcoin);
        var error = Assert.Single(host.Log.Errors).Message;
        Assert.Contains(CoinKey + ".bak", error);
        Assert.Equal("h068sw52fs", FileEntries(host)[CoinKey + ".bak"]);

        YalvoCoins.cc.AddCoin(5);
        YalvoCoins.cc.AddCoin(1500);
        YalvoAlert.me!.Alert("Hapus Iklan", "Koin kamu tidak cukup.");
        YalvoAlert.me.Alert("Hapus Iklan", "Iklan telah dihapus.");
        host.Step();
        Assert.Equal(["5", "1,500"], Popups(host));
        var alerts = host.World.Scenes.ActiveScene.Roots.Where(r => r.Name == "AlertPanel(Clone)")
            .Select(a => a.GetBehaviour<Game.Toolkit.Alert.calert>()!.alertcontent!.text);
        Assert.Equal(["Koin kamu tidak cukup.", "Iklan telah dihapus."], alerts);
        // 0 + 5 + 1500. Saving the new balance replaces the unreadable entry but must leave the
        // backup alone.
        Assert.Equal(Scrambled("1505"), FileEntries(host)[CoinKey]);
        Assert.Equal("h068sw52fs", FileEntries(host)[CoinKey + ".bak"]);
    }
}
