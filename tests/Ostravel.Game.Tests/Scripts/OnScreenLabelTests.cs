/*
 * Checks that words shown on touch buttons and in input fields can be translated. Two tests scan
 * the loaded scenes and templates for controls with letters in their text and require a companion
 * behaviour whose default text is in the dictionary. The language is then switched on a running
 * host to see the shown text follow. That switch goes through a static object, so the class
 * belongs to an xunit collection, whose tests do not run in parallel with each other.
 */
using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Engine.UI;
using Ostravel.Game.Scripts;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.GameLanguageChanger;

namespace Ostravel.Game.Tests.Scripts;

[Collection(GameStaticsCollection.Name)]
public sealed class OnScreenLabelTests
{
    /// <summary>
    /// Walks the tree depth first and includes the root itself, so a control on a scene root or
    /// template root is found too.
    /// </summary>
    private static IEnumerable<SceneObject> All(SceneObject root) =>
        new[] { root }.Concat(root.Transform.Children.SelectMany(c => All(c.Object)));

    [Fact]
    public void Every_worded_on_screen_control_speaks_the_dictionary()
    {
        var library = ContentLoader.Load(GameContent.Folder, GameContent.Types());
        var words = DictionaryCheck.Words(library);
        // Scene roots and template roots are searched together. Labels without a single letter,
        // such as an arrow or a digit, are skipped because they hold no word to translate.
        var controls = library.Scenes.SelectMany(s => s.Roots).Concat(library.Templates.Select(t => t.Root))
            .SelectMany(All)
            .Where(o => o.GetBehaviour<OnScreenButton>() is { } b && b.label.Any(char.IsLetter))
            .ToList();
        // Without this check an empty search result would let the loop below pass without testing
        // anything.
        Assert.NotEmpty(controls);
        foreach (var o in controls)
        {
            var say = o.GetBehaviour<SayOnScreenButton>();
            Assert.True(say is not null, $"the on-screen control \"{o.Path}\" shows \"{o.GetBehaviour<OnScreenButton>()!.label}\" in English only");
            Assert.Contains(say.defaultText, words);
        }
    }

    [Fact]
    public void An_on_screen_control_shows_its_label_in_the_chosen_language()
    {
        var phone = new HeadlessOptions { App = new RecordingAppServices(Ostravel.Engine.Platform.RuntimePlatform.Android) };
        using var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), "Scene", phone);
        host.Run(3);
        var fire = host.World.Scenes.ActiveScene.FindByPath("Hud/TouchControls/Fire")!.GetBehaviour<OnScreenButton>()!;
        Assert.Equal("Fire", fire.label);
        GameLanguage.gl!.Setlanguage("id");
        // The label is read again after two more frames, on the same button object, so the change
        // has to reach a control that is already showing.
        host.Run(2);
        Assert.Equal("Tembak", fire.label);
    }

    [Fact]
    public void Every_placeholder_of_the_game_speaks_the_dictionary_and_follows_the_language()
    {
        var library = ContentLoader.Load(GameContent.Folder, GameContent.Types());
        var words = DictionaryCheck.Words(library);
        // The demo island's own field carries both languages in one text and is not the game's.
        var fields = library.Templates.Concat(library.SettingTemplates).Select(t => t.Root).SelectMany(All)
            .Where(o => o.GetBehaviour<InputField>() is { } f && f.placeholder.Any(char.IsLetter))
            .ToList();
        // As with the buttons, finding no field must fail the test instead of skipping the loop.
        Assert.NotEmpty(fields);
        foreach (var o in fields)
        {
            var say = o.GetBehaviour<SayPlaceholder>();
            Assert.True(say is not null, $"the field \"{o.Path}\" shows \"{o.GetBehaviour<InputField>()!.placeholder}\" in English only");
            Assert.Contains(say.defaultText, words);
        }

        using var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), "Scene");
        host.Run(3);
        // This field is given no placeholder of its own, so "Nickname" has to arrive from
        // defaultText through the companion behaviour.
        var field = host.World.Instantiate(Proto.Template(Proto.Obj("Field")
            .With<InputField>().With<SayPlaceholder>(s => s.defaultText = "Nickname")));
        var input = field.GetBehaviour<InputField>()!;
        host.Run(2);
        Assert.Equal("Nickname", input.placeholder);
        GameLanguage.gl!.Setlanguage("id");
        host.Run(2);
        Assert.Equal("Nama panggilan", input.placeholder);
    }
}
