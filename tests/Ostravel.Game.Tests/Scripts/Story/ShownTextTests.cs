/*
 * Checks what the story's text boxes show against what the dictionary holds. The theory finds a
 * shipped step by the key its box is given, runs the scene headless, sets the language, replaces
 * the live steps with that one and reads the label in its box. The other test reads the dictionary
 * straight from the content, without a running game. The language goes through the static
 * GameLanguage.gl, so the class joins the game statics collection.
 */
using Ostravel.Engine.Content;
using Ostravel.Engine.UI;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Game.Tests.Scripts.Story;

/// <summary>The story's boxes show the misspelt keys in corrected English; the keys and their Indonesian stay.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ShownTextTests
{
    // The key a step's box is given, the box, the language and what the box shows.
    [Theory]
    [InlineData("What happened here? Why Am I here? I can't remember anything...", "Thought", "en", "What happened here? Why am I here? I can't remember anything...")]
    [InlineData("What happened here? Why Am I here? I can't remember anything...", "Thought", "id", "Apa yang terjadi di sini? Kenapa aku ada di sini? Aku tidak ingat apa-apa...")]
    [InlineData("This boot seems broken.", "Thought", "en", "This boat seems broken.")]
    [InlineData("This boot seems broken.", "Thought", "id", "Perahu ini sepertinya rusak.")]
    [InlineData("You neede to find something among these crates...", "Hint", "en", "You need to find something among these crates...")]
    [InlineData("You neede to find something among these crates...", "Hint", "id", "Aku harus mencari sesuatu di antara peti-peti ini...")]
    [InlineData("This door is locked. I don't know how to open it.", "Thought", "en", "This door is locked. I don't know how to open it.")]
    public void A_story_box_shows_the_text_of_its_key_in_the_chosen_language(string key, string box, string language, string shown)
    {
        var story = ShippedStory.Load();
        // Finding the step by its key keeps the test valid when a step is renamed; First throws if
        // no step's box carries the key.
        string step = story.Steps.First(s => story.Behaviours<StoryHud>(s).Any(h => (box == "Hint" ? h.hint : h.thought) == key));
        using var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), "Scene");
        host.Run(30);
        // The language is set before the step is spawned, so its boxes are filled with that
        // language already chosen.
        GameLanguage.gl!.Setlanguage(language);
        // ToArray takes a copy first, because destroying objects while walking the live tag index
        // could change the sequence underneath the loop.
        foreach (var a in host.World.Index.WithTag("Action").ToArray())
            host.World.Destroy(a);
        host.Step();
        StoryActions.SpawnAction(host.World, step);
        host.Run(3);
        var hud = host.World.Index.FirstNamed(step + "(Clone)")!.Transform.Find("Hud/" + box + "/Text")!.Object;
        Assert.Equal(shown, hud.GetBehaviour<Label>()!.text);
    }

    [Fact]
    public void The_misspelt_keys_stay_in_the_dictionary_in_their_places_with_their_Indonesian()
    {
        var library = ContentLoader.Load(GameContent.Folder, GameContent.Types());
        // The list counts from zero, so keys[2] is the dictionary's third entry; an entry inserted
        // earlier shifts these places and fails the test.
        var keys = library.FindTexts("dictionary")!.Entries.Select(e => e.En).ToList();
        Assert.Equal("What happened here? Why Am I here? I can't remember anything...", keys[2]);
        Assert.Equal("This boot seems broken.", keys[6]);
        Assert.Equal("You neede to find something among these crates...", keys[10]);
        Assert.Equal(68, keys.Count);
        var entries = library.FindTexts("dictionary")!.Entries;
        Assert.Equal("Apa yang terjadi di sini? Kenapa aku ada di sini? Aku tidak ingat apa-apa...", entries[2].Id);
        Assert.Equal("Perahu ini sepertinya rusak.", entries[6].Id);
        Assert.Equal("Kamu harus mencari sesuatu di antara peti-peti ini...", entries[10].Id);
    }
}
