using System.Text;
using Ostravel.Engine.Platform;

namespace Ostravel.Engine.Tests.Platform;

// One damaged entry must not cost the player every other entry of the file: the save record, the coin
// balance and the language that were still readable come back, the damaged file is kept aside as it was,
// and a sound file with the readable entries replaces it.
public sealed class PreferenceSalvageTests : IDisposable
{
    private const string Good = """ "gamedata1": { "string": "{\"poin\":7}" }, "OfflineCounter": { "int": 2 } """;

    private readonly TempFolder _folder = new();
    private readonly CapturingLog _log = new();

    private string PrefsPath => _folder.File("prefs.json");

    public void Dispose() => _folder.Dispose();

    // The bytes of a file holding the two good entries, damaged as named; and the text the error line must name.
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "a text entry holding a number", Utf8("{" + Good + """, "GameLanguage": { "string": 5 } }"""), "\"GameLanguage\"" },
        // These two threw InvalidOperationException out of the store's constructor: the game could not start.
        { "an int given as text", Utf8("{" + Good + """, "settings.MusicVolume": { "int": "80" } }"""), "\"settings.MusicVolume\"" },
        { "code units given as text", Utf8("{" + Good + """, "nickname": { "utf16": ["a"] } }"""), "\"nickname\"" },
        { "an unknown kind", Utf8("{ \"YalvoCoins\": { \"list\": [] }," + Good + "}"), "\"YalvoCoins\"" },
        { "a number too big for an int", Utf8("{" + Good + """, "settings.Volume": { "int": 1e40 } }"""), "\"settings.Volume\"" },
        { "an entry that is not an object", Utf8("{" + Good + """, "k4m9q2w7e1r8t3y6u5": "z8x3" }"""), "\"k4m9q2w7e1r8t3y6u5\"" },
        { "deep nesting inside one entry", Utf8("{" + Good + ", \"deep\": { \"string\": " + new string('[', 30) + new string(']', 30) + " } }"), "\"deep\"" },
        { "a key holding a lone surrogate", Utf8("{" + Good + """, "bad\uD800key": { "int": 1 } }"""), "not well-formed text" },
        { "invalid UTF-8 inside one value", [.. Utf8("{" + Good + ", \"GameLanguage\": { \"string\": \""), 0xC3, 0x28, .. Utf8("\" } }")], "\"GameLanguage\"" },
        { "invalid UTF-8 in the name of a kind", [.. Utf8("{" + Good + ", \"GameLanguage\": { \"str"), 0xFF, .. Utf8("ing\": \"en\" } }")], "\"GameLanguage\"" },
        { "torn after the good entries", Utf8("{" + Good + ", \"GameLanguage\": { \"str"), "not valid JSON" },
        { "garbage after the top object", Utf8("{" + Good + "} trailing"), "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ReadableEntriesOfADamagedFileAreKeptAndTheFileIsSetAside(string damage, byte[] content, string named)
    {
        File.WriteAllBytes(PrefsPath, content);

        var store = new FilePreferenceStore(PrefsPath, _log);

        Assert.Equal("{\"poin\":7}", store.GetString("gamedata1"));
        Assert.Equal(2, store.GetInt("OfflineCounter"));
        var error = Assert.Single(_log.Errors).Message;
        Assert.Contains(named, error);
        Assert.Contains("the 2 entries that could be read", error);
        var aside = Assert.Single(_folder.Names(), n => n.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal));
        Assert.Contains(aside, error);
        Assert.Equal(content, File.ReadAllBytes(_folder.File(aside)));

        // The file in place is sound again, without waiting for the game's next change.
        var reopened = new CapturingLog();
        var again = new FilePreferenceStore(PrefsPath, reopened);
        Assert.True(reopened.Errors.Count == 0, $"{damage}: {string.Join("; ", reopened.Errors.Select(e => e.Message))}");
        Assert.Equal("{\"poin\":7}", again.GetString("gamedata1"));
        Assert.Equal(2, again.GetInt("OfflineCounter"));
        again.SetString("GameLanguage", "id");
        Assert.Equal("id", new FilePreferenceStore(PrefsPath, new CapturingLog()).GetString("GameLanguage"));
    }

    [Fact]
    public void ManyBadEntriesMakeOneLineOfBoundedLength()
    {
        var text = new StringBuilder("{" + Good);
        for (var i = 0; i < 500; i++)
            text.Append($", \"bad{i}\": {{ \"int\": \"x\" }}");
        File.WriteAllText(PrefsPath, text.Append('}').ToString());

        var store = new FilePreferenceStore(PrefsPath, _log);

        Assert.Equal(2, store.GetInt("OfflineCounter"));
        var error = Assert.Single(_log.Errors).Message;
        Assert.Contains("and 495 more", error);
        Assert.True(error.Length < 2000, $"the line is {error.Length} characters long");
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
