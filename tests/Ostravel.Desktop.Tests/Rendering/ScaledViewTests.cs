using Ostravel.Desktop.Rendering;

namespace Ostravel.Desktop.Tests.Rendering;

public sealed class ScaledViewTests
{
    [Theory]
    // window, scale, the view's size, and whether each of its pixels is a whole square of the window's
    [InlineData(1280, 720, 0.5f, 640, 360, true)]
    [InlineData(1280, 720, 0.75f, 960, 540, false)]
    [InlineData(1281, 721, 0.5f, 640, 360, false)]
    [InlineData(1366, 768, 0.5f, 683, 384, true)]
    [InlineData(800, 450, 0.5f, 400, 225, true)]
    [InlineData(3, 1, 0.25f, 1, 1, false)]
    public void The_view_is_the_scaled_window_on_whole_pixels_and_copied_plainly_only_when_its_pixels_fill_whole_squares(
        int width, int height, float scale, int viewWidth, int viewHeight, bool whole)
    {
        Assert.Equal((viewWidth, viewHeight), ScaledView.SizeFor(width, height, scale));
        Assert.Equal(whole, ScaledView.IsWholeMultiple(width, height, viewWidth, viewHeight));
    }
}
