namespace engine.tweening;

/// <summary>An animation over time: delay, duration, easing, loops, direction and callbacks; tweeners and sequences build on it.</summary>
/// <remarks>
/// A tween created during a frame first advances on the next frame, so it lasts its full duration in game time.
/// Tweens linked to an object are killed (without completing) when that object is destroyed.
/// </remarks>
public abstract class Tween
{
    internal TweenManager? manager;
    internal int createdFrame;
    internal bool nested;
    internal bool started;
    private float delayElapsed;
    private int renderedLoop = -1;

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; protected set; }

    /// <summary>Seconds to wait after starting (or restarting) before moving.</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; }

    /// <summary>A custom curve used instead of <see cref="Ease"/> when set.</summary>
    public Func<float, float>? CustomEase { get; internal set; }

    /// <summary>True when the tween runs on unscaled time (keeps moving under a time scale of 0).</summary>
    public bool IgnoreTimeScale { get; internal set; }

    /// <summary>When true (the default) the tween is killed once it completes; set false to restart or reverse it later.</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>What the tween animates, for <see cref="TweenManager.Kill(object, bool)"/>.</summary>
    public object? Target { get; internal set; }

    /// <summary>The object whose destruction kills the tween.</summary>
    public GameObject? Link { get; internal set; }

    public bool IsPlaying { get; private set; }

    public bool IsBackwards { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    /// <summary>Seconds played, loops included, delay excluded.</summary>
    public float Position { get; private set; }

    public int CompletedLoops => Duration <= 0f ? (IsComplete ? Math.Max(Loops, 1) : 0) : (int)MathF.Floor((Position + (float)Time.Epsilon) / Duration);

    /// <summary>Duration times loops; infinity for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Math.Max(Loops, 1);

    internal Action? onStart;
    internal Action? onUpdate;
    internal Action? onComplete;
    internal Action? onStepComplete;
    internal Action? onRewind;
    internal Action? onKill;

    public void Play()
    {
        if (!IsKilled)
        {
            IsPlaying = true;
        }
    }

    public void Pause() => IsPlaying = false;

    public void TogglePause()
    {
        if (IsPlaying)
        {
            Pause();
        }
        else
        {
            Play();
        }
    }

    /// <summary>Plays towards the start from wherever the tween is.</summary>
    public void PlayBackwards()
    {
        if (IsKilled)
        {
            return;
        }

        IsBackwards = true;
        IsPlaying = true;
        IsComplete = false;
    }

    public void PlayForward()
    {
        if (IsKilled)
        {
            return;
        }

        IsBackwards = false;
        IsPlaying = true;
    }

    /// <summary>Goes back to the start (start values applied) and plays forward again, waiting the delay first when asked.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (IsKilled)
        {
            return;
        }

        delayElapsed = includeDelay ? 0f : Delay;
        IsBackwards = false;
        if (!started)
        {
            IsPlaying = true;
            return;
        }

        Rewound();
        SetPosition(0f, fireCallbacks: false);
        IsPlaying = true;
    }

    /// <summary>Goes back to the start, applies the start values and pauses.</summary>
    public void Rewind()
    {
        if (IsKilled)
        {
            return;
        }

        delayElapsed = 0f;
        IsBackwards = false;
        if (started)
        {
            Rewound();
            SetPosition(0f, fireCallbacks: false);
        }

        IsPlaying = false;
    }

    /// <summary>Jumps to the end, applying the end values and the completion callback.</summary>
    public void Complete()
    {
        if (IsKilled)
        {
            return;
        }

        EnsureStarted();
        IsBackwards = false;
        var end = Loops < 0 ? (CompletedLoops + 1) * Duration : FullDuration;
        SetPosition(end, fireCallbacks: true, forceComplete: true);
    }

    /// <summary>Jumps to a position in seconds (loops included); the tween keeps or takes the given play state.</summary>
    public void Goto(float position, bool andPlay = false)
    {
        if (IsKilled)
        {
            return;
        }

        EnsureStarted();
        delayElapsed = Delay;
        SetPosition(position, fireCallbacks: true);
        IsPlaying = andPlay && !IsComplete;
    }

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end values.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
        {
            return;
        }

        if (complete)
        {
            var autoKill = AutoKill;
            AutoKill = false;
            Complete();
            AutoKill = autoKill;
        }

        IsKilled = true;
        IsPlaying = false;
        Invoke(onKill);
    }

    /// <summary>Advances by a frame's delta; called by the manager or the owning sequence.</summary>
    internal void Advance(float delta)
    {
        if (!IsPlaying || IsKilled)
        {
            return;
        }

        if (!IsBackwards && delayElapsed < Delay)
        {
            delayElapsed += delta;
            if (delayElapsed < Delay - (float)Time.Epsilon)
            {
                return;
            }

            delta = delayElapsed - Delay;
            delayElapsed = Delay;
        }

        EnsureStarted();
        SetPosition(Position + (IsBackwards ? -delta : delta), fireCallbacks: true);
    }

    internal void EnsureStarted()
    {
        if (started)
        {
            return;
        }

        started = true;
        Startup();
        Invoke(onStart);
    }

    /// <summary>Moves to a position and renders it; fires loop, completion and rewind callbacks when asked.</summary>
    internal void SetPosition(float position, bool fireCallbacks, bool forceComplete = false)
    {
        var full = FullDuration;
        if (position < 0f)
        {
            position = 0f;
        }

        if (position >= full - (float)Time.Epsilon)
        {
            position = full;
        }

        var wasComplete = IsComplete;
        Position = position;
        int loop;
        float t;
        if (Duration <= 0f)
        {
            loop = Math.Max(Loops, 1) - 1;
            t = 1f;
        }
        else if (position >= full)
        {
            loop = Loops - 1;
            t = 1f;
        }
        else
        {
            loop = (int)MathF.Floor(position / Duration);
            t = Math.Clamp((position - (loop * Duration)) / Duration, 0f, 1f);
        }

        if (forceComplete && Loops < 0)
        {
            loop = Math.Max(0, (int)MathF.Round(position / Math.Max(Duration, 1e-6f)) - 1);
            t = 1f;
        }

        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
        {
            t = 1f - t;
        }

        var eased = CustomEase is not null ? CustomEase(t) : Easing.Evaluate(Ease, t);
        Render(eased, loop, LoopType == LoopType.Incremental ? loop : 0);

        var previousLoop = renderedLoop;
        renderedLoop = loop;
        if (!fireCallbacks)
        {
            IsComplete = false;
            return;
        }

        if (previousLoop >= 0 && loop > previousLoop)
        {
            for (var i = previousLoop; i < loop && !IsKilled; i++)
            {
                Invoke(onStepComplete);
            }
        }

        // A callback that killed the tween has the last word: a killed tween neither updates on nor completes.
        if (IsKilled)
        {
            return;
        }

        Invoke(onUpdate);
        if (IsKilled)
        {
            return;
        }

        var reachedEnd = forceComplete || (!IsBackwards && position >= full);
        if (reachedEnd)
        {
            IsComplete = true;
            IsPlaying = false;
            if (!wasComplete || forceComplete)
            {
                Invoke(onStepComplete);
                if (!IsKilled)
                {
                    Invoke(onComplete);
                }
            }

            // A completion callback may have restarted or reversed the tween; then it lives on.
            if (AutoKill && !nested && IsComplete)
            {
                Kill();
            }
        }
        else
        {
            IsComplete = false;
            if (IsBackwards && position <= 0f)
            {
                IsPlaying = false;
                Invoke(onRewind);
            }
        }
    }

    /// <summary>Called when a restart or rewind is about to put the tween back at its start.</summary>
    internal virtual void Rewound()
    {
    }

    /// <summary>Captures start values on the first frame the tween moves.</summary>
    protected abstract void Startup();

    /// <summary>Applies eased progress <paramref name="eased"/> within loop <paramref name="loop"/>.</summary>
    protected abstract void Render(float eased, int loop, int incrementalLoops);

    private void Invoke(Action? callback)
    {
        if (callback is null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception error)
        {
            var log = manager?.Log ?? Link?.Context.Log;
            if (log is null)
            {
                throw;
            }

            log.Error($"A tween callback failed: {error.Message}", error);
        }
    }
}
