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

    public Color Tint
    {
        get => color;
        set => color = value;
    }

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
