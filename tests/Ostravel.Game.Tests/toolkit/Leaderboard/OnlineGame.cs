using System.Diagnostics;
using Ostravel.Engine;
using Ostravel.Engine.Platform;

namespace Ostravel.Game.Tests.Toolkit.Leaderboard;

/// <summary>
/// A headless world whose web client is given: the real one for a real service, a scripted one where a
/// test plays a broken server. Frames are stepped at 60 per second of game time.
/// </summary>
public sealed class OnlineGame : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly HttpWebClient? _ownWeb;

    public OnlineGame(string servicesUrl, IWebClient? web = null, ContentLibrary? content = null, IPreferenceStore? prefs = null, int seed = 1)
    {
        Log = new CapturingLog();
        Web = web ?? (_ownWeb = new HttpWebClient(Log));
        Content = content ?? new ContentLibrary();
        Prefs = prefs ?? new MemoryPreferenceStore();
        World = new World(new WorldServices
        {
            Content = Content,
            Prefs = Prefs,
            Web = Web,
            Log = Log,
            Random = new SeededRandom(seed),
            App = new RecordingAppServices(),
            Input = Input,
            ServicesUrl = servicesUrl,
        });
    }

    public World World { get; }
    public IWebClient Web { get; }
    public CapturingLog Log { get; }
    public ContentLibrary Content { get; }
    public IPreferenceStore Prefs { get; }
    public Support.TestInput Input { get; } = new();

    public IReadOnlyList<string> Errors => Log.Errors.Select(l => l.Message).ToList();
    public IReadOnlyList<string> Lines => Log.Lines.Select(l => l.Message).ToList();

    public void Start(string scene, params SceneObject[] roots)
    {
        Content.AddScene(scene, roots);
        Assert.True(World.Scenes.LoadNow(scene));
        World.Step(Frame);
    }

    public void Step() => World.Step(Frame);

    public void RunFor(float seconds, float dt = Frame) => World.RunFor(seconds, dt);

    /// <summary>Steps frames until <paramref name="done"/> holds; replies from a real service take real time.</summary>
    public void RunUntil(Func<bool> done, string what, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                Assert.Fail($"waited {seconds} s of real time for {what}; log:\n{string.Join("\n", Lines)}");
            World.Step(Frame);
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        World.Dispose();
        _ownWeb?.Dispose();
    }
}
