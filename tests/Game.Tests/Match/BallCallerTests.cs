/*
 * Tests the strip of called bingo balls by raising the static game and server events and stepping
 * simulated time. The constructor builds the caller in a region, after which a test raises calls,
 * lets frames or seconds pass and reads the balls on show. Calls are queued and become balls only
 * as frames run, so a check made straight after a call would still see the earlier state. Ending
 * the match empties the strip, which lets one test play two runs on the same caller.
 */
using System.Numerics;
using veltrane.tambola;

namespace Game.Tests.Match;

[Collection(StaticStateCollection.Name)]
public sealed class BallCallerTests : MatchTestBase
{
    private readonly BingoBallController caller;

    public BallCallerTests()
    {
        caller = BallCallerRegion.Build(Region("BallCaller", 470f, 300f));
        Frames();
    }

    /// <summary>
    /// Takes a fresh list on each call, ordered from oldest at index 0 to newest at the end. A
    /// fading ball is still included until it is destroyed.
    /// </summary>
    private List<BingoBallItem> Shown()
    {
        var shown = new List<BingoBallItem>();
        caller.GetShownBalls(shown);
        return shown;
    }

    /// <summary>
    /// Derives the letter from the number, so a test cannot raise a call whose two parts disagree.
    /// </summary>
    private static void Call(int number) => ServerEventManager.TriggerBingoBallAppearEvent(BallLetter.Of(number), number);

