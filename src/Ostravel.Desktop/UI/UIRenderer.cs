/*
 * Draws one frame of the laid-out UI with raylib's 2D calls. Draw runs the layout, has UICover
 * find the large opaque panels, then walks the nodes in list order, so later nodes paint over
 * earlier ones. Each node is clipped, gets its modal shade if it has one, and has its behaviours
 * drawn in their list order. The scissor fields are shared state that Clip alone changes, so
 * scissor changes here have to go through it. The text scale and the covers belong to the current
 * frame and are refreshed before any node is drawn.
 */
using System.Numerics;
using Ostravel.Desktop.Rendering;
using Ostravel.Engine;
using Ostravel.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Ostravel.Engine.Color;
using Image = Ostravel.Engine.UI.Image;

namespace Ostravel.Desktop.UI;

/// <summary>Draws the UI as the engine laid it out, node by node in hierarchy order, over the 3D view.</summary>
internal sealed class UIRenderer(FontSet fonts, PictureTextures pictures)
{
    /// <summary>
    /// Means something only while _scissorOn is true: Clip(null) leaves the last rectangle here.
    /// </summary>
    private ScreenRect _scissor;
    private bool _scissorOn;
    private float _textScale = 1f;
    /// <summary>
    /// Its covers are indexes into this frame's node list, so Find has to run after Layout and
    /// before anything that passes a node index.
    /// </summary>
    private readonly UICover _cover = new();

    public void Draw(World world, UISystem ui, int width, int height, double realTime)
    {
        ui.ScreenSize = new Vector2(width, height);
        ui.Layout();
        _textScale = ui.TextScale;
        var screen = new ScreenRect(0, 0, width, height);
        long frame = world.Clock.FrameCount;
        var nodes = ui.Nodes;
        _cover.Find(nodes, width, height);
        for (int i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            // The size tests are needed besides Overlaps: an empty clip inside the node, say X 50
            // to 50 within 0 to 100, still passes Overlaps.
            if (node.Clip.Width <= 0 || node.Clip.Height <= 0 || !Overlaps(node.Rect, node.Clip))
                continue;
            Clip(node.Clip == screen ? null : node.Clip);
            // Drawn before the node's own behaviours so that it lies under them, and within the
            // node's clip, which is already in force.
            if (node.Object.GetBehaviour<ModalPanel>() is { Dims: true })
                DrawUncovered(i, screen, ModalPanel.Shade);
            DrawNode(i, node, frame, realTime);
        }
        // Ends the last node's scissor, so that what is drawn after the UI is not cut and the next
        // frame starts with none.
        Clip(null);
    }

