using Ostravel.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ostravel.Desktop.UI;

/// <summary>
/// Text widths in the window's own font, read from the font files without a window: for checks that lay
/// the screens out headless and must measure text exactly as the window will draw it.
/// </summary>
public sealed unsafe class FontMetrics : ITextMeasurer
{
    private readonly Dictionary<int, float> _regular;
    private readonly Dictionary<int, float> _bold;

    private FontMetrics(Dictionary<int, float> regular, Dictionary<int, float> bold)
    {
        _regular = regular;
        _bold = bold;
    }

    public static FontMetrics Load()
    {
        // The tall-glyph warnings the window ignores would be noise on a command's output.
        SetTraceLogLevel(TraceLogLevel.Error);
        FontSet.RasterizedFonts glyphs;
        try
        {
            glyphs = FontSet.Rasterize();
        }
        finally
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
        }
        try
        {
            return new FontMetrics(Advances(glyphs.Regular), Advances(glyphs.Bold));
        }
        finally
        {
            FontSet.Release(glyphs);
        }
    }

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => FontSet.Measure(bold ? _bold : _regular, text, fontSize);

    public float LineHeight(float fontSize) => FontSet.LineHeightFor(fontSize);

    private static Dictionary<int, float> Advances(FontSet.RasterizedFace face)
    {
        var advances = new Dictionary<int, float>();
        var glyphs = (GlyphInfo*)face.Glyphs;
        var recs = (Rectangle*)face.Recs;
        for (int i = 0; i < face.GlyphCount; i++)
            advances[glyphs[i].Value] = FontSet.Advance(glyphs[i], recs[i]);
        return advances;
    }
}
