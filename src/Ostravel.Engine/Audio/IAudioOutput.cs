using System.Numerics;

namespace Ostravel.Engine;

/// <summary>Where one-shot sounds go: the window's audio device, or a recording in headless runs.</summary>
public interface IAudioOutput
{
    void PlayOneShot(Sound sound, float volume, Vector3 position);
}
