using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>On the camera: trails <see cref="target"/> at a fixed world offset and looks at <see cref="lookTarget"/>.</summary>
public sealed class SmoothFollow : Behaviour
{
    public SceneObject? target;
    public float sSpeed = 0.123f;
    public Vector3 offset;
    public SceneObject? lookTarget;

    private readonly MissingSettings _missing = new();

    // After all per-frame work, so the player has already moved this frame.
    protected override void AfterUpdate()
    {
        if (target is null || target.IsDestroyed)
            _missing.Report(this, "target");
        else
        {
            float t = Math.Clamp(sSpeed * World.Clock.DeltaTime, 0f, 1f);
            var goal = target.Transform.Position + offset;
            var current = Transform.Position;
            Transform.Position = current + (goal - current) * t;
        }
        if (lookTarget is null || lookTarget.IsDestroyed)
            _missing.Report(this, "lookTarget");
        else
            Transform.LookAt(lookTarget.Transform.Position, Vector3.UnitY);
    }
}
