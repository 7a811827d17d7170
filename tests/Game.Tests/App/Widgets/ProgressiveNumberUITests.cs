/*
 * Tests a label that counts towards a new value frame by frame. Each test sets a starting text or
 * leaves it unset, asks for a change, runs the host for some frames or seconds and compares the
 * label, the current value and the number of times the completion action ran.
 */
using engine;
using engine.ui;
using veltrane.ui;

namespace Game.Tests.App.Widgets;

public sealed class ProgressiveNumberUITests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Text label;
    private readonly ProgressiveNumberUI number;

    public ProgressiveNumberUITests()
    {
        var node = new GameObject("Count", host.Context);
        label = node.AddComponent<Text>();
        number = node.AddComponent<ProgressiveNumberUI>();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_count_steps_one_a_frame_and_jumps_to_the_target_after_a_second()
    {
        var done = 0;
        number.UpdateValue(500, true, () => done++);
        host.RunFrames(10);
        // One step a frame gives at most 10 after ten frames; the lower bound leaves some slack
        // for the start.
        Assert.InRange(number.CurrentValue, 5, 10);
        Assert.Equal(number.text, label.Value);

        host.RunSeconds(1.1);
        Assert.Equal("500", label.Value);
        Assert.Equal(1, done);
        Assert.False(number.IsCounting);
    }

    [Fact]
    public void A_change_during_a_count_adds_to_the_running_target()
    {
        number.text = "10";
        number.UpdateValue(5);
        host.RunFrames(2);
        // The second change adds to the target of 15, giving 20, and not to the value shown after
        // two frames, which is about 12.
        number.UpdateValue(5);
        host.RunSeconds(1.5);

        Assert.Equal(20, number.CurrentValue);
        Assert.Equal("20", label.Value);
    }

    [Fact]
    public void An_empty_text_shows_nothing_and_counts_from_zero()
    {
        number.text = "42";
        // Clearing the text also drops the 42, so the next count goes from 0 to 3 and not to 45.
        number.text = string.Empty;
        Assert.Equal(string.Empty, label.Value);
        number.UpdateValue(3);
        host.RunSeconds(1);
        Assert.Equal("3", label.Value);
    }

    [Theory]
    [InlineData(0, true, 10)]
    [InlineData(-3, false, 7)]
    public void A_change_of_zero_or_a_fall_ends_on_its_value_and_runs_its_action_once(int change, bool up, int end)
    {
        number.text = "10";
        var done = 0;
        number.UpdateValue(change, up, () => done++);
        // A zero change must finish within one frame; the fall from 10 to 7 takes three steps, so
        // six frames are enough.
        host.RunFrames(change == 0 ? 1 : 6);

        Assert.Equal(end.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Value);
        Assert.Equal(1, done);
        Assert.False(number.IsCounting);
    }
}
