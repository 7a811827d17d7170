/*
 * Tests how a ToggleGroup keeps its toggles exclusive, both when they are clicked and when IsOn is
 * set from code. Tabs builds three tabs in one group and records value changes in a shared list,
 * so the tests can check the order of events as well as the final state. AllowSwitchOff decides
 * whether the group may be left with none on.
 */
using engine.ui;

namespace Engine.Tests.UI;

public class ToggleTests
{
    private static (UiScene Ui, ToggleGroup Group, Toggle[] Toggles, List<string> Changes) Tabs(bool allowSwitchOff = false)
    {
        var ui = new UiScene();
        var bar = ui.Add("Tabs", null, 0, 0, 900, 100);
        var group = bar.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var changes = new List<string>();
        var toggles = new Toggle[3];
        for (var i = 0; i < 3; i++)
        {
            // The tabs are centred at x = -300, 0 and 300, so a click at Canvas(0, 0) lands on
            // Tab1 and one at 300 on Tab2.
            var tab = ui.Add($"Tab{i}", bar, -300 + (i * 300), 0, 250, 100);
            tab.AddComponent<Image>();
            var mark = ui.Add("Mark", tab, 0, 0, 50, 50).AddComponent<Image>();
            var toggle = tab.AddComponent<Toggle>();
            toggle.Graphic = mark;
            toggle.Group = group;
            var name = tab.Name;
            // Listening starts before the first step, so the change the group makes at start is
            // recorded too.
            toggle.OnValueChanged.AddListener(on => changes.Add($"{name}={on}"));
            toggles[i] = toggle;
        }

        ui.Host.Step();
        return (ui, group, toggles, changes);
    }

    [Fact]
    public void A_group_turns_the_first_toggle_on_at_start_and_keeps_exactly_one_on()
    {
        var (ui, group, toggles, changes) = Tabs();
        using var _ = ui;
        Assert.True(toggles[0].IsOn);
        Assert.True(toggles[0].Graphic!.Enabled);

        ui.Click(UiScene.Canvas(0, 0));
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        Assert.False(toggles[0].Graphic!.Enabled);

        // Clicking the one that is on leaves it on.
        ui.Click(UiScene.Canvas(0, 0));
        Assert.True(toggles[1].IsOn);
        // Setting the value from code meets the same rule as a click: the last toggle that is on
        // stays on.
        toggles[1].IsOn = false;
        Assert.True(toggles[1].IsOn);

        toggles[2].IsOn = true;
        Assert.Same(toggles[2], group.ActiveToggle());
        // The toggle being left reports False before the new one reports True, and the two refused
        // switch-offs add no entries.
        Assert.Equal(["Tab0=True", "Tab0=False", "Tab1=True", "Tab1=False", "Tab2=True"], changes);
    }

    [Fact]
    public void With_switch_off_allowed_the_group_can_end_with_none_on()
    {
        var (ui, group, toggles, _) = Tabs(allowSwitchOff: true);
        using var _ = ui;
        // With switch-off allowed, the group does not turn on a first toggle at start.
        Assert.False(group.AnyTogglesOn());

        ui.Click(UiScene.Canvas(300, 0));
        // The second click on the same tab turns it off again, and no other tab takes its place.
        ui.Click(UiScene.Canvas(300, 0));
        Assert.False(toggles[2].IsOn);
        Assert.False(group.AnyTogglesOn());
    }
}
