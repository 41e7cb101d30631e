/*
 * Starts the game as a separate process, sends it SIGTERM while it is playing and checks that it
 * ends in good order, with its summary printed and its preferences on disk. A process of its own
 * is needed because the signal would otherwise hit the test runner.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Ostravel.Tests;

[Trait("Kind", "crash-process")]
public partial class TerminationTests
{
    private const int SigTerm = 15;

    /// <summary>
    /// Process.Kill sends SIGKILL on Linux, which a program cannot handle, so the signal goes
    /// through libc.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    [Fact]
    public async Task A_termination_signal_ends_the_run_at_the_end_of_a_frame_with_the_preferences_written()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var data = new TempDir();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The frame count is far too high to be reached during the test, so the run can only end
        // early.
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Ostravel.dll"), "--headless", "--scene", "Menu",
                     "--frames", "100000000", "--services", "off", "--data-dir", data.Path })
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var prefs = Path.Combine(data.Path, "prefs.json");
        var clock = Stopwatch.StartNew();
        // The fresh save record is stored in the first frame: the run is playing once the file is there.
        while (!File.Exists(prefs) && clock.Elapsed < TimeSpan.FromSeconds(60) && !process.HasExited)
            await Task.Delay(50);
        // The wait also ends after 60 seconds or when the process exits, so the file is checked
        // again.
        Assert.True(File.Exists(prefs), "the run never wrote its preferences");

        Assert.Equal(0, Kill(process.Id, SigTerm));
        Assert.True(process.WaitForExit(30_000), "the run did not end after the signal");
        // A process ended by the signal's default action would report 143, which is 128 + 15.
        Assert.Equal(0, process.ExitCode);
        Assert.Contains("Ran scene \"Menu\"", await output);
        Assert.Contains("gamedata", File.ReadAllText(prefs));
    }
}
