using BenchmarkDotNet.Attributes;
using Ostravel.Engine;

namespace Ostravel.Benchmarks.Engine;

/// <summary>
/// One steady-state frame of 10,000 and 100,000 behaviours against the floor: a plain loop calling an interface
/// method on the same objects. The frame includes the whole frame loop, not only the calls.
/// </summary>
[MemoryDiagnoser]
public class DispatchBenchmarks
{
    private World _world = null!;
    private ITicks[] _plain = null!;

    [Params(0, 10_000, 100_000)]
    public int Behaviours;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(TestWorldServices.Create());
        var list = new List<ITicks>();
        for (int i = 0; i < Behaviours; i++)
            list.Add(_world.CreateObject("o" + i).AddBehaviour<Counter>());
        _plain = [.. list];
        _world.Run(3, 1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public void InterfaceLoop()
    {
        var items = _plain;
        for (int i = 0; i < items.Length; i++)
            items[i].Tick();
    }

    [Benchmark]
    public void WorldFrame() => _world.Step(1f / 60f);
}
