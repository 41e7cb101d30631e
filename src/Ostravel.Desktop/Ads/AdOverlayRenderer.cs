/*
 * Paints the current state of the simulated ads on each call and keeps none of its own beyond the
 * fonts. Draw asks StandInAdNetworks for the world's banners, open screen and overlay flag, and
 * hands each one present to its own method. It issues raylib calls directly, so it has to run
 * within the frame's drawing and after whatever it should cover. Positions and timing are read
 * from AdLayout and AdScreen, while text the player sees goes through ads.Say; nothing here
 * changes an ad.
 */
using System.Globalization;
using System.Numerics;
using Ostravel.AdNetworks;
using Ostravel.Desktop.UI;
using Ostravel.Engine;
using Ostravel.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;

namespace Ostravel.Desktop.Ads;

/// <summary>
/// Draws the stand-in ad networks over everything else: their banners, the full-screen ad that is up with
/// its close and skip controls and the video's countdown, and the developer overlay. Each ad is a picture
/// made here, with its network's name and "test ad" on it; where things sit comes from <see cref="AdLayout"/>,
/// so that what is drawn is what the networks hit-test.
/// </summary>
internal sealed class AdOverlayRenderer(FontSet fonts)
{
    private static readonly Color Ink = new(255, 255, 255, 255);

    public void Draw(World world, int width, int height)
    {
        var ads = StandInAdNetworks.For(world);
        var screen = new Vector2(width, height);
        bool phone = ads.IsPhone;
        // The order is the stacking: a full-screen ad covers the banners, and the developer
        // overlay comes last so it stays readable over an open ad.
        if (ads.DraskaBanner is { } draska)
            DrawBanner(ads, draska);
        if (ads.OvrinBanner is { } ovrin)
            DrawBanner(ads, ovrin);
        if (ads.Screen is { IsOpen: true } shown)
            DrawScreen(ads, shown, screen, phone);
        if (ads.DeveloperOverlay)
            DrawDeveloperOverlay(ads, screen);
    }

    /// <summary>
    /// Told apart by name: any network other than the first gets the second palette.
    /// </summary>
    private static (Color Top, Color Bottom, Color Accent) Colours(string network) => network == StandInDraska.Name
        ? (new Color(18, 94, 160, 255), new Color(10, 40, 90, 255), new Color(255, 200, 60, 255))
        : (new Color(120, 40, 150, 255), new Color(230, 90, 40, 255), new Color(120, 240, 220, 255));

