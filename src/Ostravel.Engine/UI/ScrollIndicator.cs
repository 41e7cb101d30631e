using System.Numerics;

namespace Ostravel.Engine.UI;

/// <summary>
/// The thumb of a <see cref="VerticalList"/>'s scroll bar. It sits beside the list (a sibling, so it is no
/// row) and, after each frame's work, spans the share of the list's height that the rows in view take, at
/// the place they are, by moving its own anchors' vertical ends. It shrinks to nothing while every row fits.
/// The layout it reads is the frame's first, so rows added later in the frame show in the next.
/// </summary>
public sealed class ScrollIndicator : Behaviour
{
    public VerticalList? list;

    // reference pixels
    public float width = 6f;

    /// <summary>True while the rows do not all fit and the thumb shows.</summary>
    public bool IsShown { get; private set; }

    protected internal override void AfterUpdate()
    {
        if (Object.GetBehaviour<UIRect>() is not { } own)
            return;
        var ui = UISystem.For(World);
        IsShown = false;
        if (list is not null && ui.NodeOf(list.Object) is { } node && Object.Parent is { } parent && ui.NodeOf(parent) is { } around
            && node.Scale > 0 && around.Rect.Height > 0)
        {
            float view = node.Rect.Height / node.Scale;
            float content = list.ContentHeight;
            if (content > view + 0.5f)
            {
                float top = (node.Rect.Y - around.Rect.Y) / around.Rect.Height;
                float share = node.Rect.Height / around.Rect.Height;
                float from = top + share * Math.Clamp(list.scrollPosition / content, 0, 1);
                float to = from + share * view / content;
                own.anchorMin = new Vector2(own.anchorMin.X, from);
                own.anchorMax = new Vector2(own.anchorMax.X, MathF.Min(to, top + share));
                own.anchoredPosition = new Vector2(own.anchoredPosition.X, 0);
                own.pivot = new Vector2(own.pivot.X, 0);
                own.sizeDelta = new Vector2(width, 0);
                IsShown = true;
            }
        }
        if (!IsShown)
            own.sizeDelta = new Vector2(0, 0);
    }
}
