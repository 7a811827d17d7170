/*
 * Checks which node the pointer finds on a canvas whose origin is the centre and whose Y axis
 * points up. Some tests ask the UI system's Raycast directly, others click and count what reaches
 * a button underneath.
 */
using engine.ui;

namespace Engine.Tests.UI;

public class HitTestingTests
{
    [Fact]
    public void The_topmost_graphic_in_draw_order_is_hit()
    {
        using var ui = new UiScene();
        var back = ui.AddButton("Back", null, 0, 0, 400, 400).Node;
        var front = ui.AddButton("Front", null, 50, 0, 200, 200).Node;
        var child = ui.Add("Badge", back, -150, 0, 50, 50);
        child.AddComponent<Image>();

        var ray = UISystem.Of(ui.Host.Context);
        // Front covers x from -50 to 150 and lies over Back, which covers -200 to 200. The badge
        // covers -175 to -125 and wins over its own parent, as children draw after it.
        Assert.Same(front, ray.Raycast(UiScene.Canvas(50, 0)));
        Assert.Same(back, ray.Raycast(UiScene.Canvas(-100, 150)));
        Assert.Same(child, ray.Raycast(UiScene.Canvas(-150, 0)));
        Assert.Null(ray.Raycast(UiScene.Canvas(500, 0)));

        // As first sibling, Front is drawn before Back and so ends up beneath it.
        front.Transform.SetAsFirstSibling();
        Assert.Same(back, ray.Raycast(UiScene.Canvas(50, 0)));
    }

    [Fact]
    public void A_blocking_overlay_swallows_clicks_until_it_lets_the_pointer_through()
    {
        using var ui = new UiScene();
        var (_, _, clicks) = ui.AddButton("Play", null, 0, 0);
        var overlay = ui.Add("Overlay", null, 0, 0, 1920, 1080);
        var dim = overlay.AddComponent<Image>();
        // Full transparency does not let clicks through; only the raycast settings below do.
        dim.Color = engine.rendering.Color.Black.WithAlpha(0f);

        ui.Click(UiScene.Canvas(0, 0));
        Assert.Empty(clicks);

        dim.RaycastTarget = false;
        ui.Click(UiScene.Canvas(0, 0));
        Assert.Single(clicks);

        dim.RaycastTarget = true;
        overlay.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        ui.Click(UiScene.Canvas(0, 0));
        Assert.Equal(2, clicks.Count);

        // With blocking switched back on, only the overlay being inactive can explain the third
        // click.
        overlay.SetActive(false);
        overlay.GetComponent<CanvasGroup>()!.BlocksRaycasts = true;
        ui.Click(UiScene.Canvas(0, 0));
        Assert.Equal(3, clicks.Count);
    }

    [Fact]
    public void Masks_clip_hits_to_their_rect_and_rotation_and_scale_are_honoured()
    {
        using var ui = new UiScene();
        var view = ui.Add("View", null, 0, 0, 200, 200);
        view.AddComponent<RectMask>();
        var item = ui.Add("Item", view, 0, -150, 100, 200);
        item.AddComponent<Image>();
        var ray = UISystem.Of(ui.Host.Context);

        // The item spans y from -250 to -50 and the mask from -100 to 100, so only -100 to -50 can
        // be hit. The point at -200 is on the item but clipped.
        Assert.Same(item, ray.Raycast(UiScene.Canvas(0, -90)));
        Assert.Null(ray.Raycast(UiScene.Canvas(0, -200)));

        var bar = ui.Add("Bar", null, 600, 0, 300, 20);
        bar.AddComponent<Image>();
        bar.Transform.LocalRotation = 90;
        // Turned by 90 degrees, the bar reaches 150 up and down but only 10 to each side, so (720,
        // 0), inside its unrotated rect, misses.
        Assert.Same(bar, ray.Raycast(UiScene.Canvas(600, 120)));
        Assert.Null(ray.Raycast(UiScene.Canvas(720, 0)));

        bar.Transform.LocalRotation = 0;
        bar.Transform.LocalScale = new(2, 1);
        // Doubled in width, the bar ends at 600 + 300 = 900; unscaled it would end at 750.
        Assert.Same(bar, ray.Raycast(UiScene.Canvas(880, 0)));
    }
}
