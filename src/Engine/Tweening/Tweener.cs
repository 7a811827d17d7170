namespace engine.tweening;

/// <summary>A tween of one value through a getter and a setter: absolute, relative (end = start + change) or additive.</summary>
/// <remarks>
/// An additive tween adds only its own change each frame, on top of whatever else moves the value, so two
/// overlapping additive moves sum. Start values are read on the first frame the tween moves.
/// </remarks>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly TweenMath<T> math;
    private T endGiven;
    private T start = default!;
    private T end = default!;
    private T applied = default!;
    private bool hasFrom;
    private T from = default!;

    internal Tweener(TweenMath<T> math, Func<T> getter, Action<T> setter, T endValue, float duration, bool additive)
    {
        this.math = math;
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        endGiven = endValue;
        Duration = Math.Max(0f, duration);
        IsAdditive = additive;
    }

    /// <summary>True when the end value is a change added to the start value.</summary>
    public bool IsRelative { get; internal set; }

    public bool IsAdditive { get; }

    public T StartValue => start;

    public T EndValue => end;

    /// <summary>Starts from <paramref name="value"/> instead of the current value (applied on the first frame).</summary>
    public Tweener<T> From(T value)
    {
        hasFrom = true;
        from = value;
        if (started)
        {
            start = value;
        }

        return this;
    }

    /// <summary>Changes the end value; with <paramref name="snapStartValue"/> the current value becomes the new start.</summary>
    public Tweener<T> ChangeEndValue(T value, bool snapStartValue = false)
    {
        endGiven = value;
        if (started)
        {
            if (snapStartValue && !IsAdditive)
            {
                start = getter();
            }

            end = IsRelative || IsAdditive ? math.Add(IsAdditive ? math.Zero : start, value) : value;
        }

        return this;
    }

    public Tweener<T> ChangeStartValue(T value)
    {
        From(value);
        return this;
    }

    protected override void Startup()
    {
        if (IsAdditive)
        {
            start = math.Zero;
            end = endGiven;
            applied = math.Zero;
            return;
        }

        start = hasFrom ? from : getter();
        end = IsRelative ? math.Add(start, endGiven) : endGiven;
    }

    protected override void Render(float eased, int loop, int incrementalLoops)
    {
        var value = math.Lerp(start, end, eased);
        if (incrementalLoops > 0)
        {
            value = math.Add(value, math.Scale(math.Subtract(end, start), incrementalLoops));
        }

        if (IsAdditive)
        {
            var change = math.Subtract(value, applied);
            applied = value;
            setter(math.Add(getter(), change));
        }
        else
        {
            setter(value);
        }
    }
}
