/*
 * Kills a playing game at random moments and checks that the next start finds its last completed
 * save or the one in flight. Each round RunAndKill starts the player process on the same data
 * folder, follows its "loaded", "playing" and "saved" lines, and kills it after a delay. The test
 * compares what that run loaded with the last save reported by the run before, then opens the
 * preference file itself. The final round kills nothing and only reads what the last kill left.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Ostravel.Engine.Platform;
using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Saves.Tests;

// The game, playing and saving checkpoints and coins in a loop in a child process, is killed with SIGKILL
// at seeded random moments. Each next start must find a sound preference file whose record and balance are
// those of the last save that completed, or of the one in flight, never older.
[Trait("Kind", "crash-process")]
public sealed class SaveCrashTests : IDisposable
{
    private const int Seed = 20261224;
    private const int Kills = 5;
    /// <summary>
    /// Far more steps than fit in the longest delay before a kill, so the child does not finish by
    /// itself; if it does, RunAndKill throws.
    /// </summary>
    private const int Steps = 1_000_000;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ostravel-savecrash-" + Guid.NewGuid().ToString("N"));

    public SaveCrashTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task A_killed_game_leaves_its_last_save_or_the_one_in_flight()
    {
        // A fixed seed in CI; OSTRAVEL_FUZZ_SEED tries other moments by hand.
        var random = new Random(int.TryParse(Environment.GetEnvironmentVariable("OSTRAVEL_FUZZ_SEED"), CultureInfo.InvariantCulture, out var chosen) ? chosen : Seed);
        (int Score, int Coins) saved = (0, 100);
        var killedWhileSaving = 0;
        // Runs Kills + 1 rounds: five with a kill and a sixth that reads the result of the fifth.
        for (var round = 0; round <= Kills; round++)
        {
            // The last round only starts the game once more, to read what the last kill left.
            var last = round == Kills;
            var run = await RunAndKill(last ? 0 : Steps, last ? null : TimeSpan.FromMilliseconds(random.Next(5, 400)));
            var context = $"round {round}: loaded {run.Loaded}, last save before {saved}; child's errors:\n{run.Errors}";

            // The child prints "saved" after the step has reached the store, so a kill in between
            // leaves one step unreported. After a last report of 12 and 112, the score may load as
            // 12 or 13 and the coins as 112 or 113. The two are checked separately, as they are
            // separate entries and one may be ahead of the other.
            Assert.True(run.Loaded.Score >= saved.Score && run.Loaded.Score <= saved.Score + 1, context);
            Assert.True(run.Loaded.Coins >= saved.Coins && run.Loaded.Coins <= saved.Coins + 1, context);
            foreach (var complaint in new[] { "Preferences:", "GameManager:", "YalvoCoins:" })
                Assert.False(run.Errors.Contains(complaint, StringComparison.Ordinal), context);

            // The file the kill left is sound on its own, too.
            var log = new CapturingLog();
            var store = new FilePreferenceStore(Path.Combine(_folder, DataFolders.PreferencesFileName), log);
            Assert.Empty(log.Errors);
            Assert.NotNull(YalvoGameData.FromJson(store.GetString("gamedata1"), out var problem));
            Assert.True(problem.Length == 0, problem);

            // With no report in this round, the kill came before the first finished step, and what
            // the run loaded becomes the base for the next comparison.
            if (run.LastSaved is { } reported)
            {
                saved = reported;
                killedWhileSaving++;
            }
            else if (!last)
            {
                saved = run.Loaded;
            }
        }
        // One kill may land before the first save; more would mean that the test hardly touched
        // the moment it is about.
        Assert.True(killedWhileSaving >= Kills - 1, $"only {killedWhileSaving} of {Kills} kills came while the game was saving");
        Assert.True(saved.Score > 0, "no save completed before any kill");
    }

    /// <summary>
    /// LastSaved is null when the process ended without printing a "saved" line.
    /// </summary>
    private sealed record Run((int Score, int Coins) Loaded, (int Score, int Coins)? LastSaved, string Errors);

    /// <summary>
    /// Runs the player once. With a delay it is killed that long after it reports playing; with
    /// null it is left to finish its steps and exit.
    /// </summary>
    private async Task<Run> RunAndKill(int steps, TimeSpan? killAfter)
    {
        // Reuses the dotnet executable running the tests, if there is one, and otherwise takes the
        // one on the path.
        var host = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(PlayerPath());
        start.ArgumentList.Add(ContentFolder());
        start.ArgumentList.Add(_folder);
        start.ArgumentList.Add(steps.ToString(CultureInfo.InvariantCulture));

        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        // Continuations run asynchronously so that the awaiting code does not carry on inside the
        // output callback and hold up further lines.
        var loaded = new TaskCompletionSource<(int, int)>(TaskCreationOptions.RunContinuationsAsynchronously);
        var playing = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        (int, int)? lastSaved = null;
        // Guards lastSaved, which the output callback writes on another thread; a nullable pair is
        // not written in one piece.
        var gate = new object();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line)
                return;
            if (line == "playing")
                playing.TrySetResult();
            var parts = line.Split(' ');
            // "loaded 3 103" and "saved 4 104" split into three parts; other lines, "playing"
            // among them, end here.
            if (parts.Length != 3)
                return;
            var state = (int.Parse(parts[1], CultureInfo.InvariantCulture), int.Parse(parts[2], CultureInfo.InvariantCulture));
            if (parts[0] == "loaded")
                loaded.TrySetResult(state);
            else if (parts[0] == "saved")
                lock (gate)
                    lastSaved = state;
        };
        // Reading starts before any wait, because a child whose error pipe fills up would block.
        var errors = process.StandardError.ReadToEndAsync();
        process.BeginOutputReadLine();

        // A kill is timed from "playing", when the save loop begins, so that the delay is not used
        // up by start-up and the intro.
        var awaited = killAfter is null ? loaded.Task : playing.Task;
        var ready = await Task.WhenAny(awaited, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(90)));
        if (ready != awaited)
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
            throw new InvalidOperationException($"the game did not load its saves and start playing: {await errors}");
        }

        if (killAfter is { } delay)
        {
            await Task.Delay(delay);
            if (process.HasExited)
                throw new InvalidOperationException("the game stopped before it was killed: " + await errors);
            // SIGKILL: no finaliser, no flush, nothing of the process runs after this.
            process.Kill(entireProcessTree: true);
        }

        await process.WaitForExitAsync();
        // Without a timeout this call also waits until the redirected output has been handed to
        // the callback, so lastSaved includes the last line the child got out.
        process.WaitForExit();
        var errorText = await errors;
        lock (gate)
            return new Run(loaded.Task.Result, lastSaved, errorText);
    }

    /// <summary>
    /// Prefers the path stored in the assembly's metadata and falls back to a copy beside the
    /// tests. File.Exists is false for null, so missing metadata is passed over.
    /// </summary>
    private static string PlayerPath()
    {
        var built = typeof(SaveCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(a => a.Key == "SaveCrashPlayer")?.Value;
        var beside = Path.Combine(AppContext.BaseDirectory, "Ostravel.SaveCrashPlayer.dll");
        return new[] { built, beside }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException($"The crash player is built neither at {built ?? "(no path given)"} nor at {beside}");
    }

    /// <summary>
    /// Climbs from the test binaries to the first parent with a content folder holding
    /// scenes/order.json; the file check skips unrelated folders of that name.
    /// </summary>
    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes", "order.json")))
                return candidate;
        }
        throw new DirectoryNotFoundException($"no content folder above {AppContext.BaseDirectory}");
    }
}
