using System.Numerics;
using Ostravel.AdNetworks;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;
using Ostravel.Testing;

namespace Ostravel.AdNetworks.Tests;

/// <summary>A world whose ad networks are set up by the test, with its input through the ads' gate.</summary>
internal sealed class AdFixture
{
    public AdFixture(string settings = "", RuntimePlatform platform = RuntimePlatform.LinuxPlayer)
    {
        // The gate comes first because both the world and the ad networks are given this same
        // instance.
        Gate = new AdInputGate(Input);
        World = new World(TestWorldServices.Create(input: Gate) with { App = new RecordingAppServices(platform) });
        UISystem.For(World).ScreenSize = Screen;
        var errors = new List<string>();
        Ads = StandInAdNetworks.Install(World, AdSettings.Default.With(settings, "test", errors), Gate);
        // A misspelt setting fails the test here, not later as an ad that behaves oddly.
        Assert.Empty(errors);
    }

    public static readonly Vector2 Screen = new(1280, 720);

    public ScriptedInput Input { get; } = new();
    public AdInputGate Gate { get; }
    public World World { get; }
    public StandInAdNetworks Ads { get; }
    public List<string> Journal { get; } = [];

    public void Step() => World.Step(1f / 60f);

    public void RunFor(float seconds) => World.RunFor(seconds);

    /// <summary>Clicks with the mouse at a point: pressed for one frame, then let go.</summary>
    public void Click(Vector2 at)
    {
        Input.PointAt(at).HoldMouse(MouseButton.Left);
        Step();
        // The release needs a step of its own; without it the world would not see the button go
        // up.
        Input.HoldMouse(MouseButton.Left, false);
        Step();
    }

    /// <summary>
    /// The handlers are attached before the test gets the ad, so its events are journalled from the
    /// start, in the order they are raised.
    /// </summary>
    public IDraskaInterstitial Interstitial()
    {
        var ad = Ads.Draska.CreateInterstitial("unit-i");
        ad.Loaded += () => Journal.Add("loaded");
        ad.FailedToLoad += e => Journal.Add("failed: " + e.Message);
        ad.Opening += () => Journal.Add("opening");
        ad.Closed += () => Journal.Add("closed");
        return ad;
    }

    /// <summary>
    /// Shares the journal and most of its wording with Interstitial, so lines from the two kinds
    /// are not told apart. A reward of 5 coins reads "earned 5 coins".
    /// </summary>
    public IDraskaRewarded Rewarded()
    {
        var ad = Ads.Draska.CreateRewarded("unit-r");
        ad.Loaded += () => Journal.Add("loaded");
        ad.FailedToLoad += e => Journal.Add("failed: " + e.Message);
        ad.Opening += () => Journal.Add("opening");
        ad.FailedToShow += e => Journal.Add("show failed: " + e.Message);
        ad.EarnedReward += r => Journal.Add($"earned {r.Amount} {r.Type}");
        ad.Closed += () => Journal.Add("closed");
        return ad;
    }
}
