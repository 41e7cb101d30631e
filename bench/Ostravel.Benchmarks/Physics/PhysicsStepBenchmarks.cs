using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ostravel.Engine;

namespace Ostravel.Benchmarks.Physics;

/// <summary>
/// One frame holding exactly one physics step (0.02 s): the movers' physics-step calls, syncing every
/// collider, the broad phase, exact tests, the pair diff and the calls it makes. The static colliders
/// are boxes on a grid, a quarter of them trigger zones; the moving ones are kinematic bodies wandering
/// among them at 3 units per second. With crates, a few bodies are simulated as well.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class PhysicsStepBenchmarks
{
    private const int Static = 1_000;
    private World _world = null!;

    [Params(100, 1_000)]
    public int Moving;

    [Params(false, true)]
    public bool Capsules;

    /// <summary>Simulated crates resting on the obstacles: with any, the library's full solver step runs.</summary>
    [Params(0, 10)]
    public int Crates;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(TestWorldServices.Create());
        var random = new Random(7);
        int side = (int)MathF.Ceiling(MathF.Sqrt(Static));
        float spacing = 4f;
        float half = side * spacing / 2f;
        for (int i = 0; i < Static; i++)
        {
            var o = _world.CreateObject("static" + i);
            o.Transform.Position = new Vector3((i % side) * spacing - half, 0.5f, (i / side) * spacing - half);
            var box = o.AddBehaviour<BoxCollider>();
            box.size = new Vector3(1.5f, 1f, 1.5f);
            box.isTrigger = i % 4 == 0;
        }
        for (int i = 0; i < Moving; i++)
        {
            var o = _world.CreateObject("moving" + i);
            o.Transform.Position = new Vector3((float)(random.NextDouble() * 2 - 1) * half, 0.5f, (float)(random.NextDouble() * 2 - 1) * half);
            o.AddBehaviour<Rigidbody>();
            if (Capsules)
            {
                var capsule = o.AddBehaviour<CapsuleCollider>();
                capsule.radius = 0.3f;
                capsule.height = 1.8f;
            }
            else
            {
                o.AddBehaviour<SphereCollider>().radius = 0.3f;
            }
            o.AddBehaviour<EventCounter>();
            var w = o.AddBehaviour<Wanderer>();
            float angle = (float)(random.NextDouble() * MathF.Tau);
            w.velocity = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * 3f;
            w.half = half;
        }
        for (int i = 0; i < Crates; i++)
        {
            var o = _world.CreateObject("crate" + i);
            o.Transform.Position = new Vector3((i % side) * spacing - half, 2f, spacing - half);
            o.AddBehaviour<Rigidbody>().isKinematic = false;
            o.AddBehaviour<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        }
        for (int i = 0; i < 100; i++)
            _world.Step(0.02f);
    }

    [GlobalCleanup]
    public void Report() => Console.WriteLine($"// pairs after the run: {_world.Physics.PairCount}, colliders: {_world.Physics.ColliderCount}");

    [Benchmark]
    public void Step() => _world.Step(0.02f);
}
