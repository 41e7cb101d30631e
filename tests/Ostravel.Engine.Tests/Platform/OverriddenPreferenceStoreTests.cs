/*
 * Checks a preference store that lays given values over a file store for one run. The test fills a
 * file, wraps it with overrides, then reads, changes and deletes through the wrapper. Reopening
 * the file from disk shows which of those changes got through: none for overridden keys, all for
 * others.
 */
using Ostravel.Engine.Platform;

namespace Ostravel.Engine.Tests.Platform;

public sealed class OverriddenPreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly CapturingLog log = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Given_keys_read_as_given_and_what_the_run_writes_to_them_never_reaches_the_file()
    {
        var path = folder.File("prefs.json");
        var file = new FilePreferenceStore(path, log);
        file.SetString("GameLanguage", "en");
        file.SetInt("settings.MusicVolume", 45);
        file.SetInt("settings.VSync", 1);
        file.Flush();
        var before = File.ReadAllBytes(path);

        var run = new OverriddenPreferenceStore(file, [new("GameLanguage", "id"), new("settings.MusicVolume", "0"), new("new.key", "x"), new("settings.VSync", "0")]);
        Assert.Equal("id", run.GetString("GameLanguage"));
        Assert.Equal(0, run.GetInt("settings.MusicVolume", 80));
        // An override is text, and GetInt parses it: "0" gives 0 above, while "x" is no number and
        // yields the default, although HasKey still reports the key.
        Assert.Equal(-1, run.GetInt("new.key", -1));
        Assert.True(run.HasKey("new.key"));

        run.SetString("GameLanguage", "en");
        run.SetInt("settings.MusicVolume", 70);
        // Deleting hides the key from this run only; the file still holds 1 when reopened.
        run.DeleteKey("settings.VSync");
        run.SetString("written", "kept");
        Assert.Equal("en", run.GetString("GameLanguage"));
        Assert.Equal(70, run.GetInt("settings.MusicVolume"));
        Assert.False(run.HasKey("settings.VSync"));
        run.Flush();

        var reopened = new FilePreferenceStore(path, log);
        Assert.Equal("en", reopened.GetString("GameLanguage"));
        Assert.Equal(45, reopened.GetInt("settings.MusicVolume"));
        Assert.Equal(1, reopened.GetInt("settings.VSync"));
        Assert.False(reopened.HasKey("new.key"));
        // keys that were not given are the store's own, written as ever
        Assert.Equal("kept", reopened.GetString("written"));
        Assert.NotEqual(before, File.ReadAllBytes(path));
    }
}
