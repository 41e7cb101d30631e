using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>
/// Sounds <see cref="clip"/> where its object appears: a shot on a bullet, a thud on an impact; with
/// <see cref="atListener"/>, as a sound of the screen that distance does not soften (a notice's chime).
/// </summary>
public sealed class PlaySoundOnCreate : Behaviour
{
    public Sound? clip;
    public float volume = 1f;
    public bool atListener;

    protected override void Create()
    {
        if (clip is null)
            return;
        if (atListener)
            GameAudio.PlayAtListener(World, clip, volume, Transform.Position);
        else
            GameAudio.PlayEffect(World, clip, volume, Transform.Position);
    }
}
