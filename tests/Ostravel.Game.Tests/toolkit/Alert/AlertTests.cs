/*
 * Checks the alert service by asking for alerts and reading the panels it leaves among the active
 * scene's roots. Started runs the intro with the service in it; a test then calls Alert, steps the
 * host and compares the panels' titles and contents through Texts. The service is a static that
 * outlives its scene while its panels do not, so the class shares a collection with the other
 * tests of such statics.
 */
using Ostravel.Engine;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Alert;
using static Ostravel.Game.Tests.Support.ToolkitProtos;

namespace Ostravel.Game.Tests.Toolkit.Alert;

[Collection(GameStaticsCollection.Name)]
public sealed class AlertTests
{
    private static GameHost Started()
    {
        var host = new GameHost();
        host.Content.AddScene("Next");
        host.Start("Intro", AlertObject());
        host.Step();
        return host;
    }

    private static List<SceneObject> Panels(GameHost host) =>
        host.World.Scenes.ActiveScene.Roots.Where(r => r.Name == "AlertPanel(Clone)").ToList();

    private static List<(string, string)> Texts(GameHost host) =>
        Panels(host).Select(p => (p.Transform.Find("Title")!.Object.LabelText(), p.Transform.Find("Content")!.Object.LabelText())).ToList();

    [Fact]
    public void Two_alerts_in_one_frame_each_show_their_own_texts_and_the_service_keeps_the_latest()
    {
        var host = Started();
        var alert = YalvoAlert.me!;
        Assert.Equal(("Alert Title", "Alert Content"), (alert.alerttitle, alert.alertcontent));
        alert.Alert("First", "one");
        // This call overwrites the service's fields before the host steps, so a panel that read
        // them late would show "Second" twice.
        alert.Alert("Second", "two");
        host.Step();
        Assert.Equal([("First", "one"), ("Second", "two")], Texts(host));
        Assert.Equal(("Second", "two"), (alert.alerttitle, alert.alertcontent));
    }

    [Fact]
    public void Stacked_alerts_close_one_at_a_time_and_empty_texts_show_as_empty_labels()
    {
        var host = Started();
        YalvoAlert.me!.Alert("A", "a");
        host.Step();
        YalvoAlert.me!.Alert("", "");
        host.Step();
        Assert.Equal([("A", "a"), ("", "")], Texts(host));
        // Panels are listed oldest first, so this closes the first alert and leaves the empty one.
        Panels(host)[0].GetBehaviour<calert>()!.CloseAlert();
        host.Step();
        Assert.Equal([("", "")], Texts(host));
    }

    [Fact]
    public void An_alert_goes_with_its_scene_while_the_service_stays()
    {
        var host = Started();
        YalvoAlert.me!.Alert("Gone", "soon");
        host.World.Scenes.LoadScene("Next");
        host.Step();
        host.Step();
        Assert.Empty(Panels(host));
        Assert.NotNull(YalvoAlert.me);
        YalvoAlert.me!.Alert("Still", "here");
        host.Step();
        Assert.Equal([("Still", "here")], Texts(host));
    }

    [Fact]
    public void An_alert_service_without_a_panel_template_says_so_once_per_call()
    {
        var host = new GameHost();
        // The service is built without its panel template, so the call can only report the empty
        // setting, once.
        host.Start("Intro", Proto.Obj("YalvoAlert").With<YalvoAlert>());
        host.Step();
        YalvoAlert.me!.Alert("Gamer Reset", "Reset Success");
        host.Step();
        Assert.Contains("setting \"calert\" is empty", Assert.Single(host.Errors));
    }
}
