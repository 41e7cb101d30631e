/*
 * Plays an interstitial and a rewarded video from the game's own buttons to the coins, in a real
 * window with real X input. The world reads its input through an AdInputGate, which is also given
 * to the ad networks so that an open ad can hold clicks back from the game. A WindowDriver clicks
 * at positions taken from the live layout and lets time pass between clicks. The results are read
 * from the open ad screen, the coin wallet and the captured log.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.AdNetworks;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;
using Ostravel.Game.Toolkit.Admob;
using Ostravel.Game.Toolkit.Ads;
using Ostravel.Game.Toolkit.Alert;
using Ostravel.Game.Toolkit.Coins;
using Ostravel.Game.Toolkit.GameLanguageChanger;
using Ostravel.Game.Toolkit.ScrambledPrefs;

namespace Ostravel.Desktop.Tests;

/// <summary>The stand-in ads in a real window, played with real X input.</summary>
[Trait("Kind", "window")]
[Collection(WindowCollection.Name)]
public sealed class AdWindowTests(VirtualDisplay display)
{
    private static SceneObject Proto(string name, params Type[] behaviours)
    {
        var o = new SceneObject(name);
        foreach (var t in behaviours)
            o.AddBehaviour(t);
        return o;
    }

    /// <summary>
    /// The click is bound by the names of a behaviour and an operation on the target; callers pass
    /// nameof so that a rename is caught by the compiler.
    /// </summary>
    private static SceneObject UIButton(string name, float y, SceneObject target, string behaviour, string operation)
    {
        var o = new SceneObject(name);
        var rect = o.AddBehaviour<UIRect>();
        rect.sizeDelta = new Vector2(360, 70);
        rect.anchoredPosition = new Vector2(0, y);
        o.AddBehaviour<Panel>().color = new Engine.Color(0.2f, 0.5f, 0.3f);
        o.AddBehaviour<Button>().onClick.Add(new OperationBinding { target = target, behaviour = behaviour, operation = operation });
        return o;
    }

    [SkippableFact]
    public void An_interstitial_and_a_rewarded_video_are_clicked_through_and_the_coins_arrive()
    {
        Skip.IfNot(display.Available, display.Reason);
        var log = new CapturingLog();
        using var host = new DesktopHost(new DesktopOptions { Audio = false, VSync = false, TargetFps = 0, FixedDeltaTime = 1f / 60f, QuitKey = Key.None }, log);
        var gate = new AdInputGate(host.Input);

        var admob = Proto("DraskaAdmob", typeof(DraskaAdmob));
        var shop = Proto("Shop", typeof(CoinButtons));
        var canvas = Proto("Canvas", typeof(Canvas));
        UIButton("Interstitial", -60, admob, nameof(DraskaAdmob), nameof(DraskaAdmob.ShowInterstitial)).Transform.SetParent(canvas.Transform, keepWorldPlace: false);
        UIButton("Watch", 60, shop, nameof(CoinButtons), nameof(CoinButtons.watchAd)).Transform.SetParent(canvas.Transform, keepWorldPlace: false);
        var content = new ContentLibrary();
        content.AddScene("Intro",
            Proto("Services", typeof(YalvoPlayerPrefs), typeof(GameLanguage), typeof(YalvoCoins), typeof(YalvoAlert)),
            admob, Proto("HouseAds", typeof(YalvoAdsManager)), shop, canvas);
        var world = new World(TestWorldServices.Create(content, gate) with { Log = log, Audio = host.Audio });
        var errors = new List<string>();
        // The networks go in before the scene is loaded, so they exist when the scene's behaviours
        // start. The short delays keep the waits below short.
        var ads = StandInAdNetworks.Install(world, AdSettings.Default.With("delay=0.2;init-delay=0.1;close-delay=0.5;video=1.5", "test", errors), gate);
        Assert.Empty(errors);
        Assert.True(world.Scenes.LoadNow("Intro"));
        host.Open(world);
        var window = Raylib_cs.Raylib.GetWindowPosition();
        var screen = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        // Layout positions count from the window's corner but X clicks use screen positions, so
        // the window's place is added.
        Vector2 At(string path) => window + UISystem.For(world).NodeOf(world.Scenes.ActiveScene.FindByPath(path)!)!.Value.Rect.Center;
        Vector2 Close() => window + AdLayout.CloseButton(screen, phone: false).Center;

        using var driver = new WindowDriver(host, world, log);
        Skip.If(driver.X is null, "the X test extension is not available");
        // Leaves ample time for the start of 0.1 seconds and the load of 0.2, so that the
        // interstitial is ready.
        driver.Settle(1300);
        var wallet = YalvoCoins.cc!;
        Assert.Equal(100, wallet.currentcoin);
        Assert.True(DraskaAdmob.me!.interstitial!.IsLoaded());

        driver.Click(At("Canvas/Interstitial"));
        Assert.Equal(AdKind.Interstitial, ads.Screen?.Kind);
        // Under the interstitial the game's buttons take no clicks.
        driver.Click(At("Canvas/Watch"));
        Assert.DoesNotContain(log.Lines, l => l.Message == "Trying to show rewardedad");
        // Outlasts the close delay of 0.5 seconds; an earlier click would leave the ad open.
        driver.Settle(600);
        driver.Click(Close());
        Assert.Null(ads.Screen);
        Assert.Contains(log.Lines, l => l.Message == "HandleAdClosed event received");

        driver.Click(At("Canvas/Watch"));
        Assert.Equal(AdKind.Rewarded, ads.Screen?.Kind);
        // The video has only begun, so this click must not close it. The wait of 1700 ms after it
        // outlasts the 1.5 seconds of video, and the next click closes the ad.
        driver.Click(Close());
        Assert.NotNull(ads.Screen);
        driver.Settle(1700);
        driver.Click(Close());
        Assert.Null(ads.Screen);
        driver.Settle(100);
        // The wallet began at 100, so one finished video has added 100, and the interstitial added
        // nothing.
        Assert.Equal(200, wallet.currentcoin);
        Assert.Contains(log.Lines, l => l.Message == "You are rewarded!");
    }
}
