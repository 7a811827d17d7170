/*
 * Covers the paging, scaling and toggle widgets on a headless host, where time passes only when a
 * test steps or runs it. Tests build small object trees, let the components start with a step,
 * drive them by direct calls and read back positions, scales and active flags. Animated results
 * need the host to run past the easing time, while page numbers and toggle states are expected to
 * change at once. The paging tests set the current map in the static player profile before the
 * widget starts, because it decides the opening page.
 */
using System.Numerics;
using engine;
using engine.ui;
using veltrane.tambola;

namespace Game.Tests.App.Widgets;

[Collection(StaticStateCollection.Name)]
public sealed class PageWidgetsTests : StaticStateReset
{
    private readonly HeadlessHost host = new();

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Pages are children of the strip and exist before the scroller is added, while the buttons
    /// stay outside the strip so they are not among its children. Current map and buttons have to
    /// be set before the step, since the tests expect the opening page and button states right
    /// after it.
    /// </summary>
    private PageScroller Scroller(int pages, int currentMap)
    {
        PlayerProfile.Instance.CurrentMap = currentMap;
        var strip = new GameObject("Strip", host.Context);
        for (var i = 0; i < pages; i++) new GameObject("Page" + i, strip).AddComponent<PageItem>();
        var left = new GameObject("Left", host.Context).AddComponent<Button>();
        var right = new GameObject("Right", host.Context).AddComponent<Button>();
        var scroller = strip.AddComponent<PageScroller>(s =>
        {
            s.btnLeft = left;
            s.btnRight = right;
        });
        host.Step();
        return scroller;
    }

