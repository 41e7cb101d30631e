using System.Numerics;

namespace Ostravel.Engine;

/// <summary>
/// Records every sound the world plays as it would enter the device's mix, with the time it started and
/// its gain by <see cref="SoundMix"/>: the input of <see cref="OfflineMixer"/>, for measuring a stretch of
/// play headless. <see cref="Clock"/> and <see cref="Listener"/> are given once the world exists.
/// </summary>
public sealed class MixRecording : IAudioOutput
{
    private readonly List<MixEvent> _events = [];

    public Func<double> Clock { get; set; } = static () => 0;

    /// <summary>Where the player hears from when a sound starts (the window takes the main camera).</summary>
    public Func<Vector3?> Listener { get; set; } = static () => null;

    public IReadOnlyList<MixEvent> Events => _events;

    public void PlayOneShot(Sound sound, float volume, Vector3 position, SoundKind kind) =>
        _events.Add(new MixEvent(Clock(), sound, SoundMix.Gain(volume, position, Listener()), kind));
}
