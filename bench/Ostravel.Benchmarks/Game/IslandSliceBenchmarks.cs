using BenchmarkDotNet.Attributes;

namespace Ostravel.Benchmarks.Game;

/// <summary>
/// Frame time of the island slice with 200 chasing sea monsters. Each monster looks its targets up in the
/// tag index every frame, so ten times the scenery must not make the frame ten times slower.
/// <see cref="Frame"/> is a 60 fps frame (per-frame calls, routines and on average 0.83 physics steps);
/// <see cref="FrameWithPhysicsStep"/> is a 50 fps frame, exactly one physics step and one pass of per-frame calls;
/// <see cref="FrameWithoutPhysicsStep"/> is so short that a physics step comes only every 200 frames, so it is
/// nearly the per-frame work alone (the creatures' search and chase), and the difference to the former is physics.
/// </summary>
[MemoryDiagnoser]
public class IslandSliceBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(200)]
    public int Creatures;

    [Params(2_000, 20_000)]
    public int Scenery;

    [GlobalSetup]
    public void Setup() => _host = IslandSlice.Build(Creatures, Scenery);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.World.Step(1f / 60f);

    [Benchmark]
    public void FrameWithPhysicsStep() => _host.World.Step(0.02f);

    [Benchmark]
    public void FrameWithoutPhysicsStep() => _host.World.Step(0.0001f);
}
