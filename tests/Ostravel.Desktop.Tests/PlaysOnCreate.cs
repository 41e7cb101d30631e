using Ostravel.Engine;

namespace Ostravel.Desktop.Tests;

/// <summary>Plays its clip in its creation step, as the intro's music does.</summary>
public sealed class PlaysOnCreate : Behaviour
{
    public Sound? clip;

    protected override void Create() => World.Audio.PlayOneShot(clip!, 1f, Transform.Position, SoundKind.Music);
}
