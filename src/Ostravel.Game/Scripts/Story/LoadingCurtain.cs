using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// On a service object that outlives scene loads: when a frame ends with a scene load waiting (it is
/// carried out at the start of the next frame, which it holds up), <see cref="panel"/> is shown in that
/// frame's picture, so the player sees "Loading..." rather than a frozen view; the first frame of the new
/// scene hides it again.
/// </summary>
public sealed class LoadingCurtain : Behaviour
{
    public SceneObject? panel;

    protected override void Create() => panel?.SetActive(false);

    // After all per-frame work and routines, so a load asked for anywhere in this frame is seen.
    protected override void AfterUpdate()
    {
        bool loading = World.Scenes.PendingLoads > 0;
        if (panel is not null && panel.ActiveSelf != loading)
            panel.SetActive(loading);
    }
}
