using Ostravel.Engine.Content;
using Ostravel.Engine.Platform;

namespace Ostravel.Testing;

/// <summary>
/// A world without a window, for tests and tools: content from a folder or from code, a fixed frame time,
/// scripted input, a captured log, and preferences in memory or in a temporary folder that goes with the host.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _tempFolder;
    private readonly HttpWebClient? _ownedWeb;

    private HeadlessHost(IContentLibrary content, HeadlessOptions options)
    {
        Log = new CapturingLog(options.EchoLog);
        Input = new ScriptedInput();
        FrameTime = options.FrameTime;
        if (options.PrefsOnDisk)
        {
            _tempFolder = Path.Combine(Path.GetTempPath(), "ostravel-headless-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_tempFolder);
            Prefs = new FilePreferenceStore(Path.Combine(_tempFolder, DataFolders.PreferencesFileName), Log);
        }
        else
        {
            Prefs = options.Prefs ?? new MemoryPreferenceStore();
        }
        IWebClient web = options.Web ?? (options.RealWeb ? _ownedWeb = new HttpWebClient(Log) : new ScriptedWebClient());
        World = new World(new WorldServices
        {
            Content = content,
            Prefs = Prefs,
            Web = web,
            Log = Log,
            Random = new SeededRandom(options.Seed),
            App = options.App ?? new RecordingAppServices(),
            Audio = options.Audio ?? Audio,
            Input = Input,
            ServicesUrl = options.ServicesUrl,
        });
    }

    public World World { get; }
    public CapturingLog Log { get; }
    public ScriptedInput Input { get; }
    public IPreferenceStore Prefs { get; }
    public RecordingAudio Audio { get; } = new();
    public float FrameTime { get; }

    /// <summary>Where the preference file lives when it is on disk; null in memory.</summary>
    public string? DataFolder => _tempFolder;

    /// <summary>A host on the content folder, its scene loaded (the first of the folder's order when none is named).</summary>
    public static HeadlessHost FromFolder(string contentFolder, BehaviourRegistry types, string? scene = null, HeadlessOptions? options = null) =>
        FromLibrary(ContentLoader.Load(contentFolder, types), scene, options);

    /// <summary>A host on a library built in code; with no scene named the world starts empty.</summary>
    public static HeadlessHost FromLibrary(IContentLibrary library, string? scene = null, HeadlessOptions? options = null)
    {
        var host = new HeadlessHost(library, options ?? new HeadlessOptions());
        var first = scene ?? library.SceneNames.FirstOrDefault();
        if (first is not null && !host.World.Scenes.LoadNow(first))
            throw new InvalidOperationException($"Scene \"{first}\" could not be loaded: {host.Log.Errors.LastOrDefault()?.Message}");
        return host;
    }

    public void Step() => World.Step(FrameTime);

    public void Run(int frames) => World.Run(frames, FrameTime);

    public void RunFor(float seconds) => World.RunFor(seconds, FrameTime);

    /// <summary>Runs until the condition holds; false if it did not within <paramref name="maxSeconds"/> of game time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        double end = World.Clock.Time + maxSeconds;
        while (!condition())
        {
            if (World.Clock.Time >= end)
                return false;
            Step();
        }
        return true;
    }

    public void Dispose()
    {
        World.Dispose();
        _ownedWeb?.Dispose();
        Prefs.Flush();
        if (_tempFolder is not null)
        {
            try
            {
                Directory.Delete(_tempFolder, recursive: true);
            }
            catch (IOException)
            {
                // A test that still holds the folder open leaves it for the OS to clean.
            }
        }
    }
}
