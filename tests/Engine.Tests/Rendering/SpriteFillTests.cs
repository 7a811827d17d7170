/*
 * Checks how SpriteFill turns a partial fill into geometry. Linear fills go through Crop, which
 * returns a smaller destination and the matching part of the source. Radial fills go through
 * RadialFan, which writes a fan of points in unit coordinates, y pointing down, into a
 * caller-supplied span and returns how many it used.
 */
using System.Numerics;
using engine.rendering;

namespace Engine.Tests.Rendering;

public class SpriteFillTests
{
    /// <summary>
    /// Records the sprite through a real DrawList, so the command has passed the list's own
    /// normalising. The amount must be above zero: an empty fill is dropped and there would be no
    /// first command to return.
    /// </summary>
    private static DrawCommand Filled(FillMethod method, FillOrigin origin, float amount)
    {
        var list = new DrawList();
        list.Sprite("bar.png", new Rect(100, 100, 200, 50), Rect.Unit, Color.White, 0f, method, amount, origin);
        return list[0];
    }

    /// <summary>
    /// Each row keeps a quarter. From the right, the width is 200 * 0.25 = 50, starting at 100 +
    /// 200 - 50 = 250, and the source starts at 0.75. Cropping both by the same share keeps the
    /// picture from stretching.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 100f, 100f, 50f, 50f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 250f, 100f, 50f, 50f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 100f, 137.5f, 200f, 12.5f, 0f, 0.75f, 1f, 0.25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 100f, 100f, 200f, 12.5f, 0f, 0f, 1f, 0.25f)]
    public void Linear_fills_crop_destination_and_source_together(
        FillMethod method, FillOrigin origin, float dx, float dy, float dw, float dh, float sx, float sy, float sw, float sh)
    {
        var (dest, source) = SpriteFill.Crop(Filled(method, origin, 0.25f));
        Assert.Equal(new Rect(dx, dy, dw, dh), dest);
        Assert.Equal(new Rect(sx, sy, sw, sh), source);
    }

    [Fact]
    public void A_full_fill_draws_the_whole_sprite()
    {
        var command = Filled(FillMethod.Radial360, FillOrigin.Top, 1f);
        // An amount of 1 is recorded as no fill at all, even for a radial method, so it can be
        // drawn as a plain sprite.
        Assert.Equal(FillMethod.None, command.FillMethod);
    }

    [Fact]
    public void Radial_quarter_from_the_top_clockwise_covers_the_top_right_corner()
    {
        Span<Vector2> points = stackalloc Vector2[SpriteFill.MaxRadialPoints];
        var n = SpriteFill.RadialFan(0.25f, FillOrigin.Top, clockwise: true, points);

        // The fan is the centre, the start on the top edge, the corner passed on the way and the
        // end on the right edge.
        Assert.Equal(4, n);
        AssertNear(new Vector2(0.5f, 0.5f), points[0]);
        AssertNear(new Vector2(0.5f, 0f), points[1]);
        AssertNear(new Vector2(1f, 0f), points[2]);
        AssertNear(new Vector2(1f, 0.5f), points[3]);
    }

    [Fact]
    public void Radial_counter_clockwise_goes_the_other_way_and_a_full_turn_passes_every_corner()
    {
        Span<Vector2> points = stackalloc Vector2[SpriteFill.MaxRadialPoints];
        var n = SpriteFill.RadialFan(0.25f, FillOrigin.Top, clockwise: false, points);
        Assert.Equal(4, n);
        AssertNear(new Vector2(0f, 0f), points[2]);
        AssertNear(new Vector2(0f, 0.5f), points[3]);

        // Almost a full turn uses the centre, the start, all four corners and the end, which makes
        // 7. A zero amount writes no fan and returns 0.
        Assert.Equal(7, SpriteFill.RadialFan(0.999f, FillOrigin.Left, clockwise: true, points));
        Assert.Equal(0, SpriteFill.RadialFan(0f, FillOrigin.Left, clockwise: true, points));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
