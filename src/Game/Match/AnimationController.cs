/*
 * Shows a label for each animation event, reusing finished ones from a pool. A label returns to
 * the pool through its Done callback, and the end of a match empties the pool and destroys the
 * children of this object. The double XP flag comes from the last ticket request and is read when
 * a label is shown.
 */
using System.Numerics;
using engine;

namespace veltrane.tambola;

/// <summary>Spawns the daub XP labels over the tickets where the server accepted a daub.</summary>
public sealed class AnimationController : Component
{
    /// <summary>Builders of the label of each animation type, indexed by <see cref="AnimationType"/>.</summary>
    public Func<GameObject, DaubAnimationItem>?[] animationTemplates { get; } = new Func<GameObject, DaubAnimationItem>?[1];

    /// <summary>
    /// Not sorted by type, so any pooled label may serve any request; this holds while DAUB is the
    /// only type.
    /// </summary>
    private readonly Stack<DaubAnimationItem> pool = new();
    private readonly Action<DaubAnimationItem> recycle;

    public AnimationController() => recycle = Recycle;

    public bool isDoubleXP { get; private set; }

    public override void Start()
    {
        AnimationEventManager.AddShowAnimationEvent(OnShowAnimation);
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
        ServerEventManager.AddTicketRequestEvent(OnTicketRequest);
    }

    public override void OnDestroy()
    {
        AnimationEventManager.RemoveShowAnimationEvent(OnShowAnimation);
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
        ServerEventManager.RemoveTicketRequestEvent(OnTicketRequest);
    }

    /// <summary>A label at a world position.</summary>
    public void OnShowAnimation(AnimationType type, Vector2 position)
    {
        var index = (int)type;
        // An index outside the array or a slot with no builder shows nothing. With one slot, only
        // index 0 can pass.
        if (index < 0 || index >= animationTemplates.Length || animationTemplates[index] is not { } template)
        {
            return;
        }

        // A pooled label that was destroyed meanwhile is dropped and a new one built.
        if (!pool.TryPop(out var item) || item.IsDestroyed)
        {
            item = template(GameObject);
            item.Done = recycle;
        }

        item.GameObject.SetActive(true);
        item.Transform.Position = position;
        if (type == AnimationType.DAUB)
        {
            item.Show(isDoubleXP);
        }
    }

    public void OnTicketRequest(int count, TicketMode mode) => isDoubleXP = mode != TicketMode.NORMAL;

    public void OnPlayerStateChange(PlayerState state)
    {
        if (state != PlayerState.MatchEnd)
        {
            return;
        }

        // Emptied first, so no label about to be destroyed can be reused.
        pool.Clear();
        while (GameObject.ChildCount > 0)
        {
            var child = GameObject.GetChild(GameObject.ChildCount - 1);
            // Detaching lowers ChildCount, which is what ends the loop.
            child.SetParent(null);
            GameObject.Destroy(child);
        }
    }

    private void Recycle(DaubAnimationItem item)
    {
        item.GameObject.SetActive(false);
        pool.Push(item);
    }
}
