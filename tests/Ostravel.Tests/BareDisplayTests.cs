/*
 * Starts an Xvfb server, learns its display number, then runs the built game on it as a separate
 * process for two frames. The test passes when the game exits with 0 and has left a screenshot. On
 * systems other than Linux it returns at once and counts as passed.
 */
using System.Diagnostics;

namespace Ostravel.Tests;

/// <summary>
/// A fresh virtual display, as xvfb-run gives a run, has no client but the game; an X server resets when its
/// last client leaves, or, started with -terminate as here, ends. The game must still open its window there.
/// </summary>
[Trait("Kind", "window")]
[Trait("Kind", "crash-process")]
public class BareDisplayTests
{
    [Fact]
    public async Task The_game_opens_its_window_on_a_display_that_has_no_other_client()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        Assert.True(xvfb is not null, "this test needs Xvfb (.ci/run installs it)");
        // With -displayfd 1 the server picks a free display number itself and writes it to
        // standard output, so runs do not clash over a fixed number.
        using var server = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -terminate -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        try
        {
            // The empty handler drains standard error; a redirected pipe that nobody reads can
            // fill up and block the server.
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            // The number is written once the server is ready for clients, so this read also serves
            // as the wait for startup.
            var number = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.True(int.TryParse(number, out _), "Xvfb did not start");

            using var data = new TempDir();
            var shot = Path.Combine(data.Path, "first.png");
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Ostravel.dll"), "--frames", "2", "--services", "off",
                         "--data-dir", Path.Combine(data.Path, "data"), "--screenshot", shot })
                start.ArgumentList.Add(arg);
            start.Environment["DISPLAY"] = $":{number}";
            start.Environment["DOTNET_DbgEnableMiniDump"] = "0";
            using var game = Process.Start(start)!;
            // Both reads start before the wait for exit: a full pipe would stall the game, and the
            // wait would run into its timeout.
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            await game.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));
            var said = await output + await errors;
            Assert.True(game.ExitCode == 0, $"the game ended with {game.ExitCode}:\n{said}");
            Assert.True(File.Exists(shot), $"no screenshot of the window:\n{said}");
        }
        finally
        {
            // The server ends by itself after its last client leaves, but if the test fails before
            // the game connects, it would otherwise stay running.
            if (!server.HasExited)
                server.Kill();
        }
    }
}
