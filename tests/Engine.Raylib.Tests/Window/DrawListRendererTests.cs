/*
 * Checks what DrawListRenderer puts on the screen by drawing small lists into a real window and
 * reading single pixels back. Each test fills a DrawList in canvas units, passes it to the shared
 * WindowFixture, which clears to grey and returns a Frame, and compares chosen pixels with the
 * expected colour or with that grey. At the usual 640 x 360 window a canvas coordinate is three
 * times the pixel coordinate. Sprite tests first write their own PNG into the fixture's temporary
 * assets folder.
 */
using engine.rendering;
using Raylib_cs;
using Color = engine.rendering.Color;
using Rect = engine.rendering.Rect;
using RlColor = Raylib_cs.Color;

namespace engine.raylib.tests.window;

[Collection(WindowCollection.Name)]
/// <summary>Draws small lists into a real window and reads the pixels back.</summary>
public sealed class DrawListRendererTests
{
    /// <summary>
    /// Must equal the LetterboxColor that WindowFixture.Render sets, because the tests take this
    /// colour to mean that nothing was drawn there.
    /// </summary>
    private static readonly RlColor Grey = new(128, 128, 128, 255);
    private readonly WindowFixture window;

    public DrawListRendererTests(WindowFixture window)
    {
        this.window = window;
    }

    [DisplayFact]
    public void Canvas_units_map_to_window_pixels_with_the_fit_scale()
    {
        // 640 x 360 is a third of the canvas: canvas (300, 150) lands on window (100, 50).
        var list = new DrawList();
        list.FillRect(new Rect(300, 150, 600, 300), Color.Red);
        using var frame = window.Render(list);

        // The rectangle covers columns 100 to 299 and rows 50 to 149. The other four pixels lie
        // just outside its left, right, bottom and top edges.
        AssertColor(frame[150, 75], 255, 0, 0);
        AssertColor(frame[99, 75], 128, 128, 128);
        AssertColor(frame[301, 75], 128, 128, 128);
        AssertColor(frame[150, 151], 128, 128, 128);
        AssertColor(frame[150, 49], 128, 128, 128);
    }

    [DisplayFact]
    public void A_clip_hides_what_lies_outside_it_and_popping_restores_full_drawing()
    {
        var list = new DrawList();
        // The clip ends at canvas 960, window column 320. The green band spans the full width, so
        // pixel (500, 90) stays grey only because of the clip, while the blue one at the same
        // column shows after the pop.
        list.PushClip(new Rect(0, 0, 960, 1080));
        list.FillRect(new Rect(0, 0, 1920, 540), Color.Green);
        list.PopClip();
        list.FillRect(new Rect(0, 540, 1920, 540), Color.Blue);
        using var frame = window.Render(list);

        AssertColor(frame[100, 90], 0, 255, 0);
        AssertColor(frame[500, 90], 128, 128, 128);
        AssertColor(frame[500, 270], 0, 0, 255);
    }

    [DisplayFact]
    public void A_window_of_another_shape_gets_letterbox_bars_around_the_canvas_even_behind_an_opaque_backdrop()
    {
        // 640 x 480 fits the canvas at 640 x 360, leaving 60-pixel bars above and below.
        var list = new DrawList();
        list.FillRect(new Rect(0, 0, 1920, 1080), Color.White);
        using var frame = window.Render(list, 640, 480);

        // The canvas occupies rows 60 to 419, so rows 30 and 450 fall in the bars and 240 in its
        // middle.
        AssertColor(frame[320, 30], 128, 128, 128);
        AssertColor(frame[320, 240], 255, 255, 255);
        AssertColor(frame[320, 450], 128, 128, 128);
    }

    [DisplayFact]
    public void Text_leaves_ink_where_it_was_laid_out_and_nowhere_else()
    {
        var list = new DrawList();
        list.Text("Bingo 75", FontRef.Default, 90, Color.White, new Rect(0, 0, 1920, 1080), TextAlignment.MiddleCenter);
        using var frame = window.Render(list);

        // Size 90 on the canvas is 30 in the window at a scale of one third, so the width is
        // measured at 30 to be in window pixels.
        var width = window.Fonts.MeasureWidth(FontRef.Default, 30, "Bingo 75");
        var left = (int)((640 - width) / 2);
        var right = (int)((640 + width) / 2);
        // Looks in the 30 rows around the centre, row 180. More than 100 differing pixels means
        // real glyphs and not a stray dot.
        Assert.True(frame.CountDifferent(left, 165, right, 195, Grey) > 100, "no text ink in the centre of the window");
        Assert.Equal(0, frame.CountDifferent(0, 0, 640, 140, Grey));
        // Four pixels of slack on either side leave room for soft glyph edges and for the rounding
        // of left and right to whole pixels.
        Assert.Equal(0, frame.CountDifferent(0, 0, left - 4, 360, Grey));
        Assert.Equal(0, frame.CountDifferent(right + 4, 0, 640, 360, Grey));
    }

