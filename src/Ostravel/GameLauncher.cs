using System.Reflection;
using Ostravel.Engine;
using Ostravel.Engine.Ads;
using Ostravel.Engine.Content;
using Ostravel.Engine.Platform;
using Ostravel.Game.Toolkit.GameLanguageChanger;
using Ostravel.Services.Hosting;

namespace Ostravel;

/// <summary>Wires content, platform services, the web services and the window (or none) into one run.</summary>
public static class GameLauncher
{
    public const string Title = "Ostravel";

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors)
    {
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
        var types = BehaviourTypes();
        if (options.CheckContent)
            return CheckContent(contentDir, types, output, errors);

        ContentLibrary library;
        try
        {
            library = ContentLoader.Load(contentDir, types);
        }
        catch (ContentException e)
        {
            foreach (var error in e.Errors)
                errors.WriteLine(error);
            errors.WriteLine($"Ostravel: the content in {contentDir} has {e.Errors.Count} fault(s); nothing was started.");
            return 1;
        }

        var sceneName = options.Scene ?? library.SceneNames.FirstOrDefault();
        if (sceneName is null || library.FindScene(sceneName) is null)
        {
            errors.WriteLine(sceneName is null
                ? $"Ostravel: the content in {contentDir} has no scenes."
                : $"Ostravel: there is no scene \"{sceneName}\" (scenes: {string.Join(", ", library.SceneNames)}).");
            return 1;
        }

        var dataDir = options.DataDir ?? DataFolders.DefaultDataFolder();
        Directory.CreateDirectory(dataDir);
        using var fileLog = new ConsoleFileDebugLog(Path.Combine(dataDir, DataFolders.DebugLogFileName));
        var log = new CapturingLog(fileLog);
        FilePreferenceStore prefs;
        try
        {
            prefs = new FilePreferenceStore(Path.Combine(dataDir, DataFolders.PreferencesFileName), log);
        }
        catch (PreferenceStoreException e)
        {
            errors.WriteLine($"Ostravel: {e.Message}; nothing was started.");
            return 1;
        }
        using var web = new HttpWebClient(log);

        await using var embedded = options.Services == "embedded" ? await StartServices(dataDir, log) : null;
        var servicesUrl = options.Services switch
        {
            "embedded" => embedded?.BaseUrl ?? "",
            "off" => "",
            var url => url.TrimEnd('/'),
        };

        var adErrors = new List<string>();
        var adSettings = AdSettings.Load(dataDir, options.Ads, adErrors);
        foreach (var e in adErrors)
            log.LogError($"Ad settings: {e}; that setting keeps its default.");

        var platform = options.Platform == "android" ? RuntimePlatform.Android : DesktopAppServices.HostPlatform();
        var services = new WorldServices
        {
            Content = library,
            Prefs = prefs,
            Web = web,
            Log = log,
            Random = new SeededRandom(options.Seed),
            App = new DesktopAppServices(platform, Version(), log),
            ServicesUrl = servicesUrl,
            Input = null,
        };

        try
        {
            if (options.Headless)
                return RunHeadless(services, adSettings, sceneName, options.Frames ?? 600, log, output);
            return DesktopRunner.Run(services, adSettings, sceneName, options, log, errors);
        }
        finally
        {
            prefs.Flush();
        }
    }

    private static int RunHeadless(WorldServices services, AdSettings adSettings, string sceneName, int frames, CapturingLog log, TextWriter output)
    {
        using var world = new World(services);
        AdNetworks.Install(world, adSettings);
        if (!world.Scenes.LoadNow(sceneName))
            return 1;
        world.Run(frames, 1f / 60f);
        output.WriteLine($"Ran scene \"{world.Scenes.ActiveSceneName}\" for {frames} frames ({world.Clock.Time:0.00} s of game time); {log.Errors.Count} error line(s).");
        foreach (var line in log.Errors)
            output.WriteLine($"error: {line.Message}");
        return 0;
    }

    private static async Task<ServiceHost?> StartServices(string dataDir, IDebugLog log)
    {
        try
        {
            var host = await ServiceHost.StartAsync(new ServiceHostOptions { DataDirectory = Path.Combine(dataDir, "services") });
            log.Log($"Web services running at {host.BaseUrl}");
            return host;
        }
        catch (Exception e)
        {
            log.LogError($"The embedded web services could not start ({e.Message}); online features are off for this run.");
            return null;
        }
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
        var words = DictionaryCheck.Check(library);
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

    private static string Version() =>
        typeof(GameLauncher).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";
}
