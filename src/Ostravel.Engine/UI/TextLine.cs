namespace Ostravel.Engine.UI;

/// <summary>One line of laid-out text: a slice of the source and its width in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width, string Text);