    [DisplayFact]
    public void Sprites_load_from_png_by_key_and_a_missing_key_warns_once_and_draws_nothing()
    {
        var key = "sprites/test-orange.png";
        // The fixture creates only the fonts folder, and ExportImage needs the target folder to
        // exist.
        Directory.CreateDirectory(Path.Combine(window.AssetsDir, "sprites"));
        var image = Raylib.GenImageColor(8, 8, new RlColor(255, 128, 0, 255));
        Raylib.ExportImage(image, Path.Combine(window.AssetsDir, key));
        Raylib.UnloadImage(image);

        var list = new DrawList();
        list.Sprite(key, new Rect(0, 0, 960, 1080), Rect.Unit, Color.White);
        list.Sprite("sprites/none.png", new Rect(960, 0, 960, 1080), Rect.Unit, Color.White);
        using (var frame = window.Render(list))
        {
            AssertColor(frame[160, 180], 255, 128, 0);
            AssertColor(frame[480, 180], 128, 128, 128);
        }

        // Draws the missing key a second time, as only a repeat can show that the warning is not
        // given again.
        using (window.Render(list))
        {
        }

        // Filters by key because the Warnings list belongs to the shared fixture and may hold
        // messages from other tests.
        Assert.Single(window.Warnings, w => w.Contains("sprites/none.png", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void A_half_radial_fill_shows_the_matching_half_of_the_sprite()
    {
        var list = new DrawList();
        // Clockwise from the top, half a turn reveals the right half, which is blue in the sprite.
        list.Sprite(RedBlueSpriteKey(), new Rect(660, 240, 600, 600), Rect.Unit, Color.White, fillMethod: FillMethod.Radial360, fillAmount: 0.5f, fillOrigin: FillOrigin.Top);
        using var frame = window.Render(list);

        // The sprite covers 220-420 by 80-280 with its centre at (320, 180), so these pixels lie
        // 40 to the right and 40 to the left of the centre.
        AssertColor(frame[360, 180], 0, 0, 255);
        AssertColor(frame[280, 180], 128, 128, 128);
    }

    [DisplayFact]
    public void A_round_sprite_keeps_its_picture_inside_the_circle_and_leaves_the_corners_empty()
    {
        var list = new DrawList();
        list.Sprite(RedBlueSpriteKey(), new Rect(660, 240, 600, 600), Rect.Unit, Color.White, ellipse: true);
        using var frame = window.Render(list);

        AssertColor(frame[360, 180], 0, 0, 255);
        AssertColor(frame[280, 180], 255, 0, 0);
        // The circle has a radius of 100 around (320, 180). This corner pixel is 94 away on both
        // axes, about 133 in all, so it is inside the rectangle but outside the circle.
        AssertColor(frame[226, 86], 128, 128, 128);
        AssertColor(frame[414, 274], 128, 128, 128);
    }

    [DisplayFact]
    public void A_fill_without_a_sprite_draws_a_plain_panel_cut_to_the_fill()
    {
        var list = new DrawList();
        list.Sprite(SpriteRef.None, new Rect(0, 0, 1920, 540), Rect.Unit, Color.Green, fillMethod: FillMethod.Horizontal, fillAmount: 0.25f);
        using var frame = window.Render(list);

        // A quarter of 1920 is 480 canvas units, so the panel ends at window column 160, between
        // the two pixels read.
        AssertColor(frame[80, 90], 0, 255, 0);
        AssertColor(frame[240, 90], 128, 128, 128);
    }

    [DisplayFact]
    public void Panels_and_text_on_the_atlas_draw_without_texture_switches()
    {
        var list = new DrawList();
        for (var i = 0; i < 20; i++)
        {
            // Panel and label alternate, so if shapes and glyphs came from different textures
            // nearly every command would force a switch.
            list.RoundedRect(new Rect(i * 90, 100, 80, 80), 12, Color.Yellow);
            list.Text(i.ToString(System.Globalization.CultureInfo.InvariantCulture), FontRef.Default, 40, Color.Black, new Rect(i * 90, 100, 80, 80), TextAlignment.MiddleCenter);
        }

        using var frame = window.Render(list);
        Assert.Equal(0, window.Renderer.TextureSwitches);
    }

    /// <summary>
    /// Writes a 16 x 16 sprite, left half red and right half blue, and returns its key. The file is
    /// made once and reused by later callers, and the distinct halves show which part of the
    /// picture reached the screen.
    /// </summary>
    private string RedBlueSpriteKey()
    {
        var key = "sprites/test-red-blue.png";
        var path = Path.Combine(window.AssetsDir, key);
        if (!File.Exists(path))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var image = Raylib.GenImageColor(16, 16, new RlColor(255, 0, 0, 255));
            Raylib.ImageDrawRectangle(ref image, 8, 0, 8, 16, new RlColor(0, 0, 255, 255));
            Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
        }

        return key;
    }

    /// <summary>
    /// Allows 8 steps per channel to absorb blending and filtering. Alpha is ignored.
    /// </summary>
    private static void AssertColor(RlColor actual, int r, int g, int b)
    {
        Assert.True(
            Math.Abs(actual.R - r) <= 8 && Math.Abs(actual.G - g) <= 8 && Math.Abs(actual.B - b) <= 8,
            $"expected ({r}, {g}, {b}), got ({actual.R}, {actual.G}, {actual.B})");
    }
}
