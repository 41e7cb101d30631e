using System.Reflection;
using Ostravel.Engine;
using Ostravel.AdNetworks;
using Ostravel.Engine.Content;
using Ostravel.Engine.Platform;
using Ostravel.Game;
using Ostravel.Services.Hosting;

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

        // The content loads on another thread from here on: a window run opens its window meanwhile.
        var content = Task.Run(() => LoadedContent.Load(contentDir, BehaviourTypes(), options.Scene));

        var dataDir = options.DataDir ?? DataFolders.DefaultDataFolder();
        if (!CanWrite("the data folder", dataDir, isFolder: true, errors)
            || (options.Screenshot is { } shot && !CanWrite("the screenshot", shot, isFolder: false, errors))
            || (options.Stats is { } stats && !CanWrite("the frame statistics", stats, isFolder: false, errors)))
            return 1;
        // A window run starts the services on a port chosen first (on a pool thread, the window's thread has
        // better things to do), so that the world knows their address before they listen, and its requests to
        // them wait until they do; a headless run waits for them first.
        bool embed = options.Services == "embedded";
        var choosing = embed && !options.Headless ? Task.Run(FreeLoopbackPort) : Task.FromResult(0);
        ConsoleFileDebugLog fileLog;
        try
        {
            fileLog = new ConsoleFileDebugLog(Path.Combine(dataDir, DataFolders.DebugLogFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"Ostravel: the log file in the data folder {dataDir} cannot be written: {e.Message}");
            return 1;
        }
        using var ownedLog = fileLog;
        var log = new CapturingLog(fileLog);
        // A window run lets them start once its first frame is shown: their start-up is heavy work on many
        // threads that would otherwise compete with the window's.
        var mayStart = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (options.Headless)
            mayStart.SetResult();
        var starting = embed ? Task.Run(async () =>
        {
            await mayStart.Task;
            return await StartServices(dataDir, await choosing, log);
        }) : Task.FromResult<ServiceHost?>(null);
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
        // Made on a pool thread as well: the HTTP stack takes a while to set up the first time.
        var makingWeb = Task.Run(() => new HttpWebClient(log, ready: uri => choosing.Result is var port && port != 0 && uri.IsLoopback && uri.Port == port ? starting : Task.CompletedTask));
        if (options.Headless)
            await starting;
        await using var embedded = new EmbeddedServices(starting);
        // Read where the world is made: in a window run, off the window's thread.
        string ServicesUrl() => options.Services switch
        {
            "embedded" when choosing.Result is var port && port != 0 => $"http://127.0.0.1:{port}",
            "embedded" => starting.Result?.BaseUrl ?? "",
            "off" => "",
            var url => url.TrimEnd('/'),
        };

        var adErrors = new List<string>();
        var adSettings = AdSettings.Load(dataDir, options.Ads, adErrors);
        foreach (var e in adErrors)
            log.LogError($"Ad settings: {e}; that setting keeps its default.");

        startup.Add(("options, data folder, log, preferences", System.Diagnostics.Stopwatch.GetElapsedTime(phase).TotalMilliseconds));
        var platform = options.Platform == "android" ? RuntimePlatform.Android : DesktopAppServices.HostPlatform();
        WorldServices Services(ContentLibrary library) => new()
        {
            Content = library,
            Prefs = prefs,
            Web = makingWeb.Result,
            Log = log,
            Random = new SeededRandom(options.Seed),
            App = new DesktopAppServices(platform, Version(), log),
            ServicesUrl = ServicesUrl(),
            Input = null,
        };

        try
        {
            if (!options.Headless)
                return DesktopRunner.Run(content, Services, platform, options, log, errors, startup, adSettings, () => mayStart.TrySetResult());
            var loaded = await content;
            if (!loaded.Report(errors))
                return 1;
            return RunHeadless(Services(loaded.Library!), adSettings, loaded.Scene!, options.Frames ?? 600, log, output);
        }
        finally
        {
            // also when the window never showed a frame: the services' stop waits for their start
            mayStart.TrySetResult();
            prefs.Flush();
            makingWeb.Result.Dispose();
        }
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

    /// <summary>
    /// Whether <paramref name="path"/> can be written: a folder that exists or can be made, or a file whose
    /// folder does; otherwise one line that says why, and false.
    /// </summary>
    private static bool CanWrite(string what, string path, bool isFolder, TextWriter errors)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (isFolder && File.Exists(full))
                throw new IOException("it is a file, not a folder");
            if (!isFolder && Directory.Exists(full))
                throw new IOException("a folder of that name is in the way");
            Directory.CreateDirectory(isFolder ? full : Path.GetDirectoryName(full)!);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"Ostravel: {what} cannot be written at \"{path}\": {e.Message}");
            return false;
        }
    }

    private static int FreeLoopbackPort()
    {
        using var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static async Task<ServiceHost?> StartServices(string dataDir, int port, IDebugLog log)
    {
        try
        {
            var host = await ServiceHost.StartAsync(new ServiceHostOptions { DataDirectory = Path.Combine(dataDir, "services"), Port = port });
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

    private static string Version() =>
        typeof(GameLauncher).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";
}
