/*
 * Builds the toolkit's service objects and popup templates without content files. The wallet and
 * alert objects are given their popup template at creation, and each popup's behaviour is pointed
 * at the labels beneath it. Each call makes new objects, so tests do not share them.
 */
using Ostravel.Engine;
using Ostravel.Engine.UI;
using Ostravel.Game.Toolkit.Alert;
using Ostravel.Game.Toolkit.Coins;
using Ostravel.Game.Toolkit.GameLanguageChanger;
using Ostravel.Game.Toolkit.ScrambledPrefs;
using static Ostravel.Game.Tests.Support.Proto;

namespace Ostravel.Game.Tests.Support;

/// <summary>The toolkit's service objects and the small templates they use, built in code.</summary>
public static class ToolkitProtos
{
    public static SceneObject LanguageObject() => Obj("GameLanguage").With<GameLanguage>();

    public static SceneObject ScramblerObject(string separator = "s") => Obj("YalvoPlayerPrefs").With<YalvoPlayerPrefs>(p => p.separator = separator);

    public static SceneObject WalletObject(string appId = "xxx", int initcoin = 100) =>
        Obj("YalvoCoins").With<YalvoCoins>(w => { w.gotcoindisplay = RewardPopup(); w.appuniqueid = appId; w.initcoin = initcoin; });

    public static SceneObject AlertObject() => Obj("YalvoAlert").With<YalvoAlert>(a => a.calert = AlertPanel());

    /// <summary>All four service objects, as the first scene carries them.</summary>
    public static SceneObject[] Services() => [LanguageObject(), ScramblerObject(), WalletObject(), AlertObject()];

    public static SceneObject LabelObject(string name, string text = "") => Obj(name).With<Label>(l => l.text = text);

    /// <summary>
    /// The label starts empty, so the text a test later finds there was put in by Say.
    /// </summary>
    public static SceneObject SayLabel(string name, string defaultText) =>
        LabelObject(name, "").With<Say>(s => s.defaultText = defaultText);

    public static Template RewardPopup()
    {
        var text = LabelObject("Amount");
        var root = Obj("RewardPopup", children: text);
        // The field refers to the label inside this same prototype, so the popup has a place to
        // write the amount.
        root.AddBehaviour<GotCoinDisplay>().cointext = text.GetBehaviour<Label>();
        return new Template("RewardPopup", root);
    }

    /// <summary>
    /// Both labels are children of the root and are also assigned to the panel's fields; a panel
    /// without these assignments would have no label to fill.
    /// </summary>
    public static Template AlertPanel()
    {
        var title = LabelObject("Title");
        var content = LabelObject("Content");
        var root = Obj("AlertPanel", children: [title, content]);
        var panel = root.AddBehaviour<calert>();
        panel.alerttitle = title.GetBehaviour<Label>();
        panel.alertcontent = content.GetBehaviour<Label>();
        return new Template("AlertPanel", root);
    }

    /// <summary>
    /// Expects a Label on the object itself, not on a child, and throws when there is none.
    /// </summary>
    public static string LabelText(this SceneObject o) => o.GetBehaviour<Label>()!.text;
}
