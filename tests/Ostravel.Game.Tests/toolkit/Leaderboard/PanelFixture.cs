using Ostravel.Engine;
using Ostravel.Engine.Content;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Alert;
using Ostravel.Game.Toolkit.Coins;
using Ostravel.Game.Toolkit.Leaderboard;

namespace Ostravel.Game.Tests.Toolkit.Leaderboard;

/// <summary>
/// A menu scene with the save record, a wallet, the alert and a leaderboard client whose panel is the
/// real content's, on the web client and services URL the test gives.
/// </summary>
public sealed class PanelFixture : IDisposable
{
    public const string PanelName = "LeaderboardPanel(Clone)";

    private static readonly Lazy<ContentLibrary> RealContent = new(() => ContentLoader.Load(GameContent.Folder, GameContent.Types()));

    public PanelFixture(string servicesUrl, IWebClient? web = null, IPreferenceStore? prefs = null, int seed = 1)
    {
        var content = new ContentLibrary();
        foreach (var t in RealContent.Value.SettingTemplates)
            content.AddSettingTemplate(t);
        foreach (var name in new[] { "flags/id", "flags/my", "flags/sg", "ui/noflag" })
            content.Add(name, RealContent.Value.FindPicture(name)!);
        Game = new OnlineGame(servicesUrl, web, content, prefs, seed);
        // the toolkit's service objects as the content places them: dictionary, scrambler, wallet, alert
        var services = RealContent.Value.FindAnyTemplate("ToolkitServices")!.Root;
        Game.Start("Menu", Records.Manager(), services, Records.Client(content.FindAnyTemplate("LeaderboardPanel")));
        // The wallet reads its stored balance a second after it is made (a first run's 100 coins);
        // tests start from an empty one and set what they need.
        Game.RunFor(1.2f);
        SetBalance(0);
    }

    public OnlineGame Game { get; }
    public World World => Game.World;

    public static Picture Flag(string id) => RealContent.Value.FindPicture("flags/" + id)!;

    public void SetBalance(int coins) => YalvoCoins.cc!.currentcoin = coins;

    public SceneObject Open()
    {
        YalvoLeaderboard.instance!.ShowLeaderboard();
        Game.Step();
        return Panels().Last();
    }

    public IReadOnlyList<SceneObject> Panels() =>
        World.Scenes.ActiveScene.Roots.Where(r => r.Name == PanelName && !r.IsDestroyed).ToList();

    public static YalvoLeaderboardPanel PanelOf(SceneObject panel) => panel.GetBehaviour<YalvoLeaderboardPanel>()!;

    public static SceneObject At(SceneObject panel, string path) =>
        panel.Transform.Find(path)?.Object ?? throw new InvalidOperationException($"no {path} under the panel");

    public static IReadOnlyList<LdbPlayerInfo> Rows(SceneObject panel) =>
        At(panel, "Window/ListArea/List").Transform.Children.Where(c => !c.Object.IsDestroyPending && !c.Object.IsDestroyed)
            .Select(c => c.Object.GetBehaviour<LdbPlayerInfo>()!).ToList();

    public static bool Shows(SceneObject panel, string path) => At(panel, path).ActiveInHierarchy;

    public static NicknameInput Entry(SceneObject panel) => At(panel, "Window/NicknameEntry").GetBehaviour<NicknameInput>()!;

    public static string Typed(SceneObject panel, string text)
    {
        At(panel, "Window/NicknameEntry/MainUi/Field").GetBehaviour<InputField>()!.text = text;
        return text;
    }

    /// <summary>The alert panels open now, as (title, content).</summary>
    public IReadOnlyList<(string Title, string Content)> Alerts()
    {
        var shown = new List<(string, string)>();
        foreach (var scene in new[] { World.Scenes.ActiveScene, World.Scenes.PersistentScene })
        {
            foreach (var root in scene.Roots)
            {
                if (root.GetBehaviour<calert>() is { } alert && !root.IsDestroyed && !root.IsDestroyPending)
                    shown.Add((alert.alerttitle?.text ?? "", alert.alertcontent?.text ?? ""));
            }
        }
        return shown;
    }

    public void Dispose() => Game.Dispose();
}
