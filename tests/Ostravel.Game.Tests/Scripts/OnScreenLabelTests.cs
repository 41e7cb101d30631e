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
    private static IEnumerable<SceneObject> All(SceneObject root) =>
        new[] { root }.Concat(root.Transform.Children.SelectMany(c => All(c.Object)));

    [Fact]
    public void Every_worded_on_screen_control_speaks_the_dictionary()
    {
        var library = ContentLoader.Load(GameContent.Folder, GameContent.Types());
        var words = DictionaryCheck.Words(library);
        var controls = library.Scenes.SelectMany(s => s.Roots).Concat(library.Templates.Select(t => t.Root))
            .SelectMany(All)
            .Where(o => o.GetBehaviour<OnScreenButton>() is { } b && b.label.Any(char.IsLetter))
            .ToList();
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
        host.Run(2);
        Assert.Equal("Tembak", fire.label);
    }
}
