/*
 * Drives coroutines frame by frame in a headless host and checks when they resume, stop and clean
 * up. Routines are started on the Probe called owner, or on another object when the test is about
 * that object's end, and write labels to the shared journal; its order is what most assertions
 * read. Time passes only through host.Step and host.RunFrames, so a wait can be tied to an exact
 * frame number.
 */
using System.Collections;
using Engine.Tests.Core;
using engine;

namespace Engine.Tests.Coroutines;

public sealed class CoroutineTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Probe owner;
    private readonly List<string> journal = new();

    public CoroutineTests()
    {
        // Field initialisers run before this body, so the host already exists when the owner is
        // created in its context.
        owner = new GameObject("Owner", host.Context).AddComponent<Probe>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Yields the instruction once and journals the label on resuming, so a label in the journal
    /// means that the wait ended normally. A null instruction waits for one frame.
    /// </summary>
    private IEnumerator Wait(object instruction, string label)
    {
        yield return instruction;
        journal.Add(label);
    }

    /// <summary>
    /// Steps are 0.1 s of real time. At scale 2 each step counts as 0.2 s, so a scaled second takes
    /// 5 frames; at scale 0 it never passes, which -1 stands for. The real wait takes 10 frames in
    /// every case.
    /// </summary>
    [Theory]
    [InlineData(1f, 10, 10)]
    [InlineData(2f, 5, 10)]
    [InlineData(0f, -1, 10)]
    public void Scaled_waits_follow_the_time_scale_and_real_waits_ignore_it(float scale, int scaledFrame, int realFrame)
    {
        host.Time.TimeScale = scale;
        var scaled = owner.StartCoroutine(Wait(new WaitForSeconds(1f), "scaled"));
        var real = owner.StartCoroutine(Wait(new WaitForSecondsRealtime(1f), "real"));
        int? scaledDoneAt = null, realDoneAt = null;
        for (var frame = 1; frame <= 30; frame++)
        {
            host.Step(0.1);
            // Keeps the first frame on which the routine was seen done; later frames leave a value
            // that is already set alone.
            scaledDoneAt ??= scaled.IsDone ? frame : null;
            realDoneAt ??= real.IsDone ? frame : null;
        }

        Assert.Equal(scaledFrame < 0 ? null : scaledFrame, scaledDoneAt);
        Assert.Equal(realFrame, realDoneAt);
    }

    [Fact]
    public void Null_waits_a_frame_and_end_of_frame_runs_after_late_update()
    {
        var probe = new GameObject("Late", host.Context).AddComponent<LateProbe>();
        // Shares the test's list, so that the probe's "late" and the routine's lines fall into one
        // sequence.
        probe.Journal = journal;
        IEnumerator Routine()
        {
            journal.Add("start");
            yield return null;
            journal.Add("after-null");
            yield return WaitForEndOfFrame.Instance;
            journal.Add("end-of-frame");
        }

        owner.StartCoroutine(Routine());
        // StartCoroutine runs the body up to its first yield at once, before any frame.
        Assert.Equal(["start"], journal);
        host.Step();
        // One step covers it all: the null wait ends before LateUpdate, and the end-of-frame wait
        // yielded at that moment is still served in the same frame.
        Assert.Equal(["start", "after-null", "late", "end-of-frame"], journal);
    }

    [Fact]
    public void Nested_routines_and_awaited_coroutines_resume_their_parent()
    {
        IEnumerator Inner()
        {
            journal.Add("inner");
            yield return null;
            journal.Add("inner-done");
        }

        IEnumerator Outer()
        {
            // A bare IEnumerator is run as a nested routine, while the second yield below waits on
            // the handle of a coroutine started separately. Both must finish before Outer goes on.
            yield return Inner();
            journal.Add("after-nested");
            yield return owner.StartCoroutine(Inner());
            journal.Add("after-awaited");
        }

        var outer = owner.StartCoroutine(Outer());
        // The two null waits need at least two frames; the spare ones leave open on which exact
        // frame the parent resumes.
        host.RunFrames(4);
        Assert.True(outer.IsDone);
        Assert.Equal(["inner", "inner-done", "after-nested", "inner", "inner-done", "after-awaited"], journal);
    }

    [Fact]
    public void WaitUntil_and_WaitWhile_check_their_condition_each_frame()
    {
        // Both lambdas capture this variable itself, not its value, so one assignment later
        // releases both waits.
        var open = false;
        owner.StartCoroutine(Wait(new WaitUntil(() => open), "until"));
        owner.StartCoroutine(Wait(new WaitWhile(() => !open), "while"));
        host.RunFrames(3);
        Assert.Empty(journal);
        open = true;
        host.Step();
        Assert.Equal(["until", "while"], journal);
    }

    [Fact]
    public void Coroutines_stop_with_their_object_and_on_request()
    {
        // The null-forgiving mark only quiets the compiler; the routine really yields null and
        // would journal its label on the next frame if it were not stopped.
        var stopped = owner.StartCoroutine(Wait(null!, "stopped"));
        owner.StopCoroutine(stopped);
        var other = new GameObject("Other", host.Context).AddComponent<Probe>();
        var orphan = other.StartCoroutine(Wait(new WaitForSeconds(0.5f), "orphan"));
        // Deactivating the object stops its coroutine for good, which WasStopped confirms below;
        // it is not merely paused.
        other.GameObject.SetActive(false);
        var all = owner.StartCoroutine(Wait(null!, "all"));
        owner.StopAllCoroutines();
        var destroyed = new GameObject("Doomed", host.Context).AddComponent<Probe>();
        var dying = destroyed.StartCoroutine(Wait(new WaitForSeconds(0.5f), "dying"));
        GameObject.Destroy(destroyed.GameObject);
        host.RunFrames(60);
        Assert.Empty(journal);
        Assert.True(stopped.WasStopped && orphan.WasStopped && all.WasStopped && dying.WasStopped);
        // Stopped routines must also leave the context's count, not just carry the flag.
        Assert.Equal(0, host.Context.RunningCoroutineCount);
    }

    [Fact]
    public void A_throwing_coroutine_is_logged_and_stopped_without_affecting_others()
    {
        IEnumerator Bad()
        {
            // Yielding first moves the throw into a frame, where the scheduler has to catch it,
            // instead of into the StartCoroutine call.
            yield return null;
            throw new InvalidOperationException("coroutine fault");
        }

        var bad = owner.StartCoroutine(Bad());
        owner.StartCoroutine(Wait(null!, "good"));
        host.Step();
        Assert.True(bad.WasStopped);
        Assert.Equal(["good"], journal);
        Assert.True(host.LogSink.Contains(LogLevel.Error, "coroutine fault"));
    }

    /// <summary>
    /// Covers two ways a routine can stop itself while its body is running: hiding its object and
    /// StopAllCoroutines. The code up to the next yield still runs. The iterator is then suspended
    /// inside the try, so its finally block can run without "next segment" only if the iterator is
    /// disposed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_coroutine_stopped_from_its_own_body_finishes_that_segment_before_its_finally(bool byHidingItsObject)
    {
        IEnumerator Routine()
        {
            try
            {
                yield return null;
                if (byHidingItsObject)
                {
                    owner.GameObject.SetActive(false);
                }
                else
                {
                    owner.StopAllCoroutines();
                }

                journal.Add("rest of segment");
                yield return null;
                journal.Add("next segment");
            }
            finally
            {
                journal.Add("finally");
            }
        }

        var routine = owner.StartCoroutine(Routine());
        host.RunFrames(3);
        Assert.Equal(["rest of segment", "finally"], journal);
        Assert.True(routine.WasStopped);
        Assert.Equal(0, host.Context.RunningCoroutineCount);
    }

    /// <summary>
    /// Marks the point of LateUpdate within a frame, against which the end-of-frame wait is
    /// measured.
    /// </summary>
    private sealed class LateProbe : Component
    {
        public List<string> Journal { get; set; } = new();

        public override void LateUpdate() => Journal.Add("late");
    }
}
