/*
 * Tracks the load and show state of one placement; the setters are internal, so code outside the
 * assembly can only read it.
 */
namespace Ostravel.AdNetworks;

/// <summary>One placement of the second network's stand-in, as the developer overlay shows it.</summary>
public sealed class OvrinPlacement(string id, AdKind kind)
{
    public string Id { get; } = id;
    public AdKind Kind { get; } = kind;
    public int LoadsInFlight { get; internal set; }
    public bool IsLoaded { get; internal set; }
    public bool IsShowing { get; internal set; }
    public string LastError { get; internal set; } = "";
    public int LoadCount { get; internal set; }
    public int ShowCount { get; internal set; }

    /// <summary>
    /// The first match wins: a loaded placement with one load in flight reads "loading", and
    /// LastError shows only when nothing else applies.
    /// </summary>
    public string StateText =>
        IsShowing ? "showing"
        : LoadsInFlight > 0 ? "loading"
        : IsLoaded ? "loaded"
        : LastError.Length > 0 ? $"failed: {LastError}"
        : "not loaded";
}
