using System.Numerics;
using engine;

namespace veltrane.tambola;

/// <summary>
/// Where each kind of reward flies: the counters of the currency bar register their icons here; a kind with no
/// live counter flies to its corner of the top HUD.
/// </summary>
public static class RewardTargets
{
    /// <summary>The size of the counters' icons, the size a flight arrives at when no counter is registered.</summary>
    public const float FALLBACK_ICON_SIZE = 62f;

    private static readonly Dictionary<RewardType, List<Transform>> targets = [];

    /// <summary>Makes <paramref name="target"/> the destination of <paramref name="rewardType"/> until it is unregistered or destroyed.</summary>
    public static void Register(RewardType rewardType, Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!targets.TryGetValue(rewardType, out var list)) targets[rewardType] = list = [];
        list.Remove(target);
        list.Add(target);
    }

    public static void Unregister(RewardType rewardType, Transform target)
    {
        if (targets.TryGetValue(rewardType, out var list)) list.Remove(target);
    }

    /// <summary>The live counter registered last for the kind, or null.</summary>
    public static Transform? Find(RewardType rewardType)
    {
        if (!targets.TryGetValue(rewardType, out var list)) return null;
        list.RemoveAll(t => t.GameObject.IsDestroyed);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].GameObject.ActiveInHierarchy) return list[i];
        }

        return null;
    }

    /// <summary>
    /// The world centre and world size a flight of the kind ends at: the registered counter, else the top HUD's corner
    /// of <paramref name="canvas"/> for the kind (credits and gems on the right, where the bar keeps its currencies,
    /// powerups on the left by the avatar).
    /// </summary>
    public static (Vector2 Position, Vector2 Size) Destination(RewardType rewardType, Transform canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (Find(rewardType) is { } target)
        {
            return (target.Position, target.Size * target.LossyScale);
        }

        var half = canvas.Size / 2f;
        var top = half.Y - 55f;
        var corner = rewardType switch
        {
            RewardType.BINGO_CREDIT => new Vector2(half.X - 260f, top),
            RewardType.GEMS => new Vector2(half.X - 560f, top),
            _ => new Vector2(-half.X + 70f, top),
        };
        return (canvas.TransformPoint(corner), new Vector2(FALLBACK_ICON_SIZE) * canvas.LossyScale);
    }

    /// <summary>Forgets every registration, so each test starts from none.</summary>
    internal static void ResetForTests() => targets.Clear();
}
