using System.Numerics;

namespace Ostravel.Engine.UI;

/// <summary>
/// Places a UI object inside its parent's rectangle. Anchors are fractions of the parent, (0, 0) its top
/// left and (1, 1) its bottom right; the pivot is a fraction of this rectangle; the position moves the
/// pivot from the anchors' point, and the size is added to the anchors' span, both in reference pixels
/// (y down). Anchors that coincide give a fixed size; anchors (0,0)–(1,1) with size 0 fill the parent.
/// A UI object without one fills its parent.
/// </summary>
public sealed class UIRect : Behaviour
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    public ScreenRect Place(ScreenRect parent, float scale)
    {
        float ax0 = parent.X + anchorMin.X * parent.Width, ay0 = parent.Y + anchorMin.Y * parent.Height;
        float ax1 = parent.X + anchorMax.X * parent.Width, ay1 = parent.Y + anchorMax.Y * parent.Height;
        float w = ax1 - ax0 + sizeDelta.X * scale;
        float h = ay1 - ay0 + sizeDelta.Y * scale;
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X * scale;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y * scale;
        return new ScreenRect(px - w * pivot.X, py - h * pivot.Y, w, h);
    }
}
