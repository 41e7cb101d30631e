using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Engine.UI;
using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Benchmarks.Toolkit;

/// <summary>
/// What a leaderboard reply costs the frame loop: reading the largest reply the client accepts (64 KB,
/// about 2,800 rows), and one frame's batch of rows made from the real row template under the panel's list,
/// laid out, then removed again (the most a frame of listing does).
/// </summary>
[MemoryDiagnoser]
public class LeaderboardListBenchmarks
{
    private readonly List<LeaderboardListRow> _rows = new(4000);
    private string _reply = "";
    private HeadlessHost _host = null!;
    private Template _row = null!;
    private SceneObject _list = null!;

    [GlobalSetup]
    public void Setup()
    {
        var reply = new System.Text.StringBuilder();
        for (int i = 0; reply.Length < LeaderboardWire.MaxReplyBytes - 40; i++)
            reply.Append($"my,Player{i % 1000},{i},{10000 + i}@");
        _reply = reply.ToString();
        var library = ContentLoader.Load(ContentFolder(), new BehaviourRegistry().Register(typeof(GameManager).Assembly));
        _host = HeadlessHost.FromLibrary(library, "Scene", new HeadlessOptions { Seed = 7 });
        _row = library.FindAnyTemplate("LeaderboardRow")!;
        var panel = _host.World.Instantiate(library.FindAnyTemplate("LeaderboardPanel")!);
        _list = panel.Transform.Find("Window/ListArea/List")!.Object;
        _host.Run(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int ParseLargestReply()
    {
        _rows.Clear();
        return LeaderboardList.Parse(_reply, _rows, out _) + _rows.Count;
    }

    [Benchmark]
    public void OneFrameOfRows()
    {
        var world = _host.World;
        for (int i = 0; i < YalvoLeaderboardPanel.RowsPerFrame; i++)
        {
            var row = world.Instantiate(_row);
            row.Transform.SetParent(_list.Transform, keepWorldPlace: true);
            row.Transform.LocalScale = Vector3.One;
        }
        world.Step(1f / 60f);
        UISystem.For(world).Layout();
        foreach (var child in _list.Transform.Children)
            world.Destroy(child.Object);
        world.Step(1f / 60f);
    }

    // A frame with the largest list shown: the panel open on 2,800 rows, of which a handful are in view.
    [Benchmark]
    public void FrameWithTheLargestListShown()
    {
        var world = _host.World;
        if (_list.Transform.Children.Count == 0)
        {
            _rows.Clear();
            LeaderboardList.Parse(_reply, _rows, out _);
            foreach (var _ in _rows)
                world.Instantiate(_row).Transform.SetParent(_list.Transform, keepWorldPlace: true);
            world.Step(1f / 60f);
        }
        world.Step(1f / 60f);
        UISystem.For(world).Layout();
    }

    private static string ContentFolder()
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
