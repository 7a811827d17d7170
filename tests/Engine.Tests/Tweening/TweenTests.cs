/*
 * Drives tweens and sequences through a headless host and checks where values land, which
 * callbacks run and in what order, and when a tween counts as killed. A test sets up the shared
 * box, starts tweens on it, advances simulated time with Step or RunFrames, then reads the result.
 * Time moves only through those calls, so the frame counts are part of the expectations: ten
 * frames of 0.1 make one second. Journals and counters captured by the callbacks record order and
 * repeats.
 */
using System.Numerics;
using Engine.Tests.Core;
using engine;
using engine.rendering;
using engine.tweening;

namespace Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so host and box start fresh and
    /// no tween leaks from one test into the next.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly Transform box;

    public TweenTests()
    {
        box = new GameObject("Box", host.Context).Transform;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance, because summing many float steps leaves small rounding errors that
    /// exact equality would reject.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Two_overlapping_additive_moves_end_at_the_sum_of_their_changes()
    {
        // Both moves write the same property, so each must add its own change instead of setting a
        // position: 10 + 100 = 110 and 10 - 50 = -40. If they overwrote each other, one change
        // would be lost.
        box.LocalPosition = new Vector2(10, 10);
        box.TweenMoveBy(new Vector2(100, 0), 1f).SetEase(Ease.OutQuad);
        box.TweenMoveBy(new Vector2(0, -50), 0.5f).SetDelay(0.25f).SetEase(Ease.InCubic);
        host.RunFrames(5, 0.1);
        Assert.NotEqual(new Vector2(10, 10), box.LocalPosition);
        // The later move ends at 0.25 + 0.5 = 0.75 s and the other at 1 s, so 2.5 s in total
        // leaves nothing active.
        host.RunFrames(20, 0.1);
        AssertNear(new Vector2(110, -40), box.LocalPosition);
        Assert.Equal(0, host.Context.Tweens.ActiveCount);
    }

    [Fact]
    public void An_absolute_move_overrides_while_a_relative_one_adds_to_the_start()
    {
        // A start away from the origin tells the two modes apart: the absolute move ends at (50,
        // 0) whatever the start, while the relative one ends at (50, 0) + (10, 10) = (60, 10).
        box.LocalPosition = new Vector2(5, 5);
        var absolute = box.TweenLocalMove(new Vector2(50, 0), 1f);
        host.RunFrames(10, 0.1);
        AssertNear(new Vector2(50, 0), box.LocalPosition);
        Assert.True(absolute.IsKilled);

        box.TweenLocalMove(new Vector2(10, 10), 1f).SetRelative();
        host.RunFrames(10, 0.1);
        AssertNear(new Vector2(60, 10), box.LocalPosition);
    }

    [Fact]
    public void Sequence_plays_children_and_callbacks_in_time_order()
    {
        var journal = new List<string>();
        box.LocalPosition = Vector2.Zero;
        // Append places a child at the current end, Join beside the child appended before it, and
        // InsertCallback at a given time. That puts "quarter" at 0.25 s, the scale's end at 0.5 s,
        // the first move's end at 1 s and the interval's end at 1.5 s, whatever the order of the
        // calls here.
        var sequence = host.Context.Tweens.Sequence()
            .AppendCallback(() => journal.Add("begin"))
            .Append(box.TweenLocalMoveX(100f, 1f).OnComplete(() => journal.Add($"x-done@{box.LocalPosition.X:0}")))
            .Join(box.TweenScale(2f, 0.5f).OnComplete(() => journal.Add("scale-done")))
            .AppendInterval(0.5f)
            .AppendCallback(() => journal.Add($"after-interval x={box.LocalPosition.X:0}"))
            .Append(box.TweenLocalMoveX(50f, 1f).SetRelative())
            .InsertCallback(0.25f, () => journal.Add("quarter"))
            .OnComplete(() => journal.Add($"sequence-done x={box.LocalPosition.X:0}"));

        // The move takes 1 s, the interval 0.5 s and the relative move 1 s; the joined scale adds
        // nothing as it fits inside the first move.
        Assert.Equal(2.5f, sequence.Duration, 3);
        host.RunFrames(40, 0.1);
        Assert.Equal(["begin", "quarter", "scale-done", "x-done@100", "after-interval x=100", "sequence-done x=150"], journal);
        AssertNear(new Vector2(2, 2), box.LocalScale);
        Assert.True(sequence.IsKilled);
    }

    [Fact]
    public void One_big_step_still_fires_every_callback_in_order()
    {
        var journal = new List<int>();
        var sequence = host.Context.Tweens.Sequence();
        // Inserting from the latest to the earliest shows that time, not insertion order, decides
        // when callbacks fire.
        for (var i = 3; i >= 0; i--)
        {
            // The closures would share the loop variable, which is -1 by the time they run, so
            // each needs its own copy.
            var index = i;
            sequence.InsertCallback(i * 0.1f, () => journal.Add(index));
        }

        // The step ends right on the time of the last callback, which must still fire.
        host.Step(0.3);
        Assert.Equal([0, 1, 2, 3], journal);
    }

    /// <summary>
    /// Time scale 0 freezes an ordinary tween at 0 but not one that ignores it; scale 2 finishes
    /// the one-second move in five frames, 5 x 0.1 x 2 = 1 s.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 100f)]
    [InlineData(false, 2f, 100f)]
    public void Scaled_tweens_follow_the_time_scale_and_real_time_tweens_ignore_it(bool ignoreTimeScale, float timeScale, float expectedX)
    {
        host.Time.TimeScale = timeScale;
        box.TweenLocalMoveX(100f, 1f).SetIgnoreTimeScale(ignoreTimeScale);
        host.RunFrames(timeScale == 2f ? 5 : 10, 0.1);
        Assert.Equal(expectedX, box.LocalPosition.X, 2);
    }

    [Fact]
    public void A_tween_created_during_a_frame_lasts_its_full_duration()
    {
        Tween? tween = null;
        var starter = new GameObject("Starter", host.Context).AddComponent<Probe>();
        // The probe updates again in later frames; ??= keeps it from starting a second tween.
        starter.OnUpdate = () => tween ??= box.TweenLocalMoveX(100f, 1f);
        host.Step(0.1);
        // The frame that creates the tween must not count towards its time, so X is still 0 here.
        // Nine more frames make 0.9 s, and only the tenth completes it.
        Assert.Equal(0f, box.LocalPosition.X);
        host.RunFrames(9, 0.1);
        Assert.False(tween!.IsComplete);
        host.Step(0.1);
        Assert.True(tween.IsKilled);
        Assert.Equal(100f, box.LocalPosition.X);
    }

    /// <summary>
    /// Restart ends each loop at 100, Yoyo comes back to 0 on its second loop, and Incremental
    /// carries on from the last end, 3 x 100 = 300. The step callback runs once per loop, including
    /// the last, but completion only once.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 100f, 3)]
    [InlineData(LoopType.Yoyo, 2, 0f, 2)]
    [InlineData(LoopType.Incremental, 3, 300f, 3)]
    public void Loops_end_where_their_kind_says(LoopType loopType, int loops, float expectedX, int expectedSteps)
    {
        var steps = 0;
        var completions = 0;
        box.TweenLocalMoveX(100f, 1f).SetLoops(loops, loopType).OnStepComplete(() => steps++).OnComplete(() => completions++);
        // The five extra frames would expose a tween that kept running or completed twice.
        host.RunFrames(loops * 10 + 5, 0.1);
        Assert.Equal(expectedX, box.LocalPosition.X, 2);
        Assert.Equal(expectedSteps, steps);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Kill_stops_where_it_is_or_jumps_to_the_end_and_destroying_the_object_kills_its_tweens()
    {
        var completed = 0;
        var stopped = box.TweenLocalMoveX(100f, 1f).OnComplete(() => completed++);
        host.RunFrames(5, 0.1);
        stopped.Kill();
        host.RunFrames(10, 0.1);
        // Killed at half of its second, the move stays at 50 through ten more frames and does not
        // report completion.
        Assert.Equal(50f, box.LocalPosition.X, 2);
        Assert.Equal(0, completed);

        // Killing with complete set jumps to the end and runs the completion callback within the
        // call, with no frame in between.
        box.TweenLocalMoveY(30f, 1f).OnComplete(() => completed++).Kill(complete: true);
        Assert.Equal(30f, box.LocalPosition.Y);
        Assert.Equal(1, completed);

        var doomed = new GameObject("Doomed", host.Context);
        var orphan = doomed.Transform.TweenScale(3f, 1f).OnComplete(() => completed++);
        GameObject.Destroy(doomed);
        host.RunFrames(20, 0.1);
        Assert.True(orphan.IsKilled);
        // The count is still 1, so a tween killed by the destruction of its object ends without
        // completing.
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_kept_tween_restarts_and_plays_backwards_like_a_two_page_slider()
    {
        var rewinds = 0;
        box.LocalPosition = Vector2.Zero;
        // Auto-kill is off because a killed tween could not be replayed; Paused keeps it at 0
        // until Restart.
        var slide = box.TweenLocalMoveX(-1920f, 0.5f).SetAutoKill(false).Paused().OnRewind(() => rewinds++);
        host.RunFrames(10, 0.1);
        Assert.Equal(0f, box.LocalPosition.X);

        slide.Restart();
        host.RunFrames(10, 0.1);
        Assert.Equal(-1920f, box.LocalPosition.X);
        // Complete and killed are separate states: a kept tween reaches its end and stays usable.
        Assert.True(slide.IsComplete);
        Assert.False(slide.IsKilled);

        slide.PlayBackwards();
        host.RunFrames(10, 0.1);
        Assert.Equal(0f, box.LocalPosition.X);
        Assert.Equal(1, rewinds);

        // Only the end changes; the start is still 0, so the restarted slide runs from 0 to -960.
        slide.ChangeEndValue(-960f);
        slide.Restart();
        host.RunFrames(10, 0.1);
        Assert.Equal(-960f, box.LocalPosition.X);
    }

    [Theory]
    [InlineData("update")]
    [InlineData("step")]
    public void A_tween_killed_from_its_own_callback_on_its_last_frame_does_not_complete(string killer)
    {
        var journal = new List<string>();
        // Declared before the assignment because the callbacks capture the variable and use it
        // once the tween runs.
        Tween? tween = null;
        tween = box.TweenLocalMoveX(100f, 0.1f).SetLoops(3)
            .OnUpdate(() =>
            {
                if (killer == "update" && box.LocalPosition.X >= 100f)
                {
                    tween!.Kill();
                }
            })
            .OnStepComplete(() =>
            {
                journal.Add("step");
                if (killer == "step")
                {
                    tween!.Kill();
                }
            })
            .OnComplete(() => journal.Add("complete"));

        // One long frame crosses every loop end at once: the loops it passed end, the last one never does.
        host.Step(0.01);
        // Killed by its first step callback, the tween logs one "step". Killed from the update
        // callback, it logs two, as the loops passed on the way end before the update sees X at
        // 100; the third step and the completion are then dropped.
        host.Step(1.0);
        Assert.True(tween.IsKilled);
        Assert.Equal(killer == "step" ? ["step"] : ["step", "step"], journal);
    }

    [Fact]
    public void A_tween_restarted_from_its_own_completion_keeps_running()
    {
        var rounds = 0;
        Tweener<float>? pulse = null;
        pulse = box.TweenLocalMoveX(10f, 0.5f).OnComplete(() =>
        {
            if (++rounds < 3)
            {
                // The restart happens while the tween is completing, so the automatic kill must
                // notice that it runs again. Three rounds of 0.5 s fit in the 2 s played, and the
                // third, not restarted, ends in the kill.
                pulse!.Restart();
            }
        });
        host.RunFrames(20, 0.1);
        Assert.Equal(3, rounds);
        Assert.True(pulse.IsKilled);
    }

    [Fact]
    public void Sequence_restart_and_backwards_rewind_children_in_reverse_order()
    {
        box.LocalPosition = Vector2.Zero;
        var sequence = host.Context.Tweens.Sequence()
            .Append(box.TweenLocalMoveX(100f, 1f))
            .Append(box.TweenLocalMoveX(200f, 1f))
            .SetAutoKill(false);
        host.RunFrames(25, 0.1);
        Assert.Equal(200f, box.LocalPosition.X, 2);

        // Going back 1.5 s from the end at 2 s lands at 0.5 s, halfway through the first child.
        // The second child must be undone first, back to 100, or it would leave its own value on
        // X.
        sequence.PlayBackwards();
        host.RunFrames(15, 0.1);
        Assert.Equal(50f, box.LocalPosition.X, 2);
        sequence.Restart();
        // No frame has run since Restart, so the children are rewound inside the call. Another 1.5
        // s then puts the second child halfway from 100 to 200.
        Assert.Equal(0f, box.LocalPosition.X, 2);
        host.RunFrames(15, 0.1);
        Assert.Equal(150f, box.LocalPosition.X, 2);
    }

    [Fact]
    public void Callbacks_at_the_start_of_a_sequence_fire_again_after_every_return_to_the_start()
    {
        var fired = 0;
        var sequence = host.Context.Tweens.Sequence()
            .AppendCallback(() => fired++)
            .AppendInterval(0.5f)
            .SetLoops(3)
            .SetAutoKill(false);
        // At 0.7 s the second 0.5 s loop is under way, so the start callback has fired twice.
        host.RunFrames(7, 0.1);
        Assert.Equal(2, fired);

        // Restarting in the second loop neither fires at once nor twice on the way out.
        sequence.Restart();
        Assert.Equal(2, fired);
        host.Step(0.1);
        Assert.Equal(3, fired);

        sequence.PlayBackwards();
        // Arriving at the start backwards does not fire the callback; leaving it forwards does, as
        // the next step shows.
        host.RunFrames(5, 0.1);
        Assert.Equal(3, fired);
        sequence.PlayForward();
        host.Step(0.1);
        Assert.Equal(4, fired);

        sequence.Rewind();
        sequence.Play();
        host.Step(0.1);
        Assert.Equal(5, fired);

        // A nested sequence rewound by its looping parent opens each loop with its start callback again.
        var innerStarts = 0;
        var inner = host.Context.Tweens.Sequence().AppendCallback(() => innerStarts++).AppendInterval(0.5f);
        // A parent loop lasts 0.3 + 0.5 = 0.8 s, so three loops end at 2.4 s, within the 3 s
        // played.
        host.Context.Tweens.Sequence().AppendInterval(0.3f).Append(inner).SetLoops(3);
        host.RunFrames(30, 0.1);
        Assert.Equal(3, innerStarts);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void At_sixty_frames_a_second_a_sequence_callback_fires_once_even_where_a_frame_stops_just_short_of_it(float at)
    {
        var fired = 0;
        host.Context.Tweens.Sequence().AppendInterval(2.5f).InsertCallback(at, () => fired++);
        // Adding 1/60 over and over may give a sum a rounding error below the callback's time. It
        // must then fire in that frame or the next, but not in both. The 200 frames run past the
        // 2.5 s sequence.
        host.RunFrames(200, 1.0 / 60);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_looping_sequence_replays_its_callbacks_and_children_each_loop()
    {
        var journal = new List<string>();
        box.LocalPosition = Vector2.Zero;
        var inner = host.Context.Tweens.Sequence()
            .Append(box.TweenLocalMoveY(10f, 0.5f))
            .AppendCallback(() => journal.Add($"inner y={box.LocalPosition.Y:0}"));
        host.Context.Tweens.Sequence()
            .AppendCallback(() => journal.Add($"loop x={box.LocalPosition.X:0}"))
            .Append(box.TweenLocalMoveX(100f, 1f))
            .Append(inner)
            .SetLoops(2);
        host.RunFrames(35, 0.1);
        // The second "loop x=0" shows that the children are rewound before the new loop's first
        // callback runs; otherwise it would read x=100.
        Assert.Equal(["loop x=0", "inner y=10", "loop x=0", "inner y=10"], journal);
        Assert.Equal(new Vector2(100, 10), box.LocalPosition);
    }

    [Fact]
    public void Value_colour_and_fade_tweens_reach_their_ends()
    {
        var swatch = new GameObject("Swatch", host.Context).AddComponent<Swatch>();
        var score = 0;
        var volume = 1f;
        host.Context.Tweens.To(() => score, v => score = v, 250, 1f);
        host.Context.Tweens.To(() => volume, v => volume = v, 0f, 1f).SetEase(Ease.InOutSine);
        swatch.TweenColor(Color.Red, 0.5f);
        // The delay lets the colour tween finish first, so the two do not write the colour in the
        // same stretch of time; the fade then changes only alpha and keeps the red.
        swatch.TweenFade(0.25f, 0.5f).SetDelay(0.5f);
        host.RunFrames(11, 0.1);
        Assert.Equal(250, score);
        Assert.Equal(0f, volume);
        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), swatch.Color);
    }

    [Fact]
    public void Shake_and_punch_move_the_object_and_leave_it_where_it_was()
    {
        box.LocalPosition = new Vector2(3, 4);
        var moved = false;
        // The position ends where it began, so movement has to be noted during the frames; |=
        // keeps one sighting from being erased by a later frame.
        box.TweenShakePosition(0.5f, 20f).OnUpdate(() => moved |= box.LocalPosition != new Vector2(3, 4));
        box.TweenPunchScale(new Vector2(0.2f), 0.5f);
        host.RunFrames(10, 0.1);
        Assert.True(moved);
        AssertNear(new Vector2(3, 4), box.LocalPosition);
        AssertNear(Vector2.One, box.LocalScale);
    }

    [Fact]
    public void Delayed_calls_wait_their_time_and_the_manager_kills_by_target()
    {
        var called = 0;
        host.Context.Tweens.DelayedCall(0.5f, () => called++);
        box.TweenRotate(90f, 1f);
        host.RunFrames(4, 0.1);
        Assert.Equal(0, called);
        Assert.True(host.Context.Tweens.IsTweening(box));
        // The delayed call does not have the box as its target, so only the rotation is counted
        // and killed, and the call still comes at 0.5 s.
        Assert.Equal(1, box.KillTweens());
        host.RunFrames(2, 0.1);
        Assert.Equal(1, called);
        Assert.False(host.Context.Tweens.IsTweening(box));
    }

    /// <summary>
    /// The least a colour tween needs: a component with a colour to read and write.
    /// </summary>
    private sealed class Swatch : Component, IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }
}
