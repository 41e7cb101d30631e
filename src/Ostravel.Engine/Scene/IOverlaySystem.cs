namespace Ostravel.Engine;

/// <summary>
/// A system that lives beside the engine and draws over the whole window (full-screen screens, banners):
/// <see cref="World.Step"/> runs it once a frame in its own phase, ahead of the UI's input and the
/// per-frame calls, so what it shows takes a press before anything under it.
/// </summary>
public interface IOverlaySystem
{
    /// <summary>One frame of the system. What it calls may change the scene.</summary>
    void RunFrame();
}
