namespace Ostravel.AdNetworks;

/// <summary>How one stand-in network behaves. Times are seconds of real play, not of paused game time.</summary>
public sealed record AdNetworkSettings
{
    /// <summary>The share of loads that fill, from 0 (never) to 1 (always).</summary>
    public double Fill { get; init; } = 1;

    /// <summary>From a load to its outcome.</summary>
    public float LoadDelay { get; init; } = 1;

    /// <summary>From initialising to ready.</summary>
    public float InitDelay { get; init; } = 0.5f;

    /// <summary>How long an interstitial stays up before its close control appears.</summary>
    public float CloseDelay { get; init; } = 2;

    /// <summary>Length of a rewarded video.</summary>
    public float VideoSeconds { get; init; } = 8;

    /// <summary>Ad kinds whose loads always fail.</summary>
    public IReadOnlySet<AdKind> FailLoad { get; init; } = new HashSet<AdKind>();

    /// <summary>Ad kinds whose shows always fail.</summary>
    public IReadOnlySet<AdKind> FailShow { get; init; } = new HashSet<AdKind>();

    /// <summary>The second network's initialisation fails.</summary>
    public bool FailInit { get; init; }
}
