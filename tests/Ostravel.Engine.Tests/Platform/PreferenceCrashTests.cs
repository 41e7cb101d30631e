using System.Diagnostics;
using System.Reflection;
using Ostravel.Engine.Platform;
using Ostravel.PrefsCrashWriter;

namespace Ostravel.Engine.Tests.Platform;

// Kills a real writer process at a random moment in a loop of writes, then checks that the file
// left behind loads cleanly and holds a complete state: the last write that returned, or the one
// in flight.
[Trait("Kind", "crash-process")]
public sealed class PreferenceCrashTests : IDisposable
{
    private const int Rounds = 6;
    // Far more than fit in the longest delay before the kill.
    private const int Writes = 50000;

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task KilledWriterLeavesTheOldOrTheNewFileNeverATornOne()
    {
        var writer = WriterPath();
        var random = new Random();
        var killedMidLoop = 0;
        var furthestStep = 0;
        for (var round = 0; round < Rounds; round++)
        {
            var path = folder.File($"round{round}.json");
            var setup = new FilePreferenceStore(path, new CapturingLog());
            setup.SetString("marker", "written before the writer started");

            var (lastReported, wasRunning) = await RunAndKill(writer, path, TimeSpan.FromMilliseconds(random.Next(5, 250)));
            if (wasRunning)
            {
                killedMidLoop++;
            }

            var log = new CapturingLog();
            var store = new FilePreferenceStore(path, log);
            Assert.Empty(log.Errors);
            Assert.Equal("written before the writer started", store.GetString("marker"));

            var step = store.HasKey("payload") ? CrashPayload.StepOf(store.GetString("payload")) : 0;
            var counter = store.GetInt("counter", 0);
            Assert.True(step >= 0, $"round {round}: the stored payload is not any step's value");
            furthestStep = Math.Max(furthestStep, step);

            // Each step writes the payload, then the counter: the file is between two of those writes.
            Assert.True(counter == step || counter == step - 1, $"round {round}: payload of step {step} with counter {counter}");
            Assert.True(counter >= lastReported, $"round {round}: counter {counter} is older than the reported write {lastReported}");
        }

        Assert.Equal(Rounds, killedMidLoop);
        Assert.True(furthestStep > 0, "no round got as far as a first write before the kill");
    }

    private static async Task<(int LastReported, bool WasRunning)> RunAndKill(string writer, string prefsPath, TimeSpan delay)
    {
        // The same host that runs the tests, so the writer gets the same runtime.
        var host = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(prefsPath);
        start.ArgumentList.Add(Writes.ToString(System.Globalization.CultureInfo.InvariantCulture));

        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var lastReported = 0;
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == "started")
            {
                started.TrySetResult();
            }
            else if (e.Data?.StartsWith("wrote ", StringComparison.Ordinal) == true)
            {
                Volatile.Write(ref lastReported, int.Parse(e.Data.AsSpan(6), System.Globalization.CultureInfo.InvariantCulture));
            }
        };
        var errors = process.StandardError.ReadToEndAsync();
        process.BeginOutputReadLine();

        var ready = await Task.WhenAny(started.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60)));
        if (ready != started.Task)
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            throw new InvalidOperationException($"the writer did not start: {await errors}");
        }

        await Task.Delay(delay);
        var wasRunning = !process.HasExited;
        if (wasRunning)
        {
            process.Kill(entireProcessTree: true);
        }

        await process.WaitForExitAsync();
        return (Volatile.Read(ref lastReported), wasRunning);
    }

    private static string WriterPath()
    {
        // Where the writer project builds by default; next to the tests when a shared output folder is used.
        var built = typeof(PreferenceCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(a => a.Key == "PrefsCrashWriter")?.Value;
        var beside = Path.Combine(AppContext.BaseDirectory, "Ostravel.PrefsCrashWriter.dll");
        return new[] { built, beside }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException($"The crash writer is built neither at {built ?? "(no path given)"} nor at {beside}");
    }
}
