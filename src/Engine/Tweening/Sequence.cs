namespace engine.tweening;

/// <summary>A timeline of tweens, intervals and callbacks played as one tween.</summary>
/// <remarks>
/// Elements are ordered by start time (insertion order for equal times). Moving forward, children are updated
/// and callbacks fired in that order; moving backward, children are rewound in reverse order and callbacks do not
/// fire. A child's start values are read when the timeline first reaches it, so a move appended after another
/// move starts where the first one ended.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<Element> elements = new();
    private float lastAppendStart;
    private float appendEnd;
    private float lastLocal = -1f;
    private int lastLoop;
    private bool atStartAgain;

    internal Sequence()
    {
    }

    /// <summary>Adds a tween after everything added so far.</summary>
    public Sequence Append(Tween tween)
    {
        var at = appendEnd;
        Add(at, tween, null);
        lastAppendStart = at;
        return this;
    }

    /// <summary>Adds a tween that starts together with the last appended element.</summary>
    public Sequence Join(Tween tween)
    {
        Add(lastAppendStart, tween, null);
        return this;
    }

    /// <summary>Adds a tween at an absolute time in seconds.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        Add(Math.Max(0f, atSeconds), tween, null);
        return this;
    }

    /// <summary>Puts a tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        ValidateChild(tween);
        var shift = tween.Delay + tween.FullDuration;
        ShiftAll(shift);
        Add(0f, tween, null);
        lastAppendStart = 0f;
        return this;
    }

    /// <summary>Adds a pause after everything added so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        lastAppendStart = appendEnd;
        appendEnd += Math.Max(0f, seconds);
        Duration = Math.Max(Duration, appendEnd);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        ShiftAll(Math.Max(0f, seconds));
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches the end of what was added so far.</summary>
    public Sequence AppendCallback(Action callback)
    {
        Add(appendEnd, null, callback ?? throw new ArgumentNullException(nameof(callback)));
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline passes <paramref name="atSeconds"/>.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        Add(Math.Max(0f, atSeconds), null, callback ?? throw new ArgumentNullException(nameof(callback)));
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> at the start of the last appended element.</summary>
    public Sequence JoinCallback(Action callback)
    {
        Add(lastAppendStart, null, callback ?? throw new ArgumentNullException(nameof(callback)));
        return this;
    }

    protected override void Startup()
    {
        lastLocal = -1f;
        lastLoop = 0;
        atStartAgain = false;
    }

    protected override void Render(float eased, int loop, int incrementalLoops)
    {
        var local = eased * Duration;
        if (loop != lastLoop && LoopType != LoopType.Yoyo)
        {
            // A new loop: finish the old one, rewind everything, then play into the new one.
            if (loop > lastLoop)
            {
                MoveForward(lastLocal, Duration);
                MoveBackward(0f);
                MoveForward(-1f, local);
            }
            else
            {
                MoveBackward(0f);
                MoveForward(-1f, local);
            }

            atStartAgain = false;
        }
        else if (local >= lastLocal)
        {
            // After going back to the start, the callbacks placed at 0 are due again once it moves forward.
            var from = atStartAgain && local > 0f ? -1f : lastLocal;
            MoveForward(from, local);
            atStartAgain &= local <= 0f;
        }
        else
        {
            MoveBackward(local);
            atStartAgain = local <= 0f;
        }

        lastLoop = loop;
        lastLocal = local;
    }

    internal override void Rewound()
    {
        lastLoop = 0;
        atStartAgain = true;
    }

    private void MoveForward(float from, float to)
    {
        for (var i = 0; i < elements.Count; i++)
        {
            var element = elements[i];
            if (element.Callback is not null)
            {
                // The same tolerance on both ends: a frame that stops just short of a callback fires it, and the next must not.
                if (element.Start > from + (float)Time.Epsilon && element.Start <= to + (float)Time.Epsilon)
                {
                    try
                    {
                        element.Callback();
                    }
                    catch (Exception error)
                    {
                        if (manager is null)
                        {
                            throw;
                        }

                        manager.Log.Error($"A sequence callback failed: {error.Message}", error);
                    }
                }

                continue;
            }

            var child = element.Tween!;
            if (child.IsKilled || child.Link is { IsDestroyed: true })
            {
                continue;
            }

            var childTime = to - element.Start - child.Delay;
            if (childTime < 0f && !child.started)
            {
                continue;
            }

            var target = Math.Clamp(childTime, 0f, child.FullDuration);
            if (!child.started)
            {
                child.EnsureStarted();
                child.SetPosition(target, fireCallbacks: true);
            }
            else if (target != child.Position)
            {
                child.SetPosition(target, fireCallbacks: true);
            }
        }
    }

    private void MoveBackward(float to)
    {
        for (var i = elements.Count - 1; i >= 0; i--)
        {
            var element = elements[i];
            var child = element.Tween;
            if (child is null || !child.started || child.IsKilled || child.Link is { IsDestroyed: true })
            {
                continue;
            }

            var target = Math.Clamp(to - element.Start - child.Delay, 0f, child.FullDuration);
            if (target != child.Position)
            {
                child.SetPosition(target, fireCallbacks: false);
            }
        }
    }

    private void Add(float at, Tween? tween, Action? callback)
    {
        if (started)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started playing.");
        }

        var end = at;
        if (tween is not null)
        {
            ValidateChild(tween);
            manager?.Adopt(tween);
            tween.nested = true;
            tween.Pause();
            end = at + tween.Delay + tween.FullDuration;
        }

        var index = elements.Count;
        while (index > 0 && elements[index - 1].Start > at)
        {
            index--;
        }

        elements.Insert(index, new Element(at, tween, callback));
        appendEnd = Math.Max(appendEnd, end);
        Duration = Math.Max(Duration, end);
    }

    private void ValidateChild(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (started)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started playing.");
        }

        if (tween.nested || tween.started || tween.IsKilled)
        {
            throw new InvalidOperationException("Only a fresh tween can be added to a sequence.");
        }

        if (ReferenceEquals(tween, this))
        {
            throw new InvalidOperationException("A sequence cannot contain itself.");
        }

        if (tween.Loops < 0)
        {
            throw new InvalidOperationException("A tween that loops forever cannot be part of a sequence.");
        }
    }

    private void ShiftAll(float shift)
    {
        for (var i = 0; i < elements.Count; i++)
        {
            elements[i] = elements[i] with { Start = elements[i].Start + shift };
        }

        lastAppendStart += shift;
        appendEnd += shift;
        Duration += shift;
    }

    private readonly record struct Element(float Start, Tween? Tween, Action? Callback);
}
