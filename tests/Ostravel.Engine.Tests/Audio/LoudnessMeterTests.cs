/*
 * Tests LoudnessMeter against synthetic tones whose right answers are known beforehand: its filter
 * coefficients, integrated loudness with gating, sample and true peak, and its refusal of
 * incomplete frames. Sine builds interleaved tones with the same signal in every channel, and Join
 * strings them together into programmes of changing level. Expected values are in decibels, so
 * tolerances are too.
 */
using Ostravel.Engine;

namespace Ostravel.Engine.Tests.Audio;

public sealed class LoudnessMeterTests
{
    /// <summary>
    /// The level is that of the crest, not the average: -20 dBFS gives an amplitude of 0.1, and
    /// -6.02 about 0.5.
    /// </summary>
    private static float[] Sine(double seconds, double hz, double dbfs, int rate = 48000, int channels = 2, double phaseDegrees = 0)
    {
        int n = (int)(seconds * rate);
        var frames = new float[n * channels];
        double a = Math.Pow(10, dbfs / 20);
        for (int i = 0; i < n; i++)
        {
            float v = (float)(a * Math.Sin(2 * Math.PI * hz * i / rate + phaseDegrees * Math.PI / 180));
            for (int c = 0; c < channels; c++)
                frames[i * channels + c] = v;
        }
        return frames;
    }

    private static float[] Join(params float[][] parts) => parts.SelectMany(p => p).ToArray();

    [Fact]
    public void K_weighting_at_48_kHz_has_the_published_coefficients()
    {
        var (shelf, pass) = LoudnessMeter.KWeighting(48000);
        double[] expected = [1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585, -1.99004745483398, 0.99007225036621];
        // The order must match the expected list: five shelf values, then the two feedback terms
        // of the high-pass.
        double[] actual = [shelf.B0, shelf.B1, shelf.B2, shelf.A1, shelf.A2, pass.A1, pass.A2];
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], actual[i], 1e-8);
        Assert.Equal((1.0, -2.0, 1.0), (pass.B0, pass.B1, pass.B2));
    }

    [Theory]
    [InlineData(-23.0, 48000, 2, -23.0)]
    [InlineData(-33.0, 48000, 2, -33.0)]
    [InlineData(-23.0, 44100, 2, -23.0)]
    [InlineData(-20.0, 22050, 2, -20.0)]
    // one channel carries half the power of two
    [InlineData(-23.0, 48000, 1, -26.01)]
    public void A_steady_1_kHz_tone_measures_its_level(double dbfs, int rate, int channels, double lufs)
    {
        var tone = Sine(20, 1000, dbfs, rate, channels);
        Assert.Equal(lufs, LoudnessMeter.Integrated(tone, channels, rate), 0.1);
    }

    [Fact]
    public void Quiet_stretches_below_the_gates_do_not_pull_the_integrated_loudness_down()
    {
        // Without gating, 60 loud seconds out of 80 would average about -24.2, outside the
        // tolerance. The relative gate sits 10 below that, near -34.2, so the -36 stretches drop
        // out.
        var quietLoudQuiet = Join(Sine(10, 1000, -36), Sine(60, 1000, -23), Sine(10, 1000, -36));
        Assert.Equal(-23.0, LoudnessMeter.Integrated(quietLoudQuiet, 2, 48000), 0.1);

        // The -72 ends also lie under the absolute gate of -70.
        var withNearSilence = Join(Sine(10, 1000, -72), Sine(10, 1000, -36), Sine(60, 1000, -23), Sine(10, 1000, -36), Sine(10, 1000, -72));
        Assert.Equal(-23.0, LoudnessMeter.Integrated(withNearSilence, 2, 48000), 0.1);

        // Three seconds of stereo zeros leave no block above the gate, so the result is negative
        // infinity, not an exception or NaN.
        Assert.Equal(double.NegativeInfinity, LoudnessMeter.Integrated(new float[48000 * 2 * 3], 2, 48000));
    }

    [Fact]
    public void True_peak_finds_the_crest_between_samples_that_the_samples_miss()
    {
        // a quarter of the sample rate, sampled 45° off its crests: every sample is at 0.707 of the peak
        var tone = Sine(1, 12000, 0, phaseDegrees: 45);
        Assert.Equal(-3.01, LoudnessMeter.SamplePeak(tone), 0.05);
        double truePeak = LoudnessMeter.TruePeak(tone, 2);
        Assert.InRange(truePeak, -0.4, 0.2);

        // At 440 Hz there are about 109 samples per cycle, so the samples already reach the crest
        // and interpolation must not add to it.
        var low = Sine(1, 440, -6.02);
        Assert.Equal(-6.02, LoudnessMeter.TruePeak(low, 2), 0.1);
    }

    [Fact]
    public void Frames_that_do_not_fill_their_channels_are_refused_with_the_counts()
    {
        // Five samples cannot be split into whole frames of two channels.
        var error = Assert.Throws<ArgumentException>(() => LoudnessMeter.Integrated(new float[5], 2, 48000));
        Assert.Contains("5 samples", error.Message);
    }
}
