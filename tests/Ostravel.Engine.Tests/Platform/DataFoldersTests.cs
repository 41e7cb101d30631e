/*
 * Checks where an application's data folder is placed. Resolve takes the system, an environment
 * lookup and the home folder as arguments, so the Linux and macOS rules can be tried on any
 * machine, while DefaultDataFolder is run against the real one.
 */
using Ostravel.Engine.Platform;
using static Ostravel.Engine.Platform.DataFolders;

namespace Ostravel.Engine.Tests.Platform;

public sealed class DataFoldersTests
{
    [Theory]
    [InlineData(nameof(HostOs.Linux), "/xdg/data", "/xdg/data/Ostravel")]
    [InlineData(nameof(HostOs.Linux), null, "/home/budi/.local/share/Ostravel")]
    [InlineData(nameof(HostOs.Linux), "", "/home/budi/.local/share/Ostravel")]
    [InlineData(nameof(HostOs.Linux), "relative/data", "/home/budi/.local/share/Ostravel")]
    [InlineData(nameof(HostOs.MacOS), "/xdg/data", "/home/budi/Library/Application Support/Ostravel")]
    public void FolderFollowsThePlatformConvention(string os, string? xdgDataHome, string expected)
    {
        // An XDG_DATA_HOME that is missing, empty or relative gives way to .local/share under the
        // home folder, and macOS ignores even an absolute one.
        var folder = Resolve(Enum.Parse<HostOs>(os), "Ostravel", name => name == "XDG_DATA_HOME" ? xdgDataHome : null, "/home/budi");

        Assert.Equal(expected, folder);
    }

    /// <summary>
    /// The name becomes one path segment, so separators of either kind, "..", an empty name and a
    /// leading space are refused by exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData(" Ostravel")]
    public void AppNameMustBeAPlainFolderName(string appName)
    {
        Assert.Throws<ArgumentException>(() => DefaultDataFolder(appName));
    }

    [Fact]
    public void DefaultFolderIsAbsoluteAndEndsWithTheAppName()
    {
        var folder = DefaultDataFolder("OstravelTest");

        Assert.True(Path.IsPathRooted(folder));
        Assert.Equal("OstravelTest", Path.GetFileName(folder));
    }
}
