/*
 * Setup builds one template in memory and a world beside it, and the timed method then copies that
 * template, destroys the copy and steps the world, so building the template is never timed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ostravel.Engine;

namespace Ostravel.Benchmarks.Engine;

/// <summary>Instantiating and destroying a 20-object template with a behaviour and settings on each object.</summary>
[MemoryDiagnoser]
public class InstantiateBenchmarks
{
    private World _world = null!;
    private Template _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(TestWorldServices.Create());
        _template = new Template("Crate");
        var parent = _template.Root;
        for (int i = 1; i < 20; i++)
        {
            var child = new SceneObject("part" + i);
            child.Transform.LocalPosition = new Vector3(i, 0, 0);
            // Every fourth part hangs from the root and the others from the part before, giving
            // short chains: 1-2-3, then 4-5-6-7.
            child.Transform.SetParent(i % 4 == 0 ? _template.Root.Transform : parent.Transform, keepWorldPlace: false);
            child.AddBehaviour<Counter>().count = i;
            parent = child;
        }
        _template.Root.AddBehaviour<Counter>();
    }

    [Benchmark]
    public void InstantiateAndDestroy()
    {
        var copy = _world.Instantiate(_template);
        _world.Destroy(copy);
        _world.Step(1f / 60f);
    }
}
