using System.Runtime.InteropServices;
using engine.raylib.compositing;
using engine.rendering;
using Raylib_cs;

namespace engine.raylib.drawing;

/// <summary>
/// Keeps the last frame in a window-sized texture and brings it up to date by drawing again only the damaged pixels
/// (<see cref="FrameDamage"/>), then copies it to the window: a still screen costs one copy, a moving one the copy
/// plus the pixels that moved. A frame that changes nearly everywhere is drawn directly instead, as composing it would
/// only add the copy.
/// </summary>
internal sealed class FrameComposer
{
    /// <summary>Above this share of the canvas damaged, drawing the frame directly is cheaper than composing it.</summary>
    public const double DirectShare = 0.6;


    private const int GL_READ_FRAMEBUFFER = 0x8CA8;
    private const int GL_DRAW_FRAMEBUFFER = 0x8CA9;
    private const int GL_FRAMEBUFFER = 0x8D40;
    private const int GL_COLOR_BUFFER_BIT = 0x4000;

    private readonly DrawListRenderer renderer;
    private RenderTexture2D target;
    private bool loaded;
    private bool stale = true;
    private int width;
    private int height;
    private CanvasViewport drawnThrough;

    public FrameComposer(DrawListRenderer renderer)
    {
        this.renderer = renderer;
    }

    public FrameDamage Damage { get; } = new();

    /// <summary>Draws the frame through the composed texture; false when it should be drawn directly.</summary>
    public bool TryDraw(DrawList list, CanvasViewport viewport, int windowWidth, int windowHeight)
    {
        if (!EnsureTarget(windowWidth, windowHeight))
        {
            return false;
        }

        if (!viewport.Equals(drawnThrough))
        {
            drawnThrough = viewport;
            Damage.Invalidate();
        }

        var window = new PixelRect(0, 0, windowWidth, windowHeight);
        var canvas = PixelRect.Covering(
            viewport.OffsetX,
            viewport.OffsetY,
            viewport.OffsetX + (CanvasViewport.CanvasWidth * viewport.Scale),
            viewport.OffsetY + (CanvasViewport.CanvasHeight * viewport.Scale)).Intersect(window);
        renderer.BeginMeasuring(viewport);
        Damage.Compare(list.Commands, viewport, canvas, renderer);

        var whole = stale || Damage.IsWhole;
        if (Damage.IsWhole || (!whole && Damage.DamagedArea > DirectShare * canvas.Area))
        {
            // The texture keeps the older picture; it is drawn whole when the screen settles. A frame with nothing
            // before it (the first one, after a resize) is drawn directly too: the window shows sooner, and the
            // texture is filled from the next frame.
            stale = true;
            return false;
        }

        if (whole || Damage.Regions.Count > 0)
        {
            Raylib.BeginTextureMode(target);
            if (whole)
            {
                renderer.Redraw(list, viewport, window, Damage.Bounds, Damage.Scissors);
                renderer.DrawLetterboxBars(viewport, windowWidth, windowHeight);
                stale = false;
            }
            else
            {
                foreach (var region in Damage.Regions)
                {
                    renderer.Redraw(list, viewport, region, Damage.Bounds, Damage.Scissors);
                }
            }

            Raylib.EndTextureMode();
        }

        Present(windowWidth, windowHeight);
        return true;
    }

    /// <summary>Gives the texture back (needs the GL context); the next composed frame is drawn whole.</summary>
    public void Release()
    {
        if (loaded)
        {
            Raylib.UnloadRenderTexture(target);
            loaded = false;
        }

        stale = true;
        Damage.Invalidate();
    }

    /// <summary>Copies the texture to the window as it is: a framebuffer copy, no blending, no filtering.</summary>
    private void Present(int windowWidth, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Rlgl.BindFramebuffer(GL_READ_FRAMEBUFFER, target.Id);
        Rlgl.BindFramebuffer(GL_DRAW_FRAMEBUFFER, 0);

        // glBlitFramebuffer takes corners, not sizes, whatever Raylib's parameter names say.
        BlitFramebuffer(0, 0, windowWidth, windowHeight, 0, 0, windowWidth, windowHeight, GL_COLOR_BUFFER_BIT);
        Rlgl.BindFramebuffer(GL_FRAMEBUFFER, 0);
        renderer.CountBlit(windowWidth, windowHeight);
    }

    // Raylib-cs binds rlBlitFramebuffer without its parameters.
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcLeft, int srcBottom, int srcRight, int srcTop, int dstLeft, int dstBottom, int dstRight, int dstTop, int bufferMask);

    private bool EnsureTarget(int windowWidth, int windowHeight)
    {
        if (loaded && width == windowWidth && height == windowHeight)
        {
            return true;
        }

        Release();
        if (windowWidth <= 0 || windowHeight <= 0)
        {
            return false;
        }

        target = Raylib.LoadRenderTexture(windowWidth, windowHeight);
        if (!Raylib.IsRenderTextureValid(target))
        {
            return false;
        }

        Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        loaded = true;
        width = windowWidth;
        height = windowHeight;
        return true;
    }
}
