/*
 * Builds a graph of states and transitions by name. States must be added before the transitions
 * that name them, since both ends are looked up at once and a missing one throws. Ordinary
 * transitions are stored on their source state, while any-state ones are kept in a list here and
 * have no source. Names are compared ordinally, so case matters.
 */
namespace engine.animation;

/// <summary>The state machine an animator runs: states with clips, parameters and transitions, written in code and shareable between objects.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorParameterType> parameters = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> anyStateTransitions = new();

    /// <summary>The state entered when the animator starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public IReadOnlyDictionary<string, AnimatorParameterType> Parameters => parameters;

    internal IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyStateTransitions;

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (states.ContainsKey(name))
        {
            throw new InvalidOperationException($"The animator already has a state named '{name}'.");
        }

        var state = new AnimatorState(name, clip);
        states.Add(name, state);
        // Fills the default only while it is null, so one the caller assigned earlier is kept;
        // adding "Idle" and then "Run" leaves "Idle" as the default.
        DefaultState ??= state;
        return state;
    }

    public AnimatorState? GetState(string name) => states.GetValueOrDefault(name);

    public AnimatorController AddParameter(string name, AnimatorParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Assigning through the indexer lets a repeated name replace its earlier type, where
        // AddState throws on a duplicate.
        parameters[name] = type;
        return this;
    }

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    public AnimatorController AddBool(string name) => AddParameter(name, AnimatorParameterType.Bool);

    public AnimatorController AddInt(string name) => AddParameter(name, AnimatorParameterType.Int);

    public AnimatorController AddFloat(string name) => AddParameter(name, AnimatorParameterType.Float);

    public AnimatorTransition AddTransition(string from, string to)
    {
        var source = RequireState(from);
        // Both names are resolved before the list is touched, so an unknown target throws and
        // leaves the source state unchanged.
        var transition = new AnimatorTransition(source, RequireState(to));
        source.Transitions.Add(transition);
        return transition;
    }

    /// <summary>A transition checked from whatever state is playing, before the state's own ones.</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var transition = new AnimatorTransition(null, RequireState(to));
        anyStateTransitions.Add(transition);
        return transition;
    }

    private AnimatorState RequireState(string name) =>
        GetState(name) ?? throw new InvalidOperationException($"The animator has no state named '{name}'.");
}
