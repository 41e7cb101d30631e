using BenchmarkDotNet.Attributes;
using Ostravel.Engine.Content;

namespace Ostravel.Benchmarks.Engine;

/// <summary>Loading and checking the whole real content folder, as the executable does before its first frame.</summary>
[MemoryDiagnoser]
public class ContentLoadBenchmarks
{
    [Benchmark]
    public int Load() => ContentLoader.Load(Folder(), new BehaviourRegistry().Register(typeof(Ostravel.Game.Scripts.SimplePlayerMovement).Assembly)).SceneNames.Count;

    private static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes", "order.json")))
                return candidate;
        }
        throw new DirectoryNotFoundException("no content folder");
    }
}
