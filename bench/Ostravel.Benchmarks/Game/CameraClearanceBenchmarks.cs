using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Game.Scripts;
using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Benchmarks.Game;

/// <summary>
/// A frame of the shipped island with the player where the camera has room (on the open grass) and where it
/// has none (turning round at the back of the shelter, so the camera tries its other lines every frame):
/// the difference is what keeping the player in sight costs in the worst place.
/// </summary>
[MemoryDiagnoser]
public class CameraClearanceBenchmarks
{
    private HeadlessHost _host = null!;
    private SceneObject _player = null!;

    [Params("grass", "shelter")]
    public string Place = "grass";

    [GlobalSetup]
    public void Setup()
    {
        var library = ContentLoader.Load(IslandSlice.ContentFolder(), new BehaviourRegistry().Register(typeof(GameManager).Assembly));
        _host = HeadlessHost.FromLibrary(library, "Scene", new HeadlessOptions { Seed = 7 });
        _host.Run(3);
        foreach (var action in _host.World.Index.WithTag("Action").ToArray())
            _host.World.Destroy(action);
        _host.Step();
        StoryActions.SpawnAction(_host.World, "a9");
        _host.Run(3);
        _player = PlayerFinder.Find(_host.World)!;
        _player.Transform.Position = Place == "shelter" ? new Vector3(-28.9f, 5, 26.4f) : new Vector3(0, 6, -20);
        _host.Run(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        _player.Transform.Rotate(Vector3.UnitY, 1.5f);
        _host.World.Step(1f / 60f);
    }
}
