using System.Text.Json;

namespace Ostravel.Engine.Content;

/// <summary>
/// Makes sounds from a small description, so the game's sounds are this project's own:
/// <c>{"duration": 0.3, "sampleRate": 22050, "layers": [{"wave": "noise", "frequency": 800, "frequencyEnd": 200,
/// "volume": 0.6, "attack": 0.005, "decay": 0.25}]}</c>. Waves: sine, square, saw, triangle, noise (the
/// frequency of noise is how often it picks a new value). Each layer rises over its attack and falls
/// exponentially over its decay time; the frequency glides from frequency to frequencyEnd. With
/// <c>"peak": -3</c> the finished sound is scaled so that its loudest sample is at −3 dBFS, which sets a
/// sound's level in the mix apart from how its layers balance.
/// </summary>
public static class SoundSynth
{
    private sealed record Layer(string Wave, float Frequency, float FrequencyEnd, float Volume, float Attack, float Decay, float Delay);

    /// <summary>Reads the description and makes the sound's samples before returning.</summary>
    public static Sound FromJson(string name, string json)
    {
        var (duration, rate, peak, layers) = Describe(json);
        return new Sound(name, rate, Render(name, duration, rate, peak, layers));
    }

    /// <summary>
    /// Reads the description now (a bad one throws here) and makes the samples on a pool thread: the sound is
    /// returned at once, not ready yet (<see cref="Sound.IsReady"/>). The samples are the same as
    /// <see cref="FromJson"/>'s.
    /// </summary>
    public static Sound FromJsonInBackground(string name, string json)
    {
        var (duration, rate, peak, layers) = Describe(json);
        return new Sound(name, rate, SampleCount(duration, rate), Task.Run(() => Render(name, duration, rate, peak, layers)));
    }

    private static int SampleCount(float duration, int rate) => (int)(duration * rate);

    private static readonly string[] SoundMembers = ["duration", "sampleRate", "peak", "layers"];
    private static readonly string[] LayerMembers = ["wave", "frequency", "frequencyEnd", "volume", "attack", "decay", "delay"];
    private static readonly string[] WaveNames = ["sine", "square", "saw", "triangle", "noise"];

    // Every member is checked as a scene's settings are: a misspelt or mistyped one is a fault, not a default.
    private static (float Duration, int Rate, float? Peak, List<Layer> Layers) Describe(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException($"a sound description must be a JSON object, got {Shown(root)}");
        CheckMembers(root, "", SoundMembers, "a sound");
        float duration = Number(root, "duration", "", 0.5f);
        int rate = WholeNumber(root, "sampleRate", 22050);
        if (duration <= 0 || duration > 30)
            throw Fault("duration", $"expected above 0 and at most 30 seconds, got {duration}");
        if (rate is < 8000 or > 96000)
            throw Fault("sampleRate", $"expected 8000 to 96000, got {rate}");
        float? peak = root.TryGetProperty("peak", out _) ? Number(root, "peak", "", 0) : null;
        if (peak is < -60 or > 0)
            throw Fault("peak", $"expected -60 to 0 dBFS, got {peak}");
        if (!root.TryGetProperty("layers", out var layersEl) || layersEl.ValueKind != JsonValueKind.Array || layersEl.GetArrayLength() == 0)
            throw Fault("layers", $"expected a non-empty array of layers, got {(layersEl.ValueKind == JsonValueKind.Undefined ? "nothing" : Shown(layersEl))}");
        var layers = new List<Layer>();
        int index = 0;
        foreach (var l in layersEl.EnumerateArray())
        {
            var at = $"layers[{index++}]";
            if (l.ValueKind != JsonValueKind.Object)
                throw Fault(at, $"expected a layer object, got {Shown(l)}");
            CheckMembers(l, at + ".", LayerMembers, "a layer");
            var wave = "sine";
            if (l.TryGetProperty("wave", out var w))
            {
                if (w.ValueKind != JsonValueKind.String || !WaveNames.Contains(w.GetString()))
                    throw Fault(at + ".wave", $"expected one of {string.Join(", ", WaveNames)}, got {Shown(w)}");
                wave = w.GetString()!;
            }
            float f = Number(l, "frequency", at, 440);
            layers.Add(new Layer(wave, f, Number(l, "frequencyEnd", at, f), Number(l, "volume", at, 0.5f), Number(l, "attack", at, 0.005f),
                Number(l, "decay", at, duration), Number(l, "delay", at, 0)));
        }
        return (duration, rate, peak, layers);
    }

    private static void CheckMembers(JsonElement o, string prefix, string[] known, string what)
    {
        foreach (var p in o.EnumerateObject())
        {
            if (!known.Contains(p.Name))
                throw Fault(prefix + p.Name, $"{what} has no member of that name (expected one of {string.Join(", ", known)})");
        }
    }

