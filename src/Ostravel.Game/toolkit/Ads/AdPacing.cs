using Ostravel.Engine;
using Ostravel.Engine.UI;

namespace Ostravel.Game.Toolkit.Ads;

/// <summary>
/// The one rule every full-screen ad asks before it opens (the interstitials of both networks, the delayed
/// and chooser placements, the house-ad popup): none in the first minutes of a session, a gap after the last
/// full-screen ad, at most a few in a window of time, none just after a story step that needs the player's
/// hands began, and none within a moment of a button appearing under the pointer. A rewarded video is never
/// held back (the player asked for it) but counts as a full-screen ad for the gap. It sits with the service
/// objects and lives for the whole run; with <see cref="paced"/> off, or without one, nothing is held back.
/// All times are seconds of real time since the rule started, so a pause does not shorten a gap.
/// </summary>
public sealed class AdPacing : Behaviour
{
    public bool paced = true;
    public float quietStart = 180;
    public float minimumGap = 240;
    public int maxPerWindow = 2;
    public float window = 1800;
    public float handsOnGrace = 20;
    public float pointerGrace = 1.2f;

    private static readonly ClassReference<AdPacing> Registered = new();
    private readonly List<double> _opened = [];
    private double _start;
    private double _lastFullScreen = double.NegativeInfinity;
    private double _handsOnSince = double.NegativeInfinity;

    /// <summary>The registered rule; a later one replaces it, and it ends with its object.</summary>
    public static AdPacing? rule
    {
        get => Registered.Value;
        private set => Registered.Value = value;
    }

    private double Now => World.Clock.UnscaledTime - _start;

    protected override void Create()
    {
        Object.SurviveSceneLoads();
        _start = World.Clock.UnscaledTime;
        rule = this;
    }

    /// <summary>
    /// Whether a full-screen ad may open now; when it may not, the placement logs <paramref name="placement"/>
    /// with the reason and lets this break pass without an ad.
    /// </summary>
    public static bool MayOpen(World world, string placement)
    {
        if (rule is not { paced: true } r)
            return true;
        var reason = r.HeldBackBecause();
        if (reason is null)
            return true;
        world.Log.Log($"{placement}: no full-screen ad now ({reason}).");
        return false;
    }

    /// <summary>Why a full-screen ad may not open now, or null when it may.</summary>
    public string? HeldBackBecause()
    {
        double now = Now;
        if (now < quietStart)
            return $"the session is {now:0} s old, ads wait {quietStart:0} s";
        if (now - _lastFullScreen < minimumGap)
            return $"the last full-screen ad was {now - _lastFullScreen:0} s ago, the gap is {minimumGap:0} s";
        if (maxPerWindow >= 0 && OpenedWithin(now) >= maxPerWindow)
            return $"{maxPerWindow} full-screen ads in the last {window:0} s";
        if (now - _handsOnSince < handsOnGrace)
            return "a story step that needs the player's hands has just begun";
        if (UISystem.For(World).HoveredSince is { } since && World.Clock.UnscaledTime - since < pointerGrace)
            return "a button has just appeared under the pointer";
        return null;
    }

    private int OpenedWithin(double now)
    {
        _opened.RemoveAll(t => now - t >= window);
        return _opened.Count;
    }

    /// <summary>A full-screen ad opened (an interstitial or the house-ad popup): it starts the gap and counts in the window.</summary>
    public static void Opened()
    {
        if (rule is not { } r)
            return;
        r._opened.Add(r.Now);
        r._lastFullScreen = r.Now;
    }

    /// <summary>A full-screen ad closed, or a rewarded video ended: the gap runs from here.</summary>
    public static void Ended()
    {
        if (rule is { } r)
            r._lastFullScreen = r.Now;
    }

    /// <summary>A story step began in which the player has to act at once (run, shoot, press a button).</summary>
    public static void HandsOnStepBegan()
    {
        if (rule is { } r)
            r._handsOnSince = r.Now;
    }
}
