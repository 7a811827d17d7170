using engine.tweening;

namespace engine.animation;

/// <summary>An animation written in code: a tween (usually a sequence) built for the animated object, plus named hooks at chosen times.</summary>
public sealed class AnimationClip
{
    private readonly Func<GameObject, Tween?>? build;
    private readonly List<AnimationHook> hooks = new();

    /// <param name="build">Builds the clip's tween for an object; it is driven by the animator, not played on its own.</param>
    /// <param name="length">Minimum length in seconds (for clips that only call hooks, or that hold after their tween).</param>
    public AnimationClip(string name, Func<GameObject, Tween?>? build = null, float length = 0f, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        this.build = build;
        Length = Math.Max(0f, length);
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Hooks in time order.</summary>
    public IReadOnlyList<AnimationHook> Hooks => hooks;

    /// <summary>Calls the method named <paramref name="methodName"/> on the object's components when the clip passes <paramref name="time"/>.</summary>
    public AnimationClip AddHook(float time, string methodName, object? argument = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        var hook = new AnimationHook(Math.Max(0f, time), methodName, argument);
        var index = hooks.Count;
        while (index > 0 && hooks[index - 1].Time > hook.Time)
        {
            index--;
        }

        hooks.Insert(index, hook);
        return this;
    }

    internal Tween? Build(GameObject target) => build?.Invoke(target);
}