    private static float Number(JsonElement o, string name, string at, float fallback)
    {
        if (!o.TryGetProperty(name, out var v))
            return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !float.IsFinite((float)d))
            throw Fault(at.Length == 0 ? name : at + "." + name, $"expected a finite number, got {Shown(v)}");
        return (float)d;
    }

    private static int WholeNumber(JsonElement o, string name, int fallback)
    {
        if (!o.TryGetProperty(name, out var v))
            return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || d != Math.Floor(d) || d is < int.MinValue or > int.MaxValue)
            throw Fault(name, $"expected a whole number, got {Shown(v)}");
        return (int)d;
    }

    // Worded as the loader names a scene's settings, so that a description's faults read alike.
    private static FormatException Fault(string field, string message) => new($"field \"{field}\": {message}");

    private static string Shown(JsonElement v)
    {
        var text = v.GetRawText();
        return text.Length > 60 ? text[..57] + "..." : text;
    }

    private enum Wave { Sine, Square, Saw, Triangle, Noise }

    private static Wave WaveOf(string name) => name switch
    {
        "square" => Wave.Square,
        "saw" => Wave.Saw,
        "triangle" => Wave.Triangle,
        "noise" => Wave.Noise,
        _ => Wave.Sine,
    };

    private static int StableSeed(string name)
    {
        uint hash = 2166136261;
        foreach (char c in name)
            hash = (hash ^ c) * 16777619;
        return (int)(hash & 0x7fffffff);
    }

    private static float[] Render(string name, float duration, int rate, float? peak, List<Layer> layers)
    {
        var samples = new float[SampleCount(duration, rate)];
        // Seeded by the sound's name with a hash that is the same in every run (string hashes are not), so a
        // noise sound is the same sound each time.
        var random = new Random(StableSeed(name));
        foreach (var layer in layers)
        {
            var wave = WaveOf(layer.Wave);
            float decay = MathF.Max(layer.Decay, 1e-3f);
            double phase = 0;
            float held = 0;
            // A layer is silent before its delay and, below one part in ten thousand, from about 3.1 decay
            // times after it: those samples are not worked out at all (long sounds load much sooner).
            int first = Math.Clamp((int)MathF.Floor(layer.Delay * rate), 0, samples.Length);
            int end = (int)Math.Clamp(MathF.Ceiling((layer.Delay + 3.1f * decay) * rate) + 1, 0, samples.Length);
            // The decay exp(-3t/decay) is carried from sample to sample by one factor (in double, so it
            // does not drift) instead of an exp per sample.
            double fall = Math.Exp(-3.0 / (decay * (double)rate));
            double falling = -1;
            // A sine of one pitch is turned on by a rotation of (cos, sin), not a sine per sample.
            bool steadySine = wave == Wave.Sine && layer.Frequency == layer.FrequencyEnd;
            double turnCos = Math.Cos(2 * Math.PI * layer.Frequency / rate), turnSin = Math.Sin(2 * Math.PI * layer.Frequency / rate);
            double cos = 1, sin = 0;
            for (int i = first; i < end; i++)
            {
                float t = i / (float)rate - layer.Delay;
                if (t < 0)
                    continue;
                falling = falling < 0 ? Math.Exp(-3.0 * t / decay) : falling * fall;
                float progress = Math.Clamp(t / duration, 0, 1);
                float freq = layer.Frequency + (layer.FrequencyEnd - layer.Frequency) * progress;
                double previous = phase;
                phase += freq / rate;
                float envelope = (layer.Attack > 0 ? MathF.Min(1, t / layer.Attack) : 1) * (float)falling;
                float frac = (float)(phase - Math.Floor(phase));
                if (steadySine)
                    (cos, sin) = (cos * turnCos - sin * turnSin, sin * turnCos + cos * turnSin);
                float value = steadySine ? (float)sin : wave switch
                {
                    Wave.Square => frac < 0.5f ? 1 : -1,
                    Wave.Saw => 2 * frac - 1,
                    Wave.Triangle => 1 - 4 * MathF.Abs(frac - 0.5f),
                    Wave.Noise => Math.Floor(phase) != Math.Floor(previous) || i == 0 ? held = (float)(random.NextDouble() * 2 - 1) : held,
                    _ => MathF.Sin(2 * MathF.PI * frac),
                };
                samples[i] += value * envelope * layer.Volume;
            }
        }
        if (peak is { } db)
        {
            float loudest = 0;
            foreach (var s in samples)
                loudest = MathF.Max(loudest, MathF.Abs(s));
            if (loudest > 0)
            {
                float scale = MathF.Pow(10, db / 20) / loudest;
                for (int i = 0; i < samples.Length; i++)
                    samples[i] *= scale;
            }
        }
        for (int i = 0; i < samples.Length; i++)
            samples[i] = Math.Clamp(samples[i], -1, 1);
        return samples;
    }
}
