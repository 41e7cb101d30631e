namespace Ostravel.AdNetworks;

/// <summary>
/// The full-screen ad that is up: an interstitial (closable after <see cref="CloseDelay"/>), a rewarded
/// video (a countdown of <see cref="VideoSeconds"/>, skippable until it ends, closable after) or a
/// banner's landing page (closable at once). While it is up the game behind gets no input.
/// </summary>
public sealed class AdScreen
{
    /// <summary>
    /// Seconds after opening in which presses on the ad are ignored: a tap meant for the game that lands as
    /// the ad appears (the player could not have seen it yet) neither clicks nor closes it.
    /// </summary>
    public const float PressGuard = 0.4f;

    private readonly Action<AdScreen, AdScreenEnd> _ended;
    private readonly Action<AdScreen>? _clicked;
    private readonly Action<AdScreen>? _videoFinished;

    internal AdScreen(string network, AdKind kind, string unit, float closeDelay, float videoSeconds,
        Action<AdScreen, AdScreenEnd> ended, Action<AdScreen>? clicked = null, Action<AdScreen>? videoFinished = null)
    {
        Network = network;
        Kind = kind;
        Unit = unit;
        CloseDelay = kind == AdKind.Banner ? 0 : closeDelay;
        VideoSeconds = kind == AdKind.Rewarded ? videoSeconds : 0;
        _ended = ended;
        _clicked = clicked;
        _videoFinished = videoFinished;
    }

    public string Network { get; }
    public AdKind Kind { get; }

    /// <summary>The ad unit or placement shown.</summary>
    public string Unit { get; }

    public float CloseDelay { get; }
    public float VideoSeconds { get; }

    /// <summary>Seconds the ad has been up.</summary>
    public float Elapsed { get; private set; }

    public bool IsOpen { get; private set; } = true;
    public bool IsVideo => Kind == AdKind.Rewarded;
    public bool VideoFinished => IsVideo && Elapsed >= VideoSeconds;

    /// <summary>Whole seconds left of the video, as the countdown shows them.</summary>
    public int SecondsLeft => IsVideo ? (int)MathF.Ceiling(MathF.Max(0, VideoSeconds - Elapsed)) : 0;

    public bool CanClose => IsOpen && (IsVideo ? VideoFinished : Elapsed >= CloseDelay);
    public bool CanSkip => IsOpen && IsVideo && !VideoFinished;

    /// <summary>Whether a press on the ad counts yet (see <see cref="PressGuard"/>).</summary>
    public bool TakesPresses => IsOpen && Elapsed >= PressGuard;

    /// <summary>Closes the ad; false while its close control is not there yet.</summary>
    public bool Close() => End(AdScreenEnd.Closed, CanClose);

    /// <summary>Leaves the video before its end; false when there is nothing to skip.</summary>
    public bool Skip() => End(AdScreenEnd.Skipped, CanSkip);

    /// <summary>A tap on the ad itself.</summary>
    public void Click()
    {
        if (IsOpen)
            _clicked?.Invoke(this);
    }

    internal void Advance(float dt)
    {
        if (!IsOpen)
            return;
        bool wasFinished = VideoFinished;
        Elapsed += dt;
        if (IsVideo && !wasFinished && VideoFinished)
            _videoFinished?.Invoke(this);
    }

    private bool End(AdScreenEnd how, bool allowed)
    {
        if (!allowed)
            return false;
        IsOpen = false;
        _ended(this, how);
        return true;
    }
}
