/*
 * Paints three fixed 512 by 256 scenes and returns each as PNG bytes. Every method makes its own
 * Canvas, draws from the background forward and hands it to PngEncoder, so nothing is shared
 * between calls. The order of the drawing calls decides what covers what.
 */
namespace Ostravel.Services.Pictures;

// The pictures of the house ads a fresh store starts with, drawn here rather than shipped.
public static class SeedPictures
{
    public const int Width = 512;
    public const int Height = 256;

    public static byte[] IslandAtDusk()
    {
        var canvas = new Canvas(Width, Height);
        canvas.VerticalGradient(0, 170, new Rgb(58, 36, 96), new Rgb(250, 150, 70));
        canvas.FillCircle(360, 150, 42, new Rgb(255, 214, 120));
        canvas.VerticalGradient(170, Height, new Rgb(30, 70, 120), new Rgb(10, 30, 60));
        // y % 24 alternates between 10 (y = 178) and 22 (y = 190), so the glints start at x = 310
        // and 322 in turn.
        for (var y = 178; y < Height; y += 12) canvas.FillRect(300 + (y % 24), y, 110, 2, new Rgb(240, 170, 90));
        canvas.FillEllipse(150, 176, 110, 22, new Rgb(214, 190, 120));
        canvas.FillRect(146, 96, 8, 80, new Rgb(96, 64, 40));
        // Five leaves, 22 pixels apart from x = 106 to 194; the middle one is at y = 96 and the
        // outer ones hang 12 lower.
        for (var i = 0; i < 5; i++) canvas.FillEllipse(150 + (i - 2) * 22, 96 + Math.Abs(i - 2) * 6, 26, 8, new Rgb(40, 110, 60));
        return PngEncoder.Encode(canvas);
    }

    public static byte[] CoinChest()
    {
        var canvas = new Canvas(Width, Height);
        canvas.VerticalGradient(0, Height, new Rgb(20, 110, 120), new Rgb(8, 40, 60));
        var gold = new Rgb(250, 200, 40);
        var rim = new Rgb(190, 130, 20);
        double[][] coins = [[110, 130, 46], [200, 90, 38], [290, 150, 52], [390, 100, 40], [440, 190, 30], [60, 200, 28]];
        foreach (var coin in coins)
        {
            canvas.FillCircle(coin[0], coin[1], coin[2], rim);
            // Gold at 0.8 of the radius leaves a ring of the rim colour showing.
            canvas.FillCircle(coin[0], coin[1], coin[2] * 0.8, gold);
            canvas.FillRect((int)(coin[0] - coin[2] * 0.12), (int)(coin[1] - coin[2] * 0.45), (int)(coin[2] * 0.24), (int)(coin[2] * 0.9), rim);
        }
        return PngEncoder.Encode(canvas);
    }

    public static byte[] StormSea()
    {
        var canvas = new Canvas(Width, Height);
        canvas.VerticalGradient(0, Height, new Rgb(120, 190, 230), new Rgb(200, 235, 250));
        canvas.FillEllipse(120, 50, 70, 22, new Rgb(245, 245, 250));
        canvas.FillEllipse(380, 70, 90, 26, new Rgb(235, 240, 248));
        Rgb[] waves = [new(40, 120, 190), new(25, 95, 165), new(15, 70, 135), new(8, 45, 100)];
        for (var i = 0; i < waves.Length; i++)
        {
            // Levels are 140, 168, 196 and 224: each lower, darker wave paints over the one
            // before, and the phase keeps their crests from lining up.
            var level = 140 + i * 28;
            var phase = i * 0.9;
            canvas.FillBelow(x => level + 10 * Math.Sin(x / 28.0 + phase), waves[i]);
        }
        // Drawn after the waves, which would otherwise cover it.
        canvas.FillEllipse(260, 150, 46, 12, new Rgb(230, 60, 50));
        canvas.FillRect(248, 128, 16, 16, new Rgb(250, 250, 250));
        return PngEncoder.Encode(canvas);
    }
}
