namespace Ostravel.Engine;

/// <summary>
/// Mixes recorded sounds into stereo frames as the audio device does: each sound resampled to the output
/// rate, at its gain times the player's volume for its kind and the device's centre level on both channels,
/// summed, then through the same <see cref="MixLimiter"/>. For measuring the game's loudness without a device.
/// </summary>
public static class OfflineMixer
{
    /// <summary>Interleaved stereo frames (left, right, ...) of <paramref name="seconds"/> from time <paramref name="from"/>.</summary>
    public static float[] Render(IEnumerable<MixEvent> events, PlayerSettings volumes, double from, double seconds, int sampleRate = 48000, bool limit = true)
    {
        if (seconds <= 0 || seconds > 3600)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "from above 0 to an hour");
        int frames = (int)(seconds * sampleRate);
        var mix = new float[frames * 2];
        foreach (var e in events)
        {
            float gain = e.Gain * volumes.VolumeOf(e.Kind) * SoundMix.CentreLevel;
            if (gain <= 0)
                continue;
            var samples = e.Sound.Samples;
            double step = e.Sound.SampleRate / (double)sampleRate;
            long start = (long)Math.Round((e.Time - from) * sampleRate);
            long length = (long)Math.Ceiling(samples.Length / step);
            long first = Math.Max(0, start), end = Math.Min(frames, start + length);
            for (long i = first; i < end; i++)
            {
                double at = (i - start) * step;
                int k = (int)at;
                float frac = (float)(at - k);
                float a = samples[k], b = k + 1 < samples.Length ? samples[k + 1] : 0f;
                float v = (a + (b - a) * frac) * gain;
                mix[2 * i] += v;
                mix[2 * i + 1] += v;
            }
        }
        if (limit)
            new MixLimiter(sampleRate).Process(mix);
        return mix;
    }
}
