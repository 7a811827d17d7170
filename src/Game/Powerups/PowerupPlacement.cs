/*
 * Runs one doubling powerup from its entrance to its removal. Targets are registered with AddItem,
 * then the Enter clip calls OnEnter and StartPlacing, which sends out the items; an arriving item
 * raises a Placed event. A Fired event of the same type sets the animator trigger, and the Collect
 * clip then calls OnCollect and OnExit. The lists destinations and placedItems are matched by
 * index, so neither may be reordered or thinned out alone.
 */
using engine;
using engine.animation;
using engine.audio;
using engine.particles;
using engine.tweening;
using engine.ui;

namespace veltrane.tambola;

/// <summary>A doubling powerup in flight: one item flies to every target cell, and all fly back when one of them fires.</summary>
/// <remarks>Its animations call <see cref="OnEnter"/>, <see cref="StartPlacing"/>, <see cref="OnCollect"/> and <see cref="OnExit"/>.</remarks>
public sealed class PowerupPlacement : Component
{
    public const string COLLECT_TRIGGER = "collect";
    public const float FLY_OUT_SECONDS = 0.5f;
    /// <summary>
    /// The Collect clip adds 0.15 s to this, so OnExit comes at 0.9 s, after the items have landed.
    /// </summary>
    public const float FLY_BACK_SECONDS = 0.75f;
    public const float EXIT_DELAY = 0.1f;

#pragma warning disable IDE1006 // the scene values keep the names the rest of the game uses
    public PowerupType powerupType = PowerupType.DoubleXP;
    public Prefab? powerupTemplate;
    public AudioClip? sndEnter;
    public AudioClip? sndPlaced;
    public AudioClip? sndFired;
    public AudioClip? sndCollect;
    public readonly List<Transform> destinations = [];
    public readonly List<GameObject> placedItems = [];
    public Transform? collectTransform;
    public GameObject? icon;
    public ParticleSystem? particles;
#pragma warning restore IDE1006

    /// <summary>
    /// Looks up by name only what the template left null, so the child names must match those
    /// PowerupTemplates.Placement uses. The subscription is undone in OnDestroy; otherwise the
    /// manager would keep calling a destroyed placement.
    /// </summary>
    public override void Awake()
    {
        PowerupEventManager.AddStateChangeEvent(OnPowerupStateChange);
        collectTransform ??= Transform.Find("Top");
        icon ??= GameObject.Find("Icon");
        particles ??= GameObject.Find("Particles")?.GetComponent<ParticleSystem>();
    }

    public override void OnDestroy() => PowerupEventManager.RemoveStateChangeEvent(OnPowerupStateChange);

    /// <summary>
    /// Call before StartPlacing runs; a target added later gets no item.
    /// </summary>
    public void AddItem(Transform item) => destinations.Add(item);

    public void OnEnter()
    {
        particles?.Play();
        SoundController.Instance?.PlayPowerupSfx(sndEnter);
    }

    public void StartPlacing()
    {
        // Items become siblings of the placement, so destroying it in OnExit does not take them
        // along.
        var parent = GameObject.Parent ?? GameObject;
        foreach (var destination in destinations)
        {
            if (powerupTemplate is null)
            {
                break;
            }

            var item = Instantiate(powerupTemplate, parent);
            item.Name = destination.GameObject.Name;
            item.Transform.Position = Transform.Position;
            placedItems.Add(item);
            var itemTransform = item.Transform;
            // The tween works in local coordinates, so the cell's world position is converted into
            // the parent's space first.
            var end = itemTransform.Parent is { } itemParent ? itemParent.InverseTransformPoint(destination.Position) : destination.Position;
            itemTransform.TweenLocalMove(end, FLY_OUT_SECONDS).SetEase(Ease.OutQuad).OnComplete(() => Arrived(item));
            // Relative change: the template starts at scale 2, so 2 - 1 ends at 1, the size of a
            // cell icon.
            itemTransform.TweenScaleBy(new System.Numerics.Vector2(-1f, -1f), FLY_OUT_SECONDS).SetEase(Ease.OutQuad);
        }

        SetIdle();
    }

    /// <summary>
    /// Only the image is switched off, so OnCollect can show the same item again for the way back.
    /// </summary>
    private void Arrived(GameObject item)
    {
        PowerupEventManager.TriggerStateChangeEvent(PowerupState.Placed, powerupType, item);
        SoundController.Instance?.PlayPowerupPlaced(sndPlaced);
        SetSpriteShown(item, false);
    }

    /// <summary>
    /// The root stays active, as it must still receive the Fired event and play Collect.
    /// </summary>
    public void SetIdle()
    {
        icon?.SetActive(false);
        particles?.GameObject.SetActive(false);
    }

    public void OnPowerupStateChange(PowerupState state, PowerupType type, object? obj)
    {
        if (state != PowerupState.Fired || type != powerupType)
        {
            return;
        }

        GetComponent<Animator>()?.SetTrigger(COLLECT_TRIGGER);
        SoundController.Instance?.PlayPowerupSfx(sndFired);
    }

    public void OnCollect()
    {
        var top = collectTransform ?? Transform;
        for (var i = 0; i < placedItems.Count; i++)
        {
            var item = placedItems[i];
            // Skipped rather than removed, which keeps the index in step with destinations.
            if (item.IsDestroyed)
            {
                continue;
            }

            var itemTransform = item.Transform;
            // Starts from the cell's present position, in case it moved since the item arrived. If
            // the cell is gone, the item leaves from where it is.
            if (i < destinations.Count && !destinations[i].GameObject.IsDestroyed)
            {
                itemTransform.Position = destinations[i].Position;
            }

            SetSpriteShown(item, true);
            var end = itemTransform.Parent is { } itemParent ? itemParent.InverseTransformPoint(top.Position) : top.Position;
            itemTransform.TweenLocalMove(end, FLY_BACK_SECONDS).SetEase(Ease.OutQuad).OnComplete(() =>
            {
                item.SetActive(false);
                SoundController.Instance?.PlayPowerupSfx(sndCollect);
            });
        }
    }

    public void OnExit() => GameObject.Destroy(GameObject, EXIT_DELAY);

    private static void SetSpriteShown(GameObject item, bool shown)
    {
        if (item.GetComponent<Image>() is { } image)
        {
            image.Enabled = shown;
        }
    }
}
