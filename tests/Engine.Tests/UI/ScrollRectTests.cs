/*
 * Drives a vertical ScrollRect through pointer drags, the wheel and its normalised position, and
 * reads the outcome from the content's local Y. List builds the scene with the wanted movement
 * type and inertia and steps it once, and each test then owns the returned UiScene and disposes
 * it. The content is 600 taller than the view, so its centre travels from -300 (top edges level)
 * to 300 (bottom edges level).
 */
using engine.ui;

namespace Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 400 × 400 view over a 400 × 1000 column whose top is at the view's top.</summary>
    private static (UiScene Ui, ScrollRect Scroll, engine.Transform Content) List(ScrollMovementType movement, bool inertia)
    {
        var ui = new UiScene();
        var view = ui.Add("View", null, 0, 0, 400, 400);
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        // The column's top is at -300 + 500 = 200, level with the top of a 400-high view centred
        // at 0.
        var content = ui.Add("Content", view, 0, -300, 400, 1000);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.Transform;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        scroll.Inertia = inertia;
        ui.Host.Step();
        return (ui, scroll, content.Transform);
    }

    [Fact]
    public void Normalised_position_runs_from_bottom_0_to_top_1()
    {
        var (ui, scroll, content) = List(ScrollMovementType.Clamped, inertia: false);
        using var _ = ui;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        scroll.VerticalNormalizedPosition = 0f;
        // At 0 the bottom edges meet: 300 - 500 = -200, which is also the view's bottom. Halfway
        // lies at 0.
        Assert.Equal(300f, content.LocalPosition.Y, 3);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(0f, content.LocalPosition.Y, 3);
    }

    [Fact]
    public void Clamped_content_stops_at_its_edges()
    {
        var (ui, _, content) = List(ScrollMovementType.Clamped, inertia: false);
        using var _ = ui;
        // Dragging down from the top would open a gap above the content, so the clamp must hold it
        // at -300.
        ui.Press(UiScene.Canvas(0, 0));
        ui.MoveTo(UiScene.Canvas(0, -150));
        ui.Release(UiScene.Canvas(0, -150));
        Assert.Equal(-300f, content.LocalPosition.Y, 3);

        ui.Press(UiScene.Canvas(0, -100));
        ui.MoveTo(UiScene.Canvas(0, 150));
        // The pointer goes far beyond the 600 units of travel, so only the clamp can stop the
        // content at 300.
        ui.MoveTo(UiScene.Canvas(0, 900));
        ui.Release(UiScene.Canvas(0, 900));
        Assert.Equal(300f, content.LocalPosition.Y, 3);
    }

    [Fact]
    public void Elastic_content_springs_back_and_inertia_glides_then_stops()
    {
        var (ui, scroll, content) = List(ScrollMovementType.Elastic, inertia: true);
        using var _ = ui;
        ui.Press(UiScene.Canvas(0, 0));
        ui.MoveTo(UiScene.Canvas(0, -100));
        ui.Release(UiScene.Canvas(0, -100));
        // Elastic movement lets the drag pull the content past its limit; the frames after the
        // release bring it back to -300.
        Assert.True(content.LocalPosition.Y < -300f);
        ui.Host.RunFrames(120);
        Assert.Equal(-300f, content.LocalPosition.Y, 1);

        // A quick flick upwards keeps moving after the release.
        ui.Press(UiScene.Canvas(0, 0));
        // Each MoveTo steps one frame, so the pointer moves 20 units per frame and the content has
        // speed when it is let go.
        for (var i = 1; i <= 5; i++)
        {
            ui.MoveTo(UiScene.Canvas(0, i * 20));
        }

        ui.Release(UiScene.Canvas(0, 100));
        var released = content.LocalPosition.Y;
        ui.Host.RunFrames(10);
        Assert.True(content.LocalPosition.Y > released + 10f);
        ui.Host.RunFrames(600);
        // Velocity has to reach exactly zero, not merely become small, or the content would count
        // as moving for ever.
        Assert.Equal(0f, scroll.Velocity.Y);
        // The half unit above 300 leaves room for an elastic overshoot at the bottom limit.
        Assert.InRange(content.LocalPosition.Y, -300f, 300.5f);
    }

    [Fact]
    public void The_wheel_scrolls_and_a_short_content_rests_against_the_top()
    {
        var (ui, scroll, content) = List(ScrollMovementType.Clamped, inertia: false);
        using var _ = ui;
        ui.Queue.Enqueue(engine.input.InputEvent.Wheel(UiScene.Canvas(0, 0), new(0, -2)));
        ui.Host.Step();
        // A negative wheel Y moves the content up, which shows what lies further down: two notches
        // add twice the sensitivity.
        Assert.Equal(-300f + (2 * scroll.ScrollSensitivity), content.LocalPosition.Y, 3);

        content.Size = new(400, 100);
        ui.Host.Step();
        // Content shorter than the view has no travel; its centre rests at 200 - 50 = 150 so that
        // the tops meet.
        Assert.Equal(150f, content.LocalPosition.Y, 3);
    }
}
