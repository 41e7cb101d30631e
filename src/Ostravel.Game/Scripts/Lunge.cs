using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Firing;
using Ostravel.Game.Toolkit.Enemies;

namespace Ostravel.Game.Scripts;

/// <summary>
/// On a living creature near the player: its <see cref="body"/> strikes. It draws back and rears, shoots
/// forward <see cref="surge"/> metres with a dip as it snaps, and settles, then waits
/// <see cref="restSeconds"/> before the next strike while the player stays within <see cref="reach"/>. Only
/// the body moves; the creature's own place (and so what it touches) is its mover's. A hit breaks off a
/// strike and holds the next one back for <see cref="hitPause"/>, so the knock-back reads; a dead
/// creature's body is left to its death motion.
/// </summary>
public sealed class Lunge : Behaviour
{
    public SceneObject? body;

    // metres from the player, over the ground, within which the creature strikes
    public float reach = 7f;
    public float surge = 0.9f;

    // degrees the body rears nose-up while drawing back; it dips half as far in the snap
    public float rear = 14f;
    public float strikeSeconds = 0.6f;
    public float restSeconds = 0.5f;
    public float hitPause = 0.5f;

    private YalvoEnemyMover? _mover;
    private HitFeedback? _feedback;
    private Vector3 _restPosition;
    private Quaternion _restRotation;
    private float _strikeAge = -1;
    private double _nextStrike;
    private int _hitsSeen;

    /// <summary>True from the start of a strike to its end.</summary>
    public bool Striking => _strikeAge >= 0;

    /// <summary>Metres the body stands forward of its rest now (negative while drawing back).</summary>
    public float Forward { get; private set; }

    protected override void Create()
    {
        _mover = Object.GetBehaviour<YalvoEnemyMover>();
        _feedback = Object.GetBehaviour<HitFeedback>();
        if (body is not null)
        {
            _restPosition = body.Transform.LocalPosition;
            _restRotation = body.Transform.LocalRotation;
        }
    }

    protected override void Update()
    {
        if (body is null || body.IsDestroyed)
            return;
        double now = World.Clock.Time;
        int hits = _feedback?.Hits ?? 0;
        bool hit = hits != _hitsSeen;
        _hitsSeen = hits;
        if (_mover is { health: <= 0 })
        {
            _strikeAge = -1;
            Forward = 0;
            return;
        }
        if (hit)
        {
            _nextStrike = now + hitPause;
            if (Striking)
                Pose(-1);
            return;
        }
        if (!Striking)
        {
            if (now < _nextStrike || !PlayerWithinReach())
                return;
            _strikeAge = 0;
        }
        _strikeAge += World.Clock.DeltaTime;
        if (_strikeAge >= strikeSeconds)
        {
            _nextStrike = now + restSeconds;
            Pose(-1);
            return;
        }
        Pose(_strikeAge / strikeSeconds);
    }

    private bool PlayerWithinReach()
    {
        if (PlayerFinder.Find(World) is not { } player)
            return false;
        var to = player.Transform.Position - Transform.Position;
        to.Y = 0;
        return to.LengthSquared() < reach * reach;
    }

    // f from 0 to 1 through the strike; below 0 the rest pose (and the strike over)
    private void Pose(float f)
    {
        float forward = 0, pitch = 0;
        if (f < 0)
            _strikeAge = -1;
        else if (f < 0.4f)
        {
            float g = Ease(f / 0.4f);
            forward = -0.25f * surge * g;
            pitch = -rear * g;
        }
        else if (f < 0.6f)
        {
            float g = Ease((f - 0.4f) / 0.2f);
            forward = -0.25f * surge + 1.25f * surge * g;
            pitch = -rear + 1.5f * rear * g;
        }
        else
        {
            float g = Ease((f - 0.6f) / 0.4f);
            forward = surge * (1 - g);
            pitch = 0.5f * rear * (1 - g);
        }
        Forward = forward;
        body!.Transform.LocalPosition = _restPosition + new Vector3(0, 0, forward);
        body.Transform.LocalRotation = _restRotation * Rotations.AngleAxis(pitch, Vector3.UnitX);
    }

    private static float Ease(float t) => t * t * (3 - 2 * t);
}
