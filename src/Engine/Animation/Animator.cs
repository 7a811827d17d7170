/*
 * Runs a state machine of clips for one object. Advance is the per-frame entry: Move seeks the
 * clip's tween and fires the hooks inside the step, then TryTransition looks for a transition that
 * holds against the parameter tables, and Take uses up its triggers and calls Enter. Play and
 * OnEnable reach Enter directly, so state, time, loop count and clip length are reset together
 * there. Hooks and event handlers run inside these calls and may change the state, which is why
 * later steps compare CurrentState by reference.
 */
using engine.tweening;

namespace engine.animation;

/// <summary>Plays an animator controller on its object: parameters drive transitions, states play clips and clips call hooks.</summary>
/// <remarks>
/// Animators advance once per frame after the tweens: the current clip moves on (firing hooks it passes), then
/// transitions are checked (any-state ones first) and the first that holds is taken at once, its clip starting at
/// time 0 (hooks at time 0 fire on entry). A trigger stays set until a transition uses it or it is reset.
/// Enabling the animator enters the default state.
/// </remarks>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    /// <summary>
    /// Null when the clip built no tween or was stopped; Enter replaces it and StopClip kills it.
    /// </summary>
    private Tween? clipTween;
    /// <summary>
    /// The longer of the clip's own Length and its tween with delay, so it can exceed Clip.Length.
    /// </summary>
    private float clipLength;
    /// <summary>
    /// Counts the ends a looping clip has passed since the state was entered; exit times of looping
    /// clips depend on it.
    /// </summary>
    private int completedLoops;

    public AnimatorController? Controller { get; set; }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>True: the animator runs on unscaled time.</summary>
    public bool IgnoreTimeScale { get; set; }

    public AnimatorState? CurrentState { get; private set; }

    public string? CurrentStateName => CurrentState?.Name;

    /// <summary>Seconds since the current state was entered (scaled by the speeds).</summary>
    public float StateTime { get; private set; }

    /// <summary>State time over clip length (keeps growing past 1 for looping clips); 1 for clips of no length.</summary>
    public float NormalizedTime => clipLength > 0f ? StateTime / clipLength : 1f;

    /// <summary>True once a non-looping clip has played to its end.</summary>
    public bool IsClipComplete => CurrentState is not null && StateTime >= clipLength - (float)engine.Time.Epsilon;

    /// <summary>Raised after a state is entered, with its name.</summary>
    public event Action<string>? StateEntered;

    /// <summary>Raised for each hook as it fires, before the hook method is called.</summary>
    public event Action<AnimationHook>? HookFired;

    public bool IsInState(string name) => CurrentState?.Name == name;

    public void SetTrigger(string name)
    {
        Check(name, AnimatorParameterType.Trigger);
        triggers.Add(name);
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    public void SetBool(string name, bool value)
    {
        Check(name, AnimatorParameterType.Bool);
        bools[name] = value;
    }

    public bool GetBool(string name) => bools.GetValueOrDefault(name);

    public void SetInteger(string name, int value)
    {
        Check(name, AnimatorParameterType.Int);
        ints[name] = value;
    }

    public int GetInteger(string name) => ints.GetValueOrDefault(name);

    public void SetFloat(string name, float value)
    {
        Check(name, AnimatorParameterType.Float);
        floats[name] = value;
    }

    public float GetFloat(string name) => floats.GetValueOrDefault(name);

    /// <summary>Enters a state at once, whatever the transitions say.</summary>
    public void Play(string stateName)
    {
        var state = Controller?.GetState(stateName);
        if (state is null)
        {
            Log.Warning($"{this}: no animator state named '{stateName}'.");
            return;
        }

        Enter(state);
    }

    public override void OnEnable()
    {
        Context.Animators.Register(this);
        // Old triggers are dropped, but bools, ints and floats keep their values across a disable
        // and enable.
        triggers.Clear();
        if (Controller?.DefaultState is { } state)
        {
            Enter(state);
        }
    }

    /// <summary>
    /// Only the tween is killed; CurrentState and StateTime keep their last values until the next
    /// Enter.
    /// </summary>
    public override void OnDisable()
    {
        Context.Animators.Unregister(this);
        StopClip();
    }

    public override void OnDestroy() => StopClip();

    /// <summary>The animator stage of the frame.</summary>
    internal void Advance()
    {
        if (CurrentState is null)
        {
            // Covers a controller assigned after OnEnable. Entering takes up this frame, so the
            // clip first moves on the next one.
            if (Controller?.DefaultState is { } first)
            {
                Enter(first);
            }

            return;
        }

        var time = Context.Time;
        var delta = (IgnoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime) * Speed * CurrentState.Speed;
        // A zero or negative delta leaves the clip where it is, but transitions are still checked,
        // so an animator at speed 0 can change state.
        if (delta > 0f)
        {
            Move(StateTime, StateTime + delta);
        }

        // A hook fired by Move may have destroyed or deactivated the object.
        if (CurrentState is not null && gameObject is not null && GameObject.ActiveInHierarchy)
        {
            TryTransition();
        }
    }

    private void Move(float from, float to)
    {
        var state = CurrentState!;
        var clip = state.Clip;
        // Stored before any hook fires: a hook may enter another state, which resets this to 0,
        // and a later write would overwrite that.
        StateTime = to;
        if (clip is null)
        {
            return;
        }

        // Splits the step at each loop end so that no hook is skipped. With length 1 and a step
        // from 0.9 to 1.2, hooks in (0.9, 1] fire, then those at 0, then the tween goes to 0.2 and
        // hooks in (0, 0.2] fire. The length check also keeps the divisions away from zero.
        if (clip.Loop && clipLength > 0f)
        {
            var fromLoop = (int)MathF.Floor(from / clipLength);
            var toLoop = (int)MathF.Floor(to / clipLength);
            var fromLocal = from - (fromLoop * clipLength);
            for (var loop = fromLoop; loop < toLoop && ReferenceEquals(CurrentState, state); loop++)
            {
                FireHooks(clip, fromLocal, clipLength, includeStart: false);
                fromLocal = 0f;
                completedLoops++;
                FireHooks(clip, 0f, 0f, includeStart: true);
            }

            var toLocal = to - (toLoop * clipLength);
            GotoClip(toLocal);
            if (ReferenceEquals(CurrentState, state))
            {
                FireHooks(clip, fromLocal, toLocal, includeStart: false);
            }

            return;
        }

        // The tween moves first, so hooks see the object posed for the new time. StateTime runs on
        // past the end, but the hook range stops at clipLength.
        GotoClip(to);
        FireHooks(clip, from, Math.Min(to, clipLength), includeStart: false);
    }

    private void GotoClip(float time)
    {
        if (clipTween is { IsKilled: false } tween)
        {
            // Clip time includes the tween's delay, while Goto is given time without it. With
            // delay 0.2 and duration 1, clip time 0.1 gives 0, 0.7 gives 0.5 and 1.5 holds at 1.
            tween.Goto(Math.Clamp(time - tween.Delay, 0f, tween.FullDuration));
        }
    }

    /// <summary>
    /// Stops the old clip, resets the counters and builds the new tween before telling anyone, so
    /// handlers and hooks see the new state complete.
    /// </summary>
    private void Enter(AnimatorState state)
    {
        StopClip();
        CurrentState = state;
        StateTime = 0f;
        completedLoops = 0;
        var clip = state.Clip;
        clipLength = clip?.Length ?? 0f;
        if (clip is not null)
        {
            Tween? built = null;
            try
            {
                built = clip.Build(GameObject);
            }
            catch (Exception error)
            {
                // A failed build still enters the state; it then runs on the clip's own Length and
                // hooks, with no tween.
                Log.Error($"{this}: building clip '{clip.Name}' failed.", error);
            }

            if (built is not null)
            {
                Context.Tweens.Adopt(built);
                built.nested = true;
                // Paused because GotoClip sets its position from StateTime.
                built.Pause();
                built.Link ??= GameObject;
                clipTween = built;
                // With Length 0.5, delay 0.2 and duration 1 the result is 1.2. An endless tween
                // has no finite duration and adds nothing, so Length alone counts.
                clipLength = Math.Max(clipLength, float.IsFinite(built.FullDuration) ? built.Delay + built.FullDuration : 0f);
                built.Goto(0f);
            }
        }

        try
        {
            StateEntered?.Invoke(state.Name);
        }
        catch (Exception error)
        {
            Log.Error($"{this}: a state-entered handler failed.", error);
        }

        // A StateEntered handler may have called Play; if that led to another state, this clip's
        // opening hooks are skipped.
        if (clip is not null && ReferenceEquals(CurrentState, state))
        {
            FireHooks(clip, 0f, 0f, includeStart: true);
        }
    }

    private void StopClip()
    {
        clipTween?.Kill();
        clipTween = null;
    }

    /// <summary>
    /// Fires hooks in (from, to], or those up to the end of the range when includeStart is set.
    /// Leaving the start out means consecutive steps that share a boundary fire a hook there once:
    /// steps 0 to 0.5 and 0.5 to 1 fire a hook at 0.5 in the first only.
    /// </summary>
    private void FireHooks(AnimationClip clip, float from, float to, bool includeStart)
    {
        var state = CurrentState;
        var hooks = clip.Hooks;
        for (var i = 0; i < hooks.Count; i++)
        {
            var hook = hooks[i];
            // The same tolerance on both ends: a frame that stops just short of a hook fires it, and the next must not.
            const float tolerance = (float)engine.Time.Epsilon;
            var due = includeStart ? hook.Time <= to + tolerance : hook.Time > from + tolerance && hook.Time <= to + tolerance;
            if (!due)
            {
                continue;
            }

            try
            {
                HookFired?.Invoke(hook);
            }
            catch (Exception error)
            {
                Log.Error($"{this}: a hook handler failed.", error);
            }

            if (!GameObject.SendMessage(hook.MethodName, hook.Argument))
            {
                Log.Warning($"{this}: clip '{clip.Name}' calls '{hook.MethodName}', which no component of the object has.");
            }

            if (!ReferenceEquals(CurrentState, state) || IsDestroyed)
            {
                // A hook changed the state; the rest of this clip's hooks no longer apply.
                return;
            }
        }
    }

    /// <summary>
    /// List order is priority, and returning after the first match limits this to one transition
    /// per call.
    /// </summary>
    private void TryTransition()
    {
        var controller = Controller;
        if (controller is null)
        {
            return;
        }

        var anyState = controller.AnyStateTransitions;
        for (var i = 0; i < anyState.Count; i++)
        {
            var transition = anyState[i];
            // Without this test, an any-state transition whose bool stays true would re-enter its
            // own target every frame and hold the clip at its start.
            if ((transition.CanTransitionToSelf || !ReferenceEquals(transition.To, CurrentState)) && Holds(transition))
            {
                Take(transition);
                return;
            }
        }

        var own = CurrentState!.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            if (Holds(own[i]))
            {
                Take(own[i]);
                return;
            }
        }
    }

    private bool Holds(AnimatorTransition transition)
    {
        if (transition.HasExitTime)
        {
            // StateTime passes the length only once, while a looping clip needs a finished loop,
            // so each kind has its own test.
            var clipDone = CurrentState!.Clip is { Loop: true } ? completedLoops > 0 : IsClipComplete;
            if (!clipDone)
            {
                return false;
            }
        }

        var conditions = transition.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            if (!Holds(conditions[i]))
            {
                return false;
            }
        }

        // A transition with neither conditions nor an exit time never holds; otherwise it would be
        // taken at once.
        return conditions.Count > 0 || transition.HasExitTime;
    }

    private bool Holds(AnimatorCondition condition)
    {
        var name = condition.Parameter;
        switch (condition.Mode)
        {
            case AnimatorConditionMode.If:
                // Triggers and bools share this mode, so either one under the name satisfies it.
                return triggers.Contains(name) || bools.GetValueOrDefault(name);
            case AnimatorConditionMode.IfNot:
                // Looks at bools alone; one that was never set counts as false, so the condition
                // holds.
                return !bools.GetValueOrDefault(name);
        }

        // An int stored under the name hides a float of the same name, and a name found in neither
        // table reads as 0.
        var value = ints.TryGetValue(name, out var number) ? number : floats.GetValueOrDefault(name);
        return condition.Mode switch
        {
            AnimatorConditionMode.Equals => value == condition.Threshold,
            AnimatorConditionMode.NotEqual => value != condition.Threshold,
            AnimatorConditionMode.Greater => value > condition.Threshold,
            AnimatorConditionMode.Less => value < condition.Threshold,
            _ => false,
        };
    }

    private void Take(AnimatorTransition transition)
    {
        foreach (var condition in transition.Conditions)
        {
            if (condition.Mode == AnimatorConditionMode.If)
            {
                // Cleared before Enter, so a trigger set again by an entry handler or hook
                // survives for the next check. Bools of the same name are untouched.
                triggers.Remove(condition.Parameter);
            }
        }

        Enter(transition.To);
    }

    /// <summary>
    /// Only warns: callers store the value even when the name or type does not match. A controller
    /// that declares no parameters accepts any name silently, but a null or empty name throws.
    /// </summary>
    private void Check(string name, AnimatorParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Controller is { } controller && controller.Parameters.Count > 0
            && (!controller.Parameters.TryGetValue(name, out var declared) || declared != type))
        {
            Log.Warning($"{this}: the controller declares no {type} parameter named '{name}'.");
        }
    }
}
