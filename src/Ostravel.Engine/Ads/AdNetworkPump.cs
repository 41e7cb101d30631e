namespace Ostravel.Engine.Ads;

/// <summary>
/// Drives the stand-in ad networks from the per-frame phase: their clocks, their notifications (delivered
/// here, so on the main thread and never inside the call that caused them) and their controls, on real time:
/// ads play on while the game is paused. It lives on
/// a hidden object that survives scene loads; the networks make it when they are first used.
/// </summary>
public sealed class AdNetworkPump : Behaviour
{
    protected internal override void Update() => AdNetworks.For(World).Advance(World.Clock.UnscaledDeltaTime);
}
