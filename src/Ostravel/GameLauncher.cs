/*
 * Takes a run from the command line to its exit code. RunAsync wraps RunCoreAsync so that folders
 * the run leaves behind are deleted once all it holds is disposed. RunCoreAsync parses the
 * options, answers the commands that print or check something and end, readies a replay or
 * recording, then starts the plan and passes it to DesktopRunner or RunHeadless. Its own exit
 * codes are 2 for a command line or recording that cannot be used and 1 for a run or check that
 * failed.
 */
using Ostravel.AdNetworks;
using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Engine.Platform;
using Ostravel.Game;

namespace Ostravel;

/// <summary>Wires content, platform services, the web services and the window (or none) into one run.</summary>
public static class GameLauncher
{
    public const string Title = "Ostravel";

    /// <summary>
    /// RunCoreAsync adds to the list and the finally block reads it, so a folder noted there is
    /// removed also when the run returns early or throws.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors)
    {
        var leftBehind = new List<string>();
        try
        {
            return await RunCoreAsync(args, output, errors, leftBehind);
        }
        finally
        {
            // a replay's own data folder, once its services have stopped
            foreach (var dir in leftBehind)
            {
                // Each folder is tried by itself: one that is still held open or protected stays
                // on disk, the next is still tried, and the exit code does not change.
                try
                {
                    Directory.Delete(dir, recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
    }

    /// <summary>
    /// The order of the steps counts: commands that need no running game return before the plan is
    /// started, and a replay rewrites the options before anything of the run is built from them.
    /// </summary>
    private static async Task<int> RunCoreAsync(string[] args, TextWriter output, TextWriter errors, List<string> leftBehind)
    {
        var startup = new List<(string Step, double Ms)>();
        // The process began before any Stopwatch reading could be taken, so this one step is
        // measured by the wall clock; StartTime is local time, hence Now.
        using (var self = System.Diagnostics.Process.GetCurrentProcess())
            startup.Add(("runtime to Main", (DateTime.Now - self.StartTime).TotalMilliseconds));
        long phase = System.Diagnostics.Stopwatch.GetTimestamp();
        var options = LaunchOptions.Parse(args, out var problem);
        if (options is null)
        {
            errors.WriteLine($"Ostravel: {problem}");
            errors.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        // Reached only when the whole line parsed: --help beside an unknown option ends above with
        // code 2.
        if (options.Help)
        {
            output.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        var contentDir = Path.GetFullPath(options.ContentDir ?? ContentFolder.Default());
        if (options.CheckContent)
            return CheckContent(contentDir, BehaviourTypes(), output, errors);
        if (options.CheckLayout)
            return LayoutCheckCommand.Run(contentDir, BehaviourTypes(), output, errors, options.Overrides);
        if (options.Describe)
            return Describe(options.DescribeDir, contentDir, output, errors);
        // Parse sets TextsCommand and TextsFile together or fails, so the file is not null here.
        if (options.TextsCommand is { } texts)
            return TextsCommand.Run(texts, options.TextsFile!, contentDir, BehaviourTypes(), output, errors);

        // Stays null in an ordinary run. A replay's session is made before the plan, a recording's
        // after it, because the recording needs the preferences that the plan has read.
        RecordSession? session = null;
        if (options.Replay is { } replayPath)
        {
            var recording = Recording.Read(replayPath, out var why);
            if (recording is null)
            {
                errors.WriteLine($"Ostravel: {why}");
                return 2;
            }
            // Another build or other content only earns a note; the replay still goes on.
            var build = Recording.BuildOf(contentDir);
            if (recording.Build != build)
                output.WriteLine($"Note: {replayPath} was recorded by another build or with other content ({recording.Build}; this one is {build}): the replay may end elsewhere, and will say so.");
            var replayData = RecordSession.ReplayDataFolder(recording, new CapturingLog());
            // Noted at once, so that RunAsync deletes the folder even if the plan does not start.
            leftBehind.Add(replayData);
            // Must come before the plan starts, since it replaces the data folder, seed, platform
            // and other options the plan is given.
            options.TakeFrom(recording, replayData);
            session = RecordSession.ToReplay(replayPath, recording, build);
        }
        else if (options.Record is { } recordPath)
        {
            // said now, not after a long run that could not be kept
            if (Directory.Exists(Path.GetFullPath(recordPath)) || !Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(recordPath))))
            {
                // The test above has two causes, and the folder check is repeated to name the
                // right one. For runs/a.rec, either a.rec is itself a folder or runs is missing.
                errors.WriteLine($"Ostravel: the recording cannot be written at \"{recordPath}\": {(Directory.Exists(Path.GetFullPath(recordPath)) ? "a folder of that name is in the way" : "its folder does not exist")}");
                return 1;
            }
            // --seed 7 keeps 7; without it a non-negative number is drawn. Settled before the plan
            // starts, so that the run and the recording's header have the same seed.
            options.UseSeed(options.Seed ?? Random.Shared.Next());
        }

        // Placed after the replay branch, so with --replay the bindings come from the recording's
        // overrides and the replay's data folder.
        if (options.ListBindings)
            return BindingList.Print(options.DataDir ?? DataFolders.DefaultDataFolder(), options.Overrides, output, errors);

        // Disposed as this method returns, which is before the finally block of RunAsync deletes a
        // replay's folder; that is why the deletion lives in the outer method.
        await using var plan = await StartupPlan.StartAsync(options, contentDir, errors);
        if (plan is null)
            return 1;
        // Cannot overwrite a replay's session, as Parse refuses --record with --replay. UseSeed
        // above guarantees that Seed has a value, and the overrides are copied into a list of the
        // recording's own.
        if (options.Record is { } recordTo)
        {
            session = RecordSession.ToRecord(recordTo, new Recording
            {
                Build = Recording.BuildOf(contentDir), Seed = options.Seed!.Value, Step = options.Step, Platform = options.Platform,
                PseudoLanguage = options.PseudoLanguage, Window = !options.Headless, Prefs = plan.StoredPreferences(), Overrides = [.. options.Overrides],
            });
        }
        startup.Add(("options, data folder, log, preferences", System.Diagnostics.Stopwatch.GetElapsedTime(phase).TotalMilliseconds));
        // The content goes to the window as a task that may still be running, so opening the
        // window need not wait for it. The call blocks until the window's run ends, which keeps
        // the plan alive meanwhile.
        if (!options.Headless)
            return DesktopRunner.Run(plan.Content, plan.Services, plan.Platform, options, contentDir, plan.Log, output, errors, startup, plan.AdSettings, plan.FirstFrameShown, session);
        var loaded = await plan.Content;
        // Once Report has returned true, the library and the scene are taken as present.
        if (!loaded.Report(errors))
            return 1;
        return RunHeadless(plan.Services(loaded.Library!), plan.AdSettings, loaded.Scene!, options, contentDir, plan.Log, output, errors, session);
    }

    // Uncapped, a headless run steps 1/60 s of game time as fast as it can; with --fps N each frame is 1/N s
    // and starts when its time has come, so replies to requests arrive in the run as they would in play.
    private static int RunHeadless(WorldServices services, AdSettings adSettings, string sceneName, LaunchOptions options, string contentDir, CapturingLog log,
        TextWriter output, TextWriter errors, RecordSession? session)
    {
        // The session's frame count goes before --frames, and 600 applies when neither gives one.
        int frames = session?.Frames ?? options.Frames ?? 600;
        int fps = options.Fps ?? 0;
        // --fps 30 gives steps of 1/30 s; 0 or no --fps gives 1/60 s without any waiting.
        float dt = fps > 0 ? 1f / fps : 1f / 60f;
        // There is no window to take input from, so the session gets null as its live source. This
        // must precede the world, which is built from these services.
        if (session is not null)
            services = services with { Input = session.Input(null) };
        using var world = new World(services);
        options.ApplyTo(world);
        // Session, scene name, ad networks and scene follow in the same order as in
        // DesktopRunner.FirstStep, so a recording made in a window is set up alike when replayed
        // headless.
        session?.Attach(world);
        session?.SceneIs(sceneName);
        StandInAdNetworks.Install(world, adSettings);
        if (!world.Scenes.LoadNow(sceneName))
            return 1;
        using var terminate = TerminationSignal.EndsRun(world);
        using var dev = DevMode.For(world, contentDir);
        int ran = 0;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // The exit request is looked at before each step, so one made during a step ends the run
        // after that frame is counted.
        while (ran < frames && !ExitRequest.For(world).Requested)
        {
            if (fps > 0)
            {
                // Due times count from the start of the run, not from the previous frame, so
                // delays do not add up. At --fps 50, frame 100 is due at 2.0 s; if 2.3 s have
                // passed, the wait is negative and the step runs at once.
                var due = TimeSpan.FromSeconds((double)ran / fps) - System.Diagnostics.Stopwatch.GetElapsedTime(start);
                if (due > TimeSpan.Zero)
                    Thread.Sleep(due);
            }
            // A step length from the session wins; otherwise the fixed dt is used, not the
            // measured time, so game time does not depend on the machine's speed.
            world.Step(session?.NextDt ?? dt);
            ran++;
            // The count is already raised, so the session sees the first frame as 1.
            session?.AfterFrame(world, ran);
            dev?.AfterFrame(world);
        }
        var wall = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        // With any other web client there are no counts to print, and the line ends after the
        // errors.
        var web = services.Web as HttpWebClient;
        output.WriteLine($"Ran scene \"{world.Scenes.ActiveSceneName}\" for {ran} frames ({world.Clock.Time:0.00} s of game time in {wall:0.00} s); {log.Errors.Count} error line(s)" +
            (web is null ? "." : $"; {web.StartedCount} web request(s) sent, {web.AnsweredCount} answered in the run."));
        foreach (var line in log.Errors)
            output.WriteLine($"error: {line.Message}");
        // Logged error lines do not alter the exit code; only the session's verdict does.
        return session?.Finish(world, output, errors) ?? 0;
    }

    /// <summary>
    /// Without a folder it writes to docs in the checkout. No folder at all gives 2, as a fault of
    /// the command line; faulty content or a failed write gives 1.
    /// </summary>
    private static int Describe(string? dir, string contentDir, TextWriter output, TextWriter errors)
    {
        dir ??= ContentFolder.Checkout() is { } checkout ? Path.Combine(checkout, "docs") : null;
        if (dir is null)
        {
            errors.WriteLine("Ostravel: describe needs a folder to write into (describe DIR) outside a checkout.");
            return 2;
        }
        var types = BehaviourTypes();
        if (LoadedContent.ForCommand(contentDir, types, errors, "fix them first") is not { } library)
            return 1;
        return ContentReference.Write(dir, types, library, output, errors) ? 0 : 1;
    }

    /// <summary>
    /// Works in two passes: the files are checked first, and only when they have no fault is the
    /// library loaded and its texts checked.
    /// </summary>
    private static int CheckContent(string contentDir, BehaviourRegistry types, TextWriter output, TextWriter errors)
    {
        var faults = ContentLoader.Check(contentDir, types);
        foreach (var f in faults)
            errors.WriteLine(f);
        if (faults.Count > 0)
        {
            errors.WriteLine($"{faults.Count} content fault(s) in {contentDir}.");
            return 1;
        }
        var library = ContentLoader.Load(contentDir, types);
        var words = GameContentCheck.Check(library);
        // Untranslated and unused texts go to the output as notes and leave the exit code alone;
        // only the faults make the check fail.
        foreach (var u in words.Untranslated)
            output.WriteLine("untranslated label: " + u);
        foreach (var u in words.Unused)
            output.WriteLine("unused text: " + u);
        foreach (var f in words.Faults)
            errors.WriteLine(f);
        if (words.Faults.Count > 0)
        {
            errors.WriteLine($"{words.Faults.Count} content fault(s) in {contentDir}.");
            return 1;
        }
        output.WriteLine($"Content in {contentDir} is sound: {library.SceneNames.Count} scenes, " +
            $"{library.Templates.Count()} resource templates, {library.SettingTemplates.Count()} other templates.");
        return 0;
    }

    /// <summary>The behaviours content may name: the engine's, the game's and the window's.</summary>
    public static BehaviourRegistry BehaviourTypes() => new BehaviourRegistry()
        .Register(typeof(Game.Toolkit.Leaderboard.GameManager).Assembly)
        .Register(typeof(DesktopRunner).Assembly);

}
