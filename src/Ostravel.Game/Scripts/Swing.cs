using System.Numerics;
using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// Swings its object to and fro about its own <see cref="axis"/> from the pose content gave it, wider and
/// faster the faster <see cref="mover"/> goes over the ground: a leg or an arm that walks and runs with its
/// figure, a tail that beats, a jaw that snaps as its creature closes in. At a standstill the idle swing
/// goes on (a breath, a slow fin). With <see cref="animator"/> and <see cref="whileTrue"/> it swings only
/// while that parameter is true (a gun's kick while firing) and rests in its pose otherwise.
/// </summary>
public sealed class Swing : Behaviour
{
    // the object whose speed drives the swing; its parent if not set
    public SceneObject? mover;
    public Vector3 axis = Vector3.UnitX;

    // degrees either way, at full pace and at rest
    public float degrees = 30;
    public float idleDegrees;

    // degrees leaned about the axis at full pace (a runner's forward lean)
    public float lean;

    // whole swings per second, at full pace and at rest
    public float cycles = 1.6f;
    public float idleCycles = 0.5f;

    // metres per second at which the swing is full
    public float fullPace = 6;

    // where in its cycle this swing starts, in degrees: 180 for the other leg
    public float phase;

    // moved along this, in the parent's units, at the height of each half swing (a torso's bob in step)
    public Vector3 lift;

    public Animator? animator;
    public string whileTrue = "";

    private Vector3 _restPosition;
    private Quaternion _restRotation;
    private Vector3 _lastMoverPosition;
    private bool _seenMover;
    private float _pace;
    private float _cycle;

    /// <summary>The mover's smoothed speed over the ground, in metres per second.</summary>
    public float Pace => _pace;

    protected override void Create()
    {
        _restPosition = Transform.LocalPosition;
        _restRotation = Transform.LocalRotation;
        _cycle = phase / 360f;
    }

    protected override void Update()
    {
        float dt = World.Clock.DeltaTime;
        if (dt <= 0)
            return;
        var moved = Mover()?.Transform.Position ?? Transform.Position;
        if (_seenMover)
        {
            var step = moved - _lastMoverPosition;
            step.Y = 0;
            float distance = step.Length();
            // metres in one frame are a placement, not a pace
            if (distance < 2f)
                _pace += (distance / dt - _pace) * MathF.Min(1, 4 * dt);
        }
        _lastMoverPosition = moved;
        _seenMover = true;

        if (animator is not null && whileTrue.Length > 0 && !animator.GetBool(whileTrue))
        {
            Transform.LocalPosition = _restPosition;
            Transform.LocalRotation = _restRotation;
            return;
        }
        float full = fullPace > 0 ? Math.Clamp(_pace / fullPace, 0, 1) : 0;
        float amplitude = idleDegrees + (degrees - idleDegrees) * full;
        float rate = idleCycles + (cycles - idleCycles) * full;
        _cycle = (_cycle + rate * dt) % 1f;
        float wave = MathF.Sin(_cycle * 2 * MathF.PI);
        Transform.LocalRotation = _restRotation * Rotations.AngleAxis(lean * full + amplitude * wave, axis);
        Transform.LocalPosition = _restPosition + lift * (full * MathF.Abs(wave));
    }

    private SceneObject? Mover()
    {
        if (mover is { IsDestroyed: false })
            return mover;
        return Transform.Parent?.Object;
    }
}
