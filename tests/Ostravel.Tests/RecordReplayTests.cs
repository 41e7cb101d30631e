/*
 * Checks that a recorded run replays to the same final state, which the game prints as a state
 * digest. ScriptedRecording makes a real recording headless and writes key input into its frames;
 * the tests replay that file and compare digests, between headless runs or between a headless run
 * and one in a window. The recording file carries everything from step to step, so a test that
 * edits it must write it back before the next run. Broken recordings are written by hand and must
 * be refused.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Ostravel.Engine;

namespace Ostravel.Tests;

public partial class RecordReplayTests
{
    private static string RealContent => Path.Combine(AppContext.BaseDirectory, "content");

    private static async Task<(int Code, string Out, string Err)> Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = await GameLauncher.RunAsync(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Group 1 is the digest alone, in lower-case hex.
    /// </summary>
    [GeneratedRegex("state digest: ([0-9a-f]+)")]
    private static partial Regex DigestLine();

    /// <summary>
    /// Throws with the whole output when there is no digest, so a run that failed early shows its
    /// own messages instead of a bare mismatch.
    /// </summary>
    private static string Digest(string output) => DigestLine().Match(output) is { Success: true } m ? m.Groups[1].Value : throw new Xunit.Sdk.XunitException("no digest in:\n" + output);

    // The player walks forward, turns a little and walks on: input as a recording holds it.
    private static async Task<string> ScriptedRecording(TempDir temp)
    {
        // The run has no input of its own; it supplies a well-formed file with a header and enough
        // frames to edit.
        var path = Path.Combine(temp.Path, "walk.rec");
        var (code, output, errors) = await Run("--headless", "--scene", "Scene", "--frames", "240", "--services", "off", "--seed", "3",
            "--data-dir", Path.Combine(temp.Path, "data"), "--content", RealContent, "--record", path);
        Assert.True(code == 0, errors + output);
        var recording = Recording.Read(path, out var why)!;
        Assert.True(recording is not null, why);
        // W is held in frames 30 to 199 and E as well in frames 60 to 79. The loop needs at least
        // 200 frames, which the run of 240 gives, with some left over after the keys are let go.
        for (int i = 30; i < 200; i++)
        {
            recording.Frames[i].Held.Add(Key.W);
            if (i is >= 60 and < 80)
                recording.Frames[i].Held.Add(Key.E);
        }
        // Pressed marks only the frame in which the key goes down; Held carries it through the
        // later ones.
        recording.Frames[30].Pressed.Add(Key.W);
        // The digest stored by the run belongs to frames without input, so it is dropped once the
        // frames are edited.
        recording.Digest = "";
        File.WriteAllText(path, recording.ToText());
        return path;
    }

    [Fact]
    public async Task A_recording_replays_to_the_same_state_every_time_and_says_so_when_it_does_not()
    {
        using var temp = new TempDir();
        var path = await ScriptedRecording(temp);

        var (code, output, errors) = await Run("--headless", "--replay", path, "--services", "off", "--content", RealContent);
        // This replay is expected to fail, since the edited recording holds no digest of the walk.
        // It still prints the state it reached, and that becomes the expected digest for the next
        // replay.
        Assert.Equal(1, code);
        Assert.Contains("the replay does not match the recording", errors);
        var walked = Digest(output);

        var recording = Recording.Read(path, out _)!;
        recording.Digest = walked;
        File.WriteAllText(path, recording.ToText());
        (code, output, errors) = await Run("--headless", "--replay", path, "--services", "off", "--content", RealContent);
        Assert.True(code == 0, errors + output);
        Assert.Contains("the same end as the recording", output);
        Assert.Equal(walked, Digest(output));
        // The digest must be the last thing printed, not just present somewhere.
        Assert.EndsWith($"state digest: {walked}", output.TrimEnd());

        // a recording of an older build that no longer ends where it did says so
        var old = Recording.Read(path, out _)!;
        // Only Build and Digest differ from the recording that just passed. The changed digest
        // makes the replay fail, and the changed build must be given as the likely cause.
        old = new Recording
        {
            Build = "0123456789abcdef", Seed = old.Seed, Scene = old.Scene, Platform = old.Platform, Prefs = old.Prefs,
            Frames = old.Frames, Checks = old.Checks, Digest = "feedfacefeedfacefeedfacefeedface",
        };
        File.WriteAllText(path, old.ToText());
        (code, output, errors) = await Run("--headless", "--replay", path, "--services", "off", "--content", RealContent);
        Assert.Equal(1, code);
        Assert.Contains("was recorded by another build or with other content", output);
        Assert.Contains("it was made by another build or other content", errors);
    }

    [Theory]
    [InlineData("", "it is not a recording: it has no start and end lines")]
    [InlineData("{\"ostravel-recording\":9}\n{\"end\":0}", "this build reads format 1")]
    [InlineData("{\"ostravel-recording\":1,\"seed\":1,\"scene\":\"Scene\",\"prefs\":[]}\n{\"dt\":0.016}\n", "the recording run did not finish")]
    [InlineData("{\"ostravel-recording\":1,\"seed\":1,\"scene\":\"Scene\",\"prefs\":[]}\n{\"dt\":0.016,\"k\":[\"Wx\"]}\n{\"end\":1}", "line 2")]
    public async Task A_broken_recording_is_refused_with_where(string text, string message)
    {
        using var temp = new TempDir();
        var path = Path.Combine(temp.Path, "bad.rec");
        File.WriteAllText(path, text);
        var (code, _, errors) = await Run("--headless", "--replay", path, "--services", "off", "--content", RealContent);
        // A recording that cannot be read gives 2, while one that replays to another state gives
        // 1.
        Assert.Equal(2, code);
        Assert.Contains(message, errors);
    }

    [Fact]
    [Trait("Kind", "window")]
    public async Task A_recording_replays_in_a_window_to_the_state_it_reaches_headless()
    {
        // Null when neither path exists; the test can then go on only if DISPLAY is set.
        var xvfb = new[] { "/usr/bin/xvfb-run", "/usr/local/bin/xvfb-run" }.FirstOrDefault(File.Exists);
        Assert.True(xvfb is not null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "the window replay needs a display or xvfb-run (.ci/run installs it)");
        using var temp = new TempDir();
        var path = await ScriptedRecording(temp);
        // The exit code is left out because this recording has no matching digest and its replay
        // reports a mismatch; only the digest printed is used.
        var (_, output, _) = await Run("--headless", "--replay", path, "--services", "off", "--content", RealContent);
        var headless = Digest(output);

        // Under a display already set the game opens its window there; otherwise xvfb-run gives it one, and
        // is asked again when another test's server took the display it chose.
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        string[] game = ["dotnet", Path.Combine(AppContext.BaseDirectory, "Ostravel.dll"), "--replay", path, "--services", "off", "--content", RealContent];
        string text = "";
        for (int attempt = 0; attempt < 4; attempt++)
        {
            // Started directly, the first item is the program and the rest its arguments; under
            // xvfb-run the whole command is passed on as arguments.
            var start = hasDisplay ? new ProcessStartInfo(game[0], game[1..]) : new ProcessStartInfo(xvfb!, ["-a", .. game]);
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
            using var process = Process.Start(start)!;
            // Both reads start before the wait, because a child that fills a pipe nobody reads
            // would block and never exit.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(TimeSpan.FromMinutes(2)), "the window replay did not end");
            text = await stdout + await stderr;
            // Other output ends the loop, even from a failed run; Digest then throws if it holds
            // no digest. After four failed displays the last text gets the same check.
            if (!text.Contains("Failed to open display", StringComparison.Ordinal))
                break;
            await Task.Delay(500);
        }
        Assert.Equal(headless, Digest(text));
    }
}
