namespace Ostravel.Engine.Platform;

// Not thread-safe: the game draws from it on the main thread. The same seed gives the same
// sequence on every run and machine.
public sealed class SeededRandom : IRandomSource
{
    // Floats are drawn on a grid of 2^24 steps so that both ends can come up exactly.
    private const int FloatSteps = 1 << 24;

    private readonly Random _random;

    public SeededRandom(int? seed = null)
    {
        Seed = seed ?? Random.Shared.Next();
        _random = new Random(Seed);
    }

    public int Seed { get; }

    public int Range(int minInclusive, int maxExclusive)
    {
        return maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        var t = _random.Next(0, FloatSteps + 1) / (double)FloatSteps;
        var value = (float)(minInclusive + ((maxInclusive - (double)minInclusive) * t));

        // Rounding to float can step just past an end.
        var low = Math.Min(minInclusive, maxInclusive);
        var high = Math.Max(minInclusive, maxInclusive);
        return Math.Clamp(value, low, high);
    }
}
