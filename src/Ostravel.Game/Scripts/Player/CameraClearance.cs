using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Rendering;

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

    // metres of room behind the head under which other lines are tried
    public float roomy = 2.5f;

    // degrees off the middle of the view the head may be before the camera turns towards it, and from
    // which the camera looks straight at it
    public float headFreeDegrees = 15f;
    public float headFullDegrees = 40f;

    // metres a solid thing's drawn shape may reach beyond its collider and still be seen to stand in the way
    public float shapeReach = 1.5f;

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
        if (keep < roomy && OpenerLine(head, keep) is var (openDir, openKeep))
        {
            // Cramped behind (a cave's roof, a wall at the back): a lower or more sideways line with more room.
            dir = openDir;
            keep = openKeep;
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
            Transform.Position = goal;
        if (lookTarget is { IsDestroyed: false } look)
            LookKeepingHead(look.Transform.Position, head);
    }

    // Degrees round from the player's back, and rises (as the tangent of the angle above level), of the
    // lines tried when the camera's own line is cramped; nearer the designed view first.
    private static readonly (float Yaw, float Rise)[] Lines =
    [
        (0, 0.45f), (0, 0.25f), (0, 0.1f), (35, 0.25f), (-35, 0.25f), (35, 0.05f), (-35, 0.05f),
        (70, 0.2f), (-70, 0.2f), (70, 0f), (-70, 0f),
        // the player's back to a wall: from in front, looking back at the player
        (120, 0.25f), (-120, 0.25f), (180, 0.3f), (180, 0.1f),
    ];

    private (Vector3 Dir, float Keep)? OpenerLine(Vector3 head, float have)
    {
        var forward = pivot!.Transform.Forward;
        var back = new Vector2(-forward.X, -forward.Z);
        if (back.LengthSquared() < 1e-6f)
            return null;
        back = Vector2.Normalize(back);
        (Vector3 Dir, float Keep)? best = null;
        foreach (var (yaw, rise) in Lines)
        {
            float r = yaw * Rotations.Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
            var flat = new Vector2(back.X * c + back.Y * s, -back.X * s + back.Y * c);
            var dir = Vector3.Normalize(new Vector3(flat.X, rise, flat.Y));
            float room = MathF.Min(Clearance(head, dir, roomy + margin) - margin, roomy);
            if (room > (best?.Keep ?? have + 0.5f))
                best = (dir, room);
            if (room >= roomy)
                break;
        }
        return best;
    }

    // Looks at the look point, unless that leaves the head near the picture's edge (a camera pulled in
    // close or risen above the head): then it turns towards the head, the further off the more.
    private void LookKeepingHead(Vector3 look, Vector3 head)
    {
        var eye = Transform.Position;
        var toLook = look - eye;
        var toHead = head - eye;
        if (toLook.LengthSquared() < 1e-6f || toHead.LengthSquared() < 1e-6f)
            return;
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(toLook), Vector3.Normalize(toHead)), -1, 1)) * Rotations.Rad2Deg;
        float towardHead = Math.Clamp((off - headFreeDegrees) / (headFullDegrees - headFreeDegrees), 0, 1);
        Transform.LookAt(Vector3.Lerp(look, head, towardHead), Vector3.UnitY);
    }

    // metres along the ray to the first solid thing that is not the player's own body or a bullet, by its
    // collider or by its drawn shape, whichever comes first
    private float Clearance(Vector3 from, Vector3 dir, float distance)
    {
        float clear = ColliderClearance(from, dir, distance);
        return MathF.Min(clear, ShapeClearance(from, dir, clear));
    }

    private float ColliderClearance(Vector3 from, Vector3 dir, float distance)
    {
        float passed = 0;
        for (int i = 0; i < 16 && passed < distance; i++)
        {
            if (!World.Physics.Raycast(from + dir * passed, dir, distance - passed, out var hit))
                return distance;
            var o = hit.Collider.Object;
            if (!IsPlayerOrBullet(o))
            {
                Blocker = o;
                return passed + hit.Distance;
            }
            // A ray that starts inside the player's body meets it again at once; step well past it.
            passed += hit.Distance + 0.3f;
        }
        return distance;
    }

    private static bool IsPlayerOrBullet(SceneObject o) => o.CompareTag(PlayerFinder.PlayerTag) || o.CompareTag("Bullet");

    private readonly List<Collider> _near = [];

    // A rock drawn rounder or further out than its collider hides the head as surely as the collider would:
    // the drawn shapes of the solid things near the line count too. Shapes the head is inside hide nothing.
    private float ShapeClearance(Vector3 from, Vector3 dir, float distance)
    {
        if (distance <= 0)
            return distance;
        _near.Clear();
        World.Physics.OverlapSphere(from + dir * (distance / 2), distance / 2 + shapeReach, _near);
        var to = from + dir * distance;
        float best = distance;
        for (int i = 0; i < _near.Count; i++)
        {
            var o = _near[i].Object;
            if (IsPlayerOrBullet(o) || !o.ActiveInHierarchy)
                continue;
            var behaviours = o.Behaviours;
            for (int j = 0; j < behaviours.Count; j++)
            {
                if (behaviours[j] is not MeshRenderer shape || shape.material.color.A < 0.5f || SightLine.Crosses(shape, from, from))
                    continue;
                if (SightLine.Entry(shape, from, to) is { } f && f * distance < best)
                {
                    best = f * distance;
                    Blocker = o;
                }
            }
        }
        _near.Clear();
        return best;
    }
}
