/*
 * Compares the mover's health with the last frame's, so falling from above zero to zero or below
 * sounds the clip once, and a revival arms it again.
 */
using Ostravel.Engine;
using Ostravel.Game.Toolkit.Enemies;

namespace Ostravel.Game.Scripts;

/// <summary>On a sea monster: a cry when it dies from the player's bullets.</summary>
public sealed class CreatureSounds : Behaviour
{
    public Sound? deathClip;
    public float volume = 1f;

    private YalvoEnemyMover? _mover;
    /// <summary>
    /// Starting true makes a creature already at zero health cry on its first update.
    /// </summary>
    private bool _wasAlive = true;

    protected override void Create() => _mover = Object.GetBehaviour<YalvoEnemyMover>();

    protected override void Update()
    {
        if (_mover is null)
            return;
        bool alive = _mover.health > 0;
        if (_wasAlive && !alive && deathClip is not null)
            GameAudio.PlayEffect(World, deathClip, volume, Transform.Position);
        _wasAlive = alive;
    }
}
