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

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors)
    {
        var startup = new List<(string Step, double Ms)>();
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
        if (options.Help)
        {
            output.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        var contentDir = options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content");
        if (options.CheckContent)
            return CheckContent(contentDir, BehaviourTypes(), output, errors);

        if (options.ListBindings)
            return BindingList.Print(options.DataDir ?? DataFolders.DefaultDataFolder(), output, errors);

        await using var plan = await StartupPlan.StartAsync(options, contentDir, errors);
        if (plan is null)
            return 1;
        startup.Add(("options, data folder, log, preferences", System.Diagnostics.Stopwatch.GetElapsedTime(phase).TotalMilliseconds));
        if (!options.Headless)
            return DesktopRunner.Run(plan.Content, plan.Services, plan.Platform, options, plan.Log, errors, startup, plan.AdSettings, plan.LetServicesStart);
        var loaded = await plan.Content;
        if (!loaded.Report(errors))
            return 1;
        return RunHeadless(plan.Services(loaded.Library!), plan.AdSettings, loaded.Scene!, options.Frames ?? 600, plan.Log, output);
    }

    private static int RunHeadless(WorldServices services, AdSettings adSettings, string sceneName, int frames, CapturingLog log, TextWriter output)
    {
        using var world = new World(services);
        StandInAdNetworks.Install(world, adSettings);
        if (!world.Scenes.LoadNow(sceneName))
            return 1;
        using var terminate = TerminationSignal.EndsRun(world);
        int ran = 0;
        while (ran < frames && !ExitRequest.For(world).Requested)
        {
            world.Step(1f / 60f);
            ran++;
        }
        output.WriteLine($"Ran scene \"{world.Scenes.ActiveSceneName}\" for {ran} frames ({world.Clock.Time:0.00} s of game time); {log.Errors.Count} error line(s).");
        foreach (var line in log.Errors)
            output.WriteLine($"error: {line.Message}");
        return 0;
    }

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
        foreach (var u in words.Untranslated)
            output.WriteLine("untranslated label: " + u);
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
