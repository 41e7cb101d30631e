/*
 * Starts a game over a preference store that already holds a flawed save record under gamedata1,
 * then checks what survived. A test writes the stored text first and hands the store to
 * StartedHost, which starts the game and runs one frame. It then reads the live record from the
 * static GameManager.gdt and compares it with the store, the backup key and the host's error list.
 * The cases cover damage to the text, a well-formed record whose story position does not exist,
 * and a sound record that must stay untouched.
 */
using Ostravel.Engine;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Game.Tests.Toolkit.Leaderboard;

// A damaged save record costs the player only what is damaged: the score, nickname, player id and story
// position that can still be read stay, the text is kept under a backup key, and the record stored after
// start is valid again.
[Collection(GameStaticsCollection.Name)]
public sealed class SaveRecordSalvageTests
{
    /// <summary>
    /// The store has to be filled before this is called, because the record is read and rewritten
    /// while the game starts. The fixed seed makes a freshly drawn player id the same from run to
    /// run.
    /// </summary>
    private static GameHost StartedHost(MemoryPreferenceStore prefs, bool withStory = false)
    {
        var content = new ContentLibrary();
        if (withStory)
        {
            // These two scenes and two actions are the whole stageable story, so "Atlantis" and
            // "a99" are refused while TheEnd with a5 passes.
            content.AddScene("Scene");
            content.AddScene("TheEnd");
            content.Add(Proto.Template(Proto.Obj("a1", "Action")));
            content.Add(Proto.Template(Proto.Obj("a5", "Action")));
        }
        var host = new GameHost(content, prefs, seed: 3);
        host.Start("Intro", Records.Manager());
        host.Step();
        return host;
    }

    // Stored text; then the record expected after start (null: a fresh id) and the reason the error line gives.
    public static TheoryData<string, int, string, string?, string, string, string> Damaged => new()
    {
        { """{"poin":"12","nickname":"Budi","playerid":"40213","currentscene":"Scene","currentaction":"a5"}""", 0, "Budi", "40213", "Scene", "a5", "\"poin\"" },
        { """{"poin":1e12,"nickname":"Budi","playerid":"40213","currentscene":"Scene","currentaction":"a5"}""", 0, "Budi", "40213", "Scene", "a5", "\"poin\"" },
        { """{"poin":77,"nickname":["x"],"playerid":"40213","currentscene":"Scene","currentaction":"a5"}""", 77, "", "40213", "Scene", "a5", "\"nickname\"" },
        { """{"poin":77,"nickname":"Budi","playerid":40213,"currentscene":"Scene","currentaction":"a5"}""", 77, "Budi", null, "Scene", "a5", "\"playerid\"" },
        { """{"poin":77,"nickname":"Budi","playerid":"","currentscene":"Scene","currentaction":"a5"}""", 77, "Budi", null, "Scene", "a5", "\"playerid\" is not a run of decimal digits" },
        { """{"poin":77,"nickname":"Budi","playerid":"4x213","currentscene":"Scene","currentaction":"a5"}""", 77, "Budi", null, "Scene", "a5", "\"playerid\" is not a run of decimal digits" },
        { """{"poin":77,"nickname":"Budi","playerid":"40213","currentscene":{"a":{"b":1}},"currentaction":"a5"}""", 77, "Budi", "40213", "Scene", "a1", "\"currentscene\"" },
        { """{"poin":77,"nickname":"Budi","playerid":"40213","currentscene":"TheEnd"}""", 77, "Budi", "40213", "Scene", "a1", "\"currentaction\" is missing" },
        { """{"poin":77,"nickname":"Bud\ud800i","playerid":"40213","currentscene":"Scene","currentaction":"a5"}""", 77, "", "40213", "Scene", "a5", "\"nickname\" is not well-formed text" },
        { "{\"poin\":77,\"nickname\":\"Budi\",\"playerid\":\"40213\",\"currentscene\":" + new string('[', 200) + new string(']', 200) + "}", 0, "", null, "Scene", "a1", "not valid JSON" },
        { "\uFEFF{\"poin\":77}", 0, "", null, "Scene", "a1", "not valid JSON" },
    };

    /// <summary>
    /// Fields are judged one by one, but the story position stands or falls as a pair: an
    /// unreadable currentscene next to a good a5 still gives Scene and a1, and TheEnd without an
    /// action does too. Text that does not parse as a whole yields nothing, so the last two rows
    /// lose their 77 points.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void What_can_be_read_of_a_damaged_record_stays(string stored, int poin, string nickname, string? playerid, string scene, string action, string reason)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("gamedata1", stored);

        var host = StartedHost(prefs, withStory: true);

        var record = GameManager.gdt!;
        Assert.Equal((poin, nickname, scene, action), (record.poin, record.nickname, record.currentscene, record.currentaction));
        // Where the row expects a fresh id this compares the id with itself, which leaves the
        // check to the next line.
        Assert.Equal(playerid ?? record.playerid, record.playerid);
        Assert.True(YalvoGameData.IsPlayerId(record.playerid), record.playerid);
        Assert.Equal(stored, prefs.GetString("gamedata1.bak"));
        var error = Assert.Single(host.Errors);
        Assert.Contains(reason, error);
        Assert.Contains("\"gamedata1.bak\"", error);
        Assert.True(error.Length < 1000, $"the error line is {error.Length} characters long");
        // The store must hold the salvaged record and not the damaged text, or the next launch
        // would report the same damage again.
        Assert.Equal(record.ToJson(), prefs.GetString("gamedata1"));
        Assert.NotNull(YalvoGameData.FromJson(prefs.GetString("gamedata1"), out _));
    }

    /// <summary>
    /// Scene and action go back to the start together: Atlantis with a5 gives a1, although a5
    /// exists. Points, nickname and id are kept.
    /// </summary>
    [Theory]
    [InlineData("Atlantis", "a5", "there is no scene \"Atlantis\"")]
    [InlineData("", "a5", "there is no scene \"\"")]
    [InlineData("Scene", "a99", "there is no story action \"a99\"")]
    public void A_story_position_the_game_cannot_stage_starts_the_story_again_and_keeps_the_rest(string scene, string action, string reason)
    {
        // Written by ToJson, the text parses cleanly, so the one error expected below can come
        // from nothing but the story position.
        var stored = new YalvoGameData { poin = 310, nickname = "Sari", playerid = "51234", currentscene = scene, currentaction = action }.ToJson();
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("gamedata1", stored);

        var host = StartedHost(prefs, withStory: true);

        var record = GameManager.gdt!;
        Assert.Equal((310, "Sari", "51234", "Scene", "a1"), (record.poin, record.nickname, record.playerid, record.currentscene, record.currentaction));
        Assert.Equal(stored, prefs.GetString("gamedata1.bak"));
        Assert.Contains(reason, Assert.Single(host.Errors));
        Assert.Equal(record.ToJson(), prefs.GetString("gamedata1"));
    }

    /// <summary>
    /// An empty nickname and a position other than the start pair are not damage: no error, no
    /// backup, and the stored text stays the same to the character.
    /// </summary>
    [Fact]
    public void A_position_the_game_can_stage_is_left_alone()
    {
        var stored = new YalvoGameData { poin = 5, nickname = "", playerid = "51234", currentscene = "TheEnd", currentaction = "a5" }.ToJson();
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("gamedata1", stored);

        var host = StartedHost(prefs, withStory: true);

        Assert.Empty(host.Errors);
        Assert.Equal(stored, prefs.GetString("gamedata1"));
        Assert.False(prefs.HasKey("gamedata1.bak"));
    }
}
