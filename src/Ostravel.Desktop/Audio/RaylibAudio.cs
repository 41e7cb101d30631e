using System.Numerics;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RaySound = Raylib_cs.Sound;
using Sound = Ostravel.Engine.Sound;

namespace Ostravel.Desktop.Audio;

/// <summary>
/// Plays one-shot sounds on the default audio device; several copies of a sound may overlap. Without a
/// device it stays silent after one log line. Loudness falls off with distance from <see cref="Listener"/>.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private const int VoicesPerSound = 4;

    private readonly Dictionary<Sound, RaySound[]> _voices = new(ReferenceEqualityComparer.Instance);
    private bool _open;

    public RaylibAudio(IDebugLog log)
    {
        // raylib reports a missing device with warnings of its own; ours is the one line that says so.
        SetTraceLogLevel(TraceLogLevel.None);
        InitAudioDevice();
        _open = IsAudioDeviceReady();
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (!_open)
            log.Log("Audio: no audio device could be opened; the game plays silently.");
    }

    public bool IsSilent => !_open;

    /// <summary>Where the player hears from, in world units; the window moves it with the main camera.</summary>
    public Vector3? Listener { get; set; }

    public int Played { get; private set; }

    public void PlayOneShot(Sound sound, float volume, Vector3 position)
    {
        Played++;
        if (!_open || sound.Samples.Length == 0)
            return;
        if (!_voices.TryGetValue(sound, out var voices))
            _voices[sound] = voices = Load(sound);
        var voice = voices[0];
        foreach (var v in voices)
        {
            if (!IsSoundPlaying(v))
            {
                voice = v;
                break;
            }
        }
        float gain = volume;
        if (Listener is { } ear)
            gain /= 1f + Vector3.Distance(ear, position) / 15f;
        SetSoundVolume(voice, Math.Clamp(gain, 0f, 1f));
        PlaySound(voice);
    }

    private static RaySound[] Load(Sound sound)
    {
        var pcm = new short[sound.Samples.Length];
        for (int i = 0; i < pcm.Length; i++)
            pcm[i] = (short)(Math.Clamp(sound.Samples[i], -1f, 1f) * short.MaxValue);
        RaySound first;
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)sound.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            first = LoadSoundFromWave(wave);
        }
        var voices = new RaySound[VoicesPerSound];
        voices[0] = first;
        for (int i = 1; i < voices.Length; i++)
            voices[i] = LoadSoundAlias(first);
        return voices;
    }

    public void Dispose()
    {
        if (!_open)
            return;
        foreach (var voices in _voices.Values)
        {
            for (int i = voices.Length - 1; i >= 1; i--)
                UnloadSoundAlias(voices[i]);
            UnloadSound(voices[0]);
        }
        _voices.Clear();
        CloseAudioDevice();
        _open = false;
    }
}
