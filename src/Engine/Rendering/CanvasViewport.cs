using System.Numerics;

namespace engine.rendering;

/// <summary>Fits the logical 1920 × 1080 canvas into a window of any size: one uniform scale plus a letterbox offset.</summary>
public readonly record struct CanvasViewport(float Scale, float OffsetX, float OffsetY)
{
    public const float CanvasWidth = 1920f;
    public const float CanvasHeight = 1080f;

    /// <summary>The largest uniform scale at which the canvas fits the window, centred.</summary>
    public static CanvasViewport Fit(float windowWidth, float windowHeight)
    {
        if (windowWidth <= 0f || windowHeight <= 0f)
        {
            return new CanvasViewport(0f, 0f, 0f);
        }

        var scale = MathF.Min(windowWidth / CanvasWidth, windowHeight / CanvasHeight);
        return new CanvasViewport(scale, (windowWidth - (CanvasWidth * scale)) / 2f, (windowHeight - (CanvasHeight * scale)) / 2f);
    }

    public Vector2 ToWindow(Vector2 canvas) => new(OffsetX + (canvas.X * Scale), OffsetY + (canvas.Y * Scale));

    public Rect ToWindow(Rect canvas) => new(OffsetX + (canvas.X * Scale), OffsetY + (canvas.Y * Scale), canvas.Width * Scale, canvas.Height * Scale);

    /// <summary>Maps a window pixel (a mouse position) back to canvas units; points in the letterbox fall outside 0..1920 × 0..1080.</summary>
    public Vector2 ToCanvas(Vector2 window) =>
        Scale <= 0f ? Vector2.Zero : new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);
}
