using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Ostravel.Engine;
using Ostravel.Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RaySound = Raylib_cs.Sound;
using Sound = Ostravel.Engine.Sound;

namespace Ostravel.Desktop.Audio;

/// <summary>
/// Plays one-shot sounds on the default audio device; several copies of a sound may overlap. The device is
/// opened when a sound first plays and closed again once nothing has played for <see cref="IdleSeconds"/>,
/// because an open device keeps a thread of its own busy even in silence. Without a device it stays silent
/// after one log line. Loudness falls off with distance from <see cref="Listener"/> and follows the
/// player's volumes in <see cref="Settings"/>, also for sounds already playing. A sound whose samples are
/// still being made waits and starts in the first <see cref="Update"/> after they are ready. The device's mix
/// passes through a <see cref="MixLimiter"/> before it is heard.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private const int VoicesPerSound = 4;

    private readonly IDebugLog _log;
    private readonly TimeProvider _clock;
    private readonly Dictionary<Sound, Voice[]> _voices = new(ReferenceEqualityComparer.Instance);
    private bool _open;
    private bool _failed;
    private long _lastSound;
    private int _settingsVersion;
    private List<(Sound Sound, float Volume, Vector3 Position, SoundKind Kind)>? _held;
    private readonly List<(Sound Sound, float Volume, Vector3 Position, SoundKind Kind)> _waiting = [];
    private RaySound _probe;
    private long _probeStarted;
    private bool _probing;

    private sealed class Voice(RaySound sound)
    {
        public readonly RaySound Sound = sound;

        // before the player's volume
        public float Gain;
        public SoundKind Kind;
    }

    /// <param name="clock">What the silence before the device closes is measured by; the system's clock by default. The
    /// check for a device faster than real time always uses real time.</param>
    public RaylibAudio(IDebugLog log, TimeProvider? clock = null)
    {
        _log = log;
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>
    /// Whether a device that plays faster than real time (a null sink, as on a machine without sound)
    /// is recognised and closed: its thread would otherwise spin a processor core for nothing.
    /// </summary>
    public bool CloseDevicesFasterThanRealTime { get; set; } = true;

    private const float ProbeSeconds = 0.25f;

    /// <summary>Seconds of silence after which the device is closed.</summary>
    public double IdleSeconds { get; set; } = 4;

    /// <summary>True once the device could not be opened; sounds are then counted but not heard.</summary>
    public bool IsSilent => _failed;

    public bool IsDeviceOpen => _open;

    /// <summary>Where the player hears from, in world units; the window moves it with the main camera.</summary>
    public Vector3? Listener { get; set; }

    /// <summary>The player's volumes; the window sets the world's.</summary>
    public PlayerSettings Settings { get; set; } = new();

    public int Played { get; private set; }

    /// <summary>Sounds asked for whose samples are not ready yet.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>Keeps sounds back until <see cref="Release"/>: the world's first step may run before the window is open.</summary>
    internal void Hold() => _held ??= [];

    internal void Release()
    {
        var held = _held;
        _held = null;
        if (held is null)
            return;
        Played -= held.Count;
        foreach (var (sound, volume, position, kind) in held)
            PlayOneShot(sound, volume, position, kind);
    }

    public void PlayOneShot(Sound sound, float volume, Vector3 position, SoundKind kind)
    {
        Played++;
        if (_held is not null)
        {
            _held.Add((sound, volume, position, kind));
            return;
        }
        if (!sound.IsReady)
        {
            _waiting.Add((sound, volume, position, kind));
            return;
        }
        Start(sound, volume, position, kind);
    }

    private void Start(Sound sound, float volume, Vector3 position, SoundKind kind)
    {
        if (sound.Samples.Length == 0 || !EnsureOpen())
            return;
        _lastSound = _clock.GetTimestamp();
        if (!_voices.TryGetValue(sound, out var voices))
            _voices[sound] = voices = Load(sound);
        var voice = voices[0];
        foreach (var v in voices)
        {
            if (!IsSoundPlaying(v.Sound))
            {
                voice = v;
                break;
            }
        }
        voice.Gain = SoundMix.Gain(volume, position, Listener);
        voice.Kind = kind;
        SetSoundVolume(voice.Sound, voice.Gain * Settings.VolumeOf(kind));
        PlaySound(voice.Sound);
    }

    /// <summary>Once a frame: a change of the player's volumes reaches what is playing; a silent device closes.</summary>
    public void Update()
    {
        StartReady();
        if (!_open)
            return;
        if (_probing && !IsSoundPlaying(_probe))
        {
            _probing = false;
            double took = Stopwatch.GetElapsedTime(_probeStarted).TotalSeconds;
            UnloadSound(_probe);
            if (took < ProbeSeconds / 2)
            {
                CloseDevice();
                _failed = true;
                _log.Log($"Audio: the sound device played {ProbeSeconds:0.00} s of sound in {took * 1000:0} ms (a device with nothing behind it); the game plays silently.");
                return;
            }
            // only a device that keeps time gets the limiter: on one that races, its work would be timed too
            AttachLimiter();
        }
        bool volumesChanged = Settings.Version != _settingsVersion;
        _settingsVersion = Settings.Version;
        bool idle = _clock.GetElapsedTime(_lastSound).TotalSeconds >= IdleSeconds;
        if (!volumesChanged && !idle)
            return;
        bool playing = false;
        foreach (var voices in _voices.Values)
        {
            foreach (var v in voices)
            {
                if (!IsSoundPlaying(v.Sound))
                    continue;
                playing = true;
                if (volumesChanged)
                    SetSoundVolume(v.Sound, v.Gain * Settings.VolumeOf(v.Kind));
            }
        }
        if (idle && !playing)
            CloseDevice();
        else if (idle)
            _lastSound = _clock.GetTimestamp();
    }

    // In the order they were asked for; the rest keep waiting.
    private void StartReady()
    {
        if (_waiting.Count == 0)
            return;
        int kept = 0;
        for (int i = 0; i < _waiting.Count; i++)
        {
            var w = _waiting[i];
            if (w.Sound.IsReady)
                Start(w.Sound, w.Volume, w.Position, w.Kind);
            else
                _waiting[kept++] = w;
        }
        _waiting.RemoveRange(kept, _waiting.Count - kept);
    }

    private bool EnsureOpen()
    {
        if (_open || _failed)
            return _open;
        // raylib reports a missing device with warnings of its own; ours is the one line that says so.
        SetTraceLogLevel(TraceLogLevel.None);
        InitAudioDevice();
        _open = IsAudioDeviceReady();
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (!_open)
        {
            _failed = true;
            _log.Log("Audio: no audio device could be opened; the game plays silently.");
        }
        else if (!CloseDevicesFasterThanRealTime)
        {
            AttachLimiter();
        }
        if (_open && CloseDevicesFasterThanRealTime)
        {
            // a silent sound of known length: Update sees whether it took its time
            var silence = new short[(int)(ProbeSeconds * 22050)];
            fixed (short* p = silence)
                _probe = LoadSoundFromWave(new Wave { SampleCount = (uint)silence.Length, SampleRate = 22050, SampleSize = 16, Channels = 1, Data = p });
            PlaySound(_probe);
            _probeStarted = Stopwatch.GetTimestamp();
            _probing = true;
        }
        _settingsVersion = Settings.Version;
        return _open;
    }

    private static Voice[] Load(Sound sound)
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
        var voices = new Voice[VoicesPerSound];
        voices[0] = new Voice(first);
        for (int i = 1; i < voices.Length; i++)
            voices[i] = new Voice(LoadSoundAlias(first));
        return voices;
    }

    private void CloseDevice()
    {
        if (_probing)
        {
            UnloadSound(_probe);
            _probing = false;
        }
        foreach (var voices in _voices.Values)
        {
            for (int i = voices.Length - 1; i >= 1; i--)
                UnloadSoundAlias(voices[i].Sound);
            UnloadSound(voices[0].Sound);
        }
        _voices.Clear();
        DetachLimiter();
        CloseAudioDevice();
        _open = false;
    }

    // The device calls its mixed-audio processor on its own thread with a plain function pointer, so the
    // limiter it runs is reached through a static field, set before the processor is attached and cleared
    // after it is detached. One device is open at a time.
    private static MixLimiter? Limiter;

    // raylib's default device sample rate; the limiter's times are in frames of it
    private const int DeviceRate = 48000;

    /// <summary>Whether the device's mix runs through the limiter now: only while a device that keeps time is open.</summary>
    internal static bool LimiterAttached => Volatile.Read(ref Limiter) is not null;

    private static readonly Lock Attachment = new();
    private static bool ExitHooked;

    private static void AttachLimiter()
    {
        lock (Attachment)
        {
            // A device left open when the process ends would call into a runtime that is shutting down.
            if (!ExitHooked)
            {
                AppDomain.CurrentDomain.ProcessExit += (_, _) => DetachLimiter();
                ExitHooked = true;
            }
            Volatile.Write(ref Limiter, new MixLimiter(DeviceRate));
            AttachAudioMixedProcessor(&LimitMix);
        }
    }

    private static void DetachLimiter()
    {
        lock (Attachment)
        {
            if (Volatile.Read(ref Limiter) is null)
                return;
            DetachAudioMixedProcessor(&LimitMix);
            Volatile.Write(ref Limiter, null);
        }
    }

    // raylib mixes stereo 32-bit float frames
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LimitMix(void* buffer, uint frames)
    {
        var limiter = Volatile.Read(ref Limiter);
        if (limiter is null || buffer is null)
            return;
        limiter.Process(new Span<float>(buffer, (int)frames * 2));
    }

    public void Dispose()
    {
        if (_open)
            CloseDevice();
    }
}
