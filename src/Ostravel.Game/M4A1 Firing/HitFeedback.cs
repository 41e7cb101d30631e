using System.Numerics;
using Ostravel.Engine;
using Ostravel.Game.Scripts;
using Ostravel.Game.Toolkit.Enemies;

namespace Ostravel.Game.Firing;

/// <summary>
/// On a creature that bullets hurt: each hit shows and sounds. The creature flashes, is knocked back away
/// from the player and <see cref="hitSound"/> plays; when the hit kills it, its <see cref="body"/> rolls over
/// and sinks over <see cref="deathSeconds"/> instead of snapping to its dead pose. Hits are read from its
/// mover's health, so the order of trigger calls does not matter. The sound plays at most once every
/// <see cref="soundGap"/> seconds: a stream of bullets makes a run of hits, not a wall of noise; every hit
/// still flashes and knocks back.
/// </summary>
public sealed class HitFeedback : Behaviour
{
    public Sound? hitSound;
    public float volume = 0.8f;
    public Color flashColor = new(1f, 0.35f, 0.3f, 1f);
    public float flashSeconds = 0.08f;

    // seconds, the least time between two hit sounds of this creature
    public float soundGap = 0.08f;

    // metres a hit knocks the creature back
    public float recoil = 0.25f;

    public SceneObject? body;
    public float deathSeconds = 0.8f;

    // metres the body sinks once it has rolled over
    public float sink = 0.6f;

    private readonly List<ITintable> _tintables = [];
    private readonly List<Color> _tints = [];
    private YalvoEnemyMover? _mover;
    private int _lastHealth;
    private double _flashUntil = double.NegativeInfinity;
    private double _soundAt = double.NegativeInfinity;
    private double _diedAt = double.NegativeInfinity;
    private Vector3 _restPosition, _deadPosition;
    private Quaternion _restRotation, _deadRotation;

    public int Hits { get; private set; }

    public bool Flashing => World.Clock.Time < _flashUntil;

    protected override void Create()
    {
        _mover = Object.GetBehaviour<YalvoEnemyMover>();
        _lastHealth = _mover?.health ?? 0;
        // The animator keeps the look it first changes as the living look; have it take that now, before a
        // flash could be mistaken for it.
        if (_mover?.charanim is { } animator && !animator.GetBool("isdead"))
            animator.SetBool("isdead", false);
        if (body is not null)
        {
            _restPosition = body.Transform.LocalPosition;
            _restRotation = body.Transform.LocalRotation;
        }
    }

    protected override void Update()
    {
        if (_mover is null)
            return;
        int health = _mover.health;
        if (health < _lastHealth && _lastHealth > 0)
            Hit(died: health <= 0);
        else if (health > 0 && _lastHealth <= 0)
            _diedAt = double.NegativeInfinity;
        _lastHealth = health;
        if (!Flashing && _tints.Count > 0)
            EndFlash();
        Die();
    }

    private void Hit(bool died)
    {
        Hits++;
        if (hitSound is not null && World.Clock.Time - _soundAt >= soundGap)
        {
            _soundAt = World.Clock.Time;
            GameAudio.PlayEffect(World, hitSound, volume, Transform.Position);
        }
        if (PlayerFinder.Find(World) is { } player)
        {
            var away = Transform.Position - player.Transform.Position;
            away.Y = 0;
            if (away.LengthSquared() > 1e-4f)
                Transform.Position += Vector3.Normalize(away) * recoil;
        }
        if (_tints.Count == 0)
        {
            Object.GetBehavioursInChildren(_tintables);
            foreach (var t in _tintables)
                _tints.Add(t.Tint);
        }
        foreach (var t in _tintables)
            t.Tint = flashColor;
        _flashUntil = World.Clock.Time + flashSeconds;
        if (died && body is not null)
        {
            // The dead pose is the one the creature's animator has just set; the motion eases into it.
            _deadPosition = body.Transform.LocalPosition;
            _deadRotation = body.Transform.LocalRotation;
            _diedAt = World.Clock.Time;
        }
    }

    private void EndFlash()
    {
        for (int i = 0; i < _tintables.Count; i++)
        {
            // A tint changed meanwhile (the dead colour) stays.
            if (_tintables[i].Tint == flashColor)
                _tintables[i].Tint = _tints[i];
        }
        _tintables.Clear();
        _tints.Clear();
    }

    private void Die()
    {
        if (body is null || double.IsNegativeInfinity(_diedAt))
            return;
        float f = deathSeconds <= 0 ? 1 : Math.Clamp((float)((World.Clock.Time - _diedAt) / deathSeconds), 0, 1);
        float eased = f * f * (3 - 2 * f);
        body.Transform.LocalRotation = Quaternion.Slerp(_restRotation, _deadRotation, eased);
        body.Transform.LocalPosition = Vector3.Lerp(_restPosition, _deadPosition, eased) - new Vector3(0, sink * eased, 0);
    }
}
