using Ostravel.Engine.UI;

namespace Ostravel.Engine.Tests.UI;

public sealed class TextScaleTests
{
    private static readonly ApproximateTextMeasurer Measure = new();

    // text, base size, the rectangle, the player's scale -> the size drawn
    [Theory]
    [InlineData("On", 22f, 300f, 40f, 1.5f, 33f, "room for all of it")]
    [InlineData("On", 22f, 300f, 40f, 1.25f, 27.5f, "a quarter more")]
    [InlineData("On", 22f, 300f, 28f, 1.5f, 27.5f, "as tall as the rectangle allows")]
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

    [Fact]
    public void A_field_grows_with_the_text_but_stays_inside_its_height()
    {
        var field = new InputField { fontSize = 20 };
        Assert.Equal(30, field.PixelSize(1, 1.5f, 100), 3);
        Assert.Equal(30 / 1.3f, field.PixelSize(1, 1.5f, 30), 3);
        Assert.Equal(20, field.PixelSize(1, 1.5f, 10), 3);
    }
}
