using Ostravel.Engine;
using Ostravel.AdNetworks;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;
using Ostravel.Game.Tests.Support;
using Ostravel.Game.Toolkit.Admob;
using Ostravel.Game.Toolkit.Ads;
using Ostravel.Game.Toolkit.Coins;
using Ostravel.Game.Toolkit.OvrinAds;
using static Ostravel.Game.Tests.Support.Proto;
using static Ostravel.Game.Tests.Support.ToolkitProtos;

namespace Ostravel.Game.Tests.Toolkit.Ads;

/// <summary>
/// A headless world with the stand-in ad networks set as the test says, the toolkit's service objects, the
/// primary ad manager and the house-ad manager in an intro scene, and a "Menu" scene after it.
/// </summary>
public sealed class AdWorld : IDisposable
{
    public const string PictureUrl = "http://ads.test/picture.png";
    public const string ServicesUrl = "http://services.test";
    public static readonly string Endpoint = ServicesUrl + YalvoAdsManager.EndpointPath;

    private readonly HttpWebClient? _http;

    public AdWorld(string adSettings = "delay=0.5;init-delay=0.2;close-delay=1;video=3", IPreferenceStore? prefs = null,
        bool realWeb = false, string servicesUrl = ServicesUrl, int seed = 1, int coins = 100)
    {
        Content = new ContentLibrary();
        Log = new CapturingLog();
        App = new RecordingAppServices(RuntimePlatform.LinuxPlayer, "1.2.3", Log);
        Prefs = prefs ?? new MemoryPreferenceStore();
        IWebClient web = realWeb ? _http = new HttpWebClient(Log) : Scripted;
        World = new World(new WorldServices
        {
            Content = Content,
            Prefs = Prefs,
            Web = web,
            Log = Log,
            Random = new SeededRandom(seed),
            App = App,
            Input = Input,
            ServicesUrl = servicesUrl,
        });
        UISystem.For(World).ScreenSize = new(1280, 720);
        var errors = new List<string>();
        Ads = StandInAdNetworks.Install(World, AdSettings.Default.With(adSettings, "test", errors));
        Assert.Empty(errors);
        Coins = coins;
        Content.Add(LoadingRewardTemplate());
        Content.AddScene("Menu", Obj("MenuCanvas"));
    }

    public ContentLibrary Content { get; }
    public CapturingLog Log { get; }
    public RecordingAppServices App { get; }
    public IPreferenceStore Prefs { get; }
    public ScriptedWebClient Scripted { get; } = new();
    public TestInput Input { get; } = new();
    public World World { get; }
    public StandInAdNetworks Ads { get; }
    public int Coins { get; }

    public const float Frame = 1f / 60f;

    public void Step() => World.Step(Frame);

    public void RunFor(float seconds) => World.RunFor(seconds);

    /// <summary>Steps until the condition holds, for exchanges with a real server; fails after 20 seconds of real time.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < end, $"timed out waiting for {what}; log: {string.Join(" | ", Lines)}");
            Step();
            if (_http is not null)
                Thread.Sleep(2);
        }
    }

    /// <summary>Requests of the real web client still waiting for their replies.</summary>
    public int PendingRequests => _http?.PendingCount ?? 0;

    public IEnumerable<string> Lines => Log.Lines.Select(l => l.Message);

    public IReadOnlyList<string> Errors => Log.Errors.Select(l => l.Message).ToList();

    public int Count(string line) => Lines.Count(l => l == line);

    /// <summary>The intro scene: the toolkit's service objects, the ad managers, and whatever else is given; started and past the wallet's first second.</summary>
    public void StartIntro(Action<DraskaAdmob>? setup = null, params SceneObject[] more)
    {
        var admob = Obj("DraskaAdmob").With<DraskaAdmob>(a =>
        {
            a.nextScene = "Menu";
            a.NoNetAlert = NoNetAlertTemplate();
            setup?.Invoke(a);
        });
        Content.AddScene("Intro", [ScramblerObject(), WalletObject(initcoin: Coins), AlertObject(), LanguageObject(), admob, HouseAdsObject(), .. more]);
        Assert.True(World.Scenes.LoadNow("Intro"));
        Step();
    }

    /// <summary>Past the wallet's first second, so the balance is read.</summary>
    public void WaitForWallet() => RunFor(1.05f);

    public static SceneObject HouseAdsObject()
    {
        var picture = Obj("AdButton").With<Image>().With<YalvoAdClick>().With<Button>();
        var popup = Obj("Popup", active: false, children: picture);
        var root = Obj("YalvoAdsManager", children: popup);
        var manager = root.AddBehaviour<YalvoAdsManager>();
        manager.yalvoAd = popup;
        manager.adButton = picture.GetBehaviour<Button>();
        return root;
    }

    public static Template NoNetAlertTemplate() => new("NoNetAlert", Obj("NoNetAlert", tag: "NoNetAlert").With<NoNetAlert>());

    public static Template LoadingRewardTemplate() => new("LoadingReward", Obj("LoadingReward").With<LoadingReward>());

    public SceneObject Popup => World.Index.FirstNamed("Popup") ?? World.Scenes.PersistentScene.FindByPath("YalvoAdsManager/Popup")!;

    public YalvoAdClick Click => Popup.GetBehaviourInChildren<YalvoAdClick>()!;

    public Picture? PopupPicture => Popup.GetBehaviourInChildren<Image>()!.picture;

    public static byte[] Png(byte r, byte g, byte b) => PngWriter.Encode(Picture.Solid(4, 2, r, g, b, 255));

    /// <summary>A scripted feed of the given entries, each picture a PNG.</summary>
    public void ScriptFeed(params string[] entries)
    {
        var json = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string[]> { ["adsdata"] = entries });
        Scripted.Reply(Endpoint, ScriptedWebReply.Text(json));
    }

    public StandInDraskaAd DraskaAd(AdKind kind) => Ads.DraskaStandIn.Ads.Last(a => a.Kind == kind);

    public void Dispose() => _http?.Dispose();
}
