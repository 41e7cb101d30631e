using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Game.Scripts;
using Ostravel.Game.Toolkit.Enemies;
using Ostravel.Game.Toolkit.Leaderboard;
using Ostravel.Game.Toolkit.MoreScripts;

namespace Ostravel.Benchmarks.Game;

/// <summary>
/// The island scene from the real content, headless, with a crowd of sea monsters chasing buoys around
/// the east sea and a field of rocks (each drawn and solid) over the island.
/// </summary>
public static class IslandSlice
{
    public const int Targets = 20;

    public static HeadlessHost Build(int creatures, int scenery, int seed = 7)
    {
        var folder = ContentFolder();
        var library = ContentLoader.Load(folder, new BehaviourRegistry().Register(typeof(GameManager).Assembly));
        var host = HeadlessHost.FromLibrary(library, "Scene", new HeadlessOptions { Seed = seed });
        host.Step();
        var world = host.World;
        var random = new Random(seed);

        // Buoys tagged as the monsters' prey, circling out at sea, well away from the player.
        for (int i = 0; i < Targets; i++)
        {
            var buoy = world.CreateObject("Buoy" + i);
            buoy.Tag = "OnlinePlayers";
            buoy.Transform.Position = new Vector3(70 + random.NextSingle() * 30, -0.5f, -50 + random.NextSingle() * 100);
            buoy.Transform.LocalRotation = Rotations.Euler(0, random.NextSingle() * 360, 0);
            buoy.AddBehaviour<MoveForward>().speed = 2;
            var turn = buoy.AddBehaviour<Rotator>();
            turn.rotateY = true;
            turn.minVal = 0.5f;
            turn.maxVal = 1.5f;
        }

        var monster = library.FindAnyTemplate("SeaMonster")!;
        for (int i = 0; i < creatures; i++)
        {
            var at = new Vector3(65 + random.NextSingle() * 40, -0.6f, -60 + random.NextSingle() * 120);
            world.Instantiate(monster, at, Rotations.Euler(0, random.NextSingle() * 360, 0));
        }

        var rock = library.FindAnyTemplate("Rock")!;
        int side = (int)MathF.Ceiling(MathF.Sqrt(scenery));
        for (int i = 0; i < scenery; i++)
        {
            float x = -38 + 76f * (i % side) / side;
            float z = -38 + 76f * (i / side) / side;
            var copy = world.Instantiate(rock, new Vector3(x, 2.2f, z), Quaternion.Identity);
            copy.Transform.LocalScale = new Vector3(0.3f);
        }

        // Settle: creation steps, the first physics pairs, the chase under way.
        host.Run(120);
        return host;
    }

    public static int Chasing(World world)
    {
        int n = 0;
        foreach (var o in world.Index.WithTag(YalvoEnemyMover.AliveTag))
        {
            if (o.GetBehaviour<YalvoEnemyMover>() is { health: > 0 })
                n++;
        }
        return n;
    }

    internal static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes", "order.json")))
                return candidate;
        }
        throw new DirectoryNotFoundException($"no content folder above {AppContext.BaseDirectory}");
    }
}
