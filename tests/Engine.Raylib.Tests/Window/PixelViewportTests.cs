using engine.raylib.window;
using engine.rendering;

namespace engine.raylib.tests.window;

public sealed class PixelViewportTests
{
    [Theory]
    [InlineData(1000, 1000)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(960, 720)]
    [InlineData(1001, 999)]
    [InlineData(333, 1000)]
    [InlineData(2560, 1080)]
    public void The_canvas_is_centred_on_whole_pixels_with_bars_at_most_a_pixel_apart(int width, int height)
    {
        var viewport = PixelViewport.Fit(width, height);

        AssertCentred(width, viewport.OffsetX, CanvasViewport.CanvasWidth * viewport.Scale);
        AssertCentred(height, viewport.OffsetY, CanvasViewport.CanvasHeight * viewport.Scale);
    }

    [Fact]
    public void A_canvas_as_wide_as_the_window_starts_at_column_zero()
    {
        var viewport = PixelViewport.Fit(1000, 1000);

        Assert.Equal(0f, viewport.OffsetX);
        Assert.Equal(219f, viewport.OffsetY);
    }

    // The bars as the letterbox draws them: the first one up to the offset, the second one from where the
    // canvas ends, both in whole pixels.
    private static void AssertCentred(int window, float offset, float extent)
    {
        Assert.Equal(MathF.Round(offset), offset);
        var before = (int)offset;
        var after = window - (int)MathF.Floor(offset + extent);
        Assert.InRange(after, 0, window);
        Assert.InRange(Math.Abs(before - after), 0, 1);
    }
}
