using Ostravel.Engine.UI;

namespace Ostravel.AdNetworks;

/// <summary>A banner on screen this frame.</summary>
public readonly record struct AdBannerView(string Network, string Unit, ScreenRect Rect);