    // A node wholly outside its clip (a list row scrolled out of view) would draw nothing.
    private static bool Overlaps(ScreenRect a, ScreenRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// Behaviours draw in list order, so a Panel listed before a Label lies under it; types without
    /// a case draw nothing. The button's tint multiplies the colours of panels and images, while
    /// the other kinds keep their own.
    /// </summary>
    private void DrawNode(int index, in UINode node, long frame, double realTime)
    {
        var o = node.Object;
        var tint = o.GetBehaviour<Button>()?.CurrentTint ?? EngineColor.White;
        var behaviours = o.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            switch (behaviours[i])
            {
                case Panel panel:
                    DrawPanel(index, panel, node, Multiply(panel.color, tint), frame);
                    break;
                case Image image when image.picture is not null:
                    var texture = pictures.Get(image.picture, frame);
                    var r = image.DrawRect(node.Rect);
                    // raylib turns a texture about its origin point and puts that point at the
                    // destination's X and Y, so turning about the middle takes the centre and half
                    // the size: a 40 by 20 picture at (100, 50) goes to (120, 60) with origin (20,
                    // 10).
                    if (image.rotation == 0)
                        DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), Rect(r), Vector2.Zero, 0, SceneRenderer.ToRaylib(Multiply(image.color, tint)));
                    else
                        DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(r.Center.X, r.Center.Y, r.Width, r.Height),
                            new Vector2(r.Width / 2, r.Height / 2), image.rotation, SceneRenderer.ToRaylib(Multiply(image.color, tint)));
                    break;
                case Label label:
                    DrawLabel(label, node, _textScale);
                    break;
                case InputField field:
                    DrawInputField(field, node, realTime, _textScale);
                    break;
                case VirtualJoystick stick:
                    DrawJoystick(stick, node);
                    break;
                case OnScreenButton button:
                    DrawOnScreenButton(button, node, _textScale);
                    break;
            }
        }
        // After the behaviours, so that the ring lies over them. A field with IsFocused set does
        // not ask for a ring, as it shows a caret.
        if (o.GetBehaviour<Button>() is { IsKeyboardFocused: true } || o.GetBehaviour<InputField>() is { IsKeyboardFocused: true, IsFocused: false })
            DrawFocusRing(node);
    }

    // Where the keyboard's focus is: a ring round the button, readable on any colour.
    private static void DrawFocusRing(in UINode node)
    {
        var rect = Rect(node.Rect);
        float grow = 3 * node.Scale;
        var ring = new Rectangle(rect.X - grow, rect.Y - grow, rect.Width + 2 * grow, rect.Height + 2 * grow);
        float shortest = MathF.Min(ring.Width, ring.Height);
        // raylib takes roundness as a share of half the shorter side. At scale 1 a 100 by 40 node
        // has a 106 by 46 ring, and 24 / 46 = 0.52 of 23 gives 12 pixel corners. The test keeps an
        // empty ring from dividing by zero.
        float roundness = shortest > 0 ? Math.Clamp(24 * node.Scale / shortest, 0f, 1f) : 0;
        DrawRectangleRoundedLinesEx(ring, roundness, 8, 3 * node.Scale, new Raylib_cs.Color(255, 226, 122, 255));
    }

    /// <summary>
    /// Only a plain rectangle is cut around later covers; cutting a rounded one into rectangles
    /// would lose its corners, so it is drawn whole or not at all. A picture is drawn without
    /// asking the covers.
    /// </summary>
    private void DrawPanel(int index, Panel panel, in UINode node, EngineColor color, long frame)
    {
        var rect = Rect(node.Rect);
        if (panel.picture is not null)
        {
            var texture = pictures.Get(panel.picture, frame);
            DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, Vector2.Zero, 0, SceneRenderer.ToRaylib(color));
            return;
        }
        // Only the part inside the clip has to be hidden, since the rest would not show anyway.
        if (color.A <= 0 || _cover.Hides(index, node.Rect.Intersect(node.Clip)))
            return;
        float radius = panel.cornerRadius * node.Scale;
        float shortest = MathF.Min(rect.Width, rect.Height);
        // UICover.Find uses the same 0.5 pixel threshold to keep covers inside the corners, so the
        // two must change together. A radius of 10 on a 100 by 40 panel gives a roundness of 2 *
        // 10 / 40 = 0.5.
        if (radius > 0.5f && shortest > 0)
            DrawRectangleRounded(rect, Math.Clamp(2 * radius / shortest, 0f, 1f), 8, SceneRenderer.ToRaylib(color));
        else
            DrawUncovered(index, node.Rect, color);
    }

    /// <summary>
    /// The pieces do not overlap, so a translucent colour such as a shade blends once per pixel.
    /// When a later panel covers the whole rectangle there are no pieces and nothing is drawn.
    /// </summary>
    private void DrawUncovered(int index, ScreenRect rect, EngineColor color)
    {
        // Uncovered writes at most four pieces: above, left, right and below.
        Span<ScreenRect> pieces = stackalloc ScreenRect[4];
        int n = _cover.Uncovered(index, rect, pieces);
        for (int i = 0; i < n; i++)
            DrawRectangleRec(Rect(pieces[i]), SceneRenderer.ToRaylib(color));
    }

    private void DrawLabel(Label label, in UINode node, float textScale)
    {
        var rect = node.Rect;
        float size = label.FittedSize(label.fontSize * node.Scale, textScale, rect.Width, rect.Height, fonts);
        if (size < 1 || string.IsNullOrEmpty(label.text))
            return;
        var lines = label.Lines(size, rect.Width, fonts);
        float lineHeight = fonts.LineHeight(size) * label.lineSpacing;
        float total = lines.Count * lineHeight;
        // Top of the first line: in a rectangle at Y 100 and 60 high, two lines of 20 start at 110
        // when centred, 120 at the bottom and 100 at the top.
        float y = label.alignment switch
        {
            TextAlignment.Left or TextAlignment.Center or TextAlignment.Right => rect.Y + (rect.Height - total) / 2,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => rect.Bottom - total,
            _ => rect.Y,
        };
        var font = fonts.For(label.bold);
        var colour = SceneRenderer.ToRaylib(label.color);
        // Letters sit in the middle of their line box.
        float inset = (lineHeight - size) / 2;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float x = label.alignment switch
            {
                TextAlignment.Top or TextAlignment.Center or TextAlignment.Bottom => rect.X + (rect.Width - line.Width) / 2,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => rect.Right - line.Width,
                _ => rect.X,
            };
            // An empty line draws nothing but still takes its height below. Rounding happens only
            // here, so it does not add up in y from line to line.
            if (line.Length > 0)
                DrawTextEx(font, fonts.Drawable(line.Text), new Vector2(MathF.Round(x), MathF.Round(y + inset)), size, 0, colour);
            y += lineHeight;
        }
    }

    private void DrawInputField(InputField field, in UINode node, double realTime, float textScale)
    {
        float scale = node.Scale;
        float size = field.PixelSize(scale, textScale, node.Rect.Height);
        float pad = field.padding * scale;
        var rect = node.Rect;
        var inner = new ScreenRect(rect.X + pad, rect.Y, MathF.Max(0, rect.Width - 2 * pad), rect.Height).Intersect(node.Clip);
        // Clip replaces the scissor instead of nesting it, so the field's area is intersected with
        // the node's clip above, and the previous scissor is put back at the end for what the node
        // draws next.
        var previous = _scissorOn ? _scissor : (ScreenRect?)null;
        Clip(inner);
        var text = field.text ?? "";
        float x0 = rect.X + pad - field.ScrollPixels;
        float y = rect.Y + (rect.Height - size) / 2;
        var font = fonts.Regular;
        // Drawn before the text so that it lies behind it. Both ends are measured from the start
        // of the text, and the selection must lie within it, because AsSpan throws past the end.
        if (field.IsFocused && field.SelectionLength > 0)
        {
            float s0 = fonts.Measure(text.AsSpan(0, field.SelectionStart), size, false);
            float s1 = fonts.Measure(text.AsSpan(0, field.SelectionStart + field.SelectionLength), size, false);
            DrawRectangleRec(new Rectangle(x0 + s0, y - size * 0.1f, s1 - s0, size * 1.2f), SceneRenderer.ToRaylib(field.selectionColor));
        }
        if (text.Length > 0)
            DrawTextEx(font, fonts.Drawable(text), new Vector2(MathF.Round(x0), MathF.Round(y)), size, 0, SceneRenderer.ToRaylib(field.textColor));
        else if (!string.IsNullOrEmpty(field.placeholder))
            DrawTextEx(font, fonts.Drawable(field.placeholder), new Vector2(MathF.Round(x0), MathF.Round(y)), size, 0, SceneRenderer.ToRaylib(field.placeholderColor));
        // Shown for the first 0.6 of each second since the caret moved, so it is solid right after
        // a move: moved at 10.0, it shows at 10.3, is gone at 10.7 and is back at 11.2.
        if (field.IsFocused && (realTime - field.CaretMovedAt) % 1.0 < 0.6)
        {
            float cx = x0 + fonts.Measure(text.AsSpan(0, field.CaretIndex), size, false);
            DrawRectangleRec(new Rectangle(MathF.Round(cx), y - size * 0.05f, MathF.Max(1, 2 * scale), size * 1.1f), SceneRenderer.ToRaylib(field.caretColor));
        }
        Clip(previous);
    }

    private static void DrawJoystick(VirtualJoystick stick, in UINode node)
    {
        var r = node.Rect;
        float radius = MathF.Min(r.Width, r.Height) / 2;
        DrawCircleV(r.Center, radius, SceneRenderer.ToRaylib(stick.baseColor));
        DrawCircleLinesV(r.Center, radius, SceneRenderer.ToRaylib(stick.knobColor));
        // With Knob at length 1 the knob's edge just touches the rim: 0.6 + 0.4 = 1 radius.
        DrawCircleV(r.Center + stick.Knob * radius * 0.6f, radius * 0.4f, SceneRenderer.ToRaylib(stick.knobColor));
    }

    private void DrawOnScreenButton(OnScreenButton button, in UINode node, float textScale)
    {
        var r = node.Rect;
        float radius = MathF.Min(r.Width, r.Height) / 2;
        DrawCircleV(r.Center, radius, SceneRenderer.ToRaylib(button.IsPressed ? button.pressedColor : button.color));
        DrawCircleLinesV(r.Center, radius, SceneRenderer.ToRaylib(button.labelColor.WithAlpha(0.6f)));
        if (string.IsNullOrEmpty(button.label))
            return;
        // The text scale enlarges the label until it is about 1.7 radii wide, and never shrinks
        // it: size 20, radius 50, a label 60 wide and a scale of 1.5 give min(30, 20 * 85 / 60) =
        // 28.3.
        float size = button.fontSize * node.Scale;
        // grown by the player's text size while the label stays inside the circle
        size = MathF.Max(size, MathF.Min(size * textScale, size * 1.7f * radius / MathF.Max(1, fonts.Measure(button.label, size, true))));
        float w = fonts.Measure(button.label, size, true);
        DrawTextEx(fonts.Bold, fonts.Drawable(button.label), new Vector2(MathF.Round(r.Center.X - w / 2), MathF.Round(r.Center.Y - size / 2)), size, 0, SceneRenderer.ToRaylib(button.labelColor));
    }

    private void Clip(ScreenRect? rect)
    {
        if (rect is null)
        {
            if (_scissorOn)
            {
                EndScissorMode();
                _scissorOn = false;
            }
            return;
        }
        var r = rect.Value;
        // raylib flushes its batch at each scissor change, so neighbouring nodes with the same
        // clip share one scissor.
        if (_scissorOn && r == _scissor)
            return;
        if (_scissorOn)
            EndScissorMode();
        BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        _scissor = r;
        _scissorOn = true;
    }

    private static Rectangle Rect(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Alpha is multiplied too, so a translucent tint makes an opaque panel translucent;
    /// UICover.OpaquePanel tests the same product.
    /// </summary>
    private static EngineColor Multiply(EngineColor a, EngineColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
