using engine.raylib.atlas;
using engine.raylib.drawing;
using engine.rendering;

namespace engine.raylib.tests.drawing;

public sealed class SourceInsetTests
{
    [Theory]
    // The whole picture: no edge cuts through it, nothing moves.
    [InlineData(0f, 0f, 1f, 1f, 10f, 20f, 768f, 256f)]
    // The first piece of a strip of six, top half: only its right and bottom edges cut through.
    [InlineData(0f, 0f, 1f / 6f, 0.5f, 10f, 20f, 127.5f, 127.5f)]
    // A piece in the middle of the bottom row: its left, right and top edges cut through.
    [InlineData(2f / 6f, 0.5f, 1f / 6f, 0.5f, 266.5f, 148.5f, 127f, 127.5f)]
    public void Edges_that_cut_through_the_picture_move_in_by_half_a_texel(float x, float y, float w, float h, float px, float py, float pw, float ph)
    {
        var region = new AtlasRegion(0, 10, 20, 768, 256);

        var pixels = DrawListRenderer.InsetInside(region, new Rect(x, y, w, h));

        Assert.Equal(px, pixels.X, 3);
        Assert.Equal(py, pixels.Y, 3);
        Assert.Equal(pw, pixels.Width, 3);
        Assert.Equal(ph, pixels.Height, 3);
    }
}
