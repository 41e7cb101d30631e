/*
 * Pins down how preference stores behave, mostly the one backed by a JSON file. A typical test
 * writes through one store and opens a second on the same path, so what it reads must have come
 * from disk. Others plant a damaged file, a leftover temp file or a folder at that path first,
 * then check what the store keeps, moves aside and logs. The shared log shows whether any of this
 * was reported.
 */
using System.Runtime.Versioning;
using System.Text;
using System.Text.Json;
using Ostravel.Engine.Platform;

namespace Ostravel.Engine.Tests.Platform;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// files or log lines.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly CapturingLog log = new();

    private string PrefsPath => folder.File("prefs.json");

    public void Dispose() => folder.Dispose();

    public static TheoryData<string> StoreKinds => new() { "memory", "file" };

    /// <summary>
    /// For "file", each call reads the same path again; for "memory", each call gives an empty
    /// store.
    /// </summary>
    private IPreferenceStore Open(string kind) => kind == "file" ? new FilePreferenceStore(PrefsPath, log) : new MemoryPreferenceStore();

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void StringsAndIntsAreSeparateKinds(string kind)
    {
        var store = Open(kind);
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.False(store.HasKey("missing"));

        store.SetString("GameLanguage", "id");
        store.SetInt("OfflineCounter", -3);
        store.SetString("number as text", "12");
        Assert.Equal("id", store.GetString("GameLanguage"));
        Assert.Equal(-3, store.GetInt("OfflineCounter"));
        // Reading an entry as the other kind acts as if it were missing: no conversion takes
        // place, so even the text "12" read as an int gives the default 5.
        Assert.Equal("", store.GetString("OfflineCounter"));
        Assert.Equal(5, store.GetInt("number as text", 5));
        Assert.True(store.HasKey("OfflineCounter"));

        // Setting the other kind replaces the entry.
        store.SetInt("GameLanguage", 1);
        Assert.Equal("", store.GetString("GameLanguage"));
        Assert.Equal(1, store.GetInt("GameLanguage"));

        store.DeleteKey("GameLanguage");
        // Deleting a key that does not exist is allowed and logs nothing.
        store.DeleteKey("never there");
        Assert.False(store.HasKey("GameLanguage"));
        Assert.Equal(0, store.GetInt("GameLanguage"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void EveryChangeIsOnDiskForTheNextInstance()
    {
        // These values strain the file format: quotes, control characters, text outside ASCII.
        // Lone surrogates have no UTF-8 form, yet a value holding them must come back unchanged; a
        // key holding one is refused instead, as a later test shows.
        var texts = new Dictionary<string, string>
        {
            ["gamedata1.0"] = "{\"level\":3,\"name\":\"Budi \\\"the\\\" Brave\"}",
            [""] = "empty key",
            ["multi\nline"] = "tab\there\r\nand NUL \0 too",
            ["unicode ключ 🐟"] = "émoji 😀 and 漢字",
            ["lone surrogate"] = "a\uD800b\uDC00",
            ["blank"] = "",
        };
        var first = new FilePreferenceStore(PrefsPath, log);
        foreach (var (key, value) in texts)
        {
            first.SetString(key, value);
        }

        first.SetInt("max", int.MaxValue);
        first.SetInt("min", int.MinValue);
        first.SetString("deleted", "x");
        first.DeleteKey("deleted");

        // No Flush and no dispose: write-through means a second reader sees everything now.
        var second = new FilePreferenceStore(PrefsPath, log);
        foreach (var (key, value) in texts)
        {
            Assert.Equal(value, second.GetString(key));
        }

        Assert.Equal(int.MaxValue, second.GetInt("max"));
        Assert.Equal(int.MinValue, second.GetInt("min"));
        Assert.False(second.HasKey("deleted"));
        Assert.Empty(log.Lines);
        // The temp file used for writing must be gone after each save, leaving only the real file.
        Assert.Equal(["prefs.json"], folder.Names());
    }

    [Fact]
    public void FileIsReadableJsonWithTypedEntries()
    {
        var store = new FilePreferenceStore(PrefsPath, log);
        store.SetString("GameLanguage", "en");
        store.SetInt("OfflineCounter", 2);

        using var json = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal("en", json.RootElement.GetProperty("GameLanguage").GetProperty("string").GetString());
        Assert.Equal(2, json.RootElement.GetProperty("OfflineCounter").GetProperty("int").GetInt32());
    }

    /// <summary>
    /// None of these contents holds a single readable entry, so the store has nothing to carry
    /// over. 3000000000 is a valid JSON number but exceeds int.MaxValue, 2147483647.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "garbage bytes", "\u0001\u0002not json at all" },
        { "torn in the middle", "{ \"GameLanguage\": { \"string\": \"e" },
        { "empty file", "" },
        { "wrong shape", "[1, 2, 3]" },
        { "unknown kind", "{ \"a\": { \"float\": 1.5 } }" },
        { "int out of range", "{ \"a\": { \"int\": 3000000000 } }" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFileIsKeptAsideAndTheStoreStartsEmpty(string damage, string content)
    {
        File.WriteAllText(PrefsPath, content, new UTF8Encoding(false));

        var store = new FilePreferenceStore(PrefsPath, log);

        Assert.False(store.HasKey("GameLanguage"), damage);
        var error = Assert.Single(log.Errors);
        // A single name in the folder means the damaged file was renamed, not copied, and that no
        // new file appears until something is set.
        var aside = Assert.Single(folder.Names());
        Assert.StartsWith("prefs.json.corrupt-", aside);
        Assert.Contains(aside, error.Message);
        Assert.Equal(content, File.ReadAllText(folder.File(aside)));

        // The store goes on working, and the kept copy is not touched by later writes.
        store.SetInt("OfflineCounter", 1);
        Assert.Equal(1, new FilePreferenceStore(PrefsPath, log).GetInt("OfflineCounter"));
        Assert.Equal(content, File.ReadAllText(folder.File(aside)));
        // The reopened store used the same log, so a count still at one shows that the newly
        // written file loaded without complaint.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void TempFileLeftByACrashedWriterIsIgnoredAndRemoved()
    {
        new FilePreferenceStore(PrefsPath, log).SetString("GameLanguage", "en");
        // A pid that cannot belong to a live process.
        File.WriteAllText(PrefsPath + ".tmp-999999999", "{ \"GameLanguage\": { \"str");

        // Opening the store does the cleanup. The torn temp content must not win over the complete
        // file, so the language stays "en".
        var store = new FilePreferenceStore(PrefsPath, log);

        Assert.Equal("en", store.GetString("GameLanguage"));
        Assert.Equal(["prefs.json"], folder.Names());
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void FailedWriteIsLoggedKeptInMemoryAndRetriedByFlush()
    {
        var store = new FilePreferenceStore(PrefsPath, log);
        store.SetString("GameLanguage", "en");

        // The folder turned read-only would be the real case; root ignores that, so a directory
        // squats on the store's temp file name instead.
        var blocker = store.TempPath;
        // Saving goes through TempPath, so a directory there makes the write fail while the real
        // file keeps its last complete state, "en".
        Directory.CreateDirectory(blocker);
        store.SetString("GameLanguage", "id");

        Assert.Equal("id", store.GetString("GameLanguage"));
        Assert.False(store.IsSaved);
        Assert.Contains("cannot write", Assert.Single(log.Errors).Message);
        // This reader gets its own log so that the store under test remains the only source of
        // lines in the shared one.
        Assert.Equal("en", new FilePreferenceStore(PrefsPath, new CapturingLog()).GetString("GameLanguage"));

        Directory.Delete(blocker);
        // No value changes between the failure and this call, so Flush must remember by itself
        // that a save is outstanding.
        store.Flush();

        Assert.True(store.IsSaved);
        Assert.Equal("id", new FilePreferenceStore(PrefsPath, new CapturingLog()).GetString("GameLanguage"));
    }

    [Fact]
    public void KeyThatCannotBeStoredIsRefusedBeforeAnythingChanges()
    {
        var store = new FilePreferenceStore(PrefsPath, log);
        store.SetInt("coins", 5);

        // The refusal has to come before the entry reaches memory. Otherwise the bad key would be
        // part of the next save, and setting "coins" to 6 could not be written cleanly.
        Assert.Throws<ArgumentException>(() => store.SetInt("bad\uD800", 1));

        store.SetInt("coins", 6);
        Assert.Equal(6, new FilePreferenceStore(PrefsPath, log).GetInt("coins"));
        Assert.False(store.HasKey("bad\uD800"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void FileSavedWithAByteOrderMarkIsRead()
    {
        File.WriteAllText(PrefsPath, """{ "gamedata1": { "string": "{\"playerid\":\"40213\"}" }, "OfflineCounter": { "int": 2 } }""", new UTF8Encoding(true));
        // Confirms the precondition: the file really starts with the UTF-8 mark EF BB BF, so the
        // test cannot pass on a file without one.
        Assert.Equal(0xEF, File.ReadAllBytes(PrefsPath)[0]);

        var store = new FilePreferenceStore(PrefsPath, log);

        Assert.Equal("{\"playerid\":\"40213\"}", store.GetString("gamedata1"));
        Assert.Equal(2, store.GetInt("OfflineCounter"));
        Assert.Empty(log.Errors);
        Assert.Equal(["prefs.json"], folder.Names());
    }

    [Fact]
    public void FolderWhereTheFileShouldBeIsMovedAsideAndSavesWork()
    {
        Directory.CreateDirectory(PrefsPath);
        // A file inside shows later that the folder was moved with its contents rather than
        // deleted or replaced by an empty one.
        File.WriteAllText(Path.Combine(PrefsPath, "inside.txt"), "kept");

        var store = new FilePreferenceStore(PrefsPath, log);
        store.SetInt("OfflineCounter", 1);

        Assert.True(((FilePreferenceStore)store).IsSaved);
        Assert.Equal(1, new FilePreferenceStore(PrefsPath, log).GetInt("OfflineCounter"));
        var aside = Assert.Single(Directory.GetDirectories(folder.Path));
        Assert.StartsWith("prefs.json.corrupt-", Path.GetFileName(aside));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        var error = Assert.Single(log.Errors);
        Assert.Contains("is a folder", error.Message);
        Assert.Contains(Path.GetFileName(aside), error.Message);
    }

    [SkippableFact]
    [SupportedOSPlatform("linux")]
    public void FolderThatCannotBeMovedAsideRefusesToOpenTheStore()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "file modes are set the Unix way");
        Skip.If(Environment.UserName == "root", "a read-only folder does not stop root from renaming in it");
        Directory.CreateDirectory(PrefsPath);
        // Renaming an entry needs write permission on the folder that contains it. Taking that
        // away blocks the move, while read and execute still let the store find the path.
        File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var e = Assert.Throws<PreferenceStoreException>(() => new FilePreferenceStore(PrefsPath, log));
            Assert.Contains($"{PrefsPath} is a folder", e.Message);
            Assert.Contains("choose another data folder", e.Message);
        }
        finally
        {
            // Write permission must return even when an assertion fails, because Dispose runs
            // afterwards and entries cannot be deleted from a read-only folder.
            File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
