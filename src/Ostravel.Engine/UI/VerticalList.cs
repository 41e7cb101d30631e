namespace Ostravel.Engine.UI;

/// <summary>
/// Stacks its active children top to bottom inside its rectangle and clips them to it; the wheel or a
/// drag scrolls it. A child's height is its rectangle's height, or <see cref="itemHeight"/> when set.
/// All lengths in reference pixels.
/// </summary>
public sealed class VerticalList : Behaviour
{
    public float spacing = 4f;
    public float padding = 4f;
    public float itemHeight;

    // children span the list's width instead of keeping their own
    public bool controlChildWidth = true;

    // how far the content is scrolled up, clamped to what there is to show
    public float scrollPosition;

    public float ContentHeight { get; internal set; }
}
