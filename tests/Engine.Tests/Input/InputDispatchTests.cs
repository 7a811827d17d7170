/*
 * Checks how queued pointer and key input reaches components: clicks, drags, per-frame key state,
 * and the order of handler calls. Tests place widgets in a UiScene, give points through
 * UiScene.Canvas relative to the canvas centre, and read back clicked names, button states or
 * recorded events. Press, move and release are separate calls, which lets a test look at the state
 * between them.
 */
using System.Numerics;
using Engine.Tests.UI;
using engine;
using engine.input;
using engine.ui;

namespace Engine.Tests.Input;

public class InputDispatchTests
{
    [Fact]
    public void A_press_and_release_on_a_button_clicks_it_once_and_a_label_passes_the_click_up()
    {
        using var ui = new UiScene();
        var (node, button, clicks) = ui.AddButton("Play", null, 0, 0);
        // The label lies over the middle of the button, so the pointer hits the text first and the
        // click has to travel up to the parent.
        var label = ui.Add("Label", node, 0, 0, 180, 60);
        label.AddComponent<Text>().Value = "Play";

        ui.Press(UiScene.Canvas(0, 0));
        Assert.Equal(SelectionState.Pressed, button.State);
        // A press alone changes the state; the click comes with the release.
        Assert.Empty(clicks);

        ui.Release(UiScene.Canvas(0, 0));
        Assert.Equal(["Play"], clicks);
        // The pointer still rests on the button, so it returns to Highlighted and not to a neutral
        // state.
        Assert.Equal(SelectionState.Highlighted, button.State);
    }

    [Fact]
    public void No_click_when_released_elsewhere_or_not_interactable()
    {
        using var ui = new UiScene();
        var (_, button, clicks) = ui.AddButton("A", null, -300, 0);
        // Both buttons write to one list, so a click wrongly given to either the pressed or the
        // released one would show.
        ui.AddButton("B", null, 300, 0, clicks: clicks);

        ui.Press(UiScene.Canvas(-300, 0));
        ui.MoveTo(UiScene.Canvas(300, 0));
        ui.Release(UiScene.Canvas(300, 0));
        Assert.Empty(clicks);

        button.Interactable = false;
        ui.Click(UiScene.Canvas(-300, 0));
        Assert.Equal(SelectionState.Disabled, button.State);

        button.Interactable = true;
        // The button's own flag is on again here; the group on the root now blocks it from above.
        // The final check covers both clicks.
        ui.Root.AddComponent<CanvasGroup>().Interactable = false;
        ui.Click(UiScene.Canvas(-300, 0));
        Assert.Empty(clicks);
    }

    [Fact]
    public void Dragging_a_scroll_view_cancels_the_press_on_a_button_inside_it()
    {
        using var ui = new UiScene();
        var view = ui.Add("View", null, 0, 0, 400, 400);
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        // A height of 1000 centred at -300 spans -800 to 200, which lines the content's top up
        // with the top of the 400 high view.
        var content = ui.Add("Content", view, 0, -300, 400, 1000);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.Transform;
        scroll.Horizontal = false;
        // Without inertia the content rests where the drag left it, so its position can be
        // compared exactly.
        scroll.Inertia = false;
        // Local 300 inside content at -300 puts the button at world zero, right under the press.
        var (_, _, clicks) = ui.AddButton("Item", content, 0, 300);

        ui.Press(UiScene.Canvas(0, 0));
        ui.MoveTo(UiScene.Canvas(0, 50));
        ui.MoveTo(UiScene.Canvas(0, 100));
        ui.Release(UiScene.Canvas(0, 100));

        Assert.Empty(clicks);
        // The pointer rose by 100 in total, so the content moves from -300 to -200; the last
        // argument is the number of decimals compared.
        Assert.Equal(-200f, content.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Keys_are_down_for_one_frame_held_until_released_and_text_is_collected()
    {
        using var ui = new UiScene();
        var input = InputSystem.Of(ui.Host.Context);

        // No key-up is queued, so the next frame must still report the key as held, though no
        // longer as newly pressed. The typed text lasts for one frame only.
        ui.Queue.Enqueue(InputEvent.KeyDown(Key.Escape));
        ui.Queue.EnqueueText("ab");
        ui.Host.Step();
        Assert.True(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetKey(Key.Escape));
        Assert.Equal("ab", input.InputString);

        ui.Host.Step();
        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetKey(Key.Escape));
        Assert.Equal("", input.InputString);

        ui.Queue.Enqueue(InputEvent.KeyUp(Key.Escape));
        ui.Host.Step();
        Assert.True(input.GetKeyUp(Key.Escape));
        Assert.False(input.GetKey(Key.Escape));
    }

    [Fact]
    public void Handlers_see_events_in_order_with_world_positions_and_a_throwing_handler_does_not_stop_dispatch()
    {
        using var ui = new UiScene();
        var pad = ui.Add("Pad", null, 0, 0, 600, 600);
        pad.AddComponent<Image>();
        var recorder = pad.AddComponent<Recorder>();
        // Stands outside the pad, which ends at x 300. Clicking it later causes the pad's "exit"
        // and shows that dispatch still works after the fault.
        var (_, _, clicks) = ui.AddButton("Other", null, 700, 0);

        ui.Press(UiScene.Canvas(0, 0));
        ui.MoveTo(UiScene.Canvas(0, 40));
        ui.Release(UiScene.Canvas(0, 40));
        ui.Click(UiScene.Canvas(700, 0));

        // "begin" reports where the press started, although the drag is only noticed at (0, 40).
        // "end" and "exit" arrive even though the handler for "up" threw.
        Assert.Equal(["enter", "down", "begin (0, 0)", "drag (0, 40)", "up", "end", "exit"], recorder.Events);
        Assert.Single(clicks);
        Assert.Contains(ui.Host.LogSink.Entries, e => e.Message.Contains("IPointerUpHandler"));
    }

    private sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = [];

        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");

        public void OnPointerExit(PointerEventData e) => Events.Add("exit");

        public void OnPointerDown(PointerEventData e) => Events.Add("down");

        public void OnPointerUp(PointerEventData e)
        {
            // Recorded before the throw, so the journal shows that the call took place.
            Events.Add("up");
            throw new InvalidOperationException("handler fault");
        }

        public void OnBeginDrag(PointerEventData e) => Events.Add($"begin ({e.PressPosition.X}, {e.PressPosition.Y})");

        public void OnDrag(PointerEventData e) => Events.Add($"drag ({e.Position.X}, {e.Position.Y})");

        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }
}
