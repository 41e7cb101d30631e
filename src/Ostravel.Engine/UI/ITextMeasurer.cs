namespace Ostravel.Engine.UI;

/// <summary>Widths of text in the font the window draws with; sizes and widths in pixels.</summary>
public interface ITextMeasurer
{
    float Measure(ReadOnlySpan<char> text, float fontSize, bool bold);

    float LineHeight(float fontSize);
}
