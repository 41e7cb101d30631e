using Ostravel.Engine;
using Ostravel.Game.Toolkit.Enemies;

namespace Ostravel.Game.Scripts;

/// <summary>On a sea monster: a smack when a bullet hurts it, a cry when it dies from the player's bullets.</summary>
public sealed class CreatureSounds : Behaviour
{
    public Sound? deathClip;
    public Sound? hitClip;
    public float volume = 1f;
    public float hitVolume = 0.8f;

    // seconds between hit sounds at the least: a burst of bullets is heard as hits, not as a buzz
    public float hitEvery = 0.12f;

    private YalvoEnemyMover? _mover;
    private bool _wasAlive = true;
    private int _lastHealth = int.MinValue;
    private double _lastHit = double.NegativeInfinity;

    protected override void Create() => _mover = Object.GetBehaviour<YalvoEnemyMover>();

    protected override void Update()
    {
        if (_mover is null)
            return;
        bool alive = _mover.health > 0;
        if (_wasAlive && !alive && deathClip is not null)
            GameAudio.PlayEffect(World, deathClip, volume, Transform.Position);
        else if (alive && _mover.health < _lastHealth && hitClip is not null && World.Clock.Time - _lastHit >= hitEvery)
        {
            GameAudio.PlayEffect(World, hitClip, hitVolume, Transform.Position);
            _lastHit = World.Clock.Time;
        }
        _wasAlive = alive;
        _lastHealth = _mover.health;
    }
}
