/*
 * Shows a world's Inspector over the game and turns mouse and keys into changes on it. HandleInput
 * runs between frames: it toggles the panels, passes typed text to the field being edited or to
 * the filter, and then maps a left click to what lies under it. Draw paints the same layout from
 * the same constants and status lines, so positions in Take and Draw must change together. The two
 * share the scroll position, the edit in progress and the last message. Starting to type pauses
 * the game, and StopEditing puts the earlier pause state back.
 */
using System.Numerics;
using Ostravel.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Raylib_cs.Color;
using MouseButton = Ostravel.Engine.MouseButton;

namespace Ostravel.Desktop.UI;

/// <summary>
/// Draws the <see cref="Inspector"/> and takes its clicks and keys: the scene tree on the left (click to
/// select, the wheel scrolls, click "Find" and type to filter), the selected object's fields on the right
/// (click one, type its value, Enter sets it, Escape lets go), pause and one-frame steps at the top. Input
/// is handled between frames, never while the frame is drawn.
/// </summary>
internal sealed class InspectorView(FontSet fonts)
{
    /// <summary>
    /// Both the drawing and the hit tests are worked out from these, in pixels.
    /// </summary>
    private const float Size = 13f, Row = 16f, Pad = 8f, TreeWidth = 380f, FieldsWidth = 460f;
    private static readonly Color Panel = new(10, 14, 22, 215), Text = new(230, 238, 250, 255), Dim = new(150, 160, 175, 255),
        Pick = new(60, 110, 190, 255), Bad = new(255, 120, 110, 255), Off = new(120, 125, 135, 255);

    /// <summary>
    /// Index of the first tree row shown. Take keeps it from going below 0, and Draw caps it at the
    /// end of the list.
    /// </summary>
    private int _scroll;
    /// <summary>
    /// Null when no value is being typed. At most one of this and _findFocused is set, as starting
    /// either one ends the other.
    /// </summary>
    private Inspector.Field? _editing;
    /// <summary>
    /// The typed text, which reaches the object only when Enter passes it to Inspector.Set.
    /// </summary>
    private string _buffer = "";
    private string _message = "";
    private bool _messageIsFault;
    /// <summary>
    /// Whether the game was paused before typing began; it has meaning only while a field or the
    /// filter has the keyboard.
    /// </summary>
    private bool _pausedBeforeEdit;
    private bool _findFocused;

    /// <summary>
    /// Leaves room for the button line, the filter line, the status lines and one blank row: two
    /// status lines give 8 + 16 * 5 = 88.
    /// </summary>
    private static float TreeTop(int statusLines) => Pad + Row * (3 + statusLines);

    /// <summary>Between frames: <paramref name="seen"/> is the frame's input before the game's share was held back.</summary>
    public void HandleInput(World world, IReadOnlyList<string> panels, RawInput seen)
    {
        var inspector = Inspector.For(world);
        if (seen.Pressed.Contains(HotKeys.Inspector))
            inspector.Open = !inspector.Open;
        inspector.Panels.Clear();
        if (!inspector.Open)
        {
            // Closing in the middle of an edit drops the typed text and gives the game back its
            // earlier pause state.
            StopEditing(inspector);
            inspector.HasKeyboard = false;
            return;
        }
        int width = GetScreenWidth(), height = GetScreenHeight();
        var mouse = seen.MousePosition;
        // Take needs the number of status lines to know where the tree begins, so they are
        // gathered before any click is handled.
        var status = StatusLines(world, inspector, panels);
        Remember(inspector, width, height);
        try
        {
            Take(world, inspector, seen, status, width, mouse);
        }
        finally
        {
            // In a finally block, so that the keyboard flag and the panel areas match the state
            // left behind even when Take throws. The areas are measured again because a click may
            // have changed the selection, and with it the right panel.
            inspector.HasKeyboard = _editing is not null || _findFocused;
            Remember(inspector, width, height);
        }
    }

    private static void Remember(Inspector inspector, int width, int height)
    {
        inspector.Panels.Clear();
        inspector.Panels.Add((0, 0, TreeWidth, height));
        // The height must stay the same as that of the panel Draw paints: ten fields give 16 + 16
        // * 13 = 224.
        if (inspector.Selected is not null)
            inspector.Panels.Add((width - FieldsWidth, 0, FieldsWidth, Pad * 2 + Row * (inspector.Fields().Count + 3)));
    }

