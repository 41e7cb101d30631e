/*
 * Builds the world, UI system and canvas that the UI tests share, and lets them act as the player.
 * Tests add objects, change Input and run frames; layout and input handling happen in those
 * frames, so a new object has no rectangle until one has run.
 */
using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Ostravel.Engine.UI;

namespace Ostravel.Engine.Tests.UI;

/// <summary>A world with one canvas over a 1280×720 window and helpers to add UI objects and click them.</summary>
public sealed class UIFixture
{
    public UIFixture(RuntimePlatform platform = RuntimePlatform.LinuxPlayer, Vector2? screen = null)
    {
        // Input is set by its initializer before this body runs, so the world reads the same
        // object that the tests change.
        World = new World(TestWorldServices.Create(input: Input) with { App = new RecordingAppServices(platform) });
        UI = UISystem.For(World);
        UI.ScreenSize = screen ?? new Vector2(1280, 720);
        CanvasObject = World.CreateObject("UI");
        Canvas = CanvasObject.AddBehaviour<Canvas>();
    }

    public UITestInput Input { get; } = new();
    public World World { get; }
    public UISystem UI { get; }
    public SceneObject CanvasObject { get; }
    public Canvas Canvas { get; }
    /// <summary>
    /// The cast holds only while the test services supply a CapturingLog; another log would throw
    /// here.
    /// </summary>
    public CapturingLog Log => (CapturingLog)World.Log;

    public SceneObject Add(string name, SceneObject? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        // A missing parent means the canvas.
        var o = World.CreateObject(name, parent ?? CanvasObject);
        var r = o.AddBehaviour<UIRect>();
        r.anchorMin = anchorMin;
        r.anchorMax = anchorMax;
        r.pivot = pivot;
        r.anchoredPosition = position;
        r.sizeDelta = size;
        return o;
    }

    /// <summary>An object of a fixed size whose top left is at (x, y) in reference pixels.</summary>
    public SceneObject AddAt(string name, float x, float y, float w, float h, SceneObject? parent = null) =>
        Add(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    public void Frame() => World.Step(1f / 60f);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Frame();
    }

    /// <summary>
    /// Hover, press and release get a frame each. The mouse stays at the point afterwards.
    /// </summary>
    public void Click(Vector2 at)
    {
        Input.Mouse = at;
        Frame();
        Input.LeftButton = true;
        Frame();
        Input.LeftButton = false;
        Frame();
    }

    /// <summary>
    /// Throws for an object without a layout node, such as one added since the last frame.
    /// </summary>
    public ScreenRect RectOf(SceneObject o) => UI.NodeOf(o)?.Rect ?? throw new InvalidOperationException($"{o.Path} was not laid out");
}
