using Ostravel.Engine;
using Ostravel.Engine.Rendering;

namespace Ostravel.Game.Scripts;

/// <summary>
/// On a piece of scenery with thin parts that have no collider (palm leaves, a door swung open): each of
/// its shapes that stands between the camera and the player's head fades to <see cref="fadedAlpha"/>, and
/// comes back when the line is clear again, so the camera is not pulled in for a leaf.
/// </summary>
public sealed class FadeWhenBlocking : Behaviour
{
    public SceneObject? head;
    public float fadedAlpha = 0.2f;

    // alpha per second on the way back, so a leaf that swings through the view does not flicker; the
    // fade itself is at once
    public float fadeSpeed = 6f;

    private readonly List<MeshRenderer> _shapes = [];
    private readonly List<float> _alphas = [];

    public int FadedCount { get; private set; }

    protected override void Create()
    {
        Object.GetBehavioursInChildren(_shapes);
        foreach (var s in _shapes)
            _alphas.Add(s.material.color.A);
    }

    protected override void AfterUpdate()
    {
        var target = head ?? PlayerHead();
        var camera = Camera.FindMain(World);
        FadedCount = 0;
        bool look = target is { IsDestroyed: false, ActiveInHierarchy: true } && camera is not null;
        float step = fadeSpeed * World.Clock.DeltaTime;
        for (int i = 0; i < _shapes.Count; i++)
        {
            var shape = _shapes[i];
            if (shape.Object.IsDestroyed)
                continue;
            bool blocks = look && SightLine.Crosses(shape, camera!.Transform.Position, target!.Transform.Position);
            float want = blocks ? MathF.Min(fadedAlpha, _alphas[i]) : _alphas[i];
            var c = shape.material.color;
            float a = c.A < want ? MathF.Min(want, c.A + step) : want;
            if (a != c.A)
                shape.material.color = c with { A = a };
            if (blocks)
                FadedCount++;
        }
    }

    private SceneObject? PlayerHead() => PlayerFinder.Find(World)?.Transform.Find("Head")?.Object;
}
