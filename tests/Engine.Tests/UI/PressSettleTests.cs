/*
 * Checks when a press may click a button that was just shown, by separating the moment of the
 * press from that of the release. Both tests hide the button, show it again and hold the pointer
 * past the settle time, so only the moment the press began decides the outcome.
 */
using engine.input;
using engine.ui;

namespace Engine.Tests.UI;

/// <summary>A widget that has just appeared ignores the press that lands on it in that moment.</summary>
public class PressSettleTests
{
    [Theory]
    [InlineData(0.0, false)]
    [InlineData(Selectable.SETTLE_SECONDS - 0.1, false)]
    [InlineData(Selectable.SETTLE_SECONDS + 0.05, true)]
    public void A_press_begun_within_the_settle_time_after_a_button_appears_does_not_click_it(double afterShown, bool clicks)
    {
        using var ui = new UiScene();
        var (node, _, clicked) = ui.AddButton("Buy", null, 0, 0);
        // Lets the settle time of the first appearance run out, so that only showing the button
        // again can start a new one.
        ui.Host.RunSeconds(2);
        node.SetActive(false);
        ui.Host.Step();

        // The lobby's buttons appear where the tickets were, under a player still tapping.
        node.SetActive(true);
        ui.Host.RunSeconds(afterShown);
        ui.Queue.Enqueue(InputEvent.PointerMove(UiScene.Canvas(0, 0)));
        ui.Queue.Enqueue(InputEvent.PointerDown(UiScene.Canvas(0, 0)));
        ui.Host.Step();
        // The release comes after the settle time in all three cases; a check made at release
        // would let the early presses click.
        ui.Host.RunSeconds(Selectable.SETTLE_SECONDS);
        ui.Queue.Enqueue(InputEvent.PointerUp(UiScene.Canvas(0, 0)));
        ui.Host.Step();

        Assert.Equal(clicks ? ["Buy"] : [], clicked);
    }

    [Fact]
    public void A_press_begun_before_a_button_appeared_does_not_click_it_when_released_over_it()
    {
        using var ui = new UiScene();
        var (node, _, clicked) = ui.AddButton("Buy", null, 0, 0);
        node.SetActive(false);
        ui.Host.RunSeconds(2);
        ui.Queue.Enqueue(InputEvent.PointerMove(UiScene.Canvas(0, 0)));
        // The button is inactive, so this press does not land on it.
        ui.Queue.Enqueue(InputEvent.PointerDown(UiScene.Canvas(0, 0)));
        ui.Host.Step();

        node.SetActive(true);
        // Twice the settle time rules that delay out as the cause: the click is missing because
        // the press did not begin on the button.
        ui.Host.RunSeconds(2 * Selectable.SETTLE_SECONDS);
        ui.Queue.Enqueue(InputEvent.PointerUp(UiScene.Canvas(0, 0)));
        ui.Host.Step();

        Assert.Empty(clicked);
    }
}
