using System.Reflection;
using System.Runtime;
using Ostravel.AdNetworks;
using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Engine.Platform;
using Ostravel.Services.Hosting;

namespace Ostravel;

/// <summary>
/// What a run starts before its first frame, in this order: the content (loading on another thread), the
/// data folder's checks, the log, the embedded services (on a port chosen first), the preferences, the web
/// client and the ad settings. A window run lets the services start only once its first frame is shown;
/// a headless run waits for them here. Disposing it flushes the preferences and stops what it started.
/// </summary>
internal sealed class StartupPlan : IAsyncDisposable
{
    private readonly LaunchOptions _options;
    private readonly TaskCompletionSource _mayStart;
    private readonly CancellationTokenSource _ending;
    private readonly Task<int> _choosing;
    private readonly Task<ServiceHost?> _starting;
    private readonly Task<HttpWebClient> _makingWeb;
    private readonly ConsoleFileDebugLog _fileLog;
    private readonly FilePreferenceStore _prefs;
    private readonly EmbeddedServices _embedded;

    private StartupPlan(LaunchOptions options, Task<LoadedContent> content, TaskCompletionSource mayStart, CancellationTokenSource ending, Task<int> choosing,
        Task<ServiceHost?> starting, Task<HttpWebClient> makingWeb, ConsoleFileDebugLog fileLog, CapturingLog log, FilePreferenceStore prefs,
        EmbeddedServices embedded, AdSettings adSettings)
    {
        _options = options;
        Content = content;
        _mayStart = mayStart;
        _ending = ending;
        _choosing = choosing;
        _starting = starting;
        _makingWeb = makingWeb;
        _fileLog = fileLog;
        Log = log;
        _prefs = prefs;
        _embedded = embedded;
        AdSettings = adSettings;
        Platform = options.Platform == "android" ? RuntimePlatform.Android : DesktopAppServices.HostPlatform();
        _runPrefs = options.Overrides.Count > 0 ? new OverriddenPreferenceStore(prefs, options.Overrides) : prefs;
    }

    private readonly IPreferenceStore _runPrefs;

    /// <summary>
    /// How long requests already sent may still take when the game ends (a score update sent as the player
    /// quits); the exit never waits longer, however slow or unreachable their host.
    /// </summary>
    public static readonly TimeSpan ExitGrace = TimeSpan.FromSeconds(2);

    /// <summary>The stored preference entries as the run begins, before any one-run value.</summary>
    public IReadOnlyList<(string Key, string? Text, int Number)> StoredPreferences() => _prefs.Snapshot();

    public Task<LoadedContent> Content { get; }
    public CapturingLog Log { get; }
    public AdSettings AdSettings { get; }
    public RuntimePlatform Platform { get; }

