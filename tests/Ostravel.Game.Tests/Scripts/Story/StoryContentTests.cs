using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Engine.UI;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Game.Tests.Scripts.Story;

public sealed class StoryContentTests
{
    private static readonly ContentLibrary Library = ShippedStory.Load().Library;

    private static IEnumerable<SceneObject> All(SceneObject root) =>
        new[] { root }.Concat(root.Transform.Children.SelectMany(c => All(c.Object)));

    private static readonly IReadOnlyList<string> Steps = ShippedStory.Load().Steps;

    [Fact]
    public void Every_step_is_a_checkpoint_with_its_own_start_and_a_way_on()
    {
        foreach (var step in Steps)
        {
            var root = Library.FindTemplate(step)?.Root ?? throw new Xunit.Sdk.XunitException($"no story action {step}");
            var objects = All(root).ToList();
            Assert.Equal("Action", root.Tag);
            Assert.Contains(objects, o => o.GetBehaviour<SaveCheckpoint>() is { } c && c.actionname == step);
            Assert.NotNull(root.Transform.Find("Start"));
            Assert.NotNull(root.GetBehaviour<PlacePlayer>());
            bool zone = objects.Any(o => o.CompareTag("ActionTrigger") && Library.FindTemplate(o.Name) is not null);
            bool timer = objects.Any(o => o.GetBehaviour<ChangeActionByTimer>() is { } t && (t.sceneinstead ? Library.FindScene(t.nextaction) is not null : Library.FindTemplate(t.nextaction) is not null));
            bool button = objects.Any(o => o.GetBehaviour<Button>() is { } b && b.onClick.Any(c => c.operation == "SpawnAction" && Library.FindTemplate(c.argument as string ?? "") is not null));
            Assert.True(zone || timer || button, $"story step {step} has no way on to a step or scene that exists");
        }
    }

    // Each step puts the player at its start; facing away from where the story goes on, a new player
    // walks off the wrong way or has the camera behind them inside the hut.
    [Fact]
    public void A_step_that_points_somewhere_starts_the_player_facing_that_way()
    {
        foreach (var step in Steps)
        {
            var root = Library.FindTemplate(step)!.Root;
            var hud = All(root).Select(o => o.GetBehaviour<StoryHud>()).OfType<StoryHud>().Single();
            // A step that brings monsters from the sea starts the player facing them instead; the chase's
            // own tests hold that start.
            if (hud.nextPlace is null || root.GetBehaviour<SeaAmbush>() is not null)
                continue;
            var start = root.Transform.Find("Start")!;
            var first = hud.lookAt ?? (hud.route is { } route && route.Transform.ChildCount > 0 ? route.Transform.GetChild(0).Object : hud.nextPlace);
            float error = StoryDriver.HeadingError(start.Object, first.Transform.Position);
            Assert.True(MathF.Abs(error) < 30, $"story step {step} starts the player {error:0} degrees away from {first.Name}");
        }
    }

    [Fact]
    public void Every_thought_and_hint_of_the_story_has_its_Indonesian_text()
    {
        var words = DictionaryCheck.Words(Library);
        var texts = Steps.Append(StoryChainCheck.SharkStep)
            .SelectMany(s => All(Library.FindTemplate(s)!.Root))
            .Select(o => o.GetBehaviour<StoryHud>())
            .OfType<StoryHud>()
            .SelectMany(h => new[] { h.thought, h.thought2, h.thought3, h.hint })
            .Where(t => t.Length > 0)
            .ToList();
        Assert.True(texts.Count >= 20, $"only {texts.Count} story texts");
        Assert.All(texts, t => Assert.True(words.Contains(t), $"\"{t}\" has no Indonesian value"));
        // The story speaks in the dictionary's own thoughts and hints (keys 3 to 26), all but the one that
        // speaks of the game itself rather than of the island, and the one that asks for a weapon the hero
        // holds from the first step.
        var story = Library.FindTexts("dictionary")!.Entries.Skip(2).Take(24).Select(e => e.En).ToList();
        const string OfTheGame = "Kill the monsters until you get old... Or wait for next game update.";
        const string ForAWeapon = "Where is my weapon? I need it...";
        Assert.DoesNotContain(OfTheGame, texts);
        Assert.DoesNotContain(ForAWeapon, texts);
        Assert.Equal([OfTheGame, ForAWeapon], story.Where(t => !texts.Contains(t)));
    }

    [Theory]
    [InlineData(0f, "\u2191")]
    [InlineData(29f, "\u2191")]
    [InlineData(90f, "\u2192")]
    [InlineData(-90f, "\u2190")]
    [InlineData(179f, "\u2193")]
    [InlineData(-170f, "\u2193")]
    public void The_pointer_turns_its_arrow_towards_the_next_place(float bearing, string arrow) =>
        Assert.Equal(arrow, StoryHud.Arrow(bearing));

    [Theory]
    [InlineData(33f, "\u2191", "\u2191")]
    [InlineData(40f, "\u2191", "\u2192")]
    [InlineData(25f, "\u2192", "\u2192")]
    [InlineData(-20f, "\u2192", "\u2191")]
    [InlineData(-155f, "\u2190", "\u2190")]
    [InlineData(175f, "\u2190", "\u2193")]
    public void Near_a_border_the_pointer_keeps_the_arrow_it_shows_and_changes_it_well_past_the_border(float bearing, string shown, string arrow) =>
        Assert.Equal(arrow, StoryHud.Arrow(bearing, shown));
}
