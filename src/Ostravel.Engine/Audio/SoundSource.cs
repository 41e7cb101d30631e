namespace Ostravel.Engine;

/// <summary>Plays one-shot sounds from its object's position.</summary>
public sealed class SoundSource : Behaviour
{
    public Sound? clip;
    public float volume = 1f;

    /// <summary>Which volume setting of the player's this source follows: effects or music.</summary>
    public SoundKind kind = SoundKind.Effect;

    public void PlayOneShot(Sound? sound = null)
    {
        var s = sound ?? clip;
        if (s is null)
        {
            World.Log.LogError($"SoundSource on \"{Object.Path}\": no sound to play (setting \"clip\" is empty).");
            return;
        }
        World.Audio.PlayOneShot(s, volume, Transform.Position, kind);
    }
}
