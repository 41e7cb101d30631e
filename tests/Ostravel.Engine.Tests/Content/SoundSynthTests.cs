/*
 * Checks SoundSynth by rendering short JSON descriptions and comparing the samples with values
 * worked out here. The first test rebuilds one layer sample by sample, with its own phase, held
 * noise value and envelope, and looks at the largest difference. The second renders the same
 * layers with and without a peak and compares level and shape. The last expects a bad peak to
 * throw with the exact message.
 */
using System.Globalization;
using Ostravel.Engine.Content;

namespace Ostravel.Engine.Tests.Content;

public sealed class SoundSynthTests
{
    // The renderer carries the decay and a steady sine from sample to sample; it must still give the
    // sound its description states: for each sample t, wave(phase) * min(1, t/attack) * exp(-3t/decay).
    [Theory]
    [InlineData("sine", 261.63f, 261.63f, 0.01f, 0.9f, 0f)]
    [InlineData("sine", 65.4f, 65.4f, 0.6f, 5f, 0.25f)]
    [InlineData("sine", 800f, 200f, 0.005f, 0.3f, 0f)]
    [InlineData("triangle", 110f, 110f, 0.2f, 1.5f, 0.5f)]
    [InlineData("square", 440f, 220f, 0f, 0.4f, 0f)]
    [InlineData("saw", 330f, 330f, 0.05f, 2f, 1.2f)]
    [InlineData("noise", 800f, 200f, 0.005f, 0.25f, 0.1f)]
    public void Each_wave_renders_as_its_description_says(string wave, float frequency, float frequencyEnd, float attack, float decay, float delay)
    {
        // Three seconds at 22050 samples a second make 66150 samples, enough for the longest
        // delay, 1.2 s, to leave most of the sound audible.
        const float duration = 3f, volume = 0.7f;
        const int rate = 22050;
        string json = string.Create(CultureInfo.InvariantCulture,
            $$"""{"duration": {{duration}}, "sampleRate": {{rate}}, "layers": [{"wave": "{{wave}}", "frequency": {{frequency}}, "frequencyEnd": {{frequencyEnd}}, "volume": {{volume}}, "attack": {{attack}}, "decay": {{decay}}, "delay": {{delay}}}]}""");
        // Noise is seeded from this name, so a changed name needs a new number for the Random
        // below.
        const string name = "synth-test";

        var sound = SoundSynth.FromJson(name, json);

        var expected = new float[(int)(duration * rate)];
        // The noise is seeded by the name with a hash that is the same in every run: this number, for this name.
        var random = new Random(1086385560);
        double phase = 0;
        // Noise keeps this value for a whole cycle; with a delay it stays 0 until the phase first
        // passes a whole number.
        float held = 0;
        for (int i = 0; i < expected.Length; i++)
        {
            // Time counts from the layer's own start. With a delay of 0.25 s the first sample
            // computed is 5513; those before it stay 0 and do not move the phase.
            float t = i / (float)rate - delay;
            if (t < 0)
                continue;
            double previous = phase;
            // The phase moves before the wave is read, so the first sample is already one step in.
            // A sweep from 800 to 200 is at 500 when t is 1.5, adding 500/22050 of a cycle.
            phase += (frequency + (frequencyEnd - frequency) * Math.Clamp(t / duration, 0, 1)) / rate;
            double frac = phase - Math.Floor(phase);
            double value = wave switch
            {
                "square" => frac < 0.5 ? 1 : -1,
                "saw" => 2 * frac - 1,
                "triangle" => 1 - 4 * Math.Abs(frac - 0.5),
                "noise" => Math.Floor(phase) != Math.Floor(previous) || i == 0 ? held = (float)(random.NextDouble() * 2 - 1) : held,
                _ => Math.Sin(2 * Math.PI * frac),
            };
            // An attack of 0 starts at full level, which also avoids dividing by zero. At t =
            // decay the factor is exp(-3), about 0.05.
            double envelope = (attack > 0 ? Math.Min(1, t / attack) : 1) * Math.Exp(-3.0 * t / decay);
            expected[i] = (float)Math.Clamp(value * envelope * volume, -1, 1);
        }

        Assert.Equal(expected.Length, sound.Samples.Length);
        int worst = 0;
        for (int i = 1; i < expected.Length; i++)
        {
            if (MathF.Abs(sound.Samples[i] - expected[i]) > MathF.Abs(sound.Samples[worst] - expected[worst]))
                worst = i;
        }
        // Square waves and noise jump; a phase a rounding apart may fall on the other side of a jump.
        float tolerance = wave is "square" or "noise" ? 2 * volume : 1e-3f;
        Assert.True(MathF.Abs(sound.Samples[worst] - expected[worst]) <= tolerance,
            $"sample {worst}: rendered {sound.Samples[worst]}, described {expected[worst]}");
        if (wave is "square" or "noise")
        {
            // The tolerance of 1.4 spans the whole range from -0.7 to 0.7, so jumping waves are
            // really judged here: fewer than 66 samples may be off.
            int off = 0;
            for (int i = 0; i < expected.Length; i++)
                off += MathF.Abs(sound.Samples[i] - expected[i]) > 1e-3f ? 1 : 0;
            Assert.True(off < expected.Length / 1000, $"{off} of {expected.Length} samples differ");
        }
    }

    [Theory]
    [InlineData(0.1f, -1f)]
    [InlineData(0.9f, -12f)]
    public void A_peak_scales_the_finished_sound_so_its_loudest_sample_is_at_that_level(float layerVolume, float peakDb)
    {
        // The caller passes the peak with its trailing comma, so an empty string leaves the key
        // out and the JSON stays valid.
        string Json(string peak) => $$"""{"duration": 0.3, {{peak}} "layers": [{"wave": "square", "frequency": 220, "volume": {{layerVolume.ToString(CultureInfo.InvariantCulture)}}}, {"wave": "noise", "frequency": 3000, "volume": 0.05}]}""";
        var plain = SoundSynth.FromJson("p", Json(""));
        var scaled = SoundSynth.FromJson("p", Json($"\"peak\": {peakDb.ToString(CultureInfo.InvariantCulture)},"));
        // Decibels to amplitude: -1 gives about 0.891 and -12 about 0.251.
        Assert.Equal(MathF.Pow(10, peakDb / 20), scaled.Samples.Max(MathF.Abs), 1e-4f);
        // the same shape, only louder or softer
        float ratio = scaled.Samples[100] / plain.Samples[100];
        for (int i = 0; i < plain.Samples.Length; i += 97)
            Assert.Equal(plain.Samples[i] * ratio, scaled.Samples[i], 1e-4f);
    }

    [Theory]
    [InlineData("3", "field \"peak\": expected -60 to 0 dBFS, got 3")]
    [InlineData("\"loud\"", "field \"peak\": expected a finite number, got \"loud\"")]
    public void A_peak_out_of_range_is_refused_with_the_value(string peak, string message)
    {
        var error = Assert.Throws<FormatException>(() => SoundSynth.FromJson("p", $$"""{"peak": {{peak}}, "layers": [{"wave": "sine"}]}"""));
        Assert.Equal(message, error.Message);
    }
}
