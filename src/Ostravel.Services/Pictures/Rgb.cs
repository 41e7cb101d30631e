/*
 * A 24-bit colour; Mix blends two linearly, t = 0 giving a and t = 1 giving b.
 */
namespace Ostravel.Services.Pictures;

public readonly record struct Rgb(byte R, byte G, byte B)
{
    public static Rgb Mix(Rgb a, Rgb b, double t) => new(
        (byte)Math.Round(a.R + (b.R - a.R) * t),
        (byte)Math.Round(a.G + (b.G - a.G) * t),
        (byte)Math.Round(a.B + (b.B - a.B) * t));
}
