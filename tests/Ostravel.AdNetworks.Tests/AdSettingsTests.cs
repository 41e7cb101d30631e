/*
 * Checks how the text of ad settings becomes an AdSettings value with one set of options for
 * Draska and one for Ovrin. Parsing does not throw on bad input: each test passes a list that
 * collects messages, and the value is built from the entries that could be read. Entries come from
 * one line split by semicolons or from a text of several lines, and Load puts the command line's
 * text over the file's.
 */
using Ostravel.AdNetworks;

namespace Ostravel.AdNetworks.Tests;

public sealed class AdSettingsTests
{
    /// <summary>
    /// A name without a prefix sets both networks, while a prefix limits the entry to one. So
    /// "draska.fill=never" gives 0 for Draska and leaves Ovrin at the default of 1.
    /// </summary>
    [Theory]
    [InlineData("fill=never", 0.0, 0.0)]
    [InlineData("fill=always", 1.0, 1.0)]
    [InlineData("fill=0.25", 0.25, 0.25)]
    [InlineData("draska.fill=never", 0.0, 1.0)]
    [InlineData("ovrin.fill=0.5; draska.fill=0", 0.0, 0.5)]
    public void Fill_is_set_for_both_networks_or_one(string text, double draska, double ovrin)
    {
        var errors = new List<string>();
        var s = AdSettings.Default.With(text, "test", errors);
        Assert.Empty(errors);
        Assert.Equal(draska, s.Draska.Fill);
        Assert.Equal(ovrin, s.Ovrin.Fill);
    }

    [Fact]
    public void Every_setting_is_read_from_lines_and_comments_are_skipped()
    {
        var errors = new List<string>();
        var s = AdSettings.Default.With("""
            # slow network that never shows rewarded videos
            delay=3.5
            init-delay=0
            close-delay=1
            video=4
            fail=rewarded, interstitial
            ovrin.fail-show=interstitial
            ovrin.fail-init=true
            seed=42
            """, "ads.txt", errors);
        Assert.Empty(errors);
        Assert.Equal(3.5f, s.Draska.LoadDelay);
        Assert.Equal(0f, s.Ovrin.InitDelay);
        Assert.Equal(1f, s.Draska.CloseDelay);
        Assert.Equal(4f, s.Ovrin.VideoSeconds);
        Assert.Equal(new HashSet<AdKind> { AdKind.Rewarded, AdKind.Interstitial }, s.Draska.FailLoad);
        Assert.Empty(s.Draska.FailShow);
        Assert.Equal(new HashSet<AdKind> { AdKind.Interstitial }, s.Ovrin.FailShow);
        Assert.True(s.Ovrin.FailInit);
        Assert.False(s.Draska.FailInit);
        Assert.Equal(42, s.Seed);
    }

    [Theory]
    [InlineData("fill=often", "--ads: \"fill\" must be always, never or a rate from 0 to 1, not \"often\".")]
    [InlineData("fill=1.5", "--ads: \"fill\" must be always, never or a rate from 0 to 1, not \"1.5\".")]
    [InlineData("delay=-1", "--ads: \"delay\" must be a number of seconds from 0 to 3600, not \"-1\".")]
    [InlineData("fail=popup", "--ads: \"fail\": \"popup\" is not an ad kind; the kinds are banner, interstitial and rewarded.")]
    [InlineData("colour=red", "--ads: unknown setting \"colour\"; the settings are fill, delay, init-delay, close-delay, video, fail, fail-show, fail-init and seed.")]
    [InlineData("other.fill=never", "--ads: unknown network \"other\"; the networks are draska and ovrin.")]
    [InlineData("never", "--ads: \"never\" is not of the form name=value.")]
    public void A_faulty_entry_is_reported_and_leaves_the_defaults(string text, string message)
    {
        var errors = new List<string>();
        // The valid entry after the faulty one shows that parsing goes on past an error:
        // VideoSeconds must still become 3.
        var s = AdSettings.Default.With(text + ";video=3", "--ads", errors);
        Assert.Equal([message], errors);
        // FailLoad is set back to the default's own value before comparing, so this equality
        // covers the other properties and leaves that one out.
        Assert.Equal(AdSettings.Default.Draska with { VideoSeconds = 3 }, s.Draska with { FailLoad = AdSettings.Default.Draska.FailLoad });
    }

    [Fact]
    public void The_command_line_overrides_the_file_in_the_data_folder()
    {
        var folder = Directory.CreateTempSubdirectory("ostravel-ads-").FullName;
        try
        {
            // The file sets three things: the fill is overridden by the command line, the delay of
            // 2 survives because the command line does not name it, and the bad third line must be
            // reported by path and line number.
            File.WriteAllText(Path.Combine(folder, AdSettings.FileName), "fill=never\ndelay=2\nvideo=bad\n");
            var errors = new List<string>();
            var s = AdSettings.Load(folder, "fill=always", errors);
            Assert.Equal(1.0, s.Draska.Fill);
            Assert.Equal(2f, s.Ovrin.LoadDelay);
            var error = Assert.Single(errors);
            Assert.StartsWith(Path.Combine(folder, AdSettings.FileName) + ", line 3: \"video\"", error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
