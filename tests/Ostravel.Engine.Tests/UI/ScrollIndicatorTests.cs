/*
 * Checks a scroll indicator against the list it follows, through one scene that is dragged by
 * mouse, dragged by touch and then emptied. The list scrolls from the drag, and the thumb's
 * rectangle is derived from the list's scroll position and content height, so both are read after
 * each step.
 */
using System.Numerics;
using Ostravel.Engine.UI;

namespace Ostravel.Engine.Tests.UI;

public sealed class ScrollIndicatorTests
{
    [Fact]
    public void The_thumb_spans_the_share_of_rows_in_view_follows_mouse_and_touch_drags_and_vanishes_when_all_fit()
    {
        var f = new UIFixture();
        var area = f.AddAt("Area", 100, 100, 300, 200);
        var listObject = f.World.CreateObject("List", area);
        var list = listObject.AddBehaviour<VerticalList>();
        list.padding = 0;
        list.spacing = 0;
        list.itemHeight = 50;
        // The thumb is given no size and sits at the area's top right corner; the 6 by 100
        // rectangle checked below comes from the indicator.
        var thumbObject = f.Add("Thumb", area, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), Vector2.Zero, Vector2.Zero);
        var thumb = thumbObject.AddBehaviour<ScrollIndicator>();
        thumb.list = list;
        var rows = Enumerable.Range(0, 8).Select(i => f.World.CreateObject("Row" + i, listObject)).ToList();
        f.Frames(2);

        // 200 of 400 pixels in view: half the height, at the top
        Assert.True(thumb.IsShown);
        Assert.Equal(new ScreenRect(394, 100, 6, 100), f.RectOf(thumbObject));

        // dragging the rows up by 100 scrolls a quarter of the content
        f.Input.Mouse = new Vector2(200, 250);
        f.Frame();
        f.Input.LeftButton = true;
        f.Frame();
        f.Input.Mouse = new Vector2(200, 150);
        f.Frame();
        f.Input.LeftButton = false;
        f.Frames(2);
        // The thumb moves by the same share of the 200 px view: 100 of 400 is 50 px, from y = 100
        // to 150.
        Assert.Equal(100, list.scrollPosition, 3);
        Assert.Equal(150, f.RectOf(thumbObject).Y, 3);

        // a finger dragging down by 40 on the phone scrolls back by as much
        f.Input.Touches.Add(new Touch(2, new Vector2(200, 150), TouchPhase.Began));
        f.Frame();
        f.Input.Touches[0] = new Touch(2, new Vector2(200, 190), TouchPhase.Moved);
        f.Frame();
        f.Input.Touches[0] = new Touch(2, new Vector2(200, 190), TouchPhase.Ended);
        f.Frame();
        f.Input.Touches.Clear();
        f.Frames(2);
        Assert.Equal(60, list.scrollPosition, 3);
        Assert.Equal(130, f.RectOf(thumbObject).Y, 3);

        // Three rows are 150 px high and fit into the 200 px area.
        foreach (var row in rows.Skip(3))
            f.World.Destroy(row);
        f.Frames(3);
        Assert.False(thumb.IsShown);
        Assert.Equal(0, f.RectOf(thumbObject).Width);
    }
}
