/*
 * Wires a World to in-memory services and keeps hold of each, so a test can feed input and read
 * log, preferences and app calls. A test constructs it, calls Start with prototype objects,
 * advances time with Step, Run or RunFor, and looks up running objects with Live.
 */
using Ostravel.Engine;
using Ostravel.Engine.Platform;

namespace Ostravel.Game.Tests.Support;

/// <summary>A headless world on in-memory services, with the handles tests look at.</summary>
public sealed class GameHost : IDisposable
{
    public GameHost(ContentLibrary? content = null, IPreferenceStore? prefs = null, RuntimePlatform platform = RuntimePlatform.LinuxPlayer, int seed = 1, IRandomSource? random = null)
    {
        Content = content ?? new ContentLibrary();
        // The dictionary is content: a test that builds its own scenes gets the real texts unless it brings its own.
        if (Content.TextTables.FirstOrDefault() is null)
            GameContent.WithTexts(Content);
        // Input is set by its property initialiser, which runs before this body, so it already
        // exists here. Log, Web and the seeded Random are taken from these services; the rest are
        // replaced below.
        var services = TestWorldServices.Create(Content, Input, seed);
        Log = (CapturingLog)services.Log;
        App = new RecordingAppServices(platform, "1.2.3", Log);
        Prefs = prefs ?? new MemoryPreferenceStore();
        World = new World(new WorldServices
        {
            Content = Content,
            Prefs = Prefs,
            Web = services.Web,
            Log = Log,
            Random = random ?? services.Random,
            App = App,
            Audio = Audio,
            Input = Input,
        });
    }

    public ContentLibrary Content { get; }
    public TestInput Input { get; } = new();
    public CapturingLog Log { get; }
    public RecordingAppServices App { get; }
    public RecordingAudio Audio { get; } = new();
    public IPreferenceStore Prefs { get; }
    public World World { get; }

    public const float Frame = 1f / 60f;

    public void Step(float dt = Frame) => World.Step(dt);

    public void Run(int frames, float dt = Frame) => World.Run(frames, dt);

    public void RunFor(float seconds, float dt = Frame) => World.RunFor(seconds, dt);

    /// <summary>Adds a scene made of these prototypes and loads it now.</summary>
    public void Start(string scene, params SceneObject[] roots)
    {
        // A scene already in the library under this name wins, and the given roots are then
        // ignored.
        if (Content.FindScene(scene) is null)
            Content.AddScene(scene, roots);
        Assert.True(World.Scenes.LoadNow(scene));
    }

    /// <summary>
    /// Searches the active scene first, then the persistent one, and throws when neither has the
    /// path, so callers need no null check.
    /// </summary>
    public SceneObject Live(string path) =>
        World.Scenes.ActiveScene.FindByPath(path) ?? World.Scenes.PersistentScene.FindByPath(path)
        ?? throw new InvalidOperationException($"no object \"{path}\" in the active scene");

    /// <summary>
    /// Builds a new list at each read, so a list taken earlier does not grow with later errors.
    /// </summary>
    public IReadOnlyList<string> Errors => Log.Errors.Select(l => l.Message).ToList();

    public void Dispose() => World.Dispose();
}
