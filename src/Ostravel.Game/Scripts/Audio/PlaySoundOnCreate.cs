using Ostravel.Engine;

namespace Ostravel.Game.Scripts;

/// <summary>Sounds <see cref="clip"/> where its object appears: a shot on a bullet, a thud on an impact.</summary>
public sealed class PlaySoundOnCreate : Behaviour
{
    public Sound? clip;
    public float volume = 1f;

    protected override void Create()
    {
        if (clip is not null)
            GameAudio.PlayEffect(World, clip, volume, Transform.Position);
    }
}
