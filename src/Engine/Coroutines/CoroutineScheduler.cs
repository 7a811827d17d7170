/*
 * Drives coroutines from one wait to the next. Start runs a routine at once through Advance, which
 * calls MoveNext until Suspend records a real wait on the coroutine; RunFrame and RunEndOfFrame
 * later find the waits that are over and call Advance again. Stopping or finishing only marks a
 * coroutine, and its entry stays in the running list until the sweep that ends either stage, so
 * the index loops survive coroutines being started or stopped by the bodies they run. The owner's
 * coroutineCount must go up once per accepted start and down once per end, because StopAll relies
 * on it.
 */
using System.Collections;

namespace engine;

/// <summary>Advances coroutines once per frame and at the end of the frame.</summary>
internal sealed class CoroutineScheduler
{
    private readonly EngineContext context;
    private readonly List<Coroutine> running = new();
    private bool inEndOfFrame;

    public CoroutineScheduler(EngineContext context)
    {
        this.context = context;
    }

    /// <summary>
    /// Includes coroutines that have ended but have not been swept out yet.
    /// </summary>
    public int Count => running.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            context.Log.Warning($"{owner}: a coroutine cannot start on an inactive or destroyed object.");
            // The caller still gets a handle, already done and marked stopped. It never enters the
            // list or the owner's count, and a coroutine that yields it goes straight on.
            var dead = new Coroutine(this, owner, routine);
            dead.Finish(stopped: true);
            return dead;
        }

        var coroutine = new Coroutine(this, owner, routine);
        // Must come before Advance: a short routine may end inside that call and lower the count
        // again, and a body that calls StopAll needs a count above zero to be found.
        owner.coroutineCount++;
        running.Add(coroutine);
        Advance(coroutine);
        return coroutine;
    }

    public void Stop(Component owner, IEnumerator routine)
    {
        for (var i = 0; i < running.Count; i++)
        {
            var coroutine = running[i];
            // Matches the very enumerator passed to Start; calling the iterator method again makes
            // a new object that matches nothing.
            if (coroutine.IsRunning && ReferenceEquals(coroutine.Owner, owner) && ReferenceEquals(coroutine.Routine, routine))
            {
                StopOne(coroutine);
            }
        }
    }

    public void StopAll(Component owner)
    {
        if (owner.coroutineCount == 0)
        {
            return;
        }

        for (var i = 0; i < running.Count; i++)
        {
            var coroutine = running[i];
            if (coroutine.IsRunning && ReferenceEquals(coroutine.Owner, owner))
            {
                StopOne(coroutine);
            }
        }
    }

    public void StopOne(Coroutine coroutine)
    {
        // Keeps a second stop from lowering the owner's count twice.
        if (!coroutine.IsRunning)
        {
            return;
        }

        coroutine.Finish(stopped: true);
        if (coroutine.Owner is not null)
        {
            coroutine.Owner.coroutineCount--;
        }
    }

    /// <summary>The coroutine stage after Update: resumes every coroutine whose wait is over.</summary>
    public void RunFrame()
    {
        // Count is read afresh on each turn, so coroutines started by a body are visited in this
        // same pass; a resumeFrame of the next frame holds back those waiting on a frame, a time
        // or an instruction.
        for (var i = 0; i < running.Count; i++)
        {
            var coroutine = running[i];
            if (coroutine.IsRunning && coroutine.wait != Coroutine.WaitKind.EndOfFrame && IsReady(coroutine))
            {
                Advance(coroutine);
            }
        }

        running.RemoveAll(static c => !c.IsRunning);
    }

    /// <summary>The end-of-frame stage after LateUpdate.</summary>
    public void RunEndOfFrame()
    {
        inEndOfFrame = true;
        try
        {
            var frame = context.Time.FrameCount;
            for (var i = 0; i < running.Count; i++)
            {
                var coroutine = running[i];
                if (coroutine.IsRunning && coroutine.wait == Coroutine.WaitKind.EndOfFrame && coroutine.resumeFrame <= frame)
                {
                    Advance(coroutine);
                }
            }
        }
        finally
        {
            inEndOfFrame = false;
        }

        running.RemoveAll(static c => !c.IsRunning);
    }

    public void StopEverything()
    {
        for (var i = 0; i < running.Count; i++)
        {
            // Stopping each entry before the list is cleared runs pending finally blocks and
            // brings the owners' counts down.
            StopOne(running[i]);
        }

        running.Clear();
    }

    private bool IsReady(Coroutine coroutine)
    {
        var time = context.Time;
        switch (coroutine.wait)
        {
            case Coroutine.WaitKind.NextFrame:
                return time.FrameCount >= coroutine.resumeFrame;
            case Coroutine.WaitKind.ScaledTime:
                // Both gates must pass. A 0.5 s wait yielded in frame 7 at 2.0 s gets resumeFrame
                // 8 and resumeAt 2.5; a wait of 0 s still lasts until frame 8. Epsilon absorbs a
                // small rounding shortfall in the clock.
                return time.FrameCount >= coroutine.resumeFrame && time.SecondsAsDouble + Time.Epsilon >= coroutine.resumeAt;
            case Coroutine.WaitKind.RealTime:
                return time.FrameCount >= coroutine.resumeFrame && time.RealtimeSinceStartup + Time.Epsilon >= coroutine.resumeAt;
            case Coroutine.WaitKind.Instruction:
                if (time.FrameCount < coroutine.resumeFrame)
                {
                    return false;
                }

                try
                {
                    // KeepWaiting may run game code, so an exception here ends this coroutine
                    // alone and not the whole stage.
                    return !coroutine.instruction!.KeepWaiting;
                }
                catch (Exception error)
                {
                    Fail(coroutine, error);
                    return false;
                }

            case Coroutine.WaitKind.Coroutine:
                // No frame gate: the waiter resumes in the same pass if the awaited coroutine sits
                // earlier in the list, otherwise in the next one. A stopped coroutine counts as
                // done, so its waiters are released too.
                return coroutine.awaited is null || coroutine.awaited.IsDone;
            default:
                return true;
        }
    }

    /// <summary>Runs the coroutine until its next real wait, stepping into nested enumerators and finished waits.</summary>
    private void Advance(Coroutine coroutine)
    {
        coroutine.wait = Coroutine.WaitKind.None;
        coroutine.instruction = null;
        coroutine.awaited = null;
        while (coroutine.IsRunning && coroutine.stack.Count > 0)
        {
            var top = coroutine.stack.Peek();
            bool moved;
            // Tells Finish that the body is on the call stack, so a stop from inside leaves
            // disposal to this method; C# does not define Dispose on an iterator that is still
            // running.
            coroutine.executing = true;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception error)
            {
                coroutine.executing = false;
                Fail(coroutine, error);
                // Needed when the body stopped itself and then threw: StopOne returns early in
                // Fail, and the disposal put off by Finish is still due.
                coroutine.DisposeStack();
                return;
            }

            coroutine.executing = false;
            if (!coroutine.IsRunning)
            {
                // Stopped from inside its own body: its finally blocks run now that the body has yielded.
                coroutine.DisposeStack();
                return;
            }

            if (!moved)
            {
                // A C# iterator that reached its end has already run its finally blocks, so it is
                // only popped. The enumerator below continues in the same call, with no frame lost
                // between them.
                coroutine.stack.Pop();
                continue;
            }

            if (Suspend(coroutine, top.Current))
            {
                return;
            }
        }

        if (coroutine.IsRunning)
        {
            // Natural end, with the stack empty. Finish does not touch the owner's count, so it is
            // lowered here as StopOne does for stopped coroutines.
            coroutine.Finish(stopped: false);
            if (coroutine.Owner is not null)
            {
                coroutine.Owner.coroutineCount--;
            }
        }
    }

    /// <summary>Records what the coroutine waits for; false when it can go on at once.</summary>
    private bool Suspend(Coroutine coroutine, object? yielded)
    {
        var time = context.Time;
        var nextFrame = time.FrameCount + 1;
        switch (yielded)
        {
            case null:
                coroutine.wait = Coroutine.WaitKind.NextFrame;
                coroutine.resumeFrame = nextFrame;
                return true;
            case WaitForSeconds seconds:
                coroutine.wait = Coroutine.WaitKind.ScaledTime;
                coroutine.resumeAt = time.SecondsAsDouble + seconds.Seconds;
                coroutine.resumeFrame = nextFrame;
                return true;
            case WaitForSecondsRealtime seconds:
                coroutine.wait = Coroutine.WaitKind.RealTime;
                coroutine.resumeAt = time.RealtimeSinceStartup + seconds.Seconds;
                coroutine.resumeFrame = nextFrame;
                return true;
            case WaitForEndOfFrame:
                coroutine.wait = Coroutine.WaitKind.EndOfFrame;
                // Yielded in frame 7 before the end-of-frame stage, it resumes in frame 7. Yielded
                // during that stage or between frames, it waits for frame 8; without this, a
                // coroutine started during the stage could be resumed again by the same pass.
                coroutine.resumeFrame = inEndOfFrame || !context.InFrame ? nextFrame : time.FrameCount;
                return true;
            case CustomYieldInstruction instruction:
                coroutine.wait = Coroutine.WaitKind.Instruction;
                coroutine.instruction = instruction;
                coroutine.resumeFrame = nextFrame;
                return true;
            case Coroutine other:
                // Waiting on itself could never end, so that yield is passed over like one on a
                // finished coroutine.
                if (other.IsDone || ReferenceEquals(other, coroutine))
                {
                    return false;
                }

                coroutine.wait = Coroutine.WaitKind.Coroutine;
                coroutine.awaited = other;
                return true;
            case IEnumerator nested:
                // Returning false makes Advance loop again, so the nested routine takes its first
                // step at once.
                coroutine.stack.Push(nested);
                return false;
            default:
                // Anything else (a number, a stray object) just waits a frame, as a plain yield would.
                coroutine.wait = Coroutine.WaitKind.NextFrame;
                coroutine.resumeFrame = nextFrame;
                return true;
        }
    }

    private void Fail(Coroutine coroutine, Exception error)
    {
        // Logged rather than rethrown, so the other coroutines of the stage still get their turn.
        context.Log.Error($"{coroutine.Owner}: a coroutine threw {error.GetType().Name}: {error.Message}", error);
        StopOne(coroutine);
    }
}
