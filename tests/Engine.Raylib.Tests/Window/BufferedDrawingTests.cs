/*
 * Checks in a real window that paint between BeginBuffer and EndBuffer is kept in a texture,
 * reused while it stays the same, and looks as it would drawn directly. The tests share one
 * WindowFixture. Each builds its lists in canvas units, 1920 x 1080, and renders them at 640 x
 * 360, so a canvas coordinate divided by three gives the pixel to read.
 */
using engine.rendering;
using Raylib_cs;
using Color = engine.rendering.Color;
using Rect = engine.rendering.Rect;

namespace engine.raylib.tests.window;

[Collection(WindowCollection.Name)]
/// <summary>Buffered subtrees drawn through their cached textures in a real window.</summary>
public sealed class BufferedDrawingTests
{
    private readonly WindowFixture window;

    public BufferedDrawingTests(WindowFixture window)
    {
        this.window = window;
    }

    /// <summary>
    /// In window pixels the red card covers 100-300 by 50-150, the inner panel 150-250 by 75-125,
    /// and the blue panel, which is outside the buffer, 400-500 by 50-150.
    /// </summary>
    private static DrawList Card(Color inner, int id = 9001)
    {
        var list = new DrawList();
        list.BeginBuffer(id, new Rect(300, 150, 600, 300));
        list.FillRect(new Rect(300, 150, 600, 300), Color.Red);
        list.FillRect(new Rect(450, 225, 300, 150), inner);
        list.EndBuffer(id);
        list.FillRect(new Rect(1200, 150, 300, 300), Color.Blue);
        return list;
    }

    [DisplayFact]
    public void An_unchanged_subtree_is_shown_from_its_texture_and_a_change_draws_it_again()
    {
        window.EnsureOpen();
        using (var first = window.Render(Card(Color.Green)))
        {
            // The counters describe the latest frame only, so they are read before the next
            // Render: one redraw here, then none and one hit, then one again.
            Assert.Equal(1, window.Renderer.BufferRedraws);
            AssertColor(first[110, 60], 255, 0, 0);
            AssertColor(first[200, 100], 0, 255, 0);
            AssertColor(first[450, 100], 0, 0, 255);
        }

        using (var same = window.Render(Card(Color.Green)))
        {
            Assert.Equal(0, window.Renderer.BufferRedraws);
            Assert.Equal(1, window.Renderer.BufferHits);
            AssertColor(same[110, 60], 255, 0, 0);
            AssertColor(same[200, 100], 0, 255, 0);
        }

        // Id and bounds stay the same and only the inner colour differs, so the redraw must come
        // from comparing the content.
        using var changed = window.Render(Card(Color.White));
        Assert.Equal(1, window.Renderer.BufferRedraws);
        AssertColor(changed[200, 100], 255, 255, 255);
    }

    [DisplayFact]
    public void Translucent_paint_in_a_buffer_blends_as_it_would_drawn_directly()
    {
        window.EnsureOpen();
        var half = Color.White.WithAlpha(0.5f);
        var direct = new DrawList();
        direct.FillRect(new Rect(300, 150, 600, 300), half);
        var buffered = new DrawList();
        buffered.BeginBuffer(9002, new Rect(300, 150, 600, 300));
        buffered.FillRect(new Rect(300, 150, 600, 300), half);
        buffered.EndBuffer(9002);

        // White at half alpha over the grey 128 gives about 191. Applying the alpha twice, into
        // the texture and again onto the window, would come out darker.
        byte directGrey;
        using (var frame = window.Render(direct))
        {
            directGrey = frame[200, 100].R;
        }

        using var through = window.Render(buffered);
        Assert.InRange(through[200, 100].R, directGrey - 2, directGrey + 2);
        Assert.InRange(through[200, 100].G, directGrey - 2, directGrey + 2);
    }

    private static void AssertColor(Raylib_cs.Color pixel, byte r, byte g, byte b)
    {
        Assert.InRange(pixel.R, r - 2, r + 2);
        Assert.InRange(pixel.G, g - 2, g + 2);
        Assert.InRange(pixel.B, b - 2, b + 2);
    }
}
