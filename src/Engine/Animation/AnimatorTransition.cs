namespace engine.animation;

/// <summary>A move from one state (or any state) to another when all its conditions hold and, if asked, once the clip has played.</summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorState? from, AnimatorState to)
    {
        From = from;
        To = to;
    }

    /// <summary>The source state; null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>True: the transition waits until the current clip has played to its end (one loop for looping clips).</summary>
    public bool HasExitTime { get; private set; }

    /// <summary>For any-state transitions: whether they may re-enter the state the animator is already in.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition WhenTrigger(string trigger) => Add(trigger, AnimatorConditionMode.If, 0f);

    public AnimatorTransition WhenBool(string parameter, bool value) =>
        Add(parameter, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, 0f);

    public AnimatorTransition WhenInt(string parameter, AnimatorConditionMode mode, int value) => Add(parameter, mode, value);

    public AnimatorTransition WhenFloat(string parameter, AnimatorConditionMode mode, float value) => Add(parameter, mode, value);

    /// <summary>Waits for the current clip to finish before moving on.</summary>
    public AnimatorTransition AfterClip()
    {
        HasExitTime = true;
        return this;
    }

    private AnimatorTransition Add(string parameter, AnimatorConditionMode mode, float threshold)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }
}
