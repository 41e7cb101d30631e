/*
 * Starts the game headless on preference files damaged in different ways and checks both the run
 * and the file it leaves. Each test writes the file into a fresh data folder, runs the launcher in
 * this process for 300 frames with a fixed seed and no services, then opens the same file with a
 * new FilePreferenceStore, as a next start would. The theory covers many kinds of damage and asks
 * only for a readable result, while the fact damages one entry and checks that the others keep
 * their values.
 */
using System.Text;
using Ostravel.Engine.Platform;
using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Tests;

// The executable started on a data folder whose preference file is damaged: it goes from the intro to the
// menu, says what it could not read, and leaves a preference file the next start reads cleanly.
[Collection(CommandLineFuzzCollection.Name)]
public sealed class DamagedDataFolderLaunchTests
{
    /// <summary>
    /// The player's record is JSON held as a string inside the outer JSON, hence the escaped
    /// quotes. Both tests cut the last two characters, the space and the outer closing brace, to
    /// add further entries, so the text must keep ending in " }".
    /// </summary>
    private const string Sound = """{ "gamedata1": { "string": "{\"poin\":9,\"nickname\":\"Budi\",\"playerid\":\"40213\",\"currentscene\":\"Scene\",\"currentaction\":\"a3\"}" }, "GameLanguage": { "string": "id" } }""";

    /// <summary>
    /// The first value of a row only names the damage in the test's name and failure message; the
    /// second is the file's exact content. Bytes are used because some rows are not valid UTF-8.
    /// </summary>
    public static TheoryData<string, byte[]> Files()
    {
        // The fixed seed gives the same noise in each run, so a failure can be repeated.
        var random = new Random(20261224);
        var noise = new byte[400];
        random.NextBytes(noise);
        var sound = Encoding.UTF8.GetBytes(Sound);
        return new()
        {
            { "random bytes", noise },
            { "cut in the middle", sound[..(sound.Length / 2)] },
            { "empty", [] },
            { "a BOM first", [0xEF, 0xBB, 0xBF, .. sound] },
            { "deep nesting", Encoding.UTF8.GetBytes(new string('[', 100_000)) },
            { "a record that is not JSON", Encoding.UTF8.GetBytes("""{ "gamedata1": { "string": "{]" }, "GameLanguage": { "string": "id" } }""") },
            { "a record of wrong types", Encoding.UTF8.GetBytes("""{ "gamedata1": { "string": "{\"poin\":\"x\",\"nickname\":5}" } }""") },
            { "invalid UTF-8 in the language", [.. Encoding.UTF8.GetBytes(Sound[..^2] + ", \"GameLanguage\": { \"string\": \"i"), 0xFF, .. Encoding.UTF8.GetBytes("d\" } }")] },
            { "a number for the record", Encoding.UTF8.GetBytes("""{ "gamedata1": { "int": 7 } }""") },
        };
    }

    [Theory]
    [MemberData(nameof(Files))]
    public async Task The_game_reaches_the_menu_and_leaves_a_sound_file(string damage, byte[] content)
    {
        using var data = new TempDir();
        var file = Path.Combine(data.Path, DataFolders.PreferencesFileName);
        File.WriteAllBytes(file, content);

        var output = new StringWriter();
        var errors = new StringWriter();
        var code = await GameLauncher.RunAsync(["--headless", "--frames", "300", "--services", "off", "--seed", "7",
            "--data-dir", data.Path, "--content", Path.Combine(AppContext.BaseDirectory, "content")], output, errors);

        Assert.True(code == 0, $"{damage}: {errors}");
        Assert.Contains("Ran scene \"Menu\"", output.ToString());
        Assert.DoesNotContain("Exception", output.ToString() + errors);
        // The log is new, so an error in it comes from reading the file the run left and not from
        // the damage the run met.
        var log = new CapturingLog();
        var store = new FilePreferenceStore(file, log);
        Assert.Empty(log.Errors);
        // The record inside the file must parse as well: a sound outer file could still hold an
        // unreadable string.
        Assert.NotNull(YalvoGameData.FromJson(store.GetString("gamedata1"), out _));
    }

    [Fact]
    public async Task A_damaged_file_says_so_and_keeps_what_it_could_read()
    {
        using var data = new TempDir();
        var file = Path.Combine(data.Path, DataFolders.PreferencesFileName);
        // With the outer brace cut off, one more entry is added whose "int" holds text. The file
        // stays well-formed JSON, and only OfflineCounter is wrong.
        File.WriteAllText(file, Sound[..^2] + """, "OfflineCounter": { "int": "two" } }""");

        var output = new StringWriter();
        var code = await GameLauncher.RunAsync(["--headless", "--frames", "300", "--services", "off", "--seed", "7",
            "--data-dir", data.Path, "--content", Path.Combine(AppContext.BaseDirectory, "content")], output, new StringWriter());

        Assert.Equal(0, code);
        // The complaint about the entry is looked for among the normal output; the error writer's
        // text is not kept.
        Assert.Contains("entry \"OfflineCounter\"", output.ToString());
        var store = new FilePreferenceStore(file, new CapturingLog());
        Assert.Equal("id", store.GetString("GameLanguage"));
        var record = YalvoGameData.FromJson(store.GetString("gamedata1"), out _)!;
        // These are the values written in Sound, so neither the damaged entry nor the walk to the
        // menu may have reset the record.
        Assert.Equal((9, "Budi", "40213", "a3"), (record.poin, record.nickname, record.playerid, record.currentaction));
        // One copy of the damaged file stays beside the new one, and opening the mended file again
        // has added no second.
        Assert.Single(Directory.GetFiles(data.Path, DataFolders.PreferencesFileName + ".corrupt-*"));
    }
}
