/*
 * Setup builds the whole scene once: terrain, boxes, walkers and a player, all placed inside the
 * terrain's edges. Wanderer behaviours move the walkers and the player and turn them back near 60
 * units from the centre. The benchmark steps that same world on and on, so each measured step
 * continues from where the last one left it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ostravel.Engine;

namespace Ostravel.Benchmarks.Physics;

/// <summary>
/// One physics step of the game's case: a walking player (a character body) on a 129 × 129 terrain among
/// 1,000 static obstacles, with 100 kinematic walkers about.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class CharacterBenchmarks
{
    private World _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World(TestWorldServices.Create());
        // 129 samples a side leave 128 gaps, one unit each over the 128-unit size.
        const int res = 129;
        var terrainObject = _world.CreateObject("terrain");
        terrainObject.Transform.Position = new Vector3(-64, 0, -64);
        var terrain = terrainObject.AddBehaviour<TerrainCollider>();
        terrain.resolution = res;
        terrain.size = new Vector3(128, 4, 128);
        for (int j = 0; j < res; j++)
            for (int i = 0; i < res; i++)
                terrain.heights.Add(0.5f + 0.25f * MathF.Sin(i * 0.1f) * MathF.Cos(j * 0.1f));
        // The fixed seed repeats the same layout on each run. Rocks and walkers draw from one
        // sequence, so changing the rock count also moves the walkers.
        var random = new Random(3);
        for (int i = 0; i < 1_000; i++)
        {
            var o = _world.CreateObject("rock" + i);
            o.Transform.Position = new Vector3((float)random.NextDouble() * 120 - 60, 2.5f, (float)random.NextDouble() * 120 - 60);
            o.AddBehaviour<BoxCollider>().size = new Vector3(1, 2, 1);
        }
        for (int i = 0; i < 100; i++)
        {
            var o = _world.CreateObject("walker" + i);
            o.Transform.Position = new Vector3((float)random.NextDouble() * 120 - 60, 3f, (float)random.NextDouble() * 120 - 60);
            o.AddBehaviour<Rigidbody>();
            var capsule = o.AddBehaviour<CapsuleCollider>();
            capsule.isTrigger = true;
            var w = o.AddBehaviour<Wanderer>();
            w.velocity = new Vector3(1.5f, 0, 1f);
            w.half = 60;
        }
        var player = _world.CreateObject("player");
        player.Transform.Position = new Vector3(0, 5, 0);
        player.AddBehaviour<CharacterBody>();
        var legs = player.AddBehaviour<Wanderer>();
        legs.velocity = new Vector3(2, 0, 1.3f);
        legs.half = 60;
        // Two simulated seconds pass before measuring, so the player's drop from height 5 and the
        // first contacts stay out of the figures.
        for (int i = 0; i < 100; i++)
            _world.Step(0.02f);
    }

    [Benchmark]
    public void Step() => _world.Step(0.02f);
}
