using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Scripts;

namespace Ostravel.Game.Firing;

/// <summary>
/// A faint line from the gun's muzzle along the way its bullets fly, up to the first solid thing or
/// <see cref="length"/> metres, with a dot where it ends. Shown while firing and while something deadly is
/// within <see cref="showDistance"/>, so the player sees where the shots go when it matters. Expects the
/// children "Line" and "Dot".
/// </summary>
public sealed class AimLine : Behaviour
{
    public SceneObject? muzzle;
    public FiringSystem? gun;
    public float length = 30f;
    public float showDistance = 40f;
    public float thickness = 0.05f;

    private SceneObject? _line, _dot;

    public bool Shown => _line is { ActiveSelf: true };

    protected override void Create()
    {
        _line = Transform.Find("Line")?.Object;
        _dot = Transform.Find("Dot")?.Object;
        if (_line is null || _dot is null)
            World.Log.LogError($"AimLine on \"{Object.Path}\": expected the children Line and Dot.");
    }

    // After the player has moved and turned this frame.
    protected override void AfterUpdate()
    {
        bool show = muzzle is { IsDestroyed: false } && muzzle.Transform.Parent?.Object.ActiveInHierarchy != false && (gun is { IsFiring: true } || ThreatNear());
        _line?.SetActive(show);
        _dot?.SetActive(show);
        if (!show || _line is null || _dot is null)
            return;
        var from = muzzle!.Transform.Position;
        var way = muzzle.Transform.Forward;
        float reach = Reach(from, way);
        _line.Transform.Position = from + way * (reach / 2);
        _line.Transform.Rotation = muzzle.Transform.Rotation;
        _line.Transform.LocalScale = new Vector3(thickness, thickness, reach);
        _dot.Transform.Position = from + way * reach;
    }

    // The first solid thing along the way that is not a bullet of the stream itself.
    private float Reach(Vector3 from, Vector3 way)
    {
        float passed = 0;
        for (int i = 0; i < 32 && passed < length; i++)
        {
            if (!World.Physics.Raycast(from + way * passed, way, length - passed, out var hit))
                return length;
            if (!hit.Collider.Object.CompareTag("Bullet"))
                return passed + hit.Distance;
            passed += hit.Distance + 0.15f;
        }
        return MathF.Min(passed, length);
    }

    private bool ThreatNear()
    {
        var player = PlayerFinder.Find(World);
        if (player is null)
            return false;
        var here = player.Transform.Position;
        var threats = World.Index.WithTag(DangerSignal.DeadlyTag);
        for (int i = 0; i < threats.Count; i++)
        {
            if (Vector3.DistanceSquared(threats[i].Transform.Position, here) < showDistance * showDistance)
                return true;
        }
        return false;
    }
}
