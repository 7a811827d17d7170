using engine.rendering;
using Raylib_cs;

namespace engine.raylib.drawing;

/// <summary>The offscreen texture of one buffered subtree and the draw commands it was last drawn from.</summary>
internal sealed class RenderBuffer
{
    private DrawCommand[] drawn = new DrawCommand[64];
    private int drawnCount;

    public RenderTexture2D Texture { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool IsLoaded { get; private set; }

    /// <summary>The viewport it was drawn through; a resize or another place draws it again.</summary>
    public CanvasViewport DrawnThrough { get; private set; }

    public long LastUsedFrame { get; set; }

    /// <summary>Makes the texture <paramref name="width"/> × <paramref name="height"/>; false when the GPU refuses one.</summary>
    public bool EnsureSize(int width, int height)
    {
        if (IsLoaded && Width == width && Height == height)
        {
            return true;
        }

        Unload();
        var texture = Raylib.LoadRenderTexture(width, height);
        if (!Raylib.IsRenderTextureValid(texture))
        {
            return false;
        }

        // Blitted pixel for pixel: nearest sampling is exact here and much cheaper for a software renderer.
        Raylib.SetTextureFilter(texture.Texture, TextureFilter.Point);
        Texture = texture;
        Width = width;
        Height = height;
        IsLoaded = true;
        drawnCount = 0;
        return true;
    }

    /// <summary>Whether the texture already shows exactly these commands through this viewport.</summary>
    public bool Shows(ReadOnlySpan<DrawCommand> commands, CanvasViewport viewport)
    {
        if (drawnCount != commands.Length || !DrawnThrough.Equals(viewport))
        {
            return false;
        }

        for (var i = 0; i < commands.Length; i++)
        {
            if (!drawn[i].SameAs(in commands[i]))
            {
                return false;
            }
        }

        return true;
    }

    public void Remember(ReadOnlySpan<DrawCommand> commands, CanvasViewport viewport)
    {
        if (drawn.Length < commands.Length)
        {
            drawn = new DrawCommand[Math.Max(commands.Length, drawn.Length * 2)];
        }

        commands.CopyTo(drawn);
        drawnCount = commands.Length;
        DrawnThrough = viewport;
    }

    public void Unload()
    {
        if (IsLoaded)
        {
            Raylib.UnloadRenderTexture(Texture);
            IsLoaded = false;
        }

        drawnCount = 0;
    }
}
