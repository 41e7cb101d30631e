using System.Diagnostics;

namespace Ostravel.Tests;

/// <summary>
/// The game run as a process on an Xvfb display of its own that no other client uses, as xvfb-run gives a
/// run. Started with -terminate, the server ends when its last client leaves (it would otherwise reset).
/// </summary>
[Trait("Kind", "window")]
[Trait("Kind", "crash-process")]
public class DisplayLaunchTests
{
    [Fact]
    public async Task The_game_opens_its_window_on_a_display_that_has_no_other_client()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var data = new TempDir();
        var shot = Path.Combine(data.Path, "first.png");
        var (code, said) = await RunOnOwnDisplay(data, [], "--screenshot", shot);
        Assert.True(code == 0, $"the game ended with {code}:\n{said}");
        Assert.True(File.Exists(shot), $"no screenshot of the window:\n{said}");
    }

    [Fact]
    public async Task A_display_without_OpenGL_3_3_ends_the_game_with_a_message_that_says_so_not_a_crash()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var data = new TempDir();
        // Mesa, which draws for Xvfb, then offers OpenGL 3.0 at most
        var (code, said) = await RunOnOwnDisplay(data, [("MESA_GL_VERSION_OVERRIDE", "3.0")]);
        Assert.True(code == 1, $"the game ended with {code}:\n{said}");
        Assert.Contains("Ostravel: Cannot open the window: no OpenGL 3.3 context could be made", said);
    }

    // A run that ends while its embedded services still start, twice on one data folder: the second start
    // finds the record of the code the first compiled, then one cut short (as an exit while it is written
    // leaves it), and neither the record nor the start left behind keeps a run from starting and ending whole.
    [Fact]
    public async Task Short_runs_on_one_data_folder_start_and_end_whole_whatever_the_record_of_compiled_code_holds()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var data = new TempDir();
        var record = Path.Combine(data.Path, "data", StartupPlan.StartupCodeFileName);
        foreach (var damage in (Action?[])[null, null, () => File.WriteAllBytes(record, File.ReadAllBytes(record)[..40]), () => File.WriteAllText(record, "not a record")])
        {
            damage?.Invoke();
            var (code, said) = await RunOnOwnDisplayWith(data, [], "embedded");
            Assert.True(code == 0, $"the game ended with {code}:\n{said}");
            Assert.DoesNotContain("could not start", said);
            Assert.True(File.Exists(record), $"no record of the start's compiled code in the data folder:\n{said}");
        }
    }

    private static async Task<(int Code, string Said)> RunOnOwnDisplay(TempDir data, (string Name, string Value)[] environment, params string[] args) =>
        await RunOnOwnDisplayWith(data, environment, "off", args);

    private static async Task<(int Code, string Said)> RunOnOwnDisplayWith(TempDir data, (string Name, string Value)[] environment, string services, params string[] args)
    {
        var xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        Assert.True(xvfb is not null, "this test needs Xvfb (.ci/run installs it)");
        using var server = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -terminate -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        try
        {
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var number = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.True(int.TryParse(number, out _), "Xvfb did not start");

            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "Ostravel.dll"), "--frames", "2", "--services", services,
                         "--data-dir", Path.Combine(data.Path, "data"), .. args])
                start.ArgumentList.Add(arg);
            start.Environment["DISPLAY"] = $":{number}";
            // a crash here is the fault under test, not one to keep a dump of
            start.Environment["DOTNET_DbgEnableMiniDump"] = "0";
            foreach (var (name, value) in environment)
                start.Environment[name] = value;
            using var game = Process.Start(start)!;
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            await game.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));
            return (game.ExitCode, await output + await errors);
        }
        finally
        {
            if (!server.HasExited)
                server.Kill();
        }
    }
}
