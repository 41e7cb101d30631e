using Ostravel.Desktop.Fonts;
using Ostravel.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ostravel.Desktop.UI;

/// <summary>
/// The regular and bold faces of Inter as raylib fonts, with every letter English and Indonesian texts
/// use (Latin-1, Latin Extended-A and common punctuation), and text widths measured the way raylib
/// draws them, without allocating.
/// </summary>
internal sealed unsafe class FontSet : ITextMeasurer, IDisposable
{
    public const int BaseSize = 48;

    private readonly Dictionary<int, float> _regularAdvance = [];
    private readonly Dictionary<int, float> _boldAdvance = [];

    public FontSet()
    {
        Codepoints = BuildCodepoints();
        Regular = Load("Inter-Regular.ttf", Codepoints);
        Bold = Load("Inter-SemiBold.ttf", Codepoints);
        ReadAdvances(Regular, _regularAdvance);
        ReadAdvances(Bold, _boldAdvance);
    }

    public Font Regular { get; }
    public Font Bold { get; }
    public int[] Codepoints { get; }

    public bool HasGlyph(int codepoint) => _regularAdvance.ContainsKey(codepoint);

    public Font For(bool bold) => bold ? Bold : Regular;

    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var advances = bold ? _boldAdvance : _regularAdvance;
        float width = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (!advances.TryGetValue(rune.Value, out var a))
                advances.TryGetValue('?', out a);
            width += a;
        }
        return width * fontSize / BaseSize;
    }

    public float LineHeight(float fontSize) => fontSize * 1.25f;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        for (int c = 160; c < 384; c++)
            list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2030, 0x2039, 0x203A, 0x20AC, 0x20B9, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x00D7]);
        return [.. list.Distinct()];
    }

    private static Font Load(string file, int[] codepoints)
    {
        var bytes = InterFontFiles.Read(file);
        // raylib warns about glyphs taller than the nominal size (such as '|'); they draw correctly.
        SetTraceLogLevel(TraceLogLevel.Error);
        var font = LoadFontFromMemory(".ttf", bytes, BaseSize, codepoints, codepoints.Length);
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
            throw new InvalidOperationException($"The font {file} could not be loaded.");
        var texture = font.Texture;
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        font.Texture = texture;
        return font;
    }

    private static void ReadAdvances(Font font, Dictionary<int, float> advances)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            // raylib draws a glyph without an advance by its box width
            advances[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
        }
    }

    public void Dispose()
    {
        UnloadFont(Regular);
        UnloadFont(Bold);
    }
}
