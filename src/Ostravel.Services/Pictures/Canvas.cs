/*
 * Holds an RGB bitmap in one byte array and paints gradients, rectangles, ellipses and filled
 * curves on it with hard edges. The drawing methods write through Set, which drops points outside
 * the picture, so a shape may hang over an edge. Later calls paint over earlier ones, so callers
 * draw from back to front.
 */
namespace Ostravel.Services.Pictures;

// RGB pixels, row 0 at the top.
public sealed class Canvas(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = new byte[width * height * 3];

    public void Set(int x, int y, Rgb colour)
    {
        // As uint a negative coordinate becomes a huge number, so one comparison per axis catches
        // both sides.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        var at = (y * Width + x) * 3;
        Pixels[at] = colour.R;
        Pixels[at + 1] = colour.G;
        Pixels[at + 2] = colour.B;
    }

    public void VerticalGradient(int top, int bottom, Rgb from, Rgb to)
    {
        for (var y = top; y < bottom; y++)
        {
            // Rows 0 to 169 divide by 169, so the last row is exactly "to"; Max keeps a one-row
            // gradient from dividing by zero.
            var colour = Rgb.Mix(from, to, (double)(y - top) / Math.Max(1, bottom - top - 1));
            for (var x = 0; x < Width; x++) Set(x, y, colour);
        }
    }

    public void FillRect(int left, int top, int width, int height, Rgb colour)
    {
        for (var y = top; y < top + height; y++)
            for (var x = left; x < left + width; x++) Set(x, y, colour);
    }

    public void FillEllipse(double cx, double cy, double rx, double ry, Rgb colour)
    {
        for (var y = (int)(cy - ry); y <= (int)(cy + ry); y++)
            for (var x = (int)(cx - rx); x <= (int)(cx + rx); x++)
            {
                var dx = (x - cx) / rx;
                var dy = (y - cy) / ry;
                if (dx * dx + dy * dy <= 1) Set(x, y, colour);
            }
    }

    public void FillCircle(double cx, double cy, double r, Rgb colour) => FillEllipse(cx, cy, r, r, colour);

    // Everything below the curve y = f(x), down to the bottom edge.
    public void FillBelow(Func<int, double> curve, Rgb colour)
    {
        for (var x = 0; x < Width; x++)
            for (var y = Math.Max(0, (int)curve(x)); y < Height; y++) Set(x, y, colour);
    }
}
