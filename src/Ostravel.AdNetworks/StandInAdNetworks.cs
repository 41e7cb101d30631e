using System.Numerics;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;

namespace Ostravel.AdNetworks;

/// <summary>
/// The two ad networks of a world, played by stand-ins that fill, fail and take their time as their
/// <see cref="Settings"/> say, and show real ads in the window: banners, interstitials and rewarded videos
/// with their controls. The window draws what <see cref="Screen"/>, <see cref="Banners"/> and the
/// developer overlay hold; presses on them are handled here, each frame, in <see cref="Advance"/>.
/// The world runs them in its overlay phase once they were first used, on real time: ads
/// play on while the game is paused, and their notifications arrive on the main thread, never inside the
/// call that caused them.
/// </summary>
public sealed class StandInAdNetworks : IOverlaySystem
{
    private const int NoticesKept = 12;

    private readonly List<Pending> _pending = [];
    private readonly List<AdNotice> _notices = [];
    private SeededRandom _random;
    private bool _running;
    private long _sequence;
    private AdInputGate? _gate;

    private sealed record Pending(double Due, long Sequence, string Network, string Text, Action Deliver);

    private StandInAdNetworks(World world)
    {
        World = world;
        _random = new SeededRandom(Settings.Seed);
        DraskaStandIn = new StandInDraska(this);
        OvrinStandIn = new StandInOvrin(this);
        world.AddOverlaySystem(this);
    }

    public static StandInAdNetworks For(World world) => world.Feature(static w => new StandInAdNetworks(w));

    /// <summary>Sets up the networks of <paramref name="world"/> before the game first uses them; with a gate, presses come through it and the game's input pauses under full-screen ads.</summary>
    public static StandInAdNetworks Install(World world, AdSettings settings, AdInputGate? gate = null)
    {
        var ads = For(world);
        ads.Settings = settings;
        ads._random = new SeededRandom(settings.Seed);
        if (gate is not null)
        {
            ads._gate = gate;
            gate.Block = ads.BlockFor;
        }
        return ads;
    }

    public World World { get; }
    public AdSettings Settings { get; set; } = AdSettings.Default;

    public IDraskaAdNetwork Draska => DraskaStandIn;
    public IOvrinAdNetwork Ovrin => OvrinStandIn;
    public StandInDraska DraskaStandIn { get; }
    public StandInOvrin OvrinStandIn { get; }

    /// <summary>Seconds the networks have run; they keep their own time.</summary>
    public double Time { get; private set; }

    /// <summary>The full-screen ad that is up, or null.</summary>
    public AdScreen? Screen { get; private set; }

    public bool DeveloperOverlay { get; set; }

    /// <summary>Turns the ad screens' own English texts into the game's language; the game sets it.</summary>
    public Func<string, string>? Translate { get; set; }

    /// <summary>One of the ad screens' own texts in the game's language (English when there is no translation).</summary>
    public string Say(string english) => Translate?.Invoke(english) ?? english;

    /// <summary>The last notifications delivered, oldest first.</summary>
    public IReadOnlyList<AdNotice> Notices => _notices;

    /// <summary>Notifications waiting for their time.</summary>
    public int PendingCount => _pending.Count;

    public bool IsPhone => OnScreenControls.IsPhone(World.App.Platform);

    public Vector2 ScreenSize => UISystem.For(World).ScreenSize;

    /// <summary>The banners on screen, with where they are.</summary>
    public IEnumerable<AdBannerView> Banners
    {
        get
        {
            if (DraskaBanner is { } a)
                yield return a;
            if (OvrinBanner is { } b)
                yield return b;
        }
    }

    /// <summary>The primary network's banner, when it is on screen.</summary>
    public AdBannerView? DraskaBanner => DraskaStandIn.VisibleBanner(ScreenSize, IsPhone);

    /// <summary>The second network's banner, when it is on screen.</summary>
    public AdBannerView? OvrinBanner => OvrinStandIn.VisibleBanner(ScreenSize, IsPhone);

    /// <summary>One line per ad each network holds, with its state, for the developer overlay.</summary>
    public IEnumerable<string> StateLines() => DraskaStandIn.StateLines().Concat(OvrinStandIn.StateLines());

    /// <summary>
    /// One frame of the networks: their clock moves on by <paramref name="dt"/> seconds, a press on an ad's
    /// control acts, a video reaches its end, and the notifications that are due are delivered in the order
    /// they were raised.
    /// </summary>
    public void Advance(float dt)
    {
        Time += dt;
        HandlePointer();
        Screen?.Advance(dt);
        Deliver();
    }

    void IOverlaySystem.RunFrame()
    {
        if (_running)
            Advance(World.Clock.UnscaledDeltaTime);
    }

    // ---- for the stand-ins ----

    internal AdNetworkSettings SettingsOf(string network) => network == StandInDraska.Name ? Settings.Draska : Settings.Ovrin;

