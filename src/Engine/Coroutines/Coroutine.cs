using System.Collections;

namespace engine;

/// <summary>A running coroutine: a stack of enumerators owned by a component; yield it from another coroutine to wait for it.</summary>
public sealed class Coroutine
{
    internal EnumeratorStack stack;
    internal WaitKind wait;
    internal double resumeAt;
    internal int resumeFrame;
    internal CustomYieldInstruction? instruction;
    internal Coroutine? awaited;
    internal bool executing;
    private readonly CoroutineScheduler? scheduler;

    internal Coroutine(CoroutineScheduler? scheduler, Component? owner, IEnumerator? routine)
    {
        this.scheduler = scheduler;
        Owner = owner;
        Routine = routine;
        if (routine is not null)
        {
            stack.Push(routine);
        }
    }

    public Component? Owner { get; }

    /// <summary>The enumerator the coroutine was started with.</summary>
    public IEnumerator? Routine { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>True once the coroutine ran to its end or was stopped.</summary>
    public bool IsDone => !IsRunning;

    /// <summary>True when it was stopped (or its owner went away) before reaching its end.</summary>
    public bool WasStopped { get; private set; }

    public void Stop()
    {
        if (IsRunning)
        {
            scheduler?.StopOne(this);
        }
    }

    internal void Finish(bool stopped)
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        WasStopped = stopped;
        instruction = null;
        awaited = null;
        if (!executing)
        {
            DisposeStack();
        }
    }

    /// <summary>Runs the pending finally blocks; waits until a running body has returned to its yield.</summary>
    internal void DisposeStack()
    {
        while (stack.Count > 0)
        {
            if (stack.Pop() is IDisposable disposable)
            {
                try
                {
                    disposable.Dispose();
                }
                catch (Exception)
                {
                    // A finally block of a stopped coroutine failing must not stop the others.
                }
            }
        }
    }

    internal enum WaitKind
    {
        None,
        NextFrame,
        ScaledTime,
        RealTime,
        EndOfFrame,
        Instruction,
        Coroutine,
    }
}
