using Ostravel.Engine.UI;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Admob;

namespace Ostravel.Game.Tests.Toolkit.Admob;

[Collection(GameStaticsCollection.Name)]
public sealed class AdScenesStartedAloneTests
{
    // Started with --scene, these scenes still make the service objects, so their texts follow the
    // stored language and their ad-removal parts know whether ads were removed.
    [Theory]
    [InlineData("RemoveAds", "Hapus Iklan")]
    [InlineData("NoNet", "Coba Lagi")]
    public void Started_alone_the_scene_has_its_services_and_speaks_the_stored_language(string scene, string indonesian)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("GameLanguage", "id");
        using var host = HeadlessHost.FromFolder(GameContent.Folder, GameContent.Types(), scene, new HeadlessOptions { Prefs = prefs });
        host.Run(10);

        Assert.Equal(scene, host.World.Scenes.ActiveSceneName);
        Assert.NotNull(DraskaAdmob.me);
        var labels = new List<Label>();
        foreach (var root in host.World.Scenes.ActiveScene.Roots)
            root.GetBehavioursInChildren(labels);
        Assert.Contains(indonesian, labels.Select(l => l.text));
        Assert.Empty(host.Log.Errors);
    }
}
