using System.Diagnostics;
using System.Reflection;

namespace Ostravel.Services.Tests.Support;

// Runs the services in a child process on a store and kills it (SIGKILL: no shutdown code runs).
public static class StartCrashProcess
{
    // Starts the child in the given mode, waits for its line `until`, then kills it.
    public static async Task KillAtAsync(string mode, string until, StoreLocation location)
    {
        using var process = Start(mode, location);
        var reached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith(until, StringComparison.Ordinal)) reached.TrySetResult();
        };
        var errors = process.StandardError.ReadToEndAsync();
        process.BeginOutputReadLine();
        var first = await Task.WhenAny(reached.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60)));
        var wasThere = first == reached.Task;
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
        if (!wasThere) throw new InvalidOperationException($"the child never printed \"{until}\": {await errors}");
    }

    // Starts the child in "run" mode and hands it over once it serves, with its address.
    public static async Task<(Process Process, string BaseUrl)> StartServingAsync(StoreLocation location)
    {
        var process = Start("run", location);
        var serving = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("started ", StringComparison.Ordinal)) serving.TrySetResult(line["started ".Length..]);
        };
        var errors = process.StandardError.ReadToEndAsync();
        process.BeginOutputReadLine();
        var first = await Task.WhenAny(serving.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60)));
        if (first == serving.Task) return (process, await serving.Task);
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
        throw new InvalidOperationException($"the child did not start serving: {await errors}");
    }

    // Starts the child in "run" mode and kills it after the delay, wherever it has got to.
    public static async Task KillAfterAsync(TimeSpan delay, StoreLocation location)
    {
        using var process = Start("run", location);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        await Task.WhenAny(process.WaitForExitAsync(), Task.Delay(delay));
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
    }

    private static Process Start(string mode, StoreLocation location)
    {
        // The same host that runs the tests, so the child gets the same runtime.
        var host = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildPath());
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(location.Folder);
        if (location.ConnectionString.Length > 0) start.ArgumentList.Add(location.ConnectionString);
        return Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
    }

    private static string ChildPath()
    {
        var built = typeof(StartCrashProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(a => a.Key == "StartCrash")?.Value;
        var beside = Path.Combine(AppContext.BaseDirectory, "Ostravel.Services.StartCrash.dll");
        return new[] { built, beside }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException($"The start-crash host is built neither at {built ?? "(no path given)"} nor at {beside}");
    }
}