    [Fact]
    public void Nine_pages_from_map_one_hide_the_left_button_and_the_right_one_on_the_last_page()
    {
        var scroller = Scroller(9, currentMap: 1);
        // Page 1 rests at 1600 and page 9 at -1600, so the eight steps between them cover 3200, or
        // 400 a page when evenly spaced, with page 5 at 0.
        Assert.Equal((1, 1600f), (scroller.currentPage, scroller.Transform.LocalPosition.X));
        Assert.False(scroller.btnLeft!.GameObject.ActiveSelf);
        Assert.True(scroller.btnRight!.GameObject.ActiveSelf);

        scroller.OnPageEnter(9);
        scroller.EndDrag();
        // The extra 0.05 s carries the move past its end, so the exact final position can be
        // compared.
        host.RunSeconds(scroller.moveEasingTime + 0.05);

        Assert.Equal(-1600f, scroller.Transform.LocalPosition.X);
        Assert.True(scroller.btnLeft.GameObject.ActiveSelf);
        Assert.False(scroller.btnRight.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_buttons_step_one_page_from_any_page_and_stop_at_the_ends()
    {
        var scroller = Scroller(9, currentMap: 1);
        var seen = new List<int>();
        // Nine presses for eight possible steps: the ninth must leave the page at 9, and on the
        // way back at 1. No frame runs between presses, so the page number may not wait for the
        // move to finish.
        for (var i = 0; i < 9; i++)
        {
            scroller.RightPressed();
            seen.Add(scroller.currentPage);
        }

        for (var i = 0; i < 9; i++)
        {
            scroller.LeftPressed();
            seen.Add(scroller.currentPage);
        }

        Assert.Equal([2, 3, 4, 5, 6, 7, 8, 9, 9, 8, 7, 6, 5, 4, 3, 2, 1, 1], seen);
    }

    [Fact]
    public void A_drag_follows_the_pointer_no_further_than_the_cut_off_and_the_new_page_grows_to_its_scale()
    {
        var scroller = Scroller(3, currentMap: 2);
        scroller.OnBeginDrag(new engine.input.PointerEventData());
        // Far beyond the limit, so the strip has to stop exactly at the cut-off instead of
        // following.
        scroller.DragTo(-5000f);
        Assert.Equal(-(scroller.startDistance + scroller.cutOffDistance), scroller.Transform.LocalPosition.X);

        scroller.OnPageEnter(3);
        // Three frames catch the growth halfway; the small margins in the range rule out a page
        // that has not begun or has already finished.
        host.RunFrames(3);
        var growing = scroller.GameObject.GetChild(2).Transform.LocalScale.X;
        Assert.InRange(growing, scroller.defaultScale + 0.001f, scroller.selectedScale - 0.01f);
        host.RunSeconds(scroller.scaleEasingTime);

        Assert.Equal(scroller.selectedScale, scroller.GameObject.GetChild(2).Transform.LocalScale.X);
        // Child 1 is page 2, the page that was selected before, and it must be back at the default
        // scale.
        Assert.Equal(scroller.defaultScale, scroller.GameObject.GetChild(1).Transform.LocalScale.X);
    }

    [Fact]
    public void The_map_page_view_steps_one_page_from_the_current_from_every_page()
    {
        PlayerProfile.Instance.CurrentMap = 1;
        var view = new GameObject("View", host.Context);
        var content = new GameObject("Content", view);
        content.Transform.Size = new Vector2(100f, 100f);
        view.Transform.Size = new Vector2(100f, 100f);
        view.AddComponent<ScrollRect>(s => { s.Content = content.Transform; s.Vertical = false; });
        var pages = view.AddComponent<PageView>();
        host.Step();

        var right = new List<int>();
        for (var i = 0; i < PageView.PAGES; i++)
        {
            pages.RightPresed();
            right.Add(pages.currentPage);
        }

        var left = new List<int>();
        for (var i = 0; i < PageView.PAGES; i++)
        {
            pages.LeftPressed();
            left.Add(pages.currentPage);
        }

        // Pages count from 0 in this widget, unlike the scroller above: map 1 opens page 0, so
        // nine pages end at 8 and the ninth press changes nothing.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 8], right);
        Assert.Equal([7, 6, 5, 4, 3, 2, 1, 0, 0], left);
    }

    /// <summary>
    /// The width is 1650 times the aspect ratio rounded to two decimals: 1080 / 2400 = 0.45 gives
    /// 742.5, and 1920 / 1080 becomes 1.78 and gives 2937, where the unrounded ratio would give
    /// 2933.33.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 742.5f)]
    [InlineData(2160, 1080, 3300f)]
    [InlineData(1920, 1080, 2937f)]
    public void The_page_view_content_is_as_wide_as_the_screen_shape_asks(int width, int height, float expected) =>
        Assert.Equal(expected, PageView.ContentWidth(width, height), 2);

    /// <summary>
    /// The starting scale is 2. A square sprite on a 1920 by 1080 screen needs 1.78 times that,
    /// about 3.56, while a sprite wider in shape than the screen keeps its 2.
    /// </summary>
    [Theory]
    [InlineData(1920f, 1080f, 1000f, 1000f, 1.78f)]
    [InlineData(1000f, 1000f, 1920f, 1080f, 1f)]
    public void A_background_narrower_than_the_screen_grows_to_fill_it(float screenW, float screenH, float spriteW, float spriteH, float scale) =>
        Assert.Equal(scale * 2f, BackgroundScale.ScaleFor(2f, new Vector2(screenW, screenH), new Vector2(spriteW, spriteH)).X, 2);

    [Fact]
    public void A_pop_in_starts_at_its_own_size_each_time_it_appears_and_ends_larger()
    {
        var node = new GameObject("Pop", host.Context);
        node.SetActive(false);
        var pop = node.AddComponent<PopIn>();
        // The second round shows that the scale left by the first is put back when the node
        // appears again. It is checked before any frame runs, so the reset has to happen on
        // activation.
        for (var round = 0; round < 2; round++)
        {
            node.SetActive(true);
            Assert.Equal(Vector2.One, node.Transform.LocalScale);
            host.RunSeconds(pop.duration + 0.05);
            Assert.Equal(pop.scale, node.Transform.LocalScale.X, 3);
            node.SetActive(false);
        }
    }

    [Fact]
    public void A_toggle_shows_its_companions_only_while_on_and_colours_its_text()
    {
        var node = new GameObject("Tab", host.Context);
        var mark = new GameObject("Mark", node);
        var text = new GameObject("Text", node).AddComponent<Text>();
        var toggle = node.AddComponent<PPToggle>(t =>
        {
            t.enableObjects.Add(mark);
            t.text = text;
            t.colorEnable = engine.rendering.Color.White;
            t.colorDisbale = engine.rendering.Color.Gray;
        });
        host.Step();
        Assert.False(mark.ActiveSelf);
        Assert.Equal(engine.rendering.Color.Gray, text.Color);

        // No step follows, so the change must reach the companion object and the text colour at
        // once.
        toggle.IsOn = true;
        Assert.True(mark.ActiveSelf);
        Assert.Equal(engine.rendering.Color.White, text.Color);
    }
}
