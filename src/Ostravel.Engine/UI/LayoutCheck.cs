namespace Ostravel.Engine.UI;

/// <summary>
/// Looks at the screen as the UI last laid it out and lists what a player would see wrong: two controls that
/// overlap, text over a control, a panel over part of a control, text wider or taller than its box or
/// running out of the box behind it, anything drawn over a box that must stay clear, and anything outside
/// the window. Only what the pointer can reach counts as a control (under an open modal
/// panel, the controls inside it); rows of a scrolling list are left to their list.
/// </summary>
public static class LayoutCheck
{
    // pixels of overlap that count; less is a shared edge or rounding
    private const float Slack = 1.5f;

    /// <summary>The tag of a box the player must always be able to read: nothing may be drawn over it.</summary>
    public const string KeepClearTag = "KeepClear";

    public static List<LayoutFault> Run(UISystem ui)
    {
        var faults = new List<LayoutFault>();
        var nodes = ui.Nodes;
        var screen = new ScreenRect(0, 0, ui.ScreenSize.X, ui.ScreenSize.Y);
        var controls = new List<(int Index, UINode Node)>();
        var shown = new List<(int Index, UINode Node)>();
        var inks = new List<(int Index, UINode Node, ScreenRect Ink)>();
        var panels = new List<(int Index, UINode Node)>();
        var clear = new List<(int Index, UINode Node)>();
        var drawn = new List<(int Index, UINode Node, ScreenRect Rect)>();
        // What lies behind an open dimming modal panel is shaded out: only the panel's own layout counts.
        int behind = 0;
        // A box kept clear of the play screen may be covered by a panel the player opened (the pause menu).
        int opened = nodes.Count;
        for (int i = 0; i < nodes.Count; i++)
        {
            if (nodes[i].Object.GetBehaviour<ModalPanel>() is { } modal)
            {
                opened = Math.Min(opened, i);
                if (modal.Dims)
                    behind = i;
            }
        }

        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            var o = n.Object;
            if (n.Rect.Width <= 0 || n.Rect.Height <= 0)
                continue;
            bool inList = n.Clip != screen;
            if (!inList && Visible(o) && !Within(n.Rect, screen))
                faults.Add(new(o.Path, "lies outside the window", n.Rect));
            if (i < behind)
                continue;
            if (o.CompareTag(KeepClearTag))
                clear.Add((i, n));
            else if (!inList && Visible(o))
                drawn.Add((i, n, n.Rect));
            if (IsControl(o))
            {
                shown.Add((i, n));
                if (UILayout.HandlerFor(ui.HitTest(n.Rect.Center)) == ControlOf(o))
                    controls.Add((i, n));
            }
            if (o.GetBehaviour<Panel>() is { } p && (p.color.A > 0.3f || p.picture is not null) && o.GetBehaviour<Canvas>() is null)
                panels.Add((i, n));
            if (o.GetBehaviour<Label>() is { } label && label.color.A > 0.05f && !string.IsNullOrWhiteSpace(label.text) && label.fontSize * n.Scale >= 1)
            {
                var ink = Ink(label, n, ui.Text, ui.TextScale);
                if (ink.X < n.Rect.X - Slack || ink.Right > n.Rect.Right + Slack)
                    faults.Add(new(o.Path, $"text \"{Short(label.text)}\" is wider than its box ({ink.Width:0} px in {n.Rect.Width:0} px)", n.Rect));
                else if (ink.Y < n.Rect.Y - Slack || ink.Bottom > n.Rect.Bottom + Slack)
                    faults.Add(new(o.Path, $"text \"{Short(label.text)}\" is cut off: it needs {ink.Height:0} px and its box has {n.Rect.Height:0} px", n.Rect));
                else if (Backing(o, nodes, i) is { } box && !Within(ink, box.Rect))
                    faults.Add(new(o.Path, $"text \"{Short(label.text)}\" spills out of the box {box.Object.Path} behind it ({ink.Height:0} px tall, {Overhang(ink, box.Rect):0} px outside)", ink));
                if (!inList && !Within(ink, screen))
                    faults.Add(new(o.Path, $"text \"{Short(label.text)}\" runs outside the window", ink));
                if (!inList)
                {
                    inks.Add((i, n, ink));
                    drawn.Add((i, n, ink));
                }
            }
        }

