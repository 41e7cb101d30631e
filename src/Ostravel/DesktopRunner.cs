using System.Diagnostics;
using Ostravel.Desktop;
using Ostravel.Engine;
using Ostravel.AdNetworks;
using Ostravel.Engine.Content;
using Ostravel.Engine.Platform;

namespace Ostravel;

/// <summary>
/// Runs a world in the desktop window. Start-up is split across threads so that the first frame comes soon:
/// this one opens the window (it keeps everything of the window from then on); another loads the content,
/// makes the world and runs its first step, which the window then draws as its first frame; the embedded
/// services start on others once that frame is shown (requests to them wait until they listen).
/// </summary>
internal static class DesktopRunner
{
    public static int Run(Task<LoadedContent> content, Func<ContentLibrary, WorldServices> services, RuntimePlatform platform,
        LaunchOptions options, string contentDir, IDebugLog log, TextWriter output, TextWriter errors, List<(string Step, double Ms)> startup, AdSettings adSettings,
        Action firstFrameShown, RecordSession? session)
    {
        World? live = null;
        DevMode? dev = null;
        long runnerStart = Stopwatch.GetTimestamp();
        int fps = options.Fps ?? 60;
        using var host = new DesktopHost(new DesktopOptions
        {
            Title = GameLauncher.Title,
            Platform = platform,
            Frames = session?.Frames ?? options.Frames ?? 0,
            FrameDelta = session is { Replaying: true } ? () => session.NextDt ?? 1f / 60f : null,
            ScreenshotPath = options.Screenshot,
            TargetFps = fps,
            VSync = fps != 0,
            // Escape belongs to the game (its pause menu); the window closes from the game's menus or its close button.
            QuitKey = Key.None,
            AfterFrame = frame =>
            {
                if (frame == 1)
                    firstFrameShown();
                if (live is not null)
                {
                    session?.AfterFrame(live, frame);
                    dev?.AfterFrame(live);
                }
                return true;
            },
        }, log);

        var firstStep = Task.Run(() => FirstStep(content, services, host, adSettings, options, session));
        try
        {
            startup.Add(("before the window", Stopwatch.GetElapsedTime(runnerStart).TotalMilliseconds));
            host.OpenWindow();
        }
        catch (InvalidOperationException e)
        {
            errors.WriteLine($"Ostravel: {e.Message}");
            firstStep.Wait();
            firstStep.Result.World?.Dispose();
            return 1;
        }
        long waiting = Stopwatch.GetTimestamp();
        var (world, loaded, steps) = firstStep.Result;
        using var owned = world;
        host.Stats.StartupMs.AddRange(startup);
        host.Stats.StartupMs.AddRange(host.OpenTimes);
        host.Stats.StartupMs.Add(("waiting for the first step", Stopwatch.GetElapsedTime(waiting).TotalMilliseconds));
        host.Stats.StartupMs.Add(("  beside: content", loaded.Ms));
        host.Stats.StartupMs.AddRange(steps);
        if (!loaded.Report(errors) || world is null)
            return 1;
        host.Options.OnClose = world.Prefs.Flush;
        host.Attach(world, firstStepDone: true);

        using var terminate = TerminationSignal.EndsRun(world);
        live = world;
        using var maker = dev = DevMode.For(world, contentDir);
        int code = host.Run(world);
        if (session is not null)
            code = Math.Max(code, session.Finish(world, output, errors));
        foreach (var failure in host.ScreenshotFailures)
            errors.WriteLine($"Ostravel: {failure}");
        if (host.ScreenshotFailures.Count > 0)
            code = 1;
        if (options.Stats is { } statsPath && !WriteStats(host.Stats, statsPath, errors))
            code = 1;
        return code;
    }

    // Off the window's thread, while the window opens: nothing here touches the window.
    private static (World? World, LoadedContent Content, List<(string, double)> Steps) FirstStep(
        Task<LoadedContent> content, Func<ContentLibrary, WorldServices> services, DesktopHost host, AdSettings adSettings, LaunchOptions options,
        RecordSession? session)
    {
        var steps = new List<(string, double)>();
        var loaded = content.Result;
        if (loaded.Library is null)
            return (null, loaded, steps);
        long start = Stopwatch.GetTimestamp();
        // The ads see every press first; under a full-screen ad the game gets none.
        // window → the inspector's gate (maker's mode) → the recorder or the replay → the ads' gate → the world
        IInputSource live = host.Input;
        if (options.Dev)
            live = host.InspectorGate = new InspectorInputGate(host.Input);
        var gate = new AdInputGate(session?.Input(live) ?? live);
        var world = new World(services(loaded.Library) with { Input = gate, Audio = host.Audio });
        options.ApplyTo(world);
        if (host.InspectorGate is { } inspectorGate)
            inspectorGate.Inspector = Inspector.For(world);
        session?.Attach(world);
        session?.SceneIs(loaded.Scene!);
        StandInAdNetworks.Install(world, adSettings, gate);
        if (!world.Scenes.LoadNow(loaded.Scene!))
        {
            world.Dispose();
            return (null, loaded with { Faults = [$"Ostravel: the scene \"{loaded.Scene}\" could not be loaded; see the log."] }, steps);
        }
        steps.Add(("  beside: world and scene", Stopwatch.GetElapsedTime(start).TotalMilliseconds));
        start = Stopwatch.GetTimestamp();
        host.StepBeforeOpen(world);
        steps.Add(("  beside: the world's first step", Stopwatch.GetElapsedTime(start).TotalMilliseconds));
        return (world, loaded, steps);
    }

    private static bool WriteStats(FrameStats stats, string path, TextWriter errors)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var temporary = full + ".tmp";
            File.WriteAllText(temporary, stats.ToJson() + "\n");
            File.Move(temporary, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Ostravel: the frame statistics could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
