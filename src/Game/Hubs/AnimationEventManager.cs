using System.Numerics;

namespace veltrane.tambola;

/// <summary>The hub that asks for the daub labels over the tickets.</summary>
public static class AnimationEventManager
{
    private static readonly EventHub hub = new(nameof(AnimationEventManager));
    private static readonly EventListeners<Action<AnimationType, Vector2>> showAnimation = hub.Create<Action<AnimationType, Vector2>>();

    // Show a label animation at a world position.
    public static void AddShowAnimationEvent(Action<AnimationType, Vector2> listener) => showAnimation.Add(listener);

    public static void RemoveShowAnimationEvent(Action<AnimationType, Vector2> listener) => showAnimation.Remove(listener);

    public static void TriggerShowAnimationEvent(AnimationType type, Vector2 pos) => showAnimation.Raise(type, pos);

    /// <summary>Drops every listener, so each test starts from an empty hub.</summary>
    internal static void ResetForTests() => hub.Clear();
}
