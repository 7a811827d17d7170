/*
 * Runs CanvasRenderer over small UI trees and checks the order, geometry, clipping and opacity of
 * the commands it returns. The tree tests mostly go through Draw, which renders once and turns
 * each command into a short string with Describe, so a whole frame can be compared as a list.
 * Tests that need rotation, fill or font values read the commands directly. Local positions start
 * at the parent's centre with y pointing up, whereas command rectangles start at the canvas's top
 * left with y pointing down.
 */
using Engine.Tests.UI;
using engine.rendering;
using engine.ui;

namespace Engine.Tests.Rendering;

public class CanvasRendererTests
{
    /// <summary>
    /// Text and Sprite leave out the rectangle, so a layout error in those kinds does not fail a
    /// test that compares these strings. Alpha is rounded to two decimals to hide float noise from
    /// multiplied opacities.
    /// </summary>
    private static string Describe(in DrawCommand c) => c.Kind switch
    {
        DrawCommandKind.Text => $"Text {c.Text} a={c.Color.A:0.##}",
        DrawCommandKind.PushClip => $"Push {c.Rect.X},{c.Rect.Y},{c.Rect.Width},{c.Rect.Height}",
        DrawCommandKind.PopClip => "Pop",
        DrawCommandKind.Sprite => $"Sprite {c.Sprite} a={c.Color.A:0.##}",
        _ => $"{c.Kind} {c.Rect.X},{c.Rect.Y},{c.Rect.Width},{c.Rect.Height} a={c.Color.A:0.##}",
    };

    private static string[] Draw(UiScene ui)
    {
        var list = new CanvasRenderer(ui.Host.Context).Render();
        var result = new string[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            result[i] = Describe(list[i]);
        }

        return result;
    }

    [Fact]
    public void A_small_tree_draws_parents_before_children_in_sibling_order_with_group_alpha_multiplied()
    {
        using var ui = new UiScene();
        // The centre lands at (960 - 460, 540 - 240) = (500, 300), so a 1000 by 600 panel starts
        // exactly at (0, 0).
        var panel = ui.Add("Panel", null, -460, 240, 1000, 600);
        panel.AddComponent<Image>().Color = Color.White.WithAlpha(0.8f);
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var title = ui.Add("Title", panel, 0, 250, 400, 50);
        title.AddComponent<Text>().Value = "Hi";
        var icon = ui.Add("Icon", panel, -400, 0, 100, 100);
        icon.AddComponent<Image>().Sprite = "sprites/ball.png";
        var inner = ui.Add("Inner", panel, 0, 0, 200, 200);
        // Group alphas multiply down the tree: 0.5 from the panel times 0.5 here gives 0.25 for
        // the inner image. The panel's own fill gets 0.8 * 0.5 = 0.4.
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        inner.AddComponent<Image>();
        var hidden = ui.Add("Hidden", panel, 0, 0, 10, 10);
        hidden.AddComponent<Image>();
        hidden.SetActive(false);
        var after = ui.Add("After", null, 0, 0, 20, 20);
        after.AddComponent<Image>().CornerRadius = 5;

        Assert.Equal(
            [
                "FillRect 0,0,1000,600 a=0.4",
                "Text Hi a=0.5",
                "Sprite sprites/ball.png a=0.5",
                "FillRect 400,200,200,200 a=0.25",
                "RoundedRect 950,530,20,20 a=1",
            ],
            Draw(ui));
    }

    [Fact]
    public void A_scroll_view_wraps_its_content_in_a_clip_and_a_hidden_mask_graphic_is_not_drawn()
    {
        using var ui = new UiScene();
        var view = ui.Add("View", null, 0, 0, 400, 300);
        view.AddComponent<Image>();
        // Hiding the mask graphic removes only the view's own fill; the clip is still pushed and
        // popped around its descendants.
        view.AddComponent<Mask>().ShowMaskGraphic = false;
        var content = ui.Add("Content", view, 0, 0, 400, 900);
        ui.Add("Row", content, 0, 0, 400, 100).AddComponent<Image>();
        // Far spans y 890 to 990, below the clip's bottom edge at 690, so it is dropped. Footer
        // has the same y but sits outside the view, so it is drawn after the pop.
        ui.Add("Far", content, 0, -400, 400, 100).AddComponent<Image>();
        ui.Add("Footer", null, 0, -400, 100, 100).AddComponent<Image>();

        Assert.Equal(
            [
                "Push 760,390,400,300",
                "FillRect 760,490,400,100 a=1",
                "Pop",
                "FillRect 910,890,100,100 a=1",
            ],
            Draw(ui));
    }

    [Fact]
    public void Rotation_scale_and_fills_reach_the_commands()
    {
        using var ui = new UiScene();
        var holder = ui.Add("Holder", null, 0, 0, 100, 100);
        holder.Transform.LocalRotation = 90;
        holder.Transform.LocalScale = new(2, 2);
        // The offset of 50 is doubled by the holder's scale and turned by 90 degrees to point up,
        // which puts the bar's centre at (960, 440).
        var bar = ui.Add("Bar", holder, 50, 0, 100, 20).AddComponent<Image>();
        bar.FillMethod = FillMethod.Radial360;
        bar.FillAmount = 0.3f;
        var label = ui.Add("Label", holder, 0, 0, 100, 20).AddComponent<Text>();
        label.Value = "x";
        label.FontSize = 10;

        var list = new CanvasRenderer(ui.Host.Context).Render();
        var sprite = list[0];
        Assert.Equal(DrawCommandKind.Sprite, sprite.Kind);
        // A partly filled image without a sprite still becomes a Sprite command, because that is
        // the kind carrying the fill settings.
        Assert.True(sprite.Sprite.IsNone);
        Assert.Equal((FillMethod.Radial360, 0.3f), (sprite.FillMethod, sprite.FillAmount));
        // The sign flips because canvas y points down. The rectangle checked next is the scaled
        // 200 by 40 box before rotation, centred on the bar.
        Assert.Equal(-90f, sprite.Rotation, 3);
        Assert.Equal(new Rect(860, 420, 200, 40), Round(sprite.Rect));
        Assert.Equal(20f, list[1].FontSize, 3);
    }

    [Fact]
    public void Steady_state_rendering_allocates_nothing()
    {
        using var ui = new UiScene();
        for (var i = 0; i < 20; i++)
        {
            var node = ui.Add($"N{i}", null, i * 10, 0, 50, 50);
            node.AddComponent<Image>();
            ui.Add("T", node, 0, 0, 50, 50).AddComponent<Text>().Value = "12";
            node.AddComponent<RectMask>();
        }

        var renderer = new CanvasRenderer(ui.Host.Context);
        // The first render may allocate while buffers grow to fit the tree; only the renders after
        // it are measured. The counter covers the current thread alone, so tests running in
        // parallel do not disturb it.
        renderer.Render();
        var before = GC.GetAllocatedBytesForCurrentThread();
        renderer.Render();
        renderer.Render();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>
    /// Removes the small float errors left by the rotation so that rectangles can be compared
    /// exactly.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));
}
