using System.Numerics;

namespace Ostravel.Engine;

/// <summary>Records what would have been played, for headless runs and tests, at the volume it was asked for.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    private readonly List<(Sound Sound, float Volume, Vector3 Position, SoundKind Kind)> _played = [];

    public IReadOnlyList<(Sound Sound, float Volume, Vector3 Position, SoundKind Kind)> Played => _played;

    public void PlayOneShot(Sound sound, float volume, Vector3 position, SoundKind kind) => _played.Add((sound, volume, position, kind));
}
