namespace Ostravel.Testing;

// Draws the lowest value of each range, then the highest, in turn: a draw whose range is off by one
// shows at once instead of once in thousands of seeded runs.
public sealed class EdgeRandom : IRandomSource
{
    private bool _highNext;

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Next() ? maxExclusive - 1 : minInclusive;

    public float Range(float minInclusive, float maxInclusive) => Next() ? maxInclusive : minInclusive;

    private bool Next()
    {
        var high = _highNext;
        _highNext = !_highNext;
        return high;
    }
}
