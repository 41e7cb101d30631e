using System.Runtime.CompilerServices;
using Ostravel.Engine;

namespace Ostravel.Game.HandTorch;

/// <summary>How many things to inspect are live in a world: while there are any, the mouse button turns them and does not fire.</summary>
public static class Inspectables
{
    private sealed class Count
    {
        public int Value;
    }

    // Keyed by the world, so a count ends with its world.
    private static readonly ConditionalWeakTable<World, Count> Counts = new();

    public static bool AnyIn(World world) => Counts.TryGetValue(world, out var c) && c.Value > 0;

    internal static void Add(World world, int change) => Counts.GetOrCreateValue(world).Value += change;
}
