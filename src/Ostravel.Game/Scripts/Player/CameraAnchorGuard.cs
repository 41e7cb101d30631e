using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// On the camera's anchor, a child of the player behind and above it: each frame the anchor goes back to
/// its designed place and is pulled in towards <see cref="pivot"/> when solid scenery (a wall, a palm, the
/// hill) stands between, and kept above the sea, so the camera that follows it never looks through things.
/// </summary>
public sealed class CameraAnchorGuard : Behaviour
{
    public SceneObject? pivot;

    // metres kept between the anchor and what it would have gone into
    public float margin = 0.5f;

    // lowest world height of the anchor; the sea surface is 0
    public float lowestHeight = 0.8f;

    private Vector3 _designed;

    protected override void Create() => _designed = Transform.LocalPosition;

    protected override void Update()
    {
        Transform.LocalPosition = _designed;
        if (pivot is null || pivot.IsDestroyed)
            return;
        var from = pivot.Transform.Position;
        var goal = Transform.Position;
        var way = goal - from;
        float length = way.Length();
        if (length > 1e-3f)
        {
            var dir = way / length;
            // Start outside the player's own body so the ray does not stop at it.
            const float skip = 0.6f;
            if (length > skip && World.Physics.Raycast(from + dir * skip, dir, length - skip + margin, out var hit))
                goal = from + dir * MathF.Max(skip, skip + hit.Distance - margin);
        }
        if (goal.Y < lowestHeight)
            goal.Y = lowestHeight;
        Transform.Position = goal;
    }
}
