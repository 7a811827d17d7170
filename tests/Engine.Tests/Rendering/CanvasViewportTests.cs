/*
 * Checks the mapping between canvas and window coordinates, and the parsing of hexadecimal
 * colours.
 */
using System.Numerics;
using engine.rendering;

namespace Engine.Tests.Rendering;

public class CanvasViewportTests
{
    /// <summary>
    /// The scale is the smaller of width / 1920 and height / 1080, and the spare space is split
    /// evenly. For 1280 by 1024 it is 2/3, the canvas is 720 high, and (1024 - 720) / 2 = 152.
    /// </summary>
    [Theory]
    [InlineData(1280f, 720f, 0.6666667f, 0f, 0f)]
    [InlineData(1280f, 1024f, 0.6666667f, 0f, 152f)]
    [InlineData(2000f, 1080f, 1f, 40f, 0f)]
    public void Fit_scales_uniformly_and_letterboxes(float w, float h, float scale, float ox, float oy)
    {
        var v = CanvasViewport.Fit(w, h);
        Assert.Equal(scale, v.Scale, 4);
        Assert.Equal(ox, v.OffsetX, 3);
        Assert.Equal(oy, v.OffsetY, 3);

        var p = new Vector2(960, 540);
        Assert.True(Vector2.Distance(p, v.ToCanvas(v.ToWindow(p))) < 1e-3f);
    }

    [Fact]
    public void Hex_colours_parse_with_and_without_alpha_and_reject_junk()
    {
        Assert.Equal(Color.FromBytes(255, 0, 128), Color.FromHex("#FF0080"));
        Assert.Equal(Color.FromBytes(255, 0, 128, 64), Color.FromHex("FF008040"));
        Assert.False(Color.TryParseHex("#12345", out _));
        Assert.False(Color.TryParseHex("#GG0000", out _));
    }
}
