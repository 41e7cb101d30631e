using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// On a sea monster, after its chase moved it: holds it at <see cref="swimHeight"/> on the water, or, when
/// it may come ashore, just above the ground where that is higher, and keeps it level. A monster that was
/// put back above its start, or that pitched towards a player on the beach, so never hangs in the air.
/// </summary>
public sealed class SurfaceSwimmer : Behaviour
{
    public float swimHeight = -0.6f;
    public bool goesAshore;

    // metres between the ground and the monster's middle when ashore
    public float groundClearance = 0.4f;

    protected override void AfterUpdate()
    {
        var p = Transform.Position;
        float y = swimHeight;
        if (goesAshore && World.Physics.Raycast(new Vector3(p.X, p.Y + 40f, p.Z), -Vector3.UnitY, 80f, out var hit))
            y = MathF.Max(swimHeight, hit.Point.Y + groundClearance);
        Transform.Position = new Vector3(p.X, y, p.Z);
        var forward = Transform.Forward;
        if (MathF.Abs(forward.X) + MathF.Abs(forward.Z) > 1e-4f)
            Transform.Rotation = Rotations.Euler(0, MathF.Atan2(forward.X, forward.Z) * Rotations.Rad2Deg, 0);
    }
}
