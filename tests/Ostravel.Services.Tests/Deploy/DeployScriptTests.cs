/*
 * Runs deploy/run-here.sh under bash against the services DLL that is already built, and judges it
 * by its exit code and its closing message. The solution root is found first by walking up from
 * the test's folder, since both the script path and the DLL path hang from it. The script then has
 * four minutes to end. Exit code 3 may turn into a skip, and a failure shows the script's whole
 * output.
 */
using System.Diagnostics;

namespace Ostravel.Services.Tests.Deploy;

[Trait("Kind", "slow")]
public sealed class DeployScriptTests
{
    [SkippableFact]
    public async Task The_deploy_recipe_runs_two_instances_on_a_throwaway_postgresql_and_passes_its_smoke_test()
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Ostravel.sln"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("no Ostravel.sln above the test's folder");
        // The build this test was built with; the script would otherwise publish one of its own.
        var configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        var dll = Path.Combine(root, "src", "Ostravel.Services", "bin", configuration, "net10.0", "Ostravel.Services.dll");

        var start = new ProcessStartInfo("bash", [Path.Combine(root, "deploy", "run-here.sh")])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = root,
        };
        start.Environment["OSTRAVEL_SERVICES_DLL"] = dll;
        using var script = Process.Start(start)!;
        // Both pipes are drained while the script runs: waiting for the exit first could hang for
        // good once a full pipe blocks the script's writes.
        var output = script.StandardOutput.ReadToEndAsync();
        var errors = script.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(4));
        try
        {
            await script.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Cancelling the wait leaves the process running, so the script and the children it
            // started are killed here.
            script.Kill(entireProcessTree: true);
            throw;
        }
        var text = await output + await errors;

        // With OSTRAVEL_TEST_PG_REQUIRED set to 1, exit code 3 falls through to the assertion
        // below and fails instead of skipping.
        if (script.ExitCode == 3 && Environment.GetEnvironmentVariable("OSTRAVEL_TEST_PG_REQUIRED") != "1")
            Skip.If(true, text.Trim());
        Assert.True(script.ExitCode == 0, text);
        Assert.Contains("smoke test passed: two instances on one PostgreSQL database", text);
    }
}
