/*
 * Tests MixLimiter on interleaved stereo tones, which Process changes in place. Quiet input must
 * only be delayed, loud input must be held just under the ceiling and then released, and samples
 * that are not finite must not spread. LoudnessMeter serves as the measuring tool, so a fault
 * there can fail these tests as well.
 */
using Ostravel.Engine;

namespace Ostravel.Engine.Tests.Audio;

public sealed class MixLimiterTests
{
    private const int Rate = 48000;

    private static float[] Tone(double seconds, double amplitude, double hz = 440)
    {
        int n = (int)(seconds * Rate);
        var frames = new float[2 * n];
        for (int i = 0; i < n; i++)
            frames[2 * i] = frames[2 * i + 1] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / Rate));
        return frames;
    }

    [Fact]
    public void A_mix_under_the_ceiling_comes_out_unchanged_only_later()
    {
        var input = Tone(0.5, 0.5);
        var output = (float[])input.Clone();
        var limiter = new MixLimiter(Rate);
        limiter.Process(output);
        // Latency is counted in frames and the array holds two values per frame. The values before
        // this offset are not checked.
        int delay = 2 * limiter.LatencyFrames;
        for (int i = delay; i < output.Length; i++)
            Assert.Equal(input[i - delay], output[i], 1e-6f);
    }

    [Fact]
    public void Sounds_that_pile_up_over_the_ceiling_are_turned_down_and_come_back_after()
    {
        // quiet, then three times too loud, then quiet again
        var input = Tone(0.5, 0.3).Concat(Tone(0.5, 2.5)).Concat(Tone(1.5, 0.3)).ToArray();
        var limiter = new MixLimiter(Rate, ceilingDb: -1.5f);
        var output = (float[])input.Clone();
        limiter.Process(output);

        // The -1.5 dB ceiling is an amplitude of about 0.841, so a crest of 2.5 needs a gain near
        // 0.34.
        Assert.True(LoudnessMeter.SamplePeak(output) <= -1.5 + 1e-4, $"sample peak {LoudnessMeter.SamplePeak(output):0.00} dBFS");
        Assert.True(LoudnessMeter.TruePeak(output, 2) <= -1.0, $"true peak {LoudnessMeter.TruePeak(output, 2):0.00} dBTP");
        // the loud stretch is held near the ceiling, not squashed far below it
        var loud = output.AsSpan(2 * Rate * 6 / 10, 2 * Rate * 3 / 10);
        // The slice runs from 0.6 to 0.9 s, inside the loud stretch of 0.5 to 1.0 s and clear of
        // both transitions.
        Assert.True(LoudnessMeter.SamplePeak(loud) > -2.5, $"the loud part came out at {LoudnessMeter.SamplePeak(loud):0.00} dBFS");
        // a second after, the quiet tone is back at its level
        Assert.InRange(limiter.Gain, 0.99f, 1.0f);
        // The last quarter second; 0.3 is about -10.46 dBFS.
        var after = output.AsSpan(output.Length - 2 * Rate / 4);
        Assert.Equal(20 * Math.Log10(0.3), LoudnessMeter.SamplePeak(after), 0.1);
    }

    [Fact]
    public void A_broken_sample_becomes_silence_instead_of_poisoning_the_mix()
    {
        var frames = Tone(0.1, 0.5);
        // Index 100 is the left channel of frame 50, and 201 the right channel of frame 100.
        frames[100] = float.NaN;
        frames[201] = float.PositiveInfinity;
        new MixLimiter(Rate).Process(frames);
        Assert.All(frames, v => Assert.True(float.IsFinite(v)));
    }
}
