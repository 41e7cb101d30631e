/*
 * Setup reads the chosen sound's JSON into a string, so the timed method covers parsing and
 * rendering but no disk access.
 */
using BenchmarkDotNet.Attributes;
using Ostravel.Engine.Content;

namespace Ostravel.Benchmarks.Engine;

/// <summary>Rendering the game's longest made sounds, which the intro waits for while its content loads.</summary>
[MemoryDiagnoser]
public class SoundSynthBenchmarks
{
    private string _json = "";

    [Params("Music", "Sea")]
    public string Sound = "";

    [GlobalSetup]
    public void Setup() => _json = File.ReadAllText(Path.Combine(ContentFolder(), "sounds", Sound + ".json"));

    [Benchmark]
    public int Render() => SoundSynth.FromJson(Sound, _json).Samples.Length;

    /// <summary>
    /// Climbs from the benchmark's output folder towards the drive root. A folder named content
    /// counts only if it holds scenes/order.json, so an unrelated one is passed over.
    /// </summary>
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
