using System.Numerics;
using engine;
using engine.rendering;
using engine.ui;

namespace veltrane.tambola;

/// <summary>
/// The layer on top of a scene where collected rewards fly: it answers every reward-collect animation request with
/// an icon that starts on the rewarded item and lands on the kind's counter (<see cref="RewardTargets"/>).
/// </summary>
public sealed class RewardFlights : Component
{
    public const string NAME = "RewardFlights";
    public const float MIN_ICON = 48f;
    public const float MAX_ICON = 160f;

    /// <summary>The canvas whose top HUD corners the flights fall back to; the layer's own parent when not set.</summary>
    public Transform? canvas;

    public override void Start() => GameEventManager.AddRewardCollectAnimationEvent(OnRewardCollectAnimation);

    public override void OnDestroy() => GameEventManager.RemoveRewardCollectAnimationEvent(OnRewardCollectAnimation);

    /// <summary>The picture that flies for a kind of reward.</summary>
    public static SpriteRef SpriteOf(RewardType rewardType) => rewardType switch
    {
        RewardType.GEMS => "sprites/retention/gem.png",
        RewardType.BINGO_CREDIT => GameItemSpriteHelper.BingoCredit,
        _ => GameItemSpriteHelper.PowerupCommon,
    };

    /// <summary>Starts one flight from <paramref name="from"/>; the callback runs when the icon has landed and faded.</summary>
    public RewardCollectAnimation Fly(RewardType rewardType, Transform from, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(from);
        // Last among its siblings, so a flight passes over the popup it started from.
        GameObject.SetAsLastSibling();
        var icon = new GameObject("Reward" + rewardType, GameObject);
        // Square, as big as the item's shorter side: a flight from a wide label still shows a coin, not a smear.
        var size = from.Size * from.LossyScale / SafeScale(Transform.LossyScale);
        icon.Transform.Size = new Vector2(Math.Clamp(MathF.Min(size.X, size.Y), MIN_ICON, MAX_ICON));
        icon.Transform.Position = from.Position;
        var image = icon.AddComponent<Image>(i =>
        {
            i.Sprite = SpriteOf(rewardType);
            i.Color = Color.White;
            i.RaycastTarget = false;
        });
        var flight = icon.AddComponent<RewardCollectAnimation>(a => a.image = image);
        var (position, targetSize) = RewardTargets.Destination(rewardType, canvas ?? Transform.Parent ?? Transform);
        flight.PlayTween(position, flight.EndScaleFor(targetSize), callback);
        return flight;
    }

    /// <summary>Adds the layer to a scene's canvas root.</summary>
    public static RewardFlights Build(GameObject root)
    {
        var layer = new GameObject(NAME, root);
        layer.Transform.Size = root.Transform.Size;
        return layer.AddComponent<RewardFlights>(f => f.canvas = root.Transform);
    }

    private void OnRewardCollectAnimation(RewardType rewardType, Transform itemTransform, Action? callback)
    {
        if (itemTransform.GameObject.IsDestroyed)
        {
            callback?.Invoke();
            return;
        }

        Fly(rewardType, itemTransform, callback);
    }

    private static float SafeScale(float value) => MathF.Abs(value) < 1e-4f ? 1f : value;

    private static Vector2 SafeScale(Vector2 value) => new(SafeScale(value.X), SafeScale(value.Y));
}
