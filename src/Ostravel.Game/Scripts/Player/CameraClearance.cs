using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// On the following camera, after its follow: where solid scenery stands between <see cref="pivot"/> (the
/// player's head) and the camera, the camera is pulled in along that line to just in front of it, and it is
/// never let nearer the head than <see cref="nearest"/>; where that is not possible it rises above the head
/// and looks down. The follow's glide can lag behind its anchor's own guard, so this holds for the camera
/// itself, every frame.
/// </summary>
public sealed class CameraClearance : Behaviour
{
    public SceneObject? pivot;
    public SceneObject? lookTarget;

    // metres kept between the camera and what it would have gone into
    public float margin = 0.35f;

    // metres: nearer than this the camera would look from inside the head
    public float nearest = 1.1f;

    // lowest world height of the camera; the sea surface is 0
    public float lowestHeight = 0.8f;

    public bool PulledIn { get; private set; }

    /// <summary>What the camera was last pulled in front of; null while the view is clear.</summary>
    public SceneObject? Blocker { get; private set; }

    protected override void AfterUpdate()
    {
        PulledIn = false;
        Blocker = null;
        if (pivot is null || pivot.IsDestroyed || !pivot.ActiveInHierarchy)
            return;
        var head = pivot.Transform.Position;
        var camera = Transform.Position;
        var way = camera - head;
        float length = way.Length();
        if (length < 1e-3f)
            way = -pivot.Transform.Forward + Vector3.UnitY * 0.5f;
        var dir = Vector3.Normalize(way);
        float keep = MathF.Max(length, nearest);
        float clear = Clearance(head, dir, keep + margin);
        if (clear < keep + margin)
        {
            keep = clear - margin;
            PulledIn = true;
        }
        Vector3 goal;
        if (keep >= nearest)
        {
            goal = head + dir * keep;
        }
        else
        {
            // No room behind: look down from above the head instead.
            float up = Clearance(head, Vector3.UnitY, nearest + 1f + margin) - margin;
            goal = head + Vector3.UnitY * MathF.Max(0.3f, MathF.Min(nearest + 1f, up)) + dir * MathF.Max(0, keep) * 0.3f;
            PulledIn = true;
        }
        if (goal.Y < lowestHeight)
            goal.Y = lowestHeight;
        if (Vector3.DistanceSquared(goal, camera) > 1e-6f)
        {
            Transform.Position = goal;
            if (lookTarget is { IsDestroyed: false } look)
                Transform.LookAt(look.Transform.Position, Vector3.UnitY);
        }
    }

    // metres along the ray to the first solid thing that is not the player's own body or a bullet
    private float Clearance(Vector3 from, Vector3 dir, float distance)
    {
        float passed = 0;
        for (int i = 0; i < 16 && passed < distance; i++)
        {
            if (!World.Physics.Raycast(from + dir * passed, dir, distance - passed, out var hit))
                return distance;
            var o = hit.Collider.Object;
            if (!o.CompareTag(PlayerFinder.PlayerTag) && !o.CompareTag("Bullet"))
            {
                Blocker = o;
                return passed + hit.Distance;
            }
            // A ray that starts inside the player's body meets it again at once; step well past it.
            passed += hit.Distance + 0.3f;
        }
        return distance;
    }
}
