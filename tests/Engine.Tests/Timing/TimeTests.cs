/*
 * Checks frame timing and the manual clock that drives it. Time passes only when a test advances
 * the clock, and the frame values change on the next Tick, so results do not depend on the
 * machine's speed.
 */
using engine;

namespace Engine.Tests.Timing;

public sealed class TimeTests
{
    [Fact]
    public void Frames_clamp_long_stalls_but_real_time_since_start_up_keeps_the_truth()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { MaximumDeltaTime = 1f / 3f });
        var clock = host.Clock;
        var context = host.Context;
        context.Time.TimeScale = 2f;
        clock.Advance(0.1);
        context.Tick();
        Assert.Equal(0.2f, context.Time.DeltaTime, 5);
        Assert.Equal(0.1f, context.Time.UnscaledDeltaTime, 5);

        clock.Advance(5);
        context.Tick();
        // The 5 second stall counts as 1/3 of a second in the frame, but real time still adds up
        // to 0.1 + 5 = 5.1.
        Assert.Equal(context.Time.MaximumDeltaTime, context.Time.UnscaledDeltaTime, 5);
        Assert.Equal(5.1, context.Time.RealtimeSinceStartup, 5);
        Assert.Equal(2, context.Time.FrameCount);
        // Game time sums the clamped frames after scaling: (0.1 + 0.333) * 2 is about 0.867.
        Assert.Equal((0.1 + (1.0 / 3.0)) * 2, context.Time.SecondsAsDouble, 4);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_time_scale_that_is_not_a_finite_non_negative_number_is_refused(float scale)
    {
        var time = new Time();
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = scale);
        // The setter throws before storing, so the default scale of 1 is still there.
        Assert.Equal(1f, time.TimeScale);
    }

    [Fact]
    public void The_manual_clock_moves_wall_time_with_real_time_and_applies_the_local_offset()
    {
        var clock = new ManualClock(new DateTime(2024, 3, 5, 23, 30, 0, DateTimeKind.Utc)) { LocalOffset = TimeSpan.FromHours(2) };
        clock.Advance(60);
        Assert.Equal(60, clock.RealSeconds);
        // DateTime equality ignores Kind, so the expected values need not state one.
        Assert.Equal(new DateTime(2024, 3, 5, 23, 31, 0), clock.UtcNow);
        // 23:31 plus the offset of two hours crosses midnight, to 01:31 the next day.
        Assert.Equal(new DateTime(2024, 3, 6, 1, 31, 0), clock.LocalNow);
        clock.UtcNow = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Setting the wall clock back leaves elapsed real time alone, and Advance refuses negative
        // steps, so real time cannot run backwards.
        Assert.Equal(60, clock.RealSeconds);
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(-1));
    }
}
