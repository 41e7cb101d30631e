/*
 * Launches other executables, times them from outside and prints medians to the console. `Run`
 * first lets `StartAndExit` interleave one-frame runs, then, unless only start-up is wanted,
 * measures each build's uncapped frame and its processor use. Runs timed from spawn to exit go
 * through `Start`, which leaves the spawn moment in `LastSpawned`; code that reads a stats file
 * subtracts it from the Unix times in there, so it has to follow its own `Start` with no other run
 * between. A failed run shows itself as an `InvalidOperationException`, which `Retried` turns into
 * another attempt.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Ostravel.Desktop.Benchmarks;

/// <summary>
/// Measured runs of whole processes, each as a ratio to the bare raylib window in the same run, median of
/// several runs: process start to the first frame shown (<c>--frames 1</c>), the uncapped frame of a scene
/// with its split, and processor use at the 60 fps cap. Every build named is run the same way, so an older
/// build and a newer one compare in one run; figures a build cannot give (it has no <c>--stats</c>) are
/// left out. Run under xvfb-run -a, on Release builds.
/// </summary>
internal static class GameRuns
{
    /// <summary>
    /// Returns 0 whenever it ends normally; a run that keeps failing leaves as an exception instead
    /// of an exit code.
    /// </summary>
    public static int Run(string bare, List<(string Name, string Path)> games, int runs, string scene, bool startOnly = false)
    {
        Console.WriteLine($"{runs} runs each, medians; scene \"{scene}\" at 1280x720; {Environment.ProcessorCount} processors; load {LoadAverage()}");
        StartAndExit(bare, games, runs);
        if (startOnly)
            return 0;
        var bareFrame = MedianOf(runs, () => BareFrame(bare));
        Console.WriteLine($"bare window: uncapped frame {bareFrame:0.000} ms");
        foreach (var (name, path) in games)
        {
            bool stats = Supports(path, "--stats");
            if (stats)
            {
                // Whole runs are sorted by their p50 and the middle one is kept, so the split and
                // the start-up steps printed belong to the same run as the p50. With 5 runs that
                // is index 2.
                var frames = Enumerable.Range(0, runs).Select(_ => Retried(() => SceneFrame(path, scene))).OrderBy(f => f.P50).ToList();
                var m = frames[frames.Count / 2];
                Console.WriteLine($"{name}: uncapped frame p50 {m.P50:0.000} ms = {m.P50 / bareFrame:0.00}x bare; mean split: update {m.Update:0.000}, scene drawing {m.Scene:0.000}, UI {m.UI:0.000}, show and wait {m.Show:0.000} ms");
                if (m.Startup is { } steps)
                    Console.WriteLine($"{name}: start-up steps of that run: {steps}");
            }
            // Three runs at most, because each one sleeps for ten seconds while it measures.
            var cpu = MedianOf(Math.Min(runs, 3), () => CpuAtCap(path, scene));
            Console.WriteLine($"{name}: processor at the 60 fps cap {cpu:0.00} cores");
        }
        return 0;
    }

    // One-frame runs, the bare window and each build (with the embedded services and without) taking turns, so
    // that the machine's load falls on all alike: spawn to the first frame shown, and from there to the
    // process's end. Each build keeps one data folder over its runs, as a player's does, after one run that
    // is not counted (a player's first start ever makes the folder).
    private static void StartAndExit(string bare, List<(string Name, string Path)> games, int runs)
    {
        var variants = new List<(string Name, string Path, bool Stats, string[] Extra, Scratch Data)>();
        foreach (var (name, path) in games)
        {
            bool stats = Supports(path, "--stats");
            variants.Add((name, path, stats, [], new Scratch()));
            variants.Add(($"{name} --services off", path, stats, ["--services", "off"], new Scratch()));
        }
        try
        {
            foreach (var v in variants)
                Retried(() => GameStart(v.Path, v.Stats, v.Extra, v.Data));
            var bareRuns = new List<(double Wall, double First)>();
            var gameRuns = variants.Select(_ => new List<(double Wall, double First)>()).ToList();
            for (int run = 0; run < runs; run++)
            {
                // `is var wall` matches whatever `Start` returns; it is there to name the result
                // inside an expression, after `first` has been assigned. The `default` branch is
                // not reached.
                bareRuns.Add(Retried(() => Start(bare, ["--frames", "1"], out var first) is var wall ? (wall, first) : default));
                for (int i = 0; i < variants.Count; i++)
                {
                    var v = variants[i];
                    gameRuns[i].Add(Retried(() => GameStart(v.Path, v.Stats, v.Extra, v.Data)));
                }
            }
            // The exit time is worked out per run and only then reduced to a median, so the two
            // medians need not add up to the median wall time.
            var (bareFirst, bareExit) = (MedianOf(bareRuns.Select(r => r.First)), MedianOf(bareRuns.Select(r => r.Wall - r.First)));
            Console.WriteLine($"bare window: start to first frame {bareFirst:0} ms ({Range(bareRuns.Select(r => r.First))}), exit after it {bareExit:0} ms ({Range(bareRuns.Select(r => r.Wall - r.First))})");
            for (int i = 0; i < variants.Count; i++)
            {
                var r = gameRuns[i];
                // A build without `--stats` has NaN as its first frame, which carries through the
                // subtraction and the median and is printed as n/a; only its time to exit is a
                // number.
                double first = MedianOf(r.Select(x => x.First)), exit = MedianOf(r.Select(x => x.Wall - x.First));
                Console.WriteLine($"{variants[i].Name}: start to first frame {Show(first)} ms ({Range(r.Select(x => x.First))}) = {Show(first / bareFirst, "0.00")}x bare; " +
                    $"exit after it {Show(exit)} ms ({Range(r.Select(x => x.Wall - x.First))}); to exit {MedianOf(r.Select(x => x.Wall)):0} ms");
            }
            // A run of two seconds ends as a player's does, with the services up and their store open.
            Console.WriteLine("exit after the last frame of a two-second run (120 frames at 60 fps):");
            foreach (var v in variants.Where(v => v.Stats))
            {
                // The stats file lies in the variant's own data folder and is overwritten by each
                // run, so it is read before the next one starts.
                var exits = Enumerable.Range(0, Math.Min(runs, 5)).Select(_ => Retried(() =>
                {
                    var args = new List<string> { "--frames", "120", "--data-dir", v.Data.Path, "--stats", v.Data.File("stats.json") };
                    args.AddRange(v.Extra);
                    double wall = Start(v.Path, args, out double _, v.Data.Path);
                    using var doc = JsonDocument.Parse(File.ReadAllText(v.Data.File("stats.json")));
                    // Spawn time plus wall time is the moment of exit on the Unix clock. Spawned
                    // at 1,000,000 with a wall time of 2,500 and a last frame at 1,002,400, the
                    // exit took 100 ms. A missing or non-numeric value gives NaN, not a failed
                    // run.
                    return doc.RootElement.TryGetProperty("lastFrameShownUnixMs", out var last) && last.ValueKind == JsonValueKind.Number
                        ? LastSpawned + wall - last.GetDouble() : double.NaN;
                })).ToList();
                Console.WriteLine($"  {v.Name}: {Show(MedianOf(exits))} ms ({Range(exits)})");
            }
            Console.WriteLine($"load at the end {LoadAverage()}");
        }
        finally
        {
            // The folders outlive the single runs, so they are deleted here, also when a run has
            // failed for good.
            foreach (var v in variants)
                v.Data.Dispose();
        }
    }

    /// <summary>
    /// Both numbers count from the same spawn: `Start` must return before `FirstFrame` reads the
    /// file, since the game has then ended and `LastSpawned` is this run's.
    /// </summary>
    private static (double Wall, double First) GameStart(string path, bool stats, string[] extra, Scratch data)
    {
        var args = new List<string> { "--frames", "1", "--data-dir", data.Path };
        args.AddRange(extra);
        if (stats)
            args.AddRange(["--stats", data.File("stats.json")]);
        double wall = Start(path, args, out _, data.Path);
        return (wall, stats ? FirstFrame(data.File("stats.json")) : double.NaN);
    }

    /// <summary>
    /// Smallest to largest value in whole numbers, NaN left out; nothing left gives n/a.
    /// </summary>
    private static string Range(IEnumerable<double> values)
    {
        var sorted = values.Where(v => !double.IsNaN(v)).OrderBy(v => v).ToList();
        return sorted.Count == 0 ? "n/a" : $"{sorted[0]:0}-{sorted[^1]:0}";
    }

    private static string LoadAverage()
    {
        // The first three fields are the load averages over 1, 5 and 15 minutes. Where /proc does
        // not exist the read throws an `IOException`, and the figure becomes "unknown" without
        // stopping the benchmark.
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static string Show(double v, string format = "0") => double.IsNaN(v) ? "n/a" : v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// Looks for the option's name in the help text, on either stream, and ignores the exit code. A
    /// build that does not mention the option is measured without it.
    /// </summary>
    private static bool Supports(string path, string option)
    {
        var p = Process.Start(new ProcessStartInfo(path, ["--help"]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return text.Contains(option, StringComparison.Ordinal);
    }

    // Wall milliseconds from spawning the process to its exit; the bare window prints its first frame's time.
    private static double Start(string path, IEnumerable<string> args, out double firstFrameMs, string? workDir = null)
    {
        var info = new ProcessStartInfo(path, args) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workDir ?? Environment.CurrentDirectory };
        // Taken before the process is created, so the cost of creating it counts as part of the
        // start.
        double spawned = UnixMs();
        var p = Process.Start(info)!;
        // Standard error is read in the background while standard output is read to its end; with
        // both pipes redirected, a child that filled the unread one would block and never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        double wall = UnixMs() - spawned;
        // This exception type is the one `Retried` catches, so a non-zero exit leads to a repeat.
        // `LastSpawned` is not touched in that case.
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{path} {string.Join(' ', args)} exited with {p.ExitCode}: {stderr.Result}");
        firstFrameMs = double.NaN;
        foreach (var line in stdout.Split('\n'))
        {
            // The prefix is 20 characters long, hence `line[20..]`. The printed value is a Unix
            // time, turned into milliseconds since the spawn; without such a line the result stays
            // NaN.
            if (line.StartsWith("first-frame-unix-ms ", StringComparison.Ordinal))
                firstFrameMs = double.Parse(line[20..], CultureInfo.InvariantCulture) - spawned;
        }
        LastSpawned = spawned;
        return wall;
    }

    /// <summary>
    /// Unix milliseconds at which the latest successful `Start` spawned its process. Every such
    /// `Start` overwrites it, so runs must follow one another and not overlap.
    /// </summary>
    private static double LastSpawned;

    private static double FirstFrame(string statsFile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(statsFile));
        return doc.RootElement.GetProperty("firstFrameShownUnixMs").GetDouble() - LastSpawned;
    }

    /// <summary>
    /// Needs no check of the exit code: if the process dies before printing its p50 line, `First`
    /// finds nothing and throws the `InvalidOperationException` that `Retried` repeats on. The
    /// prefix takes 13 characters.
    /// </summary>
    private static double BareFrame(string bare)
    {
        var p = Process.Start(new ProcessStartInfo(bare, ["--frames", "660"]) { RedirectStandardOutput = true })!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var line = text.Split('\n').First(l => l.StartsWith("frame-ms-p50 ", StringComparison.Ordinal));
        return double.Parse(line[13..], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// `P50` is a median and the four parts are means, so the parts need not add up to it.
    /// `Startup` is null for a build that writes no start-up steps.
    /// </summary>
    private sealed record Frame(double P50, double Update, double Scene, double UI, double Show, string? Startup);

    /// <summary>
    /// Every run gets a fresh data folder, so nothing saved by an earlier run can change the scene.
    /// The folder goes when the method returns, which is why the file is parsed in here.
    /// </summary>
    private static Frame SceneFrame(string path, string scene)
    {
        using var data = new Scratch();
        var stats = data.File("stats.json");
        Start(path, ["--scene", scene, "--frames", "660", "--fps", "0", "--services", "off", "--data-dir", data.Path, "--stats", stats], out _, data.Path);
        using var doc = JsonDocument.Parse(File.ReadAllText(stats));
        var root = doc.RootElement;
        var split = root.GetProperty("splitMeanMs");
        string? steps = root.TryGetProperty("startupMs", out var s)
            ? string.Join(", ", s.EnumerateArray().Select(e => $"{e.GetProperty("step").GetString()} {e.GetProperty("ms").GetDouble():0}"))
            : null;
        return new Frame(root.GetProperty("frameMs").GetProperty("p50").GetDouble(), split.GetProperty("update").GetDouble(),
            split.GetProperty("sceneDrawing").GetDouble(), split.GetProperty("uiDrawing").GetDouble(), split.GetProperty("showAndWait").GetDouble(), steps);
    }

    // Processor time of the process over six seconds of play, once start-up is over, read from /proc.
    private static double CpuAtCap(string path, string scene)
    {
        // At 60 fps, 720 frames last about 12 s. Waiting 4 s and measuring for 6 s ends at 10 s,
        // while the game should still be running; a shorter frame count would let it exit inside
        // the window.
        using var data = new Scratch();
        var p = Process.Start(new ProcessStartInfo(path, ["--scene", scene, "--frames", "720", "--services", "off", "--data-dir", data.Path])
        { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = data.Path })!;
        // The output is not used, but it has to be drained, or a full pipe would stall the game.
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        Thread.Sleep(4000);
        double t0 = UnixMs(), c0 = CpuSeconds(p.Id);
        Thread.Sleep(6000);
        double t1 = UnixMs(), c1 = CpuSeconds(p.Id);
        p.WaitForExit();
        // NaN means the process had already gone at one of the two readings; throwing makes
        // `Retried` run it again.
        if (double.IsNaN(c0) || double.IsNaN(c1))
            throw new InvalidOperationException($"{path} ended before the measurement did (exit {p.ExitCode})");
        // Processor seconds per elapsed second: 3 s used over 6,000 ms gives 0.5 cores. Several
        // busy threads can bring it above 1.
        return (c1 - c0) / ((t1 - t0) / 1000);
    }

    private static double CpuSeconds(int pid)
    {
        string stat;
        try
        {
            stat = File.ReadAllText($"/proc/{pid}/stat");
        }
        catch (IOException)
        {
            return double.NaN;
        }
        // The process name stands in parentheses and may hold spaces or parentheses itself, so
        // splitting starts two characters after the last ')'. The first piece is then field 3 of
        // the line, which puts field 14 at index 11 and field 15 at index 12. Ticks of 150 and 50
        // make 2.0 s.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime, fields 14 and 15 of the line, in clock ticks of 1/100 s
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>
    /// Wall-clock time, because it is compared with Unix times written by other processes; a
    /// stopwatch value would mean nothing outside this one.
    /// </summary>
    private static double UnixMs() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;

    // A run that fails (a process that crashed or ended early) is said so and tried again, twice at most.
    private static T Retried<T>(Func<T> run)
    {
        // On the third attempt the `when` filter is false, so the exception goes to the caller.
        // Other exception types, such as a missing stats file, are not retried at all.
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return run();
            }
            catch (InvalidOperationException e) when (attempt < 3)
            {
                Console.WriteLine($"  (a run failed and is repeated: {e.Message.Split('\n')[0]})");
            }
        }
    }

    private static (double Wall, double First) Median(int runs, Func<(double Wall, double First)> run)
    {
        var all = Enumerable.Range(0, runs).Select(_ => Retried(run)).ToList();
        return (MedianOf(all.Select(a => a.Wall)), MedianOf(all.Select(a => a.First)));
    }

    private static double MedianOf(int runs, Func<double> run) => MedianOf(Enumerable.Range(0, runs).Select(_ => Retried(run)).ToList());

    /// <summary>
    /// For an even count this is the upper of the two middle values: 10, 20, 30, 40 gives 30. NaN
    /// sorts before every number, and an empty list throws.
    /// </summary>
    private static double MedianOf(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// A temporary folder owned by whoever creates it and removed with its contents on `Dispose`.
    /// Its `Path` property hides the framework class of that name, hence the full `System.IO.Path`
    /// in `File`.
    /// </summary>
    private sealed class Scratch : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("ostravel-bench-").FullName;

        public string File(string name) => System.IO.Path.Combine(Path, name);

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
