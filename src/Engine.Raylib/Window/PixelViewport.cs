using engine.rendering;

namespace engine.raylib.window;

/// <summary>The letterbox viewport of a window snapped to whole pixels, so the canvas sits exactly in the middle.</summary>
public static class PixelViewport
{
    /// <summary>
    /// The fitted canvas with its offsets rounded to whole pixels. Unrounded, a canvas that spans the window
    /// leaves a sliver of a pixel on one side (a black column 0), and a fractional offset gives bars one
    /// pixel apart in size, since the letterbox is drawn in whole pixels.
    /// </summary>
    public static CanvasViewport Fit(int windowWidth, int windowHeight)
    {
        var fit = CanvasViewport.Fit(windowWidth, windowHeight);
        return fit with
        {
            OffsetX = Centre(windowWidth, CanvasViewport.CanvasWidth * fit.Scale),
            OffsetY = Centre(windowHeight, CanvasViewport.CanvasHeight * fit.Scale),
        };
    }

    private static float Centre(int window, float extent) => MathF.Max(0f, MathF.Round((window - extent) / 2f));
}
