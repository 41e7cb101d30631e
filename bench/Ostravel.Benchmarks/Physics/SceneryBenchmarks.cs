using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ostravel.Engine;

namespace Ostravel.Benchmarks.Physics;

/// <summary>
/// One physics step with much still scenery (static colliders, some on child objects of their scenery
/// piece) and 100 kinematic walkers: what standing colliders cost a step. The walkers roam the same 76 × 76
/// square at every size. "dense" packs all the scenery into that square, so the larger sizes are denser
/// and the walkers touch more of it; "spread" keeps the spacing of the smallest size and lets the scenery
/// reach beyond the square, so the walkers meet the same amount of it and the rest only stands.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class SceneryBenchmarks
{
    private const float Square = 76f;
    private World _world = null!;

    [Params(2_000, 20_000, 200_000)]
    public int Scenery;

    [Params("dense", "spread")]
    public string Layout = "dense";

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(TestWorldServices.Create());
        int side = (int)MathF.Ceiling(MathF.Sqrt(Scenery));
        int smallest = (int)MathF.Ceiling(MathF.Sqrt(2_000));
        bool spread = Layout == "spread";
        float spacing = Square / (spread ? smallest : side);
        float half = Square / 2;
        // Spread, the grid of the smallest size stays where it is inside the square and grows around it.
        float start = spread ? -half - (side - smallest) / 2 * spacing : -half;
        for (int i = 0; i < Scenery; i++)
        {
            var rock = _world.CreateObject("rock" + i);
            rock.Transform.Position = new Vector3(start + spacing * (i % side), 1f, start + spacing * (i / side));
            rock.Transform.LocalScale = new Vector3(0.3f);
            var part = i % 2 == 0 ? rock : _world.CreateObject("part", rock);
            part.AddBehaviour<BoxCollider>();
        }
        var random = new Random(5);
        for (int i = 0; i < 100; i++)
        {
            var o = _world.CreateObject("walker" + i);
            o.Transform.Position = new Vector3(random.NextSingle() * Square - half, 1f, random.NextSingle() * Square - half);
            o.AddBehaviour<Rigidbody>();
            o.AddBehaviour<SphereCollider>().radius = 0.3f;
            var w = o.AddBehaviour<Wanderer>();
            w.velocity = new Vector3(1.5f, 0, 1f);
            w.half = half;
        }
        for (int i = 0; i < 50; i++)
            _world.Step(0.02f);
    }

    // What a step walks, beside the figures: the pairs that touch and the candidates the broad phase holds.
    [GlobalCleanup]
    public void Cleanup() =>
        Console.WriteLine($"// {Scenery} {Layout}: live pairs {_world.Physics.PairCount}, candidate pairs {_world.Physics.CandidatePairCount}");

    [Benchmark]
    public void Step() => _world.Step(0.02f);
}