    /// <summary>The outcome of a load: null when it fills, else why not.</summary>
    internal string? LoadFailure(AdNetworkSettings s, AdKind kind)
    {
        if (s.FailLoad.Contains(kind))
            return $"Forced load failure of the {Describe(kind)} (stand-in setting \"fail\")";
        if (s.Fill >= 1)
            return null;
        return _random.Range(0f, 1f) < s.Fill && s.Fill > 0 ? null : "No fill";
    }

    /// <summary>Delivers <paramref name="deliver"/> after <paramref name="delay"/> seconds, at the earliest in the next pass.</summary>
    internal void Post(float delay, string network, string text, Action deliver)
    {
        _running = true;
        _pending.Add(new Pending(Time + Math.Max(0, delay), ++_sequence, network, text, deliver));
    }

    internal void Note(string network, string text)
    {
        _notices.Add(new AdNotice(Time, network, text));
        if (_notices.Count > NoticesKept)
            _notices.RemoveAt(0);
    }

    internal bool TryOpen(AdScreen screen)
    {
        if (Screen is { IsOpen: true })
            return false;
        Screen = screen;
        return true;
    }

    internal void Closed(AdScreen screen)
    {
        if (Screen == screen)
            Screen = null;
    }

    internal static string Describe(AdKind kind) => kind switch
    {
        AdKind.Banner => "banner",
        AdKind.Interstitial => "interstitial",
        _ => "rewarded video",
    };

    private AdInputBlock BlockFor(Vector2 pointer)
    {
        if (Screen is { IsOpen: true })
            return AdInputBlock.All;
        // Called every frame: no enumerator, so a frame without ads allocates nothing here.
        if (DraskaBanner is { } a && a.Rect.Contains(pointer))
            return AdInputBlock.Pointer;
        if (OvrinBanner is { } b && b.Rect.Contains(pointer))
            return AdInputBlock.Pointer;
        return AdInputBlock.None;
    }

    private void HandlePointer()
    {
        Vector2? press;
        bool overlayKey;
        bool back;
        if (_gate is not null)
        {
            press = _gate.Press;
            overlayKey = _gate.OverlayKeyPressed;
            back = _gate.BackPressed;
        }
        else
        {
            var input = World.Input;
            press = input.GetMouseButtonDown(MouseButton.Left) ? input.MousePosition : null;
            var touches = input.Touches;
            for (int i = 0; i < touches.Count; i++)
            {
                if (touches[i].Phase == TouchPhase.Began)
                    press ??= touches[i].Position;
            }
            overlayKey = input.GetKeyDown(HotKeys.DeveloperOverlay);
            back = input.GetBackDown();
        }
        if (overlayKey)
            DeveloperOverlay = !DeveloperOverlay;
        // a full-screen ad closes with "back" too, as soon as its close control is offered, so that it
        // never holds a player without a pointer; a video that may be skipped is skipped
        if (back && Screen is { IsOpen: true } open)
        {
            if (open.CanClose)
                open.Close();
            else if (open.CanSkip)
                open.Skip();
        }
        if (press is { } p)
            Press(p);
    }

    /// <summary>A press at <paramref name="p"/> in window pixels: on a full-screen ad's controls or picture, or on a banner.</summary>
    public void Press(Vector2 p)
    {
        var size = ScreenSize;
        bool phone = IsPhone;
        if (Screen is { IsOpen: true } screen)
        {
            if (!screen.TakesPresses)
                return;
            if (screen.CanClose && AdLayout.CloseButton(size, phone).Contains(p))
                screen.Close();
            else if (screen.CanSkip && AdLayout.SkipButton(size, phone).Contains(p))
                screen.Skip();
            else if (AdLayout.Picture(size, phone).Contains(p))
                screen.Click();
            return;
        }
        foreach (var banner in Banners)
        {
            if (!banner.Rect.Contains(p))
                continue;
            if (banner.Network == StandInDraska.Name)
                DraskaStandIn.BannerPressed();
            else
                OvrinStandIn.BannerPressed();
            return;
        }
    }

    private void Deliver()
    {
        if (_pending.Count == 0)
            return;
        long upTo = _sequence;
        while (true)
        {
            int next = -1;
            for (int i = 0; i < _pending.Count; i++)
            {
                var p = _pending[i];
                if (p.Sequence > upTo || p.Due > Time + 1e-6)
                    continue;
                if (next < 0 || p.Due < _pending[next].Due || (p.Due == _pending[next].Due && p.Sequence < _pending[next].Sequence))
                    next = i;
            }
            if (next < 0)
                return;
            var due = _pending[next];
            _pending.RemoveAt(next);
            Note(due.Network, due.Text);
            try
            {
                due.Deliver();
            }
            catch (Exception e)
            {
                World.Log.LogError($"{due.Network}: the handler of \"{due.Text}\" failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
    }
}
