namespace engine;

/// <summary>The size of the window the game is shown in, in pixels, as the host reports it (the canvas stays 1920 × 1080 logical units).</summary>
public sealed class Screen
{
    public Screen(int width = 1920, int height = 1080)
    {
        SetSize(width, height);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Width over height.</summary>
    public float AspectRatio => Height > 0 ? Width / (float)Height : 0f;

    /// <summary>Raised after the host reports a new size.</summary>
    public event Action<Screen>? Resized;

    /// <summary>Called by the host when the window is created or resized.</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width} × {height} pixels is not possible.");
        }

        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Resized?.Invoke(this);
    }
}
