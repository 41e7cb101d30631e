/*
 * Holds an uncompressed image and keeps one rule for its readers: the byte array is exactly width
 * × height × 4 long. Decode and Solid both finish in the constructor, which enforces the rule, and
 * PixelAt and PngWriter index the array relying on it. Size and array reference cannot be replaced
 * afterwards, though the bytes themselves stay writable.
 */
using StbImageSharp;

namespace Ostravel.Engine.Platform;

// A decoded image: RGBA, 8 bits per channel, rows from top to bottom.
public sealed class Picture
{
    public Picture(int width, int height, byte[] rgba, string name = "")
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentException($"Picture \"{name}\": size {width}x{height} must be positive");
        }

        // The product is taken in long: as an int, 32768x32768 times 4 would wrap to 0 and an
        // empty array would pass.
        if (rgba.LongLength != (long)width * height * 4)
        {
            throw new ArgumentException($"Picture \"{name}\": {width}x{height} needs {(long)width * height * 4} RGBA bytes, got {rgba.LongLength}");
        }

        Width = width;
        Height = height;
        // The array is kept, not copied, so a caller that goes on writing to it changes this
        // picture.
        Rgba = rgba;
        Name = name ?? "";
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public string Name { get; }

    // PNG, JPEG, BMP, GIF (first frame), TGA, PSD and HDR data. Throws FormatException on anything else.
    public static Picture Decode(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        name ??= "";
        if (data.Length == 0)
        {
            throw new FormatException($"Picture \"{name}\": no data to decode");
        }

        ImageResult image;
        try
        {
            // Four channels are requested whatever the data holds, which the length check below
            // depends on.
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new FormatException($"Picture \"{name}\": not a picture that can be decoded ({e.Message}); {data.Length} bytes starting {Preview(data)}", e);
        }

        if (image is null || image.Data is null || image.Width <= 0 || image.Height <= 0 || image.Data.LongLength != (long)image.Width * image.Height * 4)
        {
            throw new FormatException($"Picture \"{name}\": the decoder returned no usable image");
        }

        return new Picture(image.Width, image.Height, image.Data, name);
    }

    public static Picture Solid(int width, int height, byte r, byte g, byte b, byte a)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentException($"Picture size {width}x{height} must be positive");
        }

        // Without checked, an oversized product could wrap to a small or negative length; this way
        // it throws OverflowException.
        var rgba = new byte[checked(width * height * 4)];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = r;
            rgba[i + 1] = g;
            rgba[i + 2] = b;
            rgba[i + 3] = a;
        }

        return new Picture(width, height, rgba, $"solid {r},{g},{b},{a}");
    }

    // The pixel at (x, y), y counted from the top, as 0xRRGGBBAA.
    public uint PixelAt(int x, int y)
    {
        // The cast turns a negative into a huge number (-1 becomes 4294967295), so one comparison
        // covers both ends.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside the {Width}x{Height} picture");
        }

        // In a picture 10 wide, (3, 2) is pixel 23 and starts at byte 92.
        var i = ((y * Width) + x) * 4;
        return ((uint)Rgba[i] << 24) | ((uint)Rgba[i + 1] << 16) | ((uint)Rgba[i + 2] << 8) | Rgba[i + 3];
    }

    private static string Preview(byte[] data)
    {
        return Convert.ToHexString(data, 0, Math.Min(data.Length, 8));
    }
}
