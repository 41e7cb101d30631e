using Ostravel.Engine.UI;

namespace Ostravel.Engine.Tests.UI;

public sealed class TextScaleTests
{
    private static readonly ApproximateTextMeasurer Measure = new();

    // text, base size, the rectangle, the player's scale -> the size drawn
    [Theory]
    [InlineData("On", 22f, 300f, 40f, 1.5f, 33f, "room for all of it")]
    [InlineData("On", 22f, 300f, 40f, 1.25f, 27.5f, "a quarter more")]
    [InlineData("On", 22f, 300f, 28f, 1.5f, 25.3f, "as tall as the rectangle allows, the letters half a line in from its top")]
    [InlineData("Invert Vertical Look", 22f, 240f, 42f, 1.5f, 22f, "a line that would wrap past the height stays as made")]
    [InlineData("Far too long for this little box", 22f, 60f, 20f, 1.5f, 22f, "never smaller than the screen was made for")]
    [InlineData("On", 22f, 300f, 40f, 1f, 22f, "at 100 % nothing changes")]
    public void Text_grows_by_the_players_scale_as_far_as_it_still_fits(string text, float size, float width, float height, float scale, float expected, string why)
    {
        var label = new Label { text = text };
        float got = label.FittedSize(size, scale, width, height, Measure);
        Assert.True(Math.Abs(got - expected) <= size * 0.05f + 0.01f, $"{why}: {got}, expected about {expected}");
        Assert.True(got >= size);
    }

    // A single line at the top or bottom sits half a line's spacing in from that edge, so it has less room to grow
    // than one in the middle; grown, its letters still lie inside the rectangle where the window draws them.
    [Theory]
    [InlineData(TextAlignment.TopRight)]
    [InlineData(TextAlignment.TopLeft)]
    [InlineData(TextAlignment.Bottom)]
    [InlineData(TextAlignment.Left)]
    [InlineData(TextAlignment.Center)]
    public void A_grown_line_stays_inside_its_rectangle_whatever_its_alignment(TextAlignment alignment)
    {
        var label = new Label { text = "version 0.1.0", fontSize = 16, alignment = alignment };
        var rect = new ScreenRect(100, 8, 240, 20);
        var node = new UINode(new SceneObject("Version"), rect, rect, 1f, null!);

        var ink = LayoutCheck.Ink(label, node, Measure, 1.5f);

        Assert.True(label.FittedSize(16, 1.5f, rect.Width, rect.Height, Measure) > 16, "there is room to grow a little");
        Assert.True(ink.Y >= rect.Y - 0.5f && ink.Bottom <= rect.Bottom + 0.5f, $"letters {ink.Y:0.0}..{ink.Bottom:0.0} in a box {rect.Y}..{rect.Bottom}");
    }

    [Fact]
    public void A_field_grows_with_the_text_but_stays_inside_its_height()
    {
        var field = new InputField { fontSize = 20 };
        Assert.Equal(30, field.PixelSize(1, 1.5f, 100), 3);
        Assert.Equal(30 / 1.3f, field.PixelSize(1, 1.5f, 30), 3);
        Assert.Equal(20, field.PixelSize(1, 1.5f, 10), 3);
    }
}
