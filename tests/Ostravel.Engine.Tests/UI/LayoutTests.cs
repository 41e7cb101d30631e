/*
 * Covers the path from anchors to pixels: placing one rectangle, scaling the canvas to the window,
 * nesting, lists, line breaking and picture shape. The first cases call the calculations directly
 * on bare objects. The later ones build a tree in UIFixture, run Frame to lay it out and then read
 * rectangles or nodes, so a change to the tree shows only after another Frame. Rectangles start
 * from their lowest x and y, and expected values are in window pixels after scaling.
 */
using System.Numerics;
using Ostravel.Engine.UI;

namespace Ostravel.Engine.Tests.UI;

public sealed class LayoutTests
{
    [Theory]
    // anchorMin, anchorMax, pivot, position, size -> x, y, w, h inside a 1000×500 parent at (0, 0)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 450f, 225f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 20f, 10f, 100f, 50f, 20f, 10f, 100f, 50f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -20f, 10f, 100f, 50f, 880f, 10f, 100f, 50f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 30f, -30f, 200f, 100f, 30f, 370f, 200f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 1000f, 500f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -20f, 20f, 10f, 960f, 480f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 16f, -40f, 30f, 20f, 16f, 960f, 30f)]
    public void Rectangles_are_placed_by_anchors_pivot_position_and_size(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        // Size is the span between the anchors plus sizeDelta, and the pivot point lies at its own
        // share of that span plus the position. Third row: the anchors meet at x = 1000, position
        // -20 puts the pivot at 980, and pivot 1 is the right edge, so x = 980 - 100 = 880. Sixth
        // row: the span is 1000, so the width is 960, centred at x = 20.
        var rect = new UIRect
        {
            anchorMin = new(minX, minY),
            anchorMax = new(maxX, maxY),
            pivot = new(pivotX, pivotY),
            anchoredPosition = new(posX, posY),
            sizeDelta = new(sizeX, sizeY),
        };
        Assert.Equal(new ScreenRect(x, y, w, h), rect.Place(new ScreenRect(0, 0, 1000, 500), 1f));
    }

    /// <summary>
    /// The two ratios of window to reference are blended as powers, not averaged. In the last row
    /// they are 1 for width and 2 for height, and halfway gives the square root of 2, where a plain
    /// average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 1280, 720, 0.5f, 2f)]
    [InlineData(640, 360, 1280, 720, 0f, 0.5f)]
    [InlineData(1280, 1440, 1280, 720, 0f, 1f)]
    [InlineData(1280, 1440, 1280, 720, 1f, 2f)]
    [InlineData(1280, 1440, 1280, 720, 0.5f, 1.41421354f)]
    public void Canvas_scale_follows_the_window_against_the_reference(float w, float h, float rw, float rh, float match, float expected)
    {
        var canvas = new Canvas { referenceResolution = new(rw, rh), matchWidthOrHeight = match };
        Assert.Equal(expected, canvas.ScaleFor(new Vector2(w, h)), 4);
    }

    [Fact]
    public void Sizes_and_offsets_scale_with_the_window_and_children_nest_in_their_parents()
    {
        var f = new UIFixture(screen: new Vector2(2560, 1440));
        var panel = f.Add("Panel", null, new(1, 0), new(1, 0), new(1, 0), new(-24, 20), new(400, 300));
        var child = f.Add("Child", panel, new(0, 0), new(1, 0), new(0.5f, 0), new(0, 10), new(-40, 50));
        var filler = f.World.CreateObject("Filler", child);
        f.Frame();
        // The window is twice the reference, so each length doubles: the right edge stands 48 in
        // from 2560, the size is 800 x 600 and the bottom offset of 20 becomes 40.
        Assert.Equal(new ScreenRect(2560 - 48 - 800, 40, 800, 600), f.RectOf(panel));
        // Stretched across the panel less 40 units: 400 - 40 = 360, or 720 pixels, leaving 40 on
        // each side.
        Assert.Equal(new ScreenRect(2560 - 48 - 800 + 40, 60, 720, 100), f.RectOf(child));
        // An object without a UIRect of its own fills its parent.
        Assert.Equal(f.RectOf(child), f.RectOf(filler));
    }

    [Fact]
    public void Inactive_objects_and_their_children_are_not_laid_out_and_come_back_when_switched_on()
    {
        var f = new UIFixture();
        var panel = f.AddAt("Panel", 0, 0, 100, 100);
        var inner = f.AddAt("Inner", 10, 10, 20, 20, panel);
        panel.SetActive(false);
        f.Frame();
        Assert.Null(f.UI.NodeOf(panel));
        // Inner is itself still active; it drops out because its parent is off.
        Assert.Null(f.UI.NodeOf(inner));
        panel.SetActive(true);
        f.Frame();
        Assert.NotNull(f.UI.NodeOf(inner));
    }

    [Fact]
    public void Nodes_come_in_hierarchy_order_so_later_siblings_draw_on_top()
    {
        var f = new UIFixture();
        var a = f.AddAt("A", 0, 0, 100, 100);
        var a1 = f.AddAt("A1", 0, 0, 10, 10, a);
        var b = f.AddAt("B", 0, 0, 100, 100);
        f.Frame();
        var order = f.UI.Nodes.Select(n => n.Object.Name).ToList();
        // A parent comes before its children, and a whole branch before the next sibling, so A1
        // precedes B.
        Assert.Equal(["UI", "A", "A1", "B"], order);
        Assert.True(order.IndexOf(a1.Name) < order.IndexOf(b.Name));
    }

