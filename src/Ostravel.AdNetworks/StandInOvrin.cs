using System.Numerics;

namespace Ostravel.AdNetworks;

/// <summary>
/// The second network's stand-in. Placements are known by their names: a name that starts with
/// "Banner", "Interstitial" or "Rewarded" is a placement of that kind; any other is refused.
/// </summary>
public sealed class StandInOvrin : IOvrinAdNetwork
{
    public const string Name = "Ovrin Ads";

    private readonly StandInAdNetworks _owner;
    /// <summary>
    /// Filled only by Find, with nothing removed, so a placement keeps its counts, error and loaded
    /// state between calls. Names are case-sensitive.
    /// </summary>
    private readonly Dictionary<string, OvrinPlacement> _placements = new(StringComparer.Ordinal);

    internal StandInOvrin(StandInAdNetworks owner) => _owner = owner;

    public bool IsSupported => true;
    public string PlatformName => _owner.World.App.Platform.ToString();
    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }
    public int InitializeCount { get; private set; }
    public IReadOnlyCollection<OvrinPlacement> Placements => _placements.Values;

    public OvrinBannerPosition BannerPosition { get; private set; } = OvrinBannerPosition.BottomCenter;
    public string BannerPlacement { get; private set; } = "";
    public bool BannerShown { get; private set; }

    private AdNetworkSettings Settings => _owner.Settings.Ovrin;

    /// <summary>
    /// Only looks up; unlike Find, it does not create a placement for a name not used before.
    /// </summary>
    public OvrinPlacement? Placement(string id) => _placements.GetValueOrDefault(id);

    public void Initialize(string gameId, bool testMode, IOvrinInitializationListener listener)
    {
        InitializeCount++;
        GameId = gameId ?? "";
        TestMode = testMode;
        // The id must be non-empty and all ASCII digits: "1234567" passes, "12a4" does not. A bad
        // id is reported ahead of a forced failure.
        string? problem = GameId.Length == 0 || !GameId.All(char.IsAsciiDigit) ? $"the game id \"{GameId}\" is not a number the network assigned"
            : Settings.FailInit ? "forced initialisation failure (stand-in setting \"fail-init\")"
            : null;
        if (problem is not null)
        {
            // InternalError is kept for a forced failure with a well-formed id. The id is tested
            // again because with both problems present the message is about the id, and the code
            // has to match it.
            var code = Settings.FailInit && GameId.All(char.IsAsciiDigit) && GameId.Length > 0 ? OvrinInitializationError.InternalError : OvrinInitializationError.InvalidArgument;
            _owner.Post(Settings.InitDelay, Name, $"initialisation failed: {problem}", () => listener?.OnInitializationFailed(code, problem));
            return;
        }
        _owner.Post(Settings.InitDelay, Name, "initialised" + (testMode ? " in test mode" : ""), () =>
        {
            // Set inside the callback and before the listener is told, so a listener that reads
            // IsInitialized on completion finds it true.
            IsInitialized = true;
            listener?.OnInitializationComplete();
        });
    }

    public void Load(string placementId, IOvrinLoadListener listener)
    {
        var placement = Find(placementId);
        if (placement is null)
        {
            var message = $"there is no placement named \"{placementId}\"";
            // A refused name skips the load delay and touches no counters, as there is no
            // placement to hold them.
            _owner.Post(0, Name, $"load failed: {message}", () => listener?.OnOvrinAdsFailedToLoad(placementId ?? "", OvrinLoadError.InvalidArgument, message));
            return;
        }
        placement.LoadCount++;
        placement.LoadsInFlight++;
        var failure = _owner.LoadFailure(Settings, placement.Kind);
        // Worked out before the outcome is known but used only on failure: a kind listed in
        // FailLoad gives InternalError, any other failure NoFill.
        var code = Settings.FailLoad.Contains(placement.Kind) ? OvrinLoadError.InternalError : OvrinLoadError.NoFill;
        _owner.Post(Settings.LoadDelay, Name, failure is null ? $"{placement.Id} loaded" : $"{placement.Id} failed to load: {failure}", () =>
        {
            placement.LoadsInFlight--;
            if (failure is null)
            {
                placement.IsLoaded = true;
                placement.LastError = "";
                listener?.OnOvrinAdsAdLoaded(placement.Id);
            }
            else
            {
                // IsLoaded is not cleared here, so an ad made ready by an earlier load can still
                // be shown after a later load fails.
                placement.LastError = failure;
                listener?.OnOvrinAdsFailedToLoad(placement.Id, code, failure);
            }
        });
    }

    public void Show(string placementId, IOvrinShowListener listener)
    {
        var placement = Find(placementId);
        (OvrinShowError Code, string Message)? problem =
            placement is null ? (OvrinShowError.InvalidArgument, $"there is no placement named \"{placementId}\"")
            : placement.Kind == AdKind.Banner ? (OvrinShowError.InvalidArgument, $"\"{placementId}\" is a banner placement; show it with ShowBanner")
            : !placement.IsLoaded ? (OvrinShowError.NotReady, $"placement \"{placementId}\" is not ready")
            : Settings.FailShow.Contains(placement.Kind) ? (OvrinShowError.InternalError, $"forced show failure of the {StandInAdNetworks.Describe(placement.Kind)} (stand-in setting \"fail-show\")")
            : _owner.Screen is { IsOpen: true } ? (OvrinShowError.AlreadyShowing, "another ad is on the screen")
            : null;
        if (placement is not null)
            placement.ShowCount++;
        if (problem is { } p)
        {
            // In this method InternalError comes only from the forced failure, which uses up the
            // ad. NotReady and AlreadyShowing leave the placement as it was.
            if (placement is not null && p.Code == OvrinShowError.InternalError)
                placement.IsLoaded = false;
            _owner.Post(0, Name, $"show failed: {p.Message}", () => listener?.OnOvrinAdsShowFailure(placementId ?? "", p.Code, p.Message));
            return;
        }
        // Cannot be null here, since a missing placement has already produced a problem and
        // returned.
        var shown = placement!;
        var s = Settings;
        var screen = new AdScreen(Name, shown.Kind, shown.Id, s.CloseDelay, s.VideoSeconds,
            ended: (screen, how) =>
            {
                _owner.Closed(screen);
                shown.IsShowing = false;
                // Any end other than a skip counts as completed. No separate reward is sent from
                // here, so this state is how the listener tells a skipped ad from a finished one.
                var state = how == AdScreenEnd.Skipped ? OvrinShowCompletionState.Skipped : OvrinShowCompletionState.Completed;
                _owner.Post(0, Name, $"{shown.Id} show complete: {state}", () => listener?.OnOvrinAdsShowComplete(shown.Id, state));
            },
            clicked: _ => _owner.Post(0, Name, $"{shown.Id} clicked", () => listener?.OnOvrinAdsShowClick(shown.Id)));
        _owner.TryOpen(screen);
        shown.IsLoaded = false;
        shown.IsShowing = true;
        _owner.Post(0, Name, $"{shown.Id} show start", () => listener?.OnOvrinAdsShowStart(shown.Id));
    }

    /// <summary>
    /// Only stored; VisibleBanner reads it on each call, so a banner already up moves at once.
    /// </summary>
    public void SetBannerPosition(OvrinBannerPosition position) => BannerPosition = position;

    public void ShowBanner(string placementId)
    {
        var placement = Find(placementId);
        if (placement is null || placement.Kind != AdKind.Banner)
        {
            _owner.Note(Name, $"banner not shown: \"{placementId}\" is not a banner placement");
            return;
        }
        BannerPlacement = placement.Id;
        BannerShown = true;
        // Loads on demand unless a load is already running, so repeated calls do not pile up
        // requests. After a failed load, the next ShowBanner tries again. The missing listener is
        // fine because Load calls it with a null check.
        if (!placement.IsLoaded && placement.LoadsInFlight == 0)
            Load(placement.Id, null!);
    }

    /// <summary>
    /// The placement and its loaded ad are kept, so showing it again needs no new load.
    /// </summary>
    public void HideBanner() => BannerShown = false;

    internal AdBannerView? VisibleBanner(Vector2 screen, bool phone)
    {
        if (!BannerShown || Placement(BannerPlacement) is not { IsLoaded: true })
            return null;
        return new AdBannerView(Name, BannerPlacement, AdLayout.PlacedBanner(screen, phone, BannerPosition));
    }

    internal void BannerPressed() => _owner.Note(Name, $"{BannerPlacement} banner clicked");

    /// <summary>
    /// Runs lazily over the live placement table, so the caller must read it to the end before a
    /// new placement is added; adding one midway would break the enumeration.
    /// </summary>
    internal IEnumerable<string> StateLines()
    {
        var head = $"{Name}: {(IsInitialized ? "initialised" : "not initialised")}" + (GameId.Length > 0 ? $", game id {GameId}" : "");
        if (BannerPlacement.Length > 0)
            head += $", banner {(BannerShown ? "shown" : "hidden")} at {BannerPosition}";
        yield return head;
        foreach (var p in _placements.Values)
            yield return $"{Name} {p.Id}: {p.StateText}";
    }

    private OvrinPlacement? Find(string? id)
    {
        if (string.IsNullOrEmpty(id))
            return null;
        if (_placements.TryGetValue(id, out var known))
            return known;
        // The prefix alone decides: "Rewarded_Shop" is a rewarded placement, while "rewarded_shop"
        // and "Shop_Rewarded" match nothing and give null.
        AdKind? kind = id.StartsWith("Banner", StringComparison.Ordinal) ? AdKind.Banner
            : id.StartsWith("Interstitial", StringComparison.Ordinal) ? AdKind.Interstitial
            : id.StartsWith("Rewarded", StringComparison.Ordinal) ? AdKind.Rewarded
            : null;
        if (kind is null)
            return null;
        var made = new OvrinPlacement(id, kind.Value);
        _placements[id] = made;
        return made;
    }
}
