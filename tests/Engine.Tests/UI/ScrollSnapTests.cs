/*
 * Tests how ScrollSnap brings a horizontal ScrollRect to rest on whole pages, after a drag or
 * through GoToPage. Pages builds the scene and Drag plays a press, evenly spaced moves and a
 * release, where the frame count sets the speed. With a 400-wide view and a 1600-wide row, page n
 * rests with the content's centre at 600 - 400n.
 */
using engine.ui;

namespace Engine.Tests.UI;

public class ScrollSnapTests
{
    /// <summary>A 400-wide view over a 1600-wide row (four pages), left edges aligned.</summary>
    private static (UiScene Ui, ScrollSnap Snap, engine.Transform Content) Pages()
    {
        var ui = new UiScene();
        var view = ui.Add("View", null, 0, 0, 400, 300);
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        // The row's left edge is at 600 - 800 = -200, the same as the view's, so the scene starts
        // on page 0.
        var content = ui.Add("Content", view, 600, 0, 1600, 300);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.Transform;
        scroll.Vertical = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        var snap = view.AddComponent<ScrollSnap>();
        ui.Host.Step();
        return (ui, snap, content.Transform);
    }

    private static void Drag(UiScene ui, float dx, int frames)
    {
        ui.Press(UiScene.Canvas(0, 0));
        for (var i = 1; i <= frames; i++)
        {
            // One step per move: -150 over 60 frames is 2.5 units a frame, while -120 over 2
            // frames is 60.
            ui.MoveTo(UiScene.Canvas(dx * i / frames, 0));
        }

        ui.Release(UiScene.Canvas(dx, 0));
    }

    /// <summary>
    /// Half a page is 200 units. The slow drags are decided by distance, 150 against 250, and the
    /// flick turns the page by speed although it covers only 120.
    /// </summary>
    [Theory]
    [InlineData(-150f, 60, 0)] // a slow short drag falls back
    [InlineData(-250f, 60, 1)] // a slow drag past half a page moves on
    [InlineData(-120f, 2, 1)] // a quick flick moves one page though short
    public void A_released_drag_settles_on_a_whole_page(float dx, int frames, int page)
    {
        var (ui, snap, content) = Pages();
        using var _ = ui;
        var changes = new List<int>();
        snap.OnPageChanged.AddListener(changes.Add);

        Drag(ui, dx, frames);
        ui.Host.RunSeconds(1.5);

        Assert.Equal(page, snap.CurrentPage);
        Assert.False(snap.IsSnapping);
        Assert.Equal(600f - (400f * page), content.LocalPosition.X, 2);
        // Falling back to the page it started from must not raise OnPageChanged, and a real change
        // must raise it just once.
        Assert.Equal(page == 0 ? [] : [page], changes);
    }

    [Fact]
    public void Pages_are_counted_from_the_hidden_width_and_going_past_the_last_clamps()
    {
        var (ui, snap, content) = Pages();
        using var _ = ui;
        // The hidden width is 1600 - 400 = 1200, three further pages of 400 beside the first.
        Assert.Equal(4, snap.PageCount);

        snap.GoToPage(9, animate: false);
        Assert.Equal(3, snap.CurrentPage);
        Assert.Equal(-600f, content.LocalPosition.X, 2);

        snap.GoToPage(1);
        // An animated move is still under way right after the call, unlike the jump above, which
        // is read without stepping a frame.
        Assert.True(snap.IsSnapping);
        ui.Host.RunSeconds(1);
        Assert.Equal(200f, content.LocalPosition.X, 2);
    }
}
