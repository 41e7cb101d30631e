using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Enemies;
using Ostravel.Game.Toolkit.Leaderboard;
using Ostravel.Game.Toolkit.MoreScripts;

namespace Ostravel.Game.Tests.Scripts.Story;

/// <summary>
/// The shipped story as its content tells it, for tests that play it: the steps in the order a player
/// meets them (from the first step along the links the chain check reads, never back and never into the
/// sea), and the numbers a test needs from a step (its timers, its monsters, its places). A test that reads
/// these still makes sense after a maker inserts a step, renames one or slows the monsters.
/// </summary>
public sealed class ShippedStory
{
    private static readonly Lazy<ShippedStory> Shipped = new(() => new ShippedStory(ContentLoader.Load(GameContent.Folder, GameContent.Types())));

    public static ShippedStory Load() => Shipped.Value;

    public ContentLibrary Library { get; }

    /// <summary>Every story step but the sea's detour, in name order.</summary>
    public IReadOnlyList<string> Steps { get; }

    /// <summary>The way through: from the first step, each link to a step not met yet, the last one to the end scene.</summary>
    public IReadOnlyList<StoryChainCheck.Link> Legs { get; }

    private ShippedStory(ContentLibrary library)
    {
        Library = library;
        var (steps, links, faults) = StoryChainCheck.Read(library);
        Assert.True(faults.Count == 0, "the shipped story chain has faults:\n" + string.Join("\n", faults));
        Steps = steps.Where(s => s != StoryChainCheck.SharkStep).ToList();
        var legs = new List<StoryChainCheck.Link>();
        var met = new HashSet<string> { GameManager.FirstAction };
        for (string at = GameManager.FirstAction; ;)
        {
            var leg = links.FirstOrDefault(l => l.From == at && l.ToScene && l.To == StoryChainCheck.EndScene)
                ?? links.FirstOrDefault(l => l.From == at && !l.ToScene && l.To != StoryChainCheck.SharkStep && !met.Contains(l.To))
                ?? throw new Xunit.Sdk.XunitException($"the story goes nowhere new from {at}");
            legs.Add(leg);
            if (leg.ToScene)
                break;
            met.Add(leg.To);
            at = leg.To;
        }
        Legs = legs;
    }

    public SceneObject Root(string step) => Library.FindTemplate(step)?.Root ?? throw new Xunit.Sdk.XunitException($"no story step {step}");

    public static IEnumerable<SceneObject> All(SceneObject root) =>
        new[] { root }.Concat(root.Transform.Children.SelectMany(c => All(c.Object)));

    public IEnumerable<T> Behaviours<T>(string step) where T : class => All(Root(step)).Select(o => o.GetBehaviour<T>()).OfType<T>();

    /// <summary>The steps that carry such a behaviour, in the order a player meets them.</summary>
    public IEnumerable<string> StepsWith<T>() where T : class => InPlayOrder.Where(s => Behaviours<T>(s).Any());

    public IEnumerable<string> InPlayOrder => Legs.Select(l => l.From);

    /// <summary>The longest delay in the step: its timers and what it shows after a while, in seconds.</summary>
    public float LongestWait(string step) =>
        Behaviours<ChangeActionByTimer>(step).Select(t => t.timer).Concat(Behaviours<ShowAfterSeconds>(step).Select(s => s.timer)).DefaultIfEmpty(0).Max();

    /// <summary>The step where the story waits on a timer while monsters come for the player.</summary>
    public string HoldOutStep => InPlayOrder.First(s => Behaviours<YalvoEnemyMover>(s).Any() && Behaviours<ChangeActionByTimer>(s).Any(t => !t.sceneinstead));

    /// <summary>The first step that sends monsters from the sea, and the step its zone shelters the player in.</summary>
    public (string Step, string Shelter) Chase
    {
        get
        {
            var step = StepsWith<SeaAmbush>().First();
            return (step, Legs.Single(l => l.From == step).To);
        }
    }

    /// <summary>How long the slowest of the step's monsters takes, at its own speed, to cover the way from its start to the place.</summary>
    public float LongestSwim(string step, Vector3 to) =>
        All(Root(step)).Where(o => o.GetBehaviour<YalvoEnemyMover>() is not null)
            .Max(o => Vector3.Distance(o.Transform.Position, to) / o.GetBehaviour<YalvoEnemyMover>()!.Speed);

    /// <summary>The path of a link's object in the live copy of its step ("a9(Clone)/Hud/SOS").</summary>
    public static string LivePath(StoryChainCheck.Link link)
    {
        int start = link.Where.IndexOf("object \"", StringComparison.Ordinal) + "object \"".Length;
        var path = link.Where[start..^1];
        int slash = path.IndexOf('/');
        return slash < 0 ? path + "(Clone)" : path[..slash] + "(Clone)" + path[slash..];
    }
}
