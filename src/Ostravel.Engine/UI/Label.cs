namespace Ostravel.Engine.UI;

/// <summary>Text in its rectangle: size in reference pixels, wrapped between words unless told not to.</summary>
public sealed class Label : Behaviour, ITintable
{
    public string text = "";
    public float fontSize = 24f;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.TopLeft;
    public bool wrap = true;
    public bool bold;

    // a multiple of the font's line height
    public float lineSpacing = 1f;

    private readonly List<TextLine> _lines = [];
    private string? _linesText;
    private float _linesSize, _linesWidth;
    private bool _linesWrap, _linesBold;
    private ITextMeasurer? _linesMeasurer;
    private readonly List<TextLine> _trial = [];
    private (string? Text, float Base, float Scale, float Width, float Height, ITextMeasurer? Measurer) _fitKey;
    private float _fitted;

    public Color Tint
    {
        get => color;
        set => color = value;
    }

    /// <summary>
    /// The pixel size to draw at when the player asks for text <paramref name="textScale"/> times its size: as
    /// large as that, or as large as still fits the rectangle, but never smaller than <paramref name="baseSize"/>
    /// (the size the screen was made for).
    /// </summary>
    public float FittedSize(float baseSize, float textScale, float width, float height, ITextMeasurer measurer)
    {
        if (textScale <= 1f || baseSize < 1)
            return baseSize;
        var t = text ?? "";
        var key = (t, baseSize, textScale, width, height, measurer);
        if (key == _fitKey)
            return _fitted;
        float size = baseSize * textScale;
        float step = baseSize * 0.05f;
        while (size > baseSize && !Fits(t, size, width, height, measurer))
            size -= step;
        _fitKey = key;
        _fitted = MathF.Max(baseSize, size);
        return _fitted;
    }

    private bool Fits(string t, float size, float width, float height, ITextMeasurer measurer)
    {
        TextLayout.BreakLines(t, size, bold, width, wrap, measurer, _trial);
        // One line in the middle needs only its letters' height; at the top or bottom the letters sit half a
        // line's spacing in from the edge; more lines need their line spacing.
        float lineHeight = measurer.LineHeight(size) * lineSpacing;
        float needed = _trial.Count > 1 ? _trial.Count * lineHeight : Middle ? size : (lineHeight + size) / 2;
        if (needed > height + 0.5f)
            return false;
        foreach (var line in _trial)
        {
            if (line.Width > width + 0.5f)
                return false;
        }
        return true;
    }

    private bool Middle => alignment is TextAlignment.Left or TextAlignment.Center or TextAlignment.Right;

    /// <summary>The lines of the text at this pixel size and width; kept until one of them changes.</summary>
    public IReadOnlyList<TextLine> Lines(float pixelSize, float width, ITextMeasurer measurer)
    {
        var t = text ?? "";
        if (!string.Equals(t, _linesText, StringComparison.Ordinal) || pixelSize != _linesSize || width != _linesWidth || wrap != _linesWrap || bold != _linesBold || measurer != _linesMeasurer)
        {
            TextLayout.BreakLines(t, pixelSize, bold, width, wrap, measurer, _lines);
            _linesText = t;
            _linesSize = pixelSize;
            _linesWidth = width;
            _linesWrap = wrap;
            _linesBold = bold;
            _linesMeasurer = measurer;
        }
        return _lines;
    }
}