    [Fact]
    public void A_vertical_list_stacks_active_rows_clips_them_and_scrolls_within_its_content()
    {
        var f = new UIFixture();
        var listObject = f.AddAt("List", 100, 100, 300, 100);
        var list = listObject.AddBehaviour<VerticalList>();
        list.padding = 5;
        list.spacing = 5;
        list.itemHeight = 30;
        var rows = Enumerable.Range(0, 6).Select(i => f.World.CreateObject("Row" + i, listObject)).ToList();
        // An inactive row takes no slot and no spacing: Row2 moves up to 105 + 30 + 5 = 140.
        rows[1].SetActive(false);
        f.Frame();

        Assert.Equal(new ScreenRect(105, 105, 290, 30), f.RectOf(rows[0]));
        Assert.Equal(new ScreenRect(105, 140, 290, 30), f.RectOf(rows[2]));
        // Five active rows, four gaps and padding at both ends: 150 + 20 + 10 = 180.
        Assert.Equal(5 * 30 + 4 * 5 + 10, list.ContentHeight);
        // Row5 lies below the list but still has a node; its clip is the list's rectangle, which
        // keeps it from showing.
        Assert.Equal(new ScreenRect(100, 100, 300, 100), f.UI.NodeOf(rows[5])!.Value.Clip);

        // a row scrolled out of the list's rectangle is not hit
        Assert.Null(f.UI.HitTest(new Vector2(200, 280)));

        f.Input.Mouse = new Vector2(200, 150);
        f.Input.Scroll = -10;
        f.Frame();
        f.Frame();
        // Scrolling stops where the content's end meets the list's end, 180 - 100 = 80. Row5 is
        // then the fifth slot, at 105 - 80 + 140 = 165.
        Assert.Equal(list.ContentHeight - 100, list.scrollPosition);
        Assert.Equal(100 + 5 - (list.ContentHeight - 100) + 4 * 35, f.RectOf(rows[5]).Y, 3);
    }

    [Fact]
    public void A_long_list_lays_out_the_insides_of_its_visible_rows_only()
    {
        var f = new UIFixture();
        var listObject = f.AddAt("List", 100, 100, 300, 100);
        var list = listObject.AddBehaviour<VerticalList>();
        list.itemHeight = 30;
        list.padding = 0;
        list.spacing = 0;
        var rows = Enumerable.Range(0, 3000).Select(i => f.World.CreateObject("Row" + i, listObject)).ToList();
        foreach (var row in rows)
        {
            f.World.CreateObject("Name", row).AddBehaviour<Label>().text = row.Name;
            f.World.CreateObject("Score", row).AddBehaviour<Label>().text = "1";
        }
        f.Frame();

        // 100 px of 30 px rows: four rows show, at least in part.
        Assert.InRange(f.UI.Nodes.Count, 3000, 3000 + 4 * 2 + 5);
        Assert.NotNull(f.UI.NodeOf(rows[3].Transform.Children[0].Object));
        // Row 3 starts at 90 and shows its first 10 pixels, while row 4 starts at 120, past the
        // list's height of 100.
        Assert.Null(f.UI.NodeOf(rows[4].Transform.Children[0].Object));

        // Puts row 2995 at the top of the list. 89850 is below the furthest scroll of 90000 - 100,
        // so it is not cut back.
        list.scrollPosition = 2995 * 30;
        f.Frame();
        Assert.NotNull(f.UI.NodeOf(rows[2995].Transform.Children[1].Object));
        Assert.Null(f.UI.NodeOf(rows[3].Transform.Children[0].Object));
    }

    [Fact]
    public void Label_lines_break_between_words_cut_long_words_and_keep_line_feeds()
    {
        var m = new ApproximateTextMeasurer();
        var lines = new List<TextLine>();
        // 10 px per character at size 20
        TextLayout.BreakLines("the quick brown fox", 20, false, 100, true, m, lines);
        Assert.Equal(["the quick", "brown fox"], lines.Select(l => l.Text));

        // No space to break at, so the word is cut every 50 / 10 = 5 characters.
        TextLayout.BreakLines("abcdefghijklmnop", 20, false, 50, true, m, lines);
        Assert.Equal(["abcde", "fghij", "klmno", "p"], lines.Select(l => l.Text));

        TextLayout.BreakLines("one\ntwo three", 20, false, 1000, true, m, lines);
        Assert.Equal(["one", "two three"], lines.Select(l => l.Text));

        TextLayout.BreakLines("no wrap at all here", 20, false, 50, false, m, lines);
        Assert.Equal(["no wrap at all here"], lines.Select(l => l.Text));
        // With wrapping off the width limit is ignored: 19 characters make 190 pixels, well over
        // 50.
        Assert.Equal(190, lines[0].Width);
    }

    [Fact]
    public void Image_keeps_the_picture_shape_when_asked()
    {
        var image = new Image { picture = Ostravel.Engine.Platform.Picture.Solid(200, 100, 1, 2, 3, 255), preserveAspect = true };
        // A 200 x 100 picture shrinks by half to fit the width of 100, and the 50 pixels left in
        // height are split evenly, hence y = 25.
        Assert.Equal(new ScreenRect(0, 25, 100, 50), image.DrawRect(new ScreenRect(0, 0, 100, 100)));
        image.preserveAspect = false;
        Assert.Equal(new ScreenRect(0, 0, 100, 100), image.DrawRect(new ScreenRect(0, 0, 100, 100)));
    }
}
