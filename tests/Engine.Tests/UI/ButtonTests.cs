/*
 * Checks what a click sets off on a button: the punch animation of its scale, and the calls to its
 * listeners.
 */
using System.Numerics;
using engine.ui;

namespace Engine.Tests.UI;

public class ButtonTests
{
    [Fact]
    public void A_click_punch_grows_the_button_and_returns_it_exactly_to_its_scale()
    {
        using var ui = new UiScene();
        var (node, button, clicks) = ui.AddButton("Buy", null, 0, 0);
        // A resting scale other than 1 would expose a punch that returns to a fixed scale of 1.
        node.Transform.LocalScale = new Vector2(0.5f, 0.5f);
        button.PunchScale = 0.2f;
        button.PunchDuration = 0.2f;

        ui.Click(UiScene.Canvas(0, 0));
        ui.Host.RunSeconds(0.1);
        Assert.True(node.Transform.LocalScale.X > 0.55f);

        // A second click mid-punch must not make the grown scale the new resting one.
        ui.Click(UiScene.Canvas(0, 0));
        ui.Host.RunSeconds(0.5);
        // Exact equality is meant: any drift left by a punch would build up over repeated clicks.
        Assert.Equal(new Vector2(0.5f, 0.5f), node.Transform.LocalScale);
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_next_listener_still_runs()
    {
        using var ui = new UiScene();
        var (_, button, clicks) = ui.AddButton("Buy", null, 0, 0);
        // The throwing listener sits between the one that records "Buy" and the one that records
        // "after", so both sides of the failure are checked.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks.Add("after"));

        ui.Click(UiScene.Canvas(0, 0));
        Assert.Equal(["Buy", "after"], clicks);
        Assert.Contains(ui.Host.LogSink.Entries, e => e.Message.Contains("boom"));
    }
}
