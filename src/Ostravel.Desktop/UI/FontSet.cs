using Ostravel.Desktop.Fonts;
using Ostravel.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ostravel.Desktop.UI;

/// <summary>
/// The regular and bold faces of Inter as raylib fonts, with every letter English and Indonesian texts
/// use (Latin-1, Latin Extended-A and common punctuation), and text widths measured the way raylib
/// draws them, without allocating. The glyphs are drawn into their atlases by <see cref="Rasterize"/>,
/// which needs no window and may run on another thread while the window opens; only the upload of the
/// atlases needs the window. A character the faces cannot draw (an emoji, a broken surrogate) is drawn
/// and measured as one placeholder, a white square, the same in every label, button and field.
/// </summary>
internal sealed unsafe class FontSet : ITextMeasurer, IDisposable
{
    public const int BaseSize = 48;
    public const char Placeholder = '\u25A1';

    // Texts drawn with placeholders, kept so that a label redrawn every frame is rewritten once; cleared
    // when full, so it never grows with the texts of a long session.
    private const int MaxRewritten = 256;
    private const int GlyphPadding = 4;

    private readonly Dictionary<int, float> _regularAdvance = [];
    private readonly Dictionary<int, float> _boldAdvance = [];
    private readonly Dictionary<string, string> _rewritten = new(StringComparer.Ordinal);

    public FontSet()
        : this(Rasterize())
    {
    }

    /// <summary>Uploads glyphs drawn by <see cref="Rasterize"/>; with the window open.</summary>
    public FontSet(RasterizedFonts glyphs)
    {
        Codepoints = glyphs.Codepoints;
        Regular = Upload(glyphs.Regular, "Inter-Regular.ttf");
        Bold = Upload(glyphs.Bold, "Inter-SemiBold.ttf");
        ReadAdvances(Regular, _regularAdvance);
        ReadAdvances(Bold, _boldAdvance);
    }

    /// <summary>Both faces' glyphs in their atlases, in memory; no window is needed.</summary>
    public static RasterizedFonts Rasterize()
    {
        var codepoints = BuildCodepoints();
        return new RasterizedFonts(codepoints, Rasterize("Inter-Regular.ttf", codepoints), Rasterize("Inter-SemiBold.ttf", codepoints));
    }

    internal sealed record RasterizedFonts(int[] Codepoints, RasterizedFace Regular, RasterizedFace Bold);

    internal readonly record struct RasterizedFace(nint Glyphs, nint Recs, int GlyphCount, Raylib_cs.Image Atlas);

    public Font Regular { get; }
    public Font Bold { get; }
    public int[] Codepoints { get; }

    public bool HasGlyph(int codepoint) => _regularAdvance.ContainsKey(codepoint);

    public Font For(bool bold) => bold ? Bold : Regular;

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => Measure(bold ? _boldAdvance : _regularAdvance, text, fontSize);

    internal static float Measure(Dictionary<int, float> advances, ReadOnlySpan<char> text, float fontSize)
    {
        float width = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (!advances.TryGetValue(rune.Value, out var a))
                advances.TryGetValue(Placeholder, out a);
            width += a;
        }
        return width * fontSize / BaseSize;
    }

    public float LineHeight(float fontSize) => LineHeightFor(fontSize);

    internal static float LineHeightFor(float fontSize) => fontSize * 1.25f;

    // raylib draws a glyph without an advance by its box width
    internal static float Advance(GlyphInfo g, Rectangle rec) => g.AdvanceX != 0 ? g.AdvanceX : rec.Width + g.OffsetX;

    /// <summary>Frees glyphs drawn by <see cref="Rasterize"/> that are not uploaded.</summary>
    internal static void Release(RasterizedFonts glyphs)
    {
        foreach (var face in new[] { glyphs.Regular, glyphs.Bold })
        {
            UnloadFontData((GlyphInfo*)face.Glyphs, face.GlyphCount);
            MemFree((void*)face.Recs);
            UnloadImage(face.Atlas);
        }
    }

    /// <summary><paramref name="text"/> with every character the faces lack replaced by <see cref="Placeholder"/>.</summary>
    public string Drawable(string text)
    {
        if (CanDraw(text))
            return text;
        if (_rewritten.TryGetValue(text, out var known))
            return known;
        var drawn = new System.Text.StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            // A broken surrogate comes as U+FFFD, which the faces lack too.
            if (HasGlyph(rune.Value))
                drawn.Append(rune.ToString());
            else
                drawn.Append(Placeholder);
        }
        if (_rewritten.Count >= MaxRewritten)
            _rewritten.Clear();
        return _rewritten[text] = drawn.ToString();
    }

    private bool CanDraw(string text)
    {
        // The faces hold no letters beyond the first plane, so a surrogate is never found either.
        foreach (var c in text)
        {
            if (!_regularAdvance.ContainsKey(c))
                return false;
        }
        return true;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 160; c < 384; c++)
            list.Add(c);
        list.AddRange([Placeholder, 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2030, 0x2039, 0x203A, 0x20AC, 0x20B9, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x00D7]);
        return [.. list.Distinct()];
    }

    private static RasterizedFace Rasterize(string file, int[] codepoints)
    {
        var bytes = InterFontFiles.Read(file);
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
            glyphs = LoadFontData(data, bytes.Length, BaseSize, points, codepoints.Length, FontType.Default);
        if (glyphs == null)
            throw new InvalidOperationException($"The font {file} could not be read.");
        Rectangle* recs;
        // raylib warns about glyphs taller than the nominal size (such as '|'); they draw correctly.
        var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, GlyphPadding, 0);
        // Mipmaps made here rather than by the GPU: a software GPU would compile a pipeline for them on
        // the window's thread.
        ImageMipmaps(&atlas);
        return new RasterizedFace((nint)glyphs, (nint)recs, codepoints.Length, atlas);
    }

    private static Font Upload(RasterizedFace face, string file)
    {
        var texture = LoadTextureFromImage(face.Atlas);
        UnloadImage(face.Atlas);
        if (texture.Id == 0)
            throw new InvalidOperationException($"The font {file} could not be loaded.");
        SetTextureFilter(texture, TextureFilter.Trilinear);
        return new Font
        {
            BaseSize = BaseSize,
            GlyphCount = face.GlyphCount,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Recs = (Rectangle*)face.Recs,
            Glyphs = (GlyphInfo*)face.Glyphs,
        };
    }

    private static void ReadAdvances(Font font, Dictionary<int, float> advances)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            advances[font.Glyphs[i].Value] = Advance(font.Glyphs[i], font.Recs[i]);
        }
    }

    public void Dispose()
    {
        UnloadFont(Regular);
        UnloadFont(Bold);
    }
}
