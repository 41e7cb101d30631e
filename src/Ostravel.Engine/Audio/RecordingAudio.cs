using System.Numerics;

namespace Ostravel.Engine;

/// <summary>Records what would have been played, for headless runs and tests.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    private readonly List<(Sound Sound, float Volume, Vector3 Position)> _played = [];

    public IReadOnlyList<(Sound Sound, float Volume, Vector3 Position)> Played => _played;

    public void PlayOneShot(Sound sound, float volume, Vector3 position) => _played.Add((sound, volume, position));
}
