/*
 * Builds capture paths under the test output folder, decodes saved pictures and turns their pixels
 * into colours that window tests can compare. Mean reads each pixel through Rgb, so both share one
 * reading of the packed value.
 */
using Ostravel.Engine.Platform;

namespace Ostravel.Desktop.Tests;

/// <summary>Where window tests write their captures, and how they read pixels back.</summary>
public static class Captures
{
    public static string PathFor(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "captures");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name + ".png");
    }

    public static Picture Load(string path) => Picture.Decode(File.ReadAllBytes(path), Path.GetFileName(path));

    public static (byte R, byte G, byte B) Rgb(Picture p, int x, int y)
    {
        // Red sits in the top byte and the lowest byte is dropped: 0xFF8040FF gives (255, 128,
        // 64).
        uint c = p.PixelAt(x, y);
        return ((byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8));
    }

    /// <summary>The mean colour of a block of pixels.</summary>
    public static (float R, float G, float B) Mean(Picture p, int x0, int y0, int w, int h)
    {
        double r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                var c = Rgb(p, x, y);
                r += c.R;
                g += c.G;
                b += c.B;
            }
        }
        // The block must hold at least one pixel, as zero over zero gives NaN.
        int n = w * h;
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }
}
