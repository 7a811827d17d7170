using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace engine.raylib.tests.window;

/// <summary>The pixels of one drawn frame, read back from the window.</summary>
public sealed class Frame : IDisposable
{
    private Image image;

    public Frame(Image image)
    {
        this.image = image;
    }

    public int Width => image.Width;

    public int Height => image.Height;

    public RlColor this[int x, int y] => Raylib.GetImageColor(image, x, y);

    /// <summary>Pixels in a window rectangle whose colour differs from <paramref name="background"/>.</summary>
    public int CountDifferent(int left, int top, int right, int bottom, RlColor background)
    {
        var count = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                var c = this[x, y];
                if (Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) > 24)
                {
                    count++;
                }
            }
        }

        return count;
    }

    public void Dispose() => Raylib.UnloadImage(image);
}
