/*
 * Follows the save record from first launch through reload, reset, nickname changes and unreadable
 * text. StartedHost puts a GameManager into the Intro scene and runs one frame, after which the
 * record is in GameManager.gdt and its JSON in the preference store. Stored builds the expected
 * text by hand, so the tests compare whole strings and pin field order and spacing as well as
 * values. The last tests turn to the lifetime of the manager: which one GameManager.instance
 * points to after scene loads and after a world is disposed.
 */
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Game.Tests.Toolkit.Leaderboard;

/// <summary>
/// The tests read the static GameManager.instance and GameManager.gdt, so two of them at once would
/// see each other's game. xUnit runs the tests of one collection in sequence.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SaveRecordTests
{
    /// <summary>
    /// The version becomes the end of the storage key: "1" gives gamedata1 and "2" gives gamedata2.
    /// </summary>
    private static SceneObject ManagerObject(string gdversion = "1")
    {
        var o = new SceneObject("GameManager");
        o.AddBehaviour<GameManager>().gdversion = gdversion;
        return o;
    }

    /// <summary>
    /// A test that passes no store reads the host's own through host.Prefs. The single step is
    /// enough for the manager to load or make the record.
    /// </summary>
    private static GameHost StartedHost(IPreferenceStore? prefs = null, string gdversion = "1", int seed = 1)
    {
        var host = new GameHost(prefs: prefs, seed: seed);
        host.Start("Intro", ManagerObject(gdversion));
        host.Step();
        return host;
    }

    /// <summary>
    /// The arguments go into the text without escaping, so a nickname with quotes or backslashes
    /// must come in already escaped for JSON. The field order must stay that of ToJson, since the
    /// results are compared as strings.
    /// </summary>
    private static string Stored(string id, string nickname = "", string scene = "Scene", string action = "a1", int poin = 0) =>
        $"{{\"poin\":{poin},\"nickname\":\"{nickname}\",\"playerid\":\"{id}\",\"currentscene\":\"{scene}\",\"currentaction\":\"{action}\"}}";

    /// <summary>
    /// Zero points and the unset nickname are written out too, which matters because a record with
    /// a field missing is reported as damaged on reading.
    /// </summary>
    [Fact]
    public void Stored_text_of_a_fresh_record_is_compact_and_in_field_order()
    {
        var record = new YalvoGameData { playerid = "40213", currentscene = "Scene", currentaction = "a1" };
        Assert.Equal("{\"poin\":0,\"nickname\":\"\",\"playerid\":\"40213\",\"currentscene\":\"Scene\",\"currentaction\":\"a1\"}", record.ToJson());
    }

    /// <summary>
    /// No save is called here, so finding the text in the store shows that starting the game wrote
    /// it. Having no record at all is not an error, unlike an empty one.
    /// </summary>
    [Fact]
    public void First_launch_makes_a_fresh_record_and_stores_it_at_once()
    {
        var host = StartedHost();
        var record = GameManager.gdt!;
        Assert.Equal(0, record.poin);
        Assert.Equal("", record.nickname);
        Assert.Equal("Scene", record.currentscene);
        Assert.Equal("a1", record.currentaction);
        Assert.Matches("^[1-9][0-9]{4}$", record.playerid);
        Assert.InRange(int.Parse(record.playerid), 11111, 99998);
        Assert.Equal(Stored(record.playerid), host.Prefs.GetString("gamedata1"));
        Assert.Empty(host.Errors);
    }

    /// <summary>
    /// The start draws one id and the reset draws the next; EdgeRandom has to push the first to the
    /// lower end and the second to the upper.
    /// </summary>
    [Fact]
    public void Player_ids_are_drawn_from_11111_to_99998_and_both_ends_can_come()
    {
        var host = new GameHost(random: new EdgeRandom());
        host.Start("Intro", ManagerObject());
        host.Step();
        // The id is copied before the reset, because afterwards gdt refers to a different record.
        var first = GameManager.gdt!.playerid;
        GameManager.instance!.ResetGameData();

        Assert.Equal(["11111", "99998"], [first, GameManager.gdt!.playerid]);
    }

    /// <summary>
    /// The nickname reaches the store as Budi \"si\" Ñandú\\ and must be read as Budi "si" Ñandú
    /// with one backslash at the end.
    /// </summary>
    [Fact]
    public void Next_launch_gets_the_same_record_back_and_stores_nothing()
    {
        var prefs = new MemoryPreferenceStore();
        // The nickname as it stands in the JSON text: escaped quotes and backslash.
        var text = Stored("54321", nickname: "Budi \\\"si\\\" Ñandú\\\\", scene: "Scene", action: "a3", poin: 1200);
        prefs.SetString("gamedata1", text);
        StartedHost(prefs);
        var record = GameManager.gdt!;
        Assert.Equal((1200, "Budi \"si\" Ñandú\\", "54321", "Scene", "a3"),
            (record.poin, record.nickname, record.playerid, record.currentscene, record.currentaction));
        Assert.Equal(text, prefs.GetString("gamedata1"));
        Assert.Equal(text, record.ToJson());
    }

    /// <summary>
    /// The reset puts a new object into gdt and does not clear the old one, so code that kept a
    /// reference from before still holds the old record.
    /// </summary>
    [Fact]
    public void Reset_replaces_the_record_with_a_fresh_one_and_stores_it()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("gamedata1", Stored("54321", nickname: "budi", action: "a3", poin: 7));
        StartedHost(prefs, seed: 5);
        var before = GameManager.gdt!;
        GameManager.instance!.ResetGameData();
        var after = GameManager.gdt!;
        Assert.NotSame(before, after);
        Assert.Equal((0, "", "Scene", "a1"), (after.poin, after.nickname, after.currentscene, after.currentaction));
        Assert.InRange(int.Parse(after.playerid), 11111, 99998);
        Assert.Equal(Stored(after.playerid), prefs.GetString("gamedata1"));
    }

    /// <summary>
    /// A new suffix means another key, so nothing is carried over: the old record stands at a3, the
    /// new one begins at a1 under gamedata2.
    /// </summary>
    [Fact]
    public void A_new_version_suffix_ignores_the_old_record_and_leaves_it_stored()
    {
        var prefs = new MemoryPreferenceStore();
        var old = Stored("54321", action: "a3");
        prefs.SetString("gamedata1", old);
        StartedHost(prefs, gdversion: "2");
        Assert.Equal(old, prefs.GetString("gamedata1"));
        Assert.Equal("a1", GameManager.gdt!.currentaction);
        Assert.Equal(Stored(GameManager.gdt.playerid), prefs.GetString("gamedata2"));
    }

    [Fact]
    public void SetNickname_stores_the_text_unchanged_and_the_empty_text_too()
    {
        var host = StartedHost();
        var id = GameManager.gdt!.playerid;
        GameManager.instance!.SetNickname("Çiçek <3 & +1");
        Assert.Equal(Stored(id, nickname: "Çiçek <3 & +1"), host.Prefs.GetString("gamedata1"));
        GameManager.instance.SetNickname("");
        Assert.Equal(Stored(id), host.Prefs.GetString("gamedata1"));
    }

    // In the test itself: theory data travels as UTF-8, where a lone surrogate cannot be.
    private static readonly (string Typed, string Kept)[] Nicknames =
    [
        ("ab\uD800cd", "ab\uFFFDcd"),
        ("ab\uDC00", "ab\uFFFD"),
        ("\uDC00\uD800", "\uFFFD\uFFFD"),
        ("a😀b", "a😀b"),
    ];

    /// <summary>
    /// A lone surrogate becomes U+FFFD, and two in the wrong order become two of them, while the
    /// proper pair of the emoji passes unchanged.
    /// </summary>
    [Fact]
    public void A_nickname_in_memory_is_the_one_the_store_gives_back()
    {
        foreach (var (typed, kept) in Nicknames)
            NicknameRoundTrip(typed, kept);
    }

    /// <summary>
    /// A real file is used because the text has to pass through encoding and back. The nickname is
    /// then compared in both places: a replacement made just on the way to disk would leave the
    /// running game showing another name than the next launch.
    /// </summary>
    private static void NicknameRoundTrip(string typed, string kept)
    {
        var folder = Directory.CreateTempSubdirectory("ostravel-nickname-");
        try
        {
            var file = Path.Combine(folder.FullName, "prefs.dat");
            var host = StartedHost(new FilePreferenceStore(file, new CapturingLog()));
            GameManager.instance!.SetNickname(typed);
            // The second store reads the file itself, so the first must have written its content
            // out by then.
            host.Prefs.Flush();

            // What the next launch reads.
            var again = new FilePreferenceStore(file, new CapturingLog());
            var stored = YalvoGameData.FromJson(again.GetString("gamedata1"), out _)!;
            Assert.Equal(kept, stored.nickname);
            Assert.Equal(kept, GameManager.gdt!.nickname);
        }
        finally
        {
            // In the finally block, so the folder goes away even when an assertion fails.
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The rows that parse as an object hold nothing but starting values beside the id, so the
    /// expected record is the fresh one in each case. The id is taken from the live record, which
    /// leaves open here whether a stored "1" is kept. An empty stored text counts as unreadable,
    /// not as a first launch.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "not valid JSON")]
    [InlineData("", "not valid JSON")]
    [InlineData("[1,2]", "expected a JSON object")]
    [InlineData("{\"poin\":\"0\",\"nickname\":\"\",\"playerid\":\"1\",\"currentscene\":\"Scene\",\"currentaction\":\"a1\"}", "\"poin\"")]
    [InlineData("{\"poin\":1.5,\"nickname\":\"\",\"playerid\":\"1\",\"currentscene\":\"Scene\",\"currentaction\":\"a1\"}", "\"poin\"")]
    [InlineData("{\"poin\":0,\"nickname\":null,\"playerid\":\"1\",\"currentscene\":\"Scene\",\"currentaction\":\"a1\"}", "\"nickname\"")]
    [InlineData("{\"poin\":0,\"nickname\":\"\",\"playerid\":12345,\"currentscene\":\"Scene\",\"currentaction\":\"a1\"}", "\"playerid\"")]
    [InlineData("{\"poin\":0,\"nickname\":\"\",\"playerid\":\"1\",\"currentscene\":\"Scene\"}", "\"currentaction\" is missing")]
    [InlineData("{\"poin\":0,\"nickname\":\"x\"", "not valid JSON")]
    public void An_unreadable_record_is_kept_under_a_backup_key_and_replaced_by_a_fresh_one(string stored, string reason)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("gamedata1", stored);
        var host = StartedHost(prefs);

        Assert.Equal(stored, prefs.GetString("gamedata1.bak"));
        var error = Assert.Single(host.Errors);
        // The closing quote matters: without it the name would also be found inside
        // "gamedata1.bak".
        Assert.Contains("\"gamedata1\"", error);
        Assert.Contains("\"gamedata1.bak\"", error);
        Assert.Contains(reason, error);
        Assert.Equal(Stored(GameManager.gdt!.playerid), prefs.GetString("gamedata1"));
    }

    /// <summary>
    /// The backup goes to the next free key, here .bak2, so the text from the earlier damage can
    /// still be recovered.
    /// </summary>
    [Fact]
    public void A_second_unreadable_record_does_not_overwrite_the_first_backup()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("gamedata1.bak", "first broken text");
        prefs.SetString("gamedata1", "second broken text");
        StartedHost(prefs);
        Assert.Equal("first broken text", prefs.GetString("gamedata1.bak"));
        Assert.Equal("second broken text", prefs.GetString("gamedata1.bak2"));
    }

    /// <summary>
    /// The entry is an int and not a string, yet it must neither stop the start nor get lost: 42 is
    /// backed up as the text "42" and a fresh record takes its place.
    /// </summary>
    [Fact]
    public void A_number_stored_under_the_key_is_kept_as_text()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("gamedata1", 42);
        StartedHost(prefs);
        Assert.Equal("42", prefs.GetString("gamedata1.bak"));
        Assert.Equal(Stored(GameManager.gdt!.playerid), prefs.GetString("gamedata1"));
    }

    /// <summary>
    /// The scene named Scene is empty, so the manager has to come through the load by itself, with
    /// instance still pointing to it.
    /// </summary>
    [Fact]
    public void The_manager_survives_scene_loads_and_a_second_one_takes_over()
    {
        var host = StartedHost();
        var first = GameManager.instance!;
        host.Content.AddScene("Scene");
        host.World.Scenes.LoadScene("Scene");
        host.Step();
        Assert.False(first.Object.IsDestroyed);
        Assert.Same(first, GameManager.instance);

        // Loading Intro again brings a second manager from that scene's content. The newer one
        // becomes instance, but the older object is not destroyed, so two can be alive together.
        host.World.Scenes.LoadScene("Intro");
        host.Step();
        Assert.NotSame(first, GameManager.instance);
        Assert.False(first.Object.IsDestroyed);
    }

    /// <summary>
    /// The first world is left undisposed while the second runs, which is when a static left over
    /// from it could receive the second world's save.
    /// </summary>
    [Fact]
    public void A_later_world_without_a_manager_never_saves_into_an_earlier_one()
    {
        using var first = StartedHost();
        var saved = first.Prefs.GetString("gamedata1");

        using var second = new GameHost();
        var checkpoint = new SceneObject("Checkpoint");
        // The fresh record stands at a1, so a checkpoint saving a5 into the first store would
        // change its text and show up in the comparison.
        checkpoint.AddBehaviour<SaveCheckpoint>().actionname = "a5";
        second.Start("Scene", checkpoint);
        second.Step();

        Assert.Equal(saved, first.Prefs.GetString("gamedata1"));
        Assert.False(second.Prefs.HasKey("gamedata1"));
        Assert.Contains(second.Errors, e => e.Contains("there is no GameManager", StringComparison.Ordinal));

        // Disposed here so that the statics can be checked afterwards. The using declaration
        // disposes it again at the end of the test, so Dispose must bear a second call.
        first.Dispose();
        Assert.Null(GameManager.instance);
        Assert.Null(GameManager.gdt);
    }
}