    private void DrawBanner(StandInAdNetworks ads, AdBannerView banner)
    {
        var r = banner.Rect;
        var (top, bottom, accent) = Colours(banner.Network);
        DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, top, bottom);
        // Everything scales with the banner's height. At 50 pixels the title is 21 high, and the
        // badge is 30 across, centred 27.5 from the left, so it ends at 42.5, clear of the title
        // at 55. The minimum of 12 keeps the title legible on very low banners.
        float size = MathF.Max(12, r.Height * 0.42f);
        float badge = r.Height * 0.6f;
        DrawCircleV(new Vector2(r.X + r.Height * 0.55f, r.Center.Y), badge / 2, accent);
        var title = $"{banner.Network}  ·  {ads.Say("test ad")}";
        DrawTextEx(fonts.Bold, title, new Vector2(MathF.Round(r.X + r.Height * 1.1f), MathF.Round(r.Center.Y - size / 2)), size, 0, Ink);
        var hint = ads.Say("banner  —  tap to open");
        float hintSize = size * 0.6f;
        float w = fonts.Measure(hint, hintSize, false);
        // The hint is dropped when it would crowd the title. The 40 covers its 16 pixel right
        // margin and leaves at least 24 between the two texts.
        if (r.Height * 1.1f + fonts.Measure(title, size, true) + w + 40 < r.Width)
            DrawTextEx(fonts.Regular, hint, new Vector2(MathF.Round(r.Right - w - 16), MathF.Round(r.Center.Y - hintSize / 2)), hintSize, 0, new Color(255, 255, 255, 200));
        DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.Width, r.Height), 1, new Color(0, 0, 0, 120));
    }

    private void DrawScreen(StandInAdNetworks ads, AdScreen shown, Vector2 screen, bool phone)
    {
        DrawRectangle(0, 0, (int)screen.X, (int)screen.Y, new Color(6, 8, 12, 235));
        var p = AdLayout.Picture(screen, phone);
        var (top, bottom, accent) = Colours(shown.Network);
        DrawRectangleGradientV((int)p.X, (int)p.Y, (int)p.Width, (int)p.Height, top, bottom);
        // The shorter side sizes the emblem and texts, so they keep their proportions in both
        // portrait and landscape pictures.
        float unit = MathF.Min(p.Width, p.Height);
        // A house-made emblem: a ring and a star of lines, so each network's ad reads as its own picture.
        var centre = new Vector2(p.Center.X, p.Y + p.Height * 0.36f);
        DrawRing(centre, unit * 0.12f, unit * 0.16f, 0, 360, 48, accent);
        // Eight spokes, 45 degrees apart, that end short of the ring: with a unit of 600 they run
        // from 30 to 60 pixels from the centre, and the ring starts at 72.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            DrawLineEx(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * unit * 0.05f, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * unit * 0.1f, MathF.Max(2, unit * 0.012f), accent);
        }
        Centered(shown.Network, p.Center.X, p.Y + p.Height * 0.58f, unit * 0.11f, bold: true, Ink);
        Centered(ads.Say("test ad"), p.Center.X, p.Y + p.Height * 0.72f, unit * 0.07f, bold: false, new Color(255, 255, 255, 220));
        var kind = shown.Kind switch
        {
            AdKind.Interstitial => ads.Say("interstitial"),
            AdKind.Rewarded => ads.Say("rewarded video"),
            _ => ads.Say("banner page"),
        };
        Centered(kind, p.Center.X, p.Y + p.Height * 0.83f, unit * 0.045f, bold: false, new Color(255, 255, 255, 170));

        float u = AdLayout.Unit(screen, phone);
        if (shown.IsVideo)
        {
            // The text from Say serves as a format string, so a translation must keep {0} or the
            // seconds vanish from the label.
            var text = shown.VideoFinished ? ads.Say("Reward earned") : string.Format(CultureInfo.InvariantCulture, ads.Say("Reward in {0} s"), shown.SecondsLeft);
            float size = 22 * u;
            float w = fonts.Measure(text, size, true);
            // The box starts at 16 units and pads the text by 12 at the sides and 8 above and
            // below, which is why the text is drawn at 28 and 24. Change these numbers together.
            DrawRectangleRounded(new Rectangle(16 * u, 16 * u, w + 24 * u, size + 16 * u), 0.4f, 8, new Color(0, 0, 0, 170));
            DrawTextEx(fonts.Bold, text, new Vector2(MathF.Round(28 * u), MathF.Round(24 * u)), size, 0, Ink);
            // 7.5 seconds into a 30 second video fills a quarter of the bar. The lower bound
            // avoids dividing by zero, and the clamp keeps the bar inside the picture if the
            // elapsed time passes the video's length.
            float progress = Math.Clamp(shown.Elapsed / MathF.Max(0.001f, shown.VideoSeconds), 0, 1);
            DrawRectangle((int)p.X, (int)(p.Bottom - 6 * u), (int)(p.Width * progress), (int)MathF.Max(2, 6 * u), accent);
        }
        if (shown.CanSkip)
        {
            var s = AdLayout.SkipButton(screen, phone);
            DrawRectangleRounded(new Rectangle(s.X, s.Y, s.Width, s.Height), 0.35f, 8, new Color(0, 0, 0, 190));
            DrawRectangleRoundedLinesEx(new Rectangle(s.X, s.Y, s.Width, s.Height), 0.35f, 8, MathF.Max(1, 2 * u), new Color(255, 255, 255, 200));
            Centered(ads.Say("Skip ›"), s.Center.X, s.Center.Y, s.Height * 0.5f, bold: true, Ink);
        }
        var c = AdLayout.CloseButton(screen, phone);
        if (shown.CanClose)
        {
            DrawCircleV(c.Center, c.Width / 2, new Color(0, 0, 0, 200));
            DrawCircleLinesV(c.Center, c.Width / 2, new Color(255, 255, 255, 220));
            // The tips of the cross lie about 0.31 of the button's width from its centre, inside
            // the circle's radius of 0.5.
            float arm = c.Width * 0.22f, thick = MathF.Max(2, c.Width * 0.08f);
            DrawLineEx(c.Center - new Vector2(arm, arm), c.Center + new Vector2(arm, arm), thick, Ink);
            DrawLineEx(c.Center + new Vector2(-arm, arm), c.Center + new Vector2(arm, -arm), thick, Ink);
        }
        else if (!shown.IsVideo)
        {
            // Rounded up so that the number does not reach 0 while time remains: a delay of 5
            // seconds with 3.2 elapsed shows 2.
            int left = (int)MathF.Ceiling(MathF.Max(0, shown.CloseDelay - shown.Elapsed));
            Centered(left.ToString(System.Globalization.CultureInfo.InvariantCulture), c.Center.X, c.Center.Y, c.Height * 0.5f, bold: true, new Color(255, 255, 255, 180));
        }
    }

    private void DrawDeveloperOverlay(StandInAdNetworks ads, Vector2 screen)
    {
        var lines = new List<string> { $"Ad networks ({HotKeys.DeveloperOverlay})" };
        lines.AddRange(ads.StateLines());
        lines.Add("");
        lines.Add("Last notifications:");
        foreach (var n in ads.Notices)
            lines.Add(n.ToString());
        const float size = 15f;
        float width = 0;
        foreach (var line in lines)
            width = MathF.Max(width, fonts.Measure(line, size, false));
        // Placed at the right edge: 28 is the panel's 20 of padding plus a margin of 8. When the
        // lines are wider than the window, x stops at 8 and the right end is cut off rather than
        // the start.
        float x = MathF.Max(8, screen.X - width - 28), y = MathF.Max(8, screen.Y * 0.15f);
        // The 19 pixel line step here must match the one in the loop below, or the text outgrows
        // its panel; ten lines make it 202 high.
        DrawRectangleRounded(new Rectangle(x, y, width + 20, lines.Count * 19 + 12), 0.05f, 6, new Color(0, 0, 0, 190));
        for (int i = 0; i < lines.Count; i++)
            DrawTextEx(i == 0 ? fonts.Bold : fonts.Regular, lines[i], new Vector2(x + 10, y + 7 + i * 19), size, 0, new Color(230, 240, 255, 255));
    }

    /// <summary>
    /// Centres on both axes, taking cy as the middle of the text and not its top. Measuring and
    /// drawing must use the same weight, or the text sits off centre; rounding puts it on whole
    /// pixels so the glyphs stay sharp.
    /// </summary>
    private void Centered(string text, float cx, float cy, float size, bool bold, Color colour)
    {
        float w = fonts.Measure(text, size, bold);
        DrawTextEx(fonts.For(bold), text, new Vector2(MathF.Round(cx - w / 2), MathF.Round(cy - size / 2)), size, 0, colour);
    }
}
