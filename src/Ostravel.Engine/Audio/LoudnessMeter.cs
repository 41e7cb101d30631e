namespace Ostravel.Engine;

/// <summary>
/// Loudness of interleaved sample frames as broadcast and game audio measure it: K-weighting (a high shelf
/// near 1.7 kHz and a high pass near 38 Hz, the ear's sensitivity), mean square per channel summed over the
/// channels, 400 ms blocks every 100 ms, and for the integrated figure an absolute gate at −70 LUFS and a
/// relative gate 10 LU under the absolute-gated level. True peak is read from a four-times oversampled copy,
/// so that peaks between samples count.
/// </summary>
public static class LoudnessMeter
{
    public const double AbsoluteGate = -70;
    public const double RelativeGate = -10;

    /// <summary>One second-order filter section: y = b0·x + b1·x₁ + b2·x₂ − a1·y₁ − a2·y₂.</summary>
    public readonly record struct Biquad(double B0, double B1, double B2, double A1, double A2);

    /// <summary>The two K-weighting sections for a sample rate, from the filters' centre frequencies, gain and Q.</summary>
    public static (Biquad Shelf, Biquad HighPass) KWeighting(int sampleRate)
    {
        if (sampleRate < 8000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "a sample rate of at least 8000 Hz");
        const double shelfHz = 1681.974450955533, shelfDb = 3.999843853973347, shelfQ = 0.7071752369554196;
        double k = Math.Tan(Math.PI * shelfHz / sampleRate);
        double vh = Math.Pow(10, shelfDb / 20);
        double vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / shelfQ + k * k;
        var shelf = new Biquad(
            (vh + vb * k / shelfQ + k * k) / a0,
            2 * (k * k - vh) / a0,
            (vh - vb * k / shelfQ + k * k) / a0,
            2 * (k * k - 1) / a0,
            (1 - k / shelfQ + k * k) / a0);

        const double passHz = 38.13547087602444, passQ = 0.5003270373238773;
        k = Math.Tan(Math.PI * passHz / sampleRate);
        a0 = 1 + k / passQ + k * k;
        var highPass = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / passQ + k * k) / a0);
        return (shelf, highPass);
    }

    /// <summary>
    /// The mean square of each 400 ms block (every 100 ms), K-weighted and summed over the channels; a block's
    /// loudness is −0.691 + 10·log₁₀ of it.
    /// </summary>
    public static double[] BlockPowers(ReadOnlySpan<float> frames, int channels, int sampleRate, double blockSeconds = 0.4)
    {
        Check(frames, channels);
        int count = frames.Length / channels;
        int block = (int)Math.Round(blockSeconds * sampleRate);
        int hop = (int)Math.Round(0.1 * sampleRate);
        // squares summed per 100 ms step and channel, then blocks made of consecutive steps
        int steps = count / hop;
        var stepSums = new double[steps];
        for (int c = 0; c < channels; c++)
        {
            var weighted = KWeighted(frames, channels, c, sampleRate);
            for (int i = 0; i < steps * hop; i++)
                stepSums[i / hop] += weighted[i] * weighted[i];
        }
        int perBlock = Math.Max(1, block / hop);
        int blocks = steps - perBlock + 1;
        if (blocks <= 0)
            return [];
        var powers = new double[blocks];
        double running = 0;
        for (int i = 0; i < steps; i++)
        {
            running += stepSums[i];
            if (i >= perBlock)
                running -= stepSums[i - perBlock];
            if (i >= perBlock - 1)
                powers[i - perBlock + 1] = Math.Max(0, running) / (perBlock * hop);
        }
        return powers;
    }

    /// <summary>The K-weighted mean square of the whole span, summed over the channels (for spans of any length).</summary>
    public static double Power(ReadOnlySpan<float> frames, int channels, int sampleRate)
    {
        Check(frames, channels);
        int count = frames.Length / channels;
        if (count == 0)
            return 0;
        double sum = 0;
        for (int c = 0; c < channels; c++)
        {
            foreach (var v in KWeighted(frames, channels, c, sampleRate))
                sum += v * v;
        }
        return sum / count;
    }

    private static double[] KWeighted(ReadOnlySpan<float> frames, int channels, int channel, int sampleRate)
    {
        var (shelf, pass) = KWeighting(sampleRate);
        var weighted = new double[frames.Length / channels];
        double s1 = 0, s2 = 0, p1 = 0, p2 = 0;
        for (int i = 0; i < weighted.Length; i++)
        {
            double x = frames[i * channels + channel];
            // transposed direct form II, one state pair per section
            double y = shelf.B0 * x + s1;
            s1 = shelf.B1 * x - shelf.A1 * y + s2;
            s2 = shelf.B2 * x - shelf.A2 * y;
            double z = pass.B0 * y + p1;
            p1 = pass.B1 * y - pass.A1 * z + p2;
            p2 = pass.B2 * y - pass.A2 * z;
            weighted[i] = z;
        }
        return weighted;
    }

    public static double LoudnessOf(double power) => power > 0 ? -0.691 + 10 * Math.Log10(power) : double.NegativeInfinity;

    /// <summary>Integrated loudness in LUFS (−∞ for silence).</summary>
    public static double Integrated(ReadOnlySpan<float> frames, int channels, int sampleRate) =>
        Gated(BlockPowers(frames, channels, sampleRate));

    /// <summary>The gated mean of block powers, as loudness.</summary>
    public static double Gated(IReadOnlyList<double> powers)
    {
        double sum = 0;
        int n = 0;
        foreach (var p in powers)
        {
            if (LoudnessOf(p) > AbsoluteGate)
            {
                sum += p;
                n++;
            }
        }
        if (n == 0)
            return double.NegativeInfinity;
        double relative = LoudnessOf(sum / n) + RelativeGate;
        sum = 0;
        n = 0;
        foreach (var p in powers)
        {
            double l = LoudnessOf(p);
            if (l > AbsoluteGate && l > relative)
            {
                sum += p;
                n++;
            }
        }
        return n == 0 ? double.NegativeInfinity : LoudnessOf(sum / n);
    }

    /// <summary>The loudest 400 ms block (momentary loudness), in LUFS.</summary>
    public static double MaxMomentary(ReadOnlySpan<float> frames, int channels, int sampleRate)
    {
        double best = 0;
        foreach (var p in BlockPowers(frames, channels, sampleRate))
            best = Math.Max(best, p);
        return LoudnessOf(best);
    }

    /// <summary>The highest sample, in dBFS.</summary>
    public static double SamplePeak(ReadOnlySpan<float> frames)
    {
        float peak = 0;
        foreach (var v in frames)
            peak = MathF.Max(peak, MathF.Abs(v));
        return peak > 0 ? 20 * Math.Log10(peak) : double.NegativeInfinity;
    }

    private const int Oversampling = 4;
    private const int TapsPerPhase = 16;
    private static readonly double[][] Phases = MakeInterpolator();

    // A windowed-sinc low pass at the original Nyquist frequency, split into the four phases of the upsampled
    // signal; each phase passes a constant unchanged.
    private static double[][] MakeInterpolator()
    {
        int n = Oversampling * TapsPerPhase;
        double centre = (n - 1) / 2.0;
        var phases = new double[Oversampling][];
        for (int p = 0; p < Oversampling; p++)
        {
            var taps = new double[TapsPerPhase];
            double sum = 0;
            for (int k = 0; k < TapsPerPhase; k++)
            {
                int m = k * Oversampling + p;
                double x = (m - centre) / Oversampling;
                double sinc = Math.Abs(x) < 1e-12 ? 1 : Math.Sin(Math.PI * x) / (Math.PI * x);
                double t = 2 * Math.PI * m / (n - 1);
                double window = 0.35875 - 0.48829 * Math.Cos(t) + 0.14128 * Math.Cos(2 * t) - 0.01168 * Math.Cos(3 * t);
                taps[k] = sinc * window;
                sum += taps[k];
            }
            for (int k = 0; k < TapsPerPhase; k++)
                taps[k] /= sum;
            phases[p] = taps;
        }
        return phases;
    }

    /// <summary>The highest peak of the signal between and at its samples, in dBTP.</summary>
    public static double TruePeak(ReadOnlySpan<float> frames, int channels)
    {
        Check(frames, channels);
        int count = frames.Length / channels;
        double peak = 0;
        for (int c = 0; c < channels; c++)
        {
            for (int i = 0; i < count + TapsPerPhase; i++)
            {
                foreach (var taps in Phases)
                {
                    double y = 0;
                    for (int k = 0; k < TapsPerPhase; k++)
                    {
                        int j = i - k;
                        if (j >= 0 && j < count)
                            y += frames[j * channels + c] * taps[k];
                    }
                    peak = Math.Max(peak, Math.Abs(y));
                }
                if (i < count)
                    peak = Math.Max(peak, Math.Abs(frames[i * channels + c]));
            }
        }
        return peak > 0 ? 20 * Math.Log10(peak) : double.NegativeInfinity;
    }

    private static void Check(ReadOnlySpan<float> frames, int channels)
    {
        if (channels < 1)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "at least one channel");
        if (frames.Length % channels != 0)
            throw new ArgumentException($"{frames.Length} samples are not whole frames of {channels} channels", nameof(frames));
    }
}
