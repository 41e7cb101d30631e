namespace Ostravel.Engine;

/// <summary>
/// A short mono sound as samples from -1 to 1. Its samples may still be being made on another thread
/// (<see cref="IsReady"/>); its length is known from the start, and reading <see cref="Samples"/> waits for them.
/// </summary>
public sealed class Sound
{
    private float[]? _samples;
    private readonly Task<float[]>? _making;

    public Sound(string name, int sampleRate, float[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        _samples = samples;
        SampleCount = samples.Length;
    }

    /// <summary>A sound whose <paramref name="sampleCount"/> samples <paramref name="making"/> gives when it completes.</summary>
    public Sound(string name, int sampleRate, int sampleCount, Task<float[]> making)
    {
        Name = name;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        _making = making;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount { get; }
    public float Duration => SampleCount / (float)SampleRate;

    /// <summary>Whether the samples can be read without waiting.</summary>
    public bool IsReady => _samples is not null || _making!.IsCompleted;

    /// <summary>Completes when the samples are ready.</summary>
    public Task Ready => _making ?? Task.CompletedTask;

    public float[] Samples => _samples ??= Made();

    private float[] Made()
    {
        var samples = _making!.GetAwaiter().GetResult();
        if (samples.Length != SampleCount)
            throw new InvalidOperationException($"{this} was to have {SampleCount} samples but was made with {samples.Length}.");
        return samples;
    }

    public override string ToString() => $"sound \"{Name}\"";
}
