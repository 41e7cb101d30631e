using BenchmarkDotNet.Attributes;
using Ostravel.Engine;

namespace Ostravel.Benchmarks.Engine;

/// <summary>
/// A frame in which 1,000 bullets are made and destroyed, with nobody looking them up: the object index
/// and the scene's list of top-level objects must keep a constant cost per object however many others
/// are live, and stay the size of what is live.
/// </summary>
[MemoryDiagnoser]
public class SpawnChurnBenchmarks
{
    private World _world = null!;

    [Params(0, 10_000)]
    public int LiveBullets;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(TestWorldServices.Create());
        for (int i = 0; i < LiveBullets; i++)
            _world.CreateObject("Bullet(Clone)").Tag = "Bullet";
        _world.Step(1f / 60f);
    }

    [Benchmark]
    public int ThousandBulletsComeAndGo()
    {
        for (int i = 0; i < 1000; i++)
        {
            var bullet = _world.CreateObject("Bullet(Clone)");
            bullet.Tag = "Bullet";
            _world.Destroy(bullet);
        }
        _world.Step(1f / 60f);
        return _world.Index.Count;
    }
}
