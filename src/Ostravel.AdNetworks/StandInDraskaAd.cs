/*
 * Simulates an ad's life without a network: Load, Show and Hide change a few flags, and the
 * outcomes reach the game as events. Load settles its result at once but applies it in a callback
 * passed to Owner.Post with the configured delay. For full-screen kinds, Show checks the flags,
 * opens an AdScreen and uses up the loaded ad; when that screen ends, Ended clears the showing
 * state and raises the closing events. A banner has no such cycle: it is visible while loaded and
 * not hidden, and only its landing page opens a screen.
 */
namespace Ostravel.AdNetworks;

/// <summary>
/// One ad of the primary network's stand-in, of any kind; the game sees it through the interface of its
/// kind. A full-screen ad, once shown, must be loaded again before it can be shown again.
/// </summary>
public sealed class StandInDraskaAd : IDraskaBanner, IDraskaInterstitial, IDraskaRewarded
{
    private static readonly AdReward Reward = new(10, "coins");

    private readonly StandInDraska _network;
    /// <summary>
    /// A count, not a flag, because loads may overlap: after two Load calls it is 2, and the first
    /// result brings it to 1, so IsLoading stays true until the second arrives.
    /// </summary>
    private int _loadsInFlight;

    internal StandInDraskaAd(StandInDraska network, AdKind kind, string unit, DraskaAdPosition position)
    {
        _network = network;
        Kind = kind;
        AdUnitId = unit;
        Position = position;
    }

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action<AdError>? FailedToShow;
    public event Action<AdReward>? EarnedReward;

    public AdKind Kind { get; }
    public string AdUnitId { get; }
    public DraskaAdPosition Position { get; }

    public bool IsLoading => _loadsInFlight > 0;
    public bool IsShowing { get; private set; }
    public bool IsHidden { get; private set; }
    public string LastError { get; private set; } = "";
    public int LoadCount { get; private set; }
    /// <summary>
    /// Counts attempts on full-screen ads, refused ones included; showing a banner leaves it alone.
    /// </summary>
    public int ShowCount { get; private set; }

    /// <summary>
    /// Loading alone puts a banner on screen. Hide called before the load ends still counts, since
    /// a finished load does not touch IsHidden.
    /// </summary>
    public bool IsVisible => Kind == AdKind.Banner && _loaded && !IsHidden;

    private bool _loaded;

    private StandInAdNetworks Owner => _network.Owner;
    private string What => StandInAdNetworks.Describe(Kind);

    /// <summary>
    /// The first match wins, so a running load masks the previous error. After a successful load
    /// and a closed interstitial, LastError is empty and the text falls through to "not loaded".
    /// </summary>
    internal string StateText =>
        IsShowing ? "showing" + (IsLoading ? ", loading the next" : "")
        : IsLoading ? "loading"
        : _loaded ? (Kind == AdKind.Banner ? (IsHidden ? "loaded, hidden" : "loaded, on screen") : "loaded")
        : LastError.Length > 0 ? $"failed: {LastError}"
        : "not loaded";

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        LoadCount++;
        _loadsInFlight++;
        var s = _network.Settings;
        // Decided when Load is called and captured by the callback, so settings changed during the
        // delay do not alter this load's outcome.
        var failure = Owner.LoadFailure(s, Kind);
        Owner.Post(s.LoadDelay, StandInDraska.Name, failure is null ? $"{What} loaded" : $"{What} failed to load: {failure}", () =>
        {
            _loadsInFlight--;
            if (failure is null)
            {
                _loaded = true;
                LastError = "";
                Loaded?.Invoke();
            }
            else
            {
                // A failed load also discards an ad that an earlier load had made ready.
                _loaded = false;
                LastError = failure;
                FailedToLoad?.Invoke(new AdError(failure));
            }
        });
    }

    public bool IsLoaded() => _loaded && Kind != AdKind.Banner;

    public void Show()
    {
        if (Kind == AdKind.Banner)
        {
            IsHidden = false;
            return;
        }
        ShowCount++;
        // Tested in order, and the first problem is the one reported: an ad that is not loaded
        // says so even when a show failure is forced for its kind.
        string? problem = !_loaded ? "the ad is not loaded"
            : _network.Settings.FailShow.Contains(Kind) ? $"forced show failure of the {What} (stand-in setting \"fail-show\")"
            : Owner.Screen is { IsOpen: true } ? "another ad is on the screen"
            : null;
        if (problem is not null)
        {
            // The primary network's interstitial has no show failure to tell: its show just does not happen.
            if (Kind == AdKind.Rewarded)
            {
                // A forced failure uses up the loaded ad, so the game has to load again; the
                // refusal for another open ad keeps it ready.
                if (_loaded && _network.Settings.FailShow.Contains(Kind))
                    _loaded = false;
                Owner.Post(0, StandInDraska.Name, $"{What} failed to show: {problem}", () => FailedToShow?.Invoke(new AdError(problem)));
            }
            else
            {
                Owner.Note(StandInDraska.Name, $"{What} not shown: {problem}");
            }
            return;
        }
        var s = _network.Settings;
        var screen = new AdScreen(StandInDraska.Name, Kind, AdUnitId, s.CloseDelay, s.VideoSeconds, Ended,
            videoFinished: _ => Owner.Note(StandInDraska.Name, $"{What} watched to its end; the reward comes with its close"));
        Owner.TryOpen(screen);
        _loaded = false;
        IsShowing = true;
        Owner.Post(0, StandInDraska.Name, $"{What} opening", () => Opening?.Invoke());
    }

    public void Hide()
    {
        if (Kind == AdKind.Banner)
            IsHidden = true;
    }

    /// <summary>
    /// Opens the page behind a pressed banner, with no close delay and no video. The loaded flag is
    /// left alone, so the banner is still there once the page closes.
    /// </summary>
    internal void OpenLanding()
    {
        var screen = new AdScreen(StandInDraska.Name, AdKind.Banner, AdUnitId, 0, 0, Ended);
        if (!Owner.TryOpen(screen))
            return;
        IsShowing = true;
        Owner.Post(0, StandInDraska.Name, "banner opening its page", () => Opening?.Invoke());
    }

    private void Ended(AdScreen screen, AdScreenEnd how)
    {
        Owner.Closed(screen);
        IsShowing = false;
        // The reward is told as the finished video is closed, just before the close itself, so that
        // whatever the game shows for it (the reward popup) is not hidden under the ad.
        if (Kind == AdKind.Rewarded && how == AdScreenEnd.Closed && screen.VideoFinished)
            Owner.Post(0, StandInDraska.Name, $"reward earned: {Reward.Amount} {Reward.Type}", () => EarnedReward?.Invoke(Reward));
        var text = Kind == AdKind.Banner ? "banner page closed" : how == AdScreenEnd.Skipped ? $"{What} skipped and closed" : $"{What} closed";
        Owner.Post(0, StandInDraska.Name, text, () => Closed?.Invoke());
    }
}
