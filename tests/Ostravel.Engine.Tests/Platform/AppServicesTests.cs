/*
 * Checks how the app services open web addresses and tell editor platforms from players.
 * DesktopAppServices is given a delegate in place of a real launcher, so the tests see the exact
 * process start it would make and no browser opens. RecordingAppServices, which notes addresses
 * instead of launching, is held to the same refusals and the same editor answer.
 */
using System.Diagnostics;
using Ostravel.Engine.Platform;

namespace Ostravel.Engine.Tests.Platform;

public sealed class AppServicesTests
{
    public static TheoryData<string> RefusedAddresses => new()
    {
        "",
        "   ",
        "www.example.com",
        "/local/path",
        "file:///etc/passwd",
        "javascript:alert(1)",
        "ftp://example.com/file",
        "mailto:someone@example.com",
        "http://",
        "-help",
    };

    [Theory]
    [MemberData(nameof(RefusedAddresses))]
    public void OnlyAbsoluteHttpAddressesAreOpened(string url)
    {
        var log = new CapturingLog();
        var launched = new List<ProcessStartInfo>();
        // The delegate reports success, so a false from OpenUrl must come from the address check
        // and not from a failed launch.
        var services = new DesktopAppServices(RuntimePlatform.LinuxPlayer, "1.0", log, s =>
        {
            launched.Add(s);
            return true;
        });
        var recording = new RecordingAppServices();

        Assert.False(services.OpenUrl(url));
        Assert.False(recording.OpenUrl(url));

        Assert.Empty(launched);
        Assert.Contains("refused", Assert.Single(log.Errors).Message);
        Assert.Empty(recording.OpenedUrls);
        Assert.Equal([url], recording.RefusedUrls);
    }

    [Fact]
    public void AddressIsPassedAsOneArgumentNeverThroughAShell()
    {
        var launched = new List<ProcessStartInfo>();
        var services = new DesktopAppServices(RuntimePlatform.Android, "2.5", new CapturingLog(), s =>
        {
            launched.Add(s);
            return true;
        });

        // The space and the backticks come out as %20 and %60, while $, the brackets and the
        // semicolon stay as they are. They do no harm there because the address is a single entry
        // in ArgumentList and UseShellExecute is false, so no shell reads it.
        Assert.True(services.OpenUrl("https://example.com/a b?q=1&x=$(id);`id`"));

        var start = Assert.Single(launched);
        // On Windows only the success and the single launch are checked.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
            Assert.False(start.UseShellExecute);
            Assert.Equal(["https://example.com/a%20b?q=1&x=$(id);%60id%60"], start.ArgumentList);
        }
    }

    [Fact]
    public void LauncherFailureIsLoggedAndReported()
    {
        var log = new CapturingLog();
        // The exception must be caught inside OpenUrl: the caller gets false, and the log gets one
        // error carrying the system's message.
        var services = new DesktopAppServices(RuntimePlatform.LinuxPlayer, "1.0", log,
            _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory"));

        Assert.False(services.OpenUrl("https://example.com/"));
        Assert.Contains("No such file or directory", Assert.Single(log.Errors).Message);
    }

    [Theory]
    [InlineData(RuntimePlatform.LinuxEditor, true)]
    [InlineData(RuntimePlatform.WindowsEditor, true)]
    [InlineData(RuntimePlatform.LinuxPlayer, false)]
    [InlineData(RuntimePlatform.Android, false)]
    public void EditorPlatformsAreEditors(RuntimePlatform platform, bool editor)
    {
        Assert.Equal(editor, new DesktopAppServices(platform, "1.0", new CapturingLog()).IsEditor);
        Assert.Equal(editor, new RecordingAppServices(platform).IsEditor);
    }
}
