using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ostravel.Engine;

namespace Ostravel.Benchmarks.Physics;

/// <summary>
/// One physics step with much still scenery (static colliders, some on child objects of their scenery
/// piece) and 100 kinematic walkers: what standing colliders cost a step. The scenery fills the same square
/// at every size, so the larger sizes are denser and the walkers touch more of it.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class SceneryBenchmarks
{
    private World _world = null!;

    [Params(2_000, 20_000, 200_000)]
    public int Scenery;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(TestWorldServices.Create());
        int side = (int)MathF.Ceiling(MathF.Sqrt(Scenery));
        for (int i = 0; i < Scenery; i++)
        {
            var rock = _world.CreateObject("rock" + i);
            rock.Transform.Position = new Vector3(-38 + 76f * (i % side) / side, 1f, -38 + 76f * (i / side) / side);
            rock.Transform.LocalScale = new Vector3(0.3f);
            var part = i % 2 == 0 ? rock : _world.CreateObject("part", rock);
            part.AddBehaviour<BoxCollider>();
        }
        var random = new Random(5);
        for (int i = 0; i < 100; i++)
        {
            var o = _world.CreateObject("walker" + i);
            o.Transform.Position = new Vector3(random.NextSingle() * 76 - 38, 1f, random.NextSingle() * 76 - 38);
            o.AddBehaviour<Rigidbody>();
            o.AddBehaviour<SphereCollider>().radius = 0.3f;
            var w = o.AddBehaviour<Wanderer>();
            w.velocity = new Vector3(1.5f, 0, 1f);
            w.half = 38;
        }
        for (int i = 0; i < 50; i++)
            _world.Step(0.02f);
    }

    [Benchmark]
    public void Step() => _world.Step(0.02f);
}
