namespace Ostravel.AdNetworks;

/// <summary>A notification a stand-in network delivered, for the developer overlay. <see cref="Time"/> is seconds since the networks started.</summary>
public readonly record struct AdNotice(double Time, string Network, string Text)
{
    public override string ToString() => $"{Time,6:0.0}s {Network}: {Text}";
}
