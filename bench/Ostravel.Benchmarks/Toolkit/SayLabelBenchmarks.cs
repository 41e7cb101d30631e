using BenchmarkDotNet.Attributes;
using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Engine.UI;
using Ostravel.Game.Toolkit.GameLanguageChanger;
using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Benchmarks.Toolkit;

/// <summary>
/// A frame of the island scene from the real content with the toolkit's service objects, with and without
/// 500 live <see cref="Say"/> labels in Indonesian (and in English, for comparison) (each looks its text up and sets its label every frame).
/// The difference between the two is what the labels cost per frame; it must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SayLabelBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(0, 500)]
    public int Labels;

    // "en" for comparison: the English path returns its argument without touching the dictionary.
    [Params("id", "en")]
    public string Language = "id";

    [GlobalSetup]
    public void Setup()
    {
        var library = ContentLoader.Load(ContentFolder(), new BehaviourRegistry().Register(typeof(GameManager).Assembly));
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(GameLanguage.PreferenceKey, Language);
        _host = HeadlessHost.FromLibrary(library, "Scene", new HeadlessOptions { Seed = 7, Prefs = prefs });
        var world = _host.World;
        world.Instantiate(library.FindAnyTemplate("ToolkitServices")!);
        var canvas = world.CreateObject("Labels");
        canvas.AddBehaviour<Canvas>();
        var keys = library.FindTexts("dictionary")!.Entries;
        for (int i = 0; i < Labels; i++)
        {
            var o = world.CreateObject("Label" + i, canvas);
            o.AddBehaviour<Label>();
            o.AddBehaviour<Say>().defaultText = keys[i % keys.Count].En;
        }
        _host.Run(120);
        if (GameLanguage.gl?.currentLanguage != Language)
            throw new InvalidOperationException($"the dictionary did not start in \"{Language}\"");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.World.Step(1f / 60f);

    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes", "order.json")))
                return candidate;
        }
        throw new DirectoryNotFoundException($"no content folder above {AppContext.BaseDirectory}");
    }
}
