using Ostravel.Engine.UI;
using EngineColor = Ostravel.Engine.Color;

namespace Ostravel.Desktop.UI;

/// <summary>
/// The large opaque panels of a frame's UI and what they hide of the nodes drawn before them. A software GPU
/// pays for every pixel of every panel, and a modal window over a full-screen shade over a scene's own panels
/// paints most pixels several times; what an opaque panel drawn later covers wholly is not drawn, and a plain
/// rectangle (a shade) is drawn around it. The picture is the same: an opaque colour replaces what was under it.
/// </summary>
internal sealed class UICover
{
    // Smaller panels hide too little to be worth looking at.
    private const float SmallestShare = 1f / 64;

    private readonly List<(int Index, ScreenRect Inner)> _covers = [];

    /// <summary>Finds this frame's covers among the nodes, in drawing order.</summary>
    public void Find(IReadOnlyList<UINode> nodes, float width, float height)
    {
        _covers.Clear();
        float smallest = width * height * SmallestShare;
        for (int i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (node.Rect.Width * node.Rect.Height < smallest || OpaquePanel(node) is not { } panel)
                continue;
            var shown = node.Rect.Intersect(node.Clip);
            // inside the rounded corners, and a pixel in from the edges whatever the GPU's rounding
            float inset = 1 + (panel.cornerRadius * node.Scale > 0.5f ? panel.cornerRadius * node.Scale : 0);
            var inner = Snap(new ScreenRect(shown.X + inset, shown.Y + inset, shown.Width - 2 * inset, shown.Height - 2 * inset));
            if (inner.Width > 0 && inner.Height > 0)
                _covers.Add((i, inner));
        }
    }

    /// <summary>Whether a panel drawn after the node of that index hides the whole of the part of the screen.</summary>
    public bool Hides(int index, ScreenRect part)
    {
        foreach (var (i, inner) in _covers)
        {
            if (i > index && part.X >= inner.X && part.Y >= inner.Y && part.Right <= inner.Right && part.Bottom <= inner.Bottom)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The pieces of a rectangle on whole pixels that no panel drawn after the node of that index hides,
    /// around the cover that hides most of it: the rectangle itself when none does, or when it is not on
    /// whole pixels (pieces that meet between pixels could leave a seam). Up to four.
    /// </summary>
    public int Uncovered(int index, ScreenRect rect, Span<ScreenRect> pieces)
    {
        pieces[0] = rect;
        if (Snap(rect) != rect)
            return 1;
        ScreenRect best = default;
        float most = 0;
        foreach (var (i, inner) in _covers)
        {
            if (i <= index)
                continue;
            var overlap = inner.Intersect(rect);
            if (overlap.Width > 0 && overlap.Height > 0 && overlap.Width * overlap.Height > most)
            {
                most = overlap.Width * overlap.Height;
                best = overlap;
            }
        }
        if (most == 0)
            return 1;
        int n = 0;
        if (best.Y > rect.Y)
            pieces[n++] = new ScreenRect(rect.X, rect.Y, rect.Width, best.Y - rect.Y);
        if (best.X > rect.X)
            pieces[n++] = new ScreenRect(rect.X, best.Y, best.X - rect.X, best.Height);
        if (best.Right < rect.Right)
            pieces[n++] = new ScreenRect(best.Right, best.Y, rect.Right - best.Right, best.Height);
        if (best.Bottom < rect.Bottom)
            pieces[n++] = new ScreenRect(rect.X, best.Bottom, rect.Width, rect.Bottom - best.Bottom);
        return n;
    }

    /// <summary>The panel the node draws, when it draws one in an opaque colour and without a picture.</summary>
    public static Panel? OpaquePanel(in UINode node)
    {
        var panel = node.Object.GetBehaviour<Panel>();
        if (panel is null || panel.picture is not null)
            return null;
        var tint = node.Object.GetBehaviour<Button>()?.CurrentTint ?? EngineColor.White;
        return panel.color.A * tint.A >= 1f ? panel : null;
    }

    // the whole pixels inside
    private static ScreenRect Snap(ScreenRect r)
    {
        float x = MathF.Ceiling(r.X), y = MathF.Ceiling(r.Y);
        return new ScreenRect(x, y, MathF.Max(0, MathF.Floor(r.Right) - x), MathF.Max(0, MathF.Floor(r.Bottom) - y));
    }
}