    private void Take(World world, Inspector inspector, RawInput input, List<string> status, int width, Vector2 mouse)
    {
        bool Pressed(Key key) => input.Pressed.Contains(key);

        if (_editing is not null)
        {
            // Typed characters go in before Backspace is looked at, so when both come in one frame
            // the last new character is the one removed.
            foreach (var c in input.Typed)
                _buffer += c;
            if (Pressed(Key.Backspace) && _buffer.Length > 0)
                _buffer = _buffer[..^1];
            if (Pressed(Key.Enter))
            {
                // Both the call and the message read _editing, so they come before StopEditing
                // clears it. A refused value ends the edit too, and its error is shown in the
                // fault colour.
                _messageIsFault = !inspector.Set(_editing, _buffer, out var error);
                _message = _messageIsFault ? error : $"{_editing.Name} = {_buffer}";
                StopEditing(inspector);
            }
            else if (Pressed(Key.Escape))
                StopEditing(inspector);
        }
        else if (_findFocused)
        {
            foreach (var c in input.Typed)
                inspector.Filter += c;
            if (Pressed(Key.Backspace) && inspector.Filter.Length > 0)
                inspector.Filter = inspector.Filter[..^1];
            // Either key only lets go of the keyboard; the filter text stays and goes on narrowing
            // the tree.
            if (Pressed(Key.Enter) || Pressed(Key.Escape))
                StopEditing(inspector);
        }

        // One wheel notch moves three rows: from row 10, a scroll of 1 leads to row 7.
        if (mouse.X < TreeWidth)
            _scroll = Math.Max(0, _scroll - (int)MathF.Round(input.Scroll * 3));
        if (!input.MousePressed[(int)MouseButton.Left])
            return;
        // the buttons in the first line
        if (mouse.Y >= Pad && mouse.Y < Pad + Row)
        {
            // These ranges repeat the places and widths Draw gives the buttons: 120 + 70 = 190 for
            // pause and 195 + 55 = 250 for step.
            if (mouse.X >= 120 && mouse.X < 190)
                inspector.Paused = !inspector.Paused;
            else if (mouse.X >= 195 && mouse.X < 250)
                inspector.StepOneFrame();
            return;
        }
        if (mouse.X < TreeWidth && mouse.Y >= Pad + Row && mouse.Y < Pad + 2 * Row)
        {
            // An edit still open is ended first, which restores the real pause state. Saving
            // before that would record the pause the edit itself had caused, and the game would
            // stay paused afterwards.
            StopEditing(inspector);
            _pausedBeforeEdit = inspector.Paused;
            _findFocused = true;
            inspector.Paused = true;
            return;
        }
        float top = TreeTop(status.Count);
        if (mouse.X < TreeWidth && mouse.Y >= top)
        {
            // With the tree starting at 88, a click at Y 125 is 37 pixels down, so it picks the
            // third visible row, _scroll + 2.
            int index = _scroll + (int)((mouse.Y - top) / Row);
            var rows = inspector.Tree();
            if (index < rows.Count)
            {
                inspector.Selected = rows[index].Object;
                // The field being edited belonged to the earlier selection, so its unsent text is
                // dropped.
                StopEditing(inspector);
            }
            return;
        }
        if (mouse.X >= width - 130 && mouse.Y < Pad + Row && inspector.Selected is not null)
        {
            _messageIsFault = !inspector.SnapToGround();
            _message = _messageIsFault ? "no ground below" : $"on the ground at y = {Inspector.Format(inspector.Selected.Transform.Position.Y)}";
            return;
        }
        if (mouse.X >= width - FieldsWidth && inspector.Selected is not null)
        {
            int index = (int)((mouse.Y - (Pad + 2 * Row)) / Row);
            var fields = inspector.Fields();
            if (index >= 0 && index < fields.Count)
            {
                if (_findFocused)
                    StopEditing(inspector);
                // Moving straight from one field to another keeps the state saved at the first,
                // because by now Paused is true only on account of the edit. A running game
                // therefore resumes after the last one.
                if (_editing is null)
                    _pausedBeforeEdit = inspector.Paused;
                _editing = fields[index];
                // Typing continues from the current value, and text not yet entered for another
                // field is lost.
                _buffer = fields[index].Text;
                // while a value is typed, the game's keys would act on it too
                inspector.Paused = true;
            }
        }
    }

    // Typing into the filter or a value pauses the game, so that its keys do not also act on it.
    private void StopEditing(Inspector inspector)
    {
        // HandleInput calls this on every frame while the inspector is closed; without this check
        // an old _pausedBeforeEdit would keep overwriting the pause state.
        if (_editing is null && !_findFocused)
            return;
        _editing = null;
        _findFocused = false;
        inspector.Paused = _pausedBeforeEdit;
    }

    /// <summary>
    /// Runs each status function afresh for both input and drawing. Their number sets where the
    /// tree starts, so a count that differs between the two shifts the rows against the clicks.
    /// </summary>
    private static List<string> StatusLines(World world, Inspector inspector, IReadOnlyList<string> panels)
    {
        var lines = new List<string>();
        foreach (var line in inspector.Status)
            lines.Add(line(world));
        lines.AddRange(panels);
        return lines;
    }