    /// <summary>
    /// Starts everything a run needs before its world; null, with one line on <paramref name="errors"/>
    /// that says what cannot be used, when the data folder, the screenshot, the statistics file, the log
    /// or the preferences cannot be written.
    /// </summary>
    public static async Task<StartupPlan?> StartAsync(LaunchOptions options, string contentDir, TextWriter errors)
    {
        // The content loads on another thread from here on: a window run opens its window meanwhile.
        var content = Task.Run(() => LoadedContent.Load(contentDir, GameLauncher.BehaviourTypes(), options.Scene, options.Step));

        var dataDir = options.DataDir ?? DataFolders.DefaultDataFolder();
        if (!CanWrite("the data folder", dataDir, isFolder: true, errors)
            || (options.Screenshot is { } shot && !CanWrite("the screenshot", shot, isFolder: false, errors))
            || (options.Stats is { } stats && !CanWrite("the frame statistics", stats, isFolder: false, errors)))
            return null;
        if (!options.Headless)
            RecordStartupCode(dataDir);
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
            return null;
        }
        var planned = false;
        try
        {
            var log = new CapturingLog(fileLog);
            log.Log($"Content: {contentDir}");
            // A window run lets them start once its first frame is shown: their start-up is heavy work on many
            // threads that would otherwise compete with the window's.
            var mayStart = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            if (options.Headless)
                mayStart.SetResult();
            // A run that ends while they are still starting ends their start: nothing has reached them yet
            // (requests wait until they listen), so nothing of the game's is lost with it. Until their store
            // is being opened, the exit does not even wait for that start to notice.
            var ending = new CancellationTokenSource();
            var embedded = new EmbeddedServices();
            var starting = embed ? Task.Run(async () =>
            {
                await mayStart.Task;
                return ending.IsCancellationRequested ? null : await StartServices(dataDir, await choosing, log, embedded, ending.Token);
            }) : Task.FromResult<ServiceHost?>(null);
            embedded.Follow(starting);
            FilePreferenceStore prefs;
            try
            {
                prefs = new FilePreferenceStore(Path.Combine(dataDir, DataFolders.PreferencesFileName), log);
            }
            catch (PreferenceStoreException e)
            {
                errors.WriteLine($"Ostravel: {e.Message}; nothing was started.");
                return null;
            }
            // Made on a pool thread as well: the HTTP stack takes a while to set up the first time.
            var makingWeb = Task.Run(() => new HttpWebClient(log, ready: uri => choosing.Result is var port && port != 0 && uri.IsLoopback && uri.Port == port ? embedded.Listening : Task.CompletedTask));
            if (options.Headless)
                await starting;

            var adErrors = new List<string>();
            var adSettings = AdSettings.Load(dataDir, options.Ads, adErrors);
            foreach (var e in adErrors)
                log.LogError($"Ad settings: {e}; that setting keeps its default.");
            planned = true;
            return new StartupPlan(options, content, mayStart, ending, choosing, starting, makingWeb, fileLog, log, prefs, embedded, adSettings);
        }
        finally
        {
            if (!planned)
                fileLog.Dispose();
        }
    }

    /// <summary>
    /// A window run calls it once its first frame is shown: the embedded services may start, and the record
    /// of the code compiled for the start is written (on a pool thread, the window's has frames to show).
    /// </summary>
    public void FirstFrameShown()
    {
        _mayStart.TrySetResult();
        if (!_options.Headless)
            Task.Run(() => ProfileOptimization.StartProfile(null));
    }

    /// <summary>The runtime's record of the methods a window run compiled before its first frame, in the data folder.</summary>
    public const string StartupCodeFileName = "startup.jitprofile";

    // Several hundred methods of a window run's start are compiled as it runs, whatever was compiled ahead of
    // time: the runtime's own generic code over the game's types. The runtime records which, and at the
    // next start compiles them beforehand on a spare processor while the content loads and the window opens.
    // A record left by another build, or cut short by an exit while it was written, is not used.
    private static void RecordStartupCode(string dataDir)
    {
        ProfileOptimization.SetProfileRoot(dataDir);
        ProfileOptimization.StartProfile(StartupCodeFileName);
    }

    /// <summary>The services of a world made from <paramref name="library"/>; in a window run, called off the window's thread.</summary>
    public WorldServices Services(ContentLibrary library) => new()
    {
        Content = _options.Dev ? new ReloadableContent(library) : library,
        Prefs = _runPrefs,
        Web = _makingWeb.Result,
        Log = Log,
        Random = new SeededRandom(_options.Seed),
        App = new DesktopAppServices(Platform, Version(), Log),
        ServicesUrl = ServicesUrl(),
        Input = null,
    };

    private string ServicesUrl() => _options.Services switch
    {
        "embedded" when _choosing.Result is var port && port != 0 => $"http://127.0.0.1:{port}",
        "embedded" => _starting.Result?.BaseUrl ?? "",
        "off" => "",
        var url => url.TrimEnd('/'),
    };

    public async ValueTask DisposeAsync()
    {
        // also when the window never showed a frame: the services' stop waits for their start, or ends it
        _ending.Cancel();
        _mayStart.TrySetResult();
        _prefs.Flush();
        // requests still waiting for the services to listen are given up with their start
        _embedded.GiveUpStart();
        var web = await _makingWeb;
        if (!web.Drain(ExitGrace))
            Log.Log($"{web.PendingCount} web request(s) still had no reply {ExitGrace.TotalSeconds:0.#} s after the game ended; they were given up.");
        web.Dispose();
        await _embedded.DisposeAsync();
        _fileLog.Dispose();
        _ending.Dispose();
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

    private static async Task<ServiceHost?> StartServices(string dataDir, int port, IDebugLog log, EmbeddedServices embedded, CancellationToken ending)
    {
        try
        {
            var host = await ServiceHost.StartAsync(new ServiceHostOptions
            {
                DataDirectory = Path.Combine(dataDir, "services"), Port = port, MayOpenStore = embedded.MayOpenStore,
            }, ending);
            log.Log($"Web services running at {host.BaseUrl}");
            return host;
        }
        catch (OperationCanceledException) when (ending.IsCancellationRequested)
        {
            return null;
        }
        catch (Exception e)
        {
            log.LogError($"The embedded web services could not start ({e.Message}); online features are off for this run.");
            return null;
        }
    }

    private static string Version() =>
        typeof(GameLauncher).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";
}