    private void StartPlay()
    {
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Play);
        Frames();
    }

    /// <summary>
    /// Calls 10 to 60 fill the strip without any fade, and 70 pushes out 10. Half a second lies
    /// between the two waits: after 0.4 seconds all seven remain, and after 0.2 more only 20 to 70
    /// do.
    /// </summary>
    [Fact]
    public void After_seven_calls_the_oldest_fades_out_over_half_a_second_and_is_destroyed_leaving_six()
    {
        StartPlay();
        for (var n = 1; n <= 6; n++)
        {
            Call(n * 10);
            Seconds(1.0);
        }

        Assert.Equal(6, Shown().Count);
        Assert.DoesNotContain(Shown(), b => b.IsFading);

        Call(70);
        Frames();
        var balls = Shown();
        Assert.Equal(7, balls.Count);
        Assert.True(balls[0].IsFading);
        Assert.Equal("10", balls[0].GameObject.Name);

        Seconds(0.4);
        Assert.Equal(7, Shown().Count);
        Seconds(0.2);
        Assert.Equal(["20", "30", "40", "50", "60", "70"], Shown().Select(b => b.GameObject.Name));
    }

    /// <summary>
    /// Covers the two ways to show the strip separately: first a call with no play started, then,
    /// after the end has emptied and hidden it, play starting with no ball.
    /// </summary>
    [Fact]
    public void The_strip_shows_only_once_it_holds_a_ball_or_play_starts_and_hides_again_when_the_match_ends()
    {
        var track = caller.Track!;
        Assert.False(track.ActiveSelf);

        Call(5);
        Frames();
        Assert.True(track.ActiveSelf);

        ServerEventManager.TriggerMatchStateChangeEvent(MatchState.End, 0);
        Frames();
        Assert.False(track.ActiveSelf);

        StartPlay();
        Assert.True(track.ActiveSelf);
    }

    [Fact]
    public void Only_the_new_ball_turns_as_it_rolls_in_and_every_ball_ends_upright_even_when_calls_overlap()
    {
        StartPlay();
        for (var n = 1; n <= 9; n++)
        {
            Call(n);
            Seconds(0.3);
            var balls = Shown();
            var newest = balls[^1];
            // Taken modulo 360 because a whole turn also looks upright and would not prove that
            // the ball is still rolling.
            Assert.NotEqual(0f, newest.Transform.LocalRotation % 360f, 1);
            // Leaves out the newest two: the last must still be turning, and the one before it is
            // not checked until the closing wait. With one ball the count is -1, which takes none,
            // so the check passes.
            Assert.All(balls.Take(balls.Count - 2), b => Assert.Equal(0f, b.Transform.LocalRotation, 3));
        }

        Seconds(1.0);
        // Compares the raw angle this time, so a ball that stopped at 360 instead of 0 would fail.
        Assert.All(Shown(), b => Assert.Equal(0f, b.Transform.LocalRotation, 3));
        Assert.Equal(0f, caller.CurrentBall!.GameObject.Transform.LocalRotation, 3);
    }

    [Fact]
    public void The_second_newest_ball_is_a_fifth_smaller_and_older_ones_keep_that_size()
    {
        StartPlay();
        foreach (var n in new[] { 3, 18, 33, 48 })
        {
            Call(n);
            Seconds(0.8);
        }

        var balls = Shown();
        Assert.Equal(Vector2.One, balls[3].Transform.LocalScale);
        // Index 3 is the newest at full size. The older three are all at 0.8, so the shrink
        // happens once and does not compound to 0.64 on a further push.
        Assert.All(balls.Take(3), b => Assert.Equal(0.8f, b.Transform.LocalScale.X, 3));

        // Each ball sits one slot further along than the next newer one.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(balls[i].Transform.LocalPosition.X > balls[i + 1].Transform.LocalPosition.X);
        }
    }

    [Fact]
    public void Pushes_add_up_so_fast_calls_land_where_slow_ones_do()
    {
        StartPlay();
        for (var n = 1; n <= 4; n++)
        {
            // Only one frame passes between calls, so later pushes begin while earlier ones are
            // still moving.
            Call(n);
            Frames();
        }

        Seconds(1.0);
        // The list must be built now, before the match end clears these balls; a lazy query would
        // read their positions after that.
        var fast = Shown().Select(b => b.Transform.LocalPosition).ToList();

        ServerEventManager.TriggerMatchStateChangeEvent(MatchState.End, 0);
        Frames();
        StartPlay();
        for (var n = 1; n <= 4; n++)
        {
            Call(n);
            Seconds(1.0);
        }

        var slow = Shown().Select(b => b.Transform.LocalPosition).ToList();
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(slow[i].X, fast[i].X, 2);
            Assert.Equal(slow[i].Y, fast[i].Y, 2);
        }
    }

    [Fact]
    public void Reused_ball_views_sit_in_the_same_slots_as_fresh_ones()
    {
        StartPlay();
        for (var n = 1; n <= 7; n++)
        {
            Call(n);
            Seconds(1.0);
        }

        // The first seven calls have dropped ball 1, so these are the settled slots of six balls,
        // 2 to 7, as the reference.
        var fresh = Shown().Select(b => (b.Transform.LocalPosition, b.Transform.LocalScale)).ToList();

        // Many more calls, quick and slow: faded views come back as new balls.
        for (var n = 8; n <= 40; n++)
        {
            Call(n);
            // Every third call is followed by only 0.05 seconds, far less than the half-second
            // fade, so fades and pushes overlap.
            Seconds(n % 3 == 0 ? 0.05 : 1.0);
        }

        Seconds(1.0);
        for (var n = 41; n <= 47; n++)
        {
            Call(n);
            Seconds(1.0);
        }

        var reused = Shown();
        Assert.Equal(6, reused.Count);
        Assert.Equal(["42", "43", "44", "45", "46", "47"], reused.Select(b => b.GameObject.Name));
        for (var i = 0; i < reused.Count; i++)
        {
            Assert.Equal(fresh[i].LocalPosition.X, reused[i].Transform.LocalPosition.X, 2);
            Assert.Equal(fresh[i].LocalPosition.Y, reused[i].Transform.LocalPosition.Y, 2);
            Assert.Equal(fresh[i].LocalScale.X, reused[i].Transform.LocalScale.X, 3);
        }

        // After 47 calls, a child left behind for each would far exceed this bound.
        Assert.True(caller.ballsParent!.ChildCount <= 12);
    }

    /// <summary>
    /// Play is never started here, yet all eight calls leave the queue and the active flag stays
    /// false.
    /// </summary>
    [Fact]
    public void Before_play_the_caller_keeps_calling_the_running_match()
    {
        for (var n = 1; n <= 8; n++)
        {
            Call(n);
            Seconds(1.0);
        }

        Assert.Equal(0, caller.QueuedBalls);
        Assert.Contains(Shown(), ball => ball.ballNumber == 8);
        Assert.False(caller.isGameActive);
    }

    [Fact]
    public void Six_calls_within_one_frame_before_play_show_one_a_frame()
    {
        // All six are raised before any frame runs, so they wait in the queue: one shows after the
        // first frame and the other five over the next five.
        for (var n = 1; n <= 6; n++) Call(n);
        Frames();
        Assert.Single(Shown());
        Frames(5);
        Assert.Equal(6, Shown().Count);
    }

    [Theory]
    [InlineData(MatchState.Init)]
    [InlineData(MatchState.End)]
    public void Init_or_end_empties_the_strip_and_the_queue(MatchState state)
    {
        StartPlay();
        Call(1);
        Frames();
        // No frame follows this call, so the state change meets one ball on show and one still
        // queued. The frames after it would reveal a queued ball that survived.
        Call(2);
        ServerEventManager.TriggerMatchStateChangeEvent(state, 0);
        Frames(3);

        Assert.Empty(Shown());
        Assert.Equal(0, caller.QueuedBalls);
        Assert.Equal(0, caller.ballCount);
        Assert.False(caller.holder!.ActiveSelf);
    }

    [Fact]
    public void Balls_caught_up_within_half_a_second_of_resuming_are_placed_at_once_one_a_frame()
    {
        StartPlay();
        Call(1);
        Seconds(1.0);
        // Pausing and resuming with no frame between opens the catch-up window just before the
        // three calls are raised.
        Host.Context.SetApplicationPaused(true);
        Host.Context.SetApplicationPaused(false);
        Call(2);
        Call(3);
        Call(4);
        Frames();
        Assert.Equal(2, Shown().Count);
        // A ball that rolled in would still be turned one frame after appearing; zero here means
        // it was placed directly.
        Assert.Equal(0f, Shown()[^1].Transform.LocalRotation);
        Frames(2);

        // Already in their slots, without a tween: as far along as slow calls would have left them.
        var balls = Shown();
        Assert.Equal(4, balls.Count);
        Assert.Equal(0, balls[^1].Motion!.Running);
        // Just past the half second, so the resumed flag must have dropped.
        Seconds(0.6);
        Assert.False(caller.isGameResumed);
    }
}
