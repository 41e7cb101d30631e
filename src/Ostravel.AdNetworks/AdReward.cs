namespace Ostravel.AdNetworks;

/// <summary>What the primary network says a watched rewarded video is worth.</summary>
public readonly record struct AdReward(double Amount, string Type);
