namespace Ostravel.Engine.Platform;

public interface IRandomSource
{
    // From minInclusive up to but not including maxExclusive; minInclusive when the range is empty.
    int Range(int minInclusive, int maxExclusive);

    // Both ends included.
    float Range(float minInclusive, float maxInclusive);
}
