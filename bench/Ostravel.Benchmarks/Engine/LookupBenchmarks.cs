/*
 * Setup fills a world with uniquely named objects and tags an even spread of them, and the two
 * benchmarks then only query its index, by tag and by name.
 */
using BenchmarkDotNet.Attributes;
using Ostravel.Engine;

namespace Ostravel.Benchmarks.Engine;

/// <summary>Find-by-tag of 50 tagged objects: the cost must not grow with the scene.</summary>
[MemoryDiagnoser]
public class LookupBenchmarks
{
    private World _world = null!;
    private readonly List<SceneObject> _results = [];
    private string _lastName = "";

    [Params(1_000, 10_000, 100_000)]
    public int SceneSize;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(TestWorldServices.Create());
        _lastName = "o" + (SceneSize - 1);
        for (int i = 0; i < SceneSize; i++)
        {
            var o = _world.CreateObject("o" + i);
            // The stride keeps the tagged count at 50 for each size: 1,000 / 50 tags objects 0,
            // 20, up to 980. A SceneSize below 50 would make the divisor zero.
            if (i % (SceneSize / 50) == 0)
                o.Tag = "OnlinePlayers";
        }
    }

    [Benchmark]
    public int FindAllWithTag()
    {
        _world.Index.CopyWithTag("OnlinePlayers", _results);
        return _results.Count;
    }

    [Benchmark]
    public SceneObject? FindFirstByName() => _world.Index.FirstNamed(_lastName);
}