        for (int a = 0; a < controls.Count; a++)
        {
            for (int b = a + 1; b < controls.Count; b++)
            {
                var (x, y) = (controls[a].Node, controls[b].Node);
                if (Related(x.Object, y.Object) || !Overlap(x.Rect, y.Rect))
                    continue;
                faults.Add(new(y.Object.Path, $"control overlaps the control {x.Object.Path}", y.Rect));
            }
        }
        foreach (var (li, node, ink) in inks)
        {
            if (Covered(li, node.Object, ink, panels))
                continue;
            foreach (var (_, control) in controls)
            {
                if (Related(node.Object, control.Object) || !Overlap(ink, control.Rect))
                    continue;
                faults.Add(new(node.Object.Path, $"text lies over the control {control.Object.Path}", ink));
            }
        }
        foreach (var (ki, kept) in clear)
        {
            foreach (var (di, node, rect) in drawn)
            {
                if (di < ki || di >= opened || Related(node.Object, kept.Object) || !Overlap(rect, kept.Rect))
                    continue;
                faults.Add(new(node.Object.Path, $"is drawn over {kept.Object.Path}, which must stay clear", rect));
            }
        }
        foreach (var (pi, panel) in panels)
        {
            foreach (var (ci, control) in shown)
            {
                // A panel drawn after the control, over part of it: the rest of the control still shows.
                if (pi < ci || Related(panel.Object, control.Object) || !Overlap(panel.Rect, control.Rect) || Within(control.Rect, panel.Rect))
                    continue;
                if (Hidden(ci, control, panels))
                    continue;
                faults.Add(new(control.Object.Path, $"control is partly covered by {panel.Object.Path}", control.Rect));
            }
        }
        return faults;
    }

    // The nearest enclosing object that paints a box behind the text (its background), if any.
    private static UINode? Backing(SceneObject label, IReadOnlyList<UINode> nodes, int index)
    {
        for (var p = label.Parent; p is not null; p = p.Parent)
        {
            if (p.GetBehaviour<Panel>() is not { } panel || !(panel.color.A > 0.05f || panel.picture is not null) || p.GetBehaviour<Canvas>() is not null)
                continue;
            for (int i = index - 1; i >= 0; i--)
            {
                if (nodes[i].Object == p)
                    return nodes[i].Rect.Width > 0 && nodes[i].Rect.Height > 0 ? nodes[i] : null;
            }
            return null;
        }
        return null;
    }

    private static float Overhang(ScreenRect inner, ScreenRect outer) =>
        MathF.Max(MathF.Max(outer.X - inner.X, inner.Right - outer.Right), MathF.Max(outer.Y - inner.Y, inner.Bottom - outer.Bottom));

    // A control wholly under a panel drawn after it (a dialog's shade) is out of sight.
    private static bool Hidden(int index, in UINode control, List<(int Index, UINode Node)> panels)
    {
        foreach (var (pi, panel) in panels)
        {
            if (pi > index && !Related(panel.Object, control.Object) && Within(control.Rect, panel.Rect))
                return true;
        }
        return false;
    }

    // Text under an opaque panel drawn after it (a dialog over a menu) is not seen.
    private static bool Covered(int index, SceneObject o, ScreenRect ink, List<(int Index, UINode Node)> panels)
    {
        foreach (var (pi, panel) in panels)
        {
            if (pi > index && !IsWithin(o, panel.Object) && Within(ink, panel.Rect))
                return true;
        }
        return false;
    }

    /// <summary>Where the letters of <paramref name="label"/> are drawn, as the window draws them at the player's text size.</summary>
    public static ScreenRect Ink(Label label, in UINode node, ITextMeasurer text, float textScale = 1f)
    {
        var rect = node.Rect;
        float size = label.FittedSize(label.fontSize * node.Scale, textScale, rect.Width, rect.Height, text);
        var lines = label.Lines(size, rect.Width, text);
        float lineHeight = text.LineHeight(size) * label.lineSpacing;
        float total = lines.Count * lineHeight;
        float y = label.alignment switch
        {
            TextAlignment.Left or TextAlignment.Center or TextAlignment.Right => rect.Y + (rect.Height - total) / 2,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => rect.Bottom - total,
            _ => rect.Y,
        };
        float inset = (lineHeight - size) / 2;
        float left = float.MaxValue, right = float.MinValue;
        foreach (var line in lines)
        {
            if (line.Length == 0)
                continue;
            float x = label.alignment switch
            {
                TextAlignment.Top or TextAlignment.Center or TextAlignment.Bottom => rect.X + (rect.Width - line.Width) / 2,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => rect.Right - line.Width,
                _ => rect.X,
            };
            left = MathF.Min(left, x);
            right = MathF.Max(right, x + line.Width);
        }
        if (left > right)
            return new ScreenRect(rect.X, rect.Y, 0, 0);
        float top = y + inset;
        float bottom = y + (lines.Count - 1) * lineHeight + inset + size;
        return new ScreenRect(left, top, right - left, bottom - top);
    }

    private static bool IsControl(SceneObject o) => ControlOf(o) is not null;

    private static Behaviour? ControlOf(SceneObject o)
    {
        foreach (var b in o.Behaviours)
        {
            if (b is Button { interactable: true } or InputField or OnScreenButton or VirtualJoystick)
                return b;
        }
        return null;
    }

    private static bool Visible(SceneObject o)
    {
        foreach (var b in o.Behaviours)
        {
            switch (b)
            {
                case Panel p when p.color.A > 0.05f || p.picture is not null:
                case Image i when i.picture is not null && i.color.A > 0.05f:
                case Button or InputField or OnScreenButton or VirtualJoystick:
                    return true;
            }
        }
        return false;
    }

    private static bool Within(ScreenRect inner, ScreenRect outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.Right <= outer.Right + Slack && inner.Bottom <= outer.Bottom + Slack;

    private static bool Overlap(ScreenRect a, ScreenRect b)
    {
        var i = a.Intersect(b);
        return i.Width > Slack && i.Height > Slack;
    }

    // One inside the other: a button and its own label, a panel and its rows.
    private static bool Related(SceneObject a, SceneObject b) => IsWithin(a, b) || IsWithin(b, a);

    private static bool IsWithin(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }

    private static string Short(string text)
    {
        var line = text.Replace('\n', ' ');
        return line.Length <= 40 ? line : line[..37] + "...";
    }
}
