namespace engine.raylib.window;

/// <summary>How the window opens and paces its frames.</summary>
public sealed class WindowHostOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Bingo";

    /// <summary>The smallest size the player can shrink the window to; a smaller <see cref="Width"/> x <see cref="Height"/> asked for lowers it to that.</summary>
    public int MinWidth { get; init; } = 320;

    public int MinHeight { get; init; } = 180;

    /// <summary>Frames per second the loop paces itself to; 0 runs as fast as it can.</summary>
    public int TargetFps { get; init; } = 60;
}
