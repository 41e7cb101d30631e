using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Firing;

/// <summary>
/// On the gun: while firing, the hero raises it from the hip to the shoulder, pointing the way the hero
/// looks, with <see cref="arm"/> brought up to hold it, over <see cref="raiseSeconds"/>; each shot of
/// <see cref="spawner"/> kicks the gun back and its muzzle up, settling within about
/// <see cref="kickSeconds"/>. Runs after the per-frame calls, so it poses over the arm's walking swing, and
/// the muzzle stands where the next shot leaves from.
/// </summary>
public sealed class GunRaise : Behaviour
{
    public SceneObject? arm;
    public BulletSpawner? spawner;

    // the gun's pose in its parent while aimed, and the arm's
    public Vector3 aimPosition = new(0.27f, 1.3f, 0.42f);
    public Vector3 aimEuler;
    public Vector3 armAimEuler = new(-52, -6, 0);

    public float raiseSeconds = 0.12f;

    // metres back and degrees up at a shot, and the seconds in which that mostly settles
    public float kickBack = 0.05f;
    public float kickDegrees = 4f;
    public float kickSeconds = 0.035f;

    private FiringSystem? _firing;
    private Vector3 _restPosition;
    private Quaternion _restRotation;
    private float _raised;
    private float _kick;
    private int _shotsSeen;

    /// <summary>0 at the hip, 1 at the shoulder.</summary>
    public float Raised => _raised;

    /// <summary>How much of a shot's kick is left, from 1 just after it to 0.</summary>
    public float Kick => _kick;

    protected override void Create()
    {
        _firing = Object.GetBehaviour<FiringSystem>();
        _restPosition = Transform.LocalPosition;
        _restRotation = Transform.LocalRotation;
        _shotsSeen = spawner?.Shots ?? 0;
    }

    protected override void AfterUpdate()
    {
        float dt = World.Clock.DeltaTime;
        bool firing = _firing?.IsFiring ?? false;
        float step = raiseSeconds > 0 ? dt / raiseSeconds : 1;
        _raised = Math.Clamp(_raised + (firing ? step : -step), 0, 1);
        int shots = spawner?.Shots ?? 0;
        if (shots != _shotsSeen)
        {
            _shotsSeen = shots;
            _kick = 1;
        }
        else if (kickSeconds > 0)
            _kick *= MathF.Exp(-dt / kickSeconds);
        else
            _kick = 0;
        if (_kick < 0.01f)
            _kick = 0;

        float w = _raised * _raised * (3 - 2 * _raised);
        var kickTurn = Rotations.AngleAxis(-kickDegrees * _kick, Vector3.UnitX);
        var aimRotation = Rotations.Euler(aimEuler);
        Transform.LocalRotation = Quaternion.Slerp(_restRotation, aimRotation, w) * kickTurn;
        Transform.LocalPosition = Vector3.Lerp(_restPosition, aimPosition, w) - Vector3.Transform(new Vector3(0, 0, kickBack * _kick), Transform.LocalRotation);
        if (arm is { IsDestroyed: false } && w > 0)
        {
            var armAim = Rotations.Euler(armAimEuler) * Rotations.AngleAxis(-0.6f * kickDegrees * _kick, Vector3.UnitX);
            arm.Transform.LocalRotation = Quaternion.Slerp(arm.Transform.LocalRotation, armAim, w);
        }
    }
}