    public void Draw(World world, IReadOnlyList<string> panels)
    {
        var inspector = Inspector.For(world);
        if (!inspector.Open)
            return;
        int width = GetScreenWidth(), height = GetScreenHeight();
        var status = StatusLines(world, inspector, panels);

        DrawRectangle(0, 0, (int)TreeWidth, height, Panel);
        float y = Pad;
        Write("Inspector (F1)", Pad, y, Text);
        Button(inspector.Paused ? "Resume" : "Pause", 120, y, 70);
        Button("Step", 195, y, 55);
        Write($"frame {world.Clock.FrameCount}", 260, y, Dim);
        y += Row;
        Write($"Find: {inspector.Filter}{(_findFocused ? "_" : inspector.Filter.Length == 0 ? " (click, type a name or tag)" : "")}", Pad, y, _findFocused || inspector.Filter.Length > 0 ? Text : Dim);
        y += Row;
        foreach (var line in status)
        {
            Write(line, Pad, y, Dim);
            y += Row;
        }
        y = TreeTop(status.Count);
        var rows = inspector.Tree();
        int visible = (int)((height - y) / Row);
        // Capped here because the row count shrinks with the filter and the visible count with the
        // window: 100 rows with 40 visible stop at 60, and a list that fits stops at 0.
        _scroll = Math.Min(_scroll, Math.Max(0, rows.Count - visible));
        for (int i = _scroll; i < rows.Count && y < height - Row; i++, y += Row)
        {
            var (o, depth) = rows[i];
            // Painted before the text, which would otherwise be covered.
            if (o == inspector.Selected)
                DrawRectangle(0, (int)y, (int)TreeWidth, (int)Row, Pick);
            var tag = o.Tag == SceneObject.Untagged ? "" : $"  [{o.Tag}]";
            Write($"{new string(' ', depth * 2)}{o.Name}{tag}", Pad, y, o.ActiveInHierarchy ? Text : Off);
        }

        if (inspector.Selected is not { } selected)
            return;
        float left = width - FieldsWidth;
        var fields = inspector.Fields();
        DrawRectangle((int)left, 0, (int)FieldsWidth, (int)(Pad * 2 + Row * (fields.Count + 3)), Panel);
        y = Pad;
        Write(selected.Path, left + Pad, y, Text);
        Button("Snap to ground", width - 125, y, 118);
        y += Row;
        // The hint and the message share one line, so the ground is looked up only while there is
        // no message.
        if (_message.Length == 0 && inspector.GroundBelow() is { } ground)
            Write($"ground below at y = {Inspector.Format(ground)}", left + Pad, y, Dim);
        Write(_message, left + Pad, y, _messageIsFault ? Bad : Dim);
        // Fields begin on the third line, Pad + 2 * Row = 40 pixels down, which is also where Take
        // counts them from.
        y += Row;
        Behaviour? owner = null;
        foreach (var f in fields)
        {
            // Matched by owner and name, so the highlight does not depend on Fields returning the
            // same objects on each call.
            bool editing = _editing is { } e && e.Owner == f.Owner && e.Name == f.Name;
            if (editing)
                DrawRectangle((int)left, (int)y, (int)FieldsWidth, (int)Row, Pick);
            // The first field of a behaviour carries its type name and those after it are
            // indented. This relies on fields of one owner standing together; a field without an
            // owner shows its bare name.
            var label = f.Owner is null ? f.Name : f.Owner == owner ? "  " + f.Name : $"{f.Owner.GetType().Name}.{f.Name}";
            owner = f.Owner ?? owner;
            Write(label, left + Pad, y, f.Owner is null ? Dim : Text);
            Write(editing ? _buffer + "_" : f.Text, left + 200, y, Text);
            y += Row;
        }
    }

    /// <summary>
    /// Only paints; the areas that answer to Pause and Step are written out in Take and have to
    /// move along with these.
    /// </summary>
    private void Button(string label, float x, float y, float w)
    {
        DrawRectangleRounded(new Rectangle(x, y - 1, w, Row), 0.3f, 4, new Color(50, 70, 100, 255));
        Write(label, x + 6, y, Text);
    }

    /// <summary>
    /// DrawTextEx does not clip, so text past 90 characters is cut and ends in an ellipsis, a
    /// character FontSet includes in its glyphs.
    /// </summary>
    private void Write(string text, float x, float y, Color color) =>
        DrawTextEx(fonts.Regular, text.Length > 90 ? text[..90] + "…" : text, new Vector2(x, y), Size, 0, color);
}
