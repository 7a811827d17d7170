using System.Numerics;
using engine;

namespace veltrane.tambola;

/// <summary>Spawns the daub XP labels over the tickets where the server accepted a daub.</summary>
public sealed class AnimationController : Component
{
    /// <summary>Builders of the label of each animation type, indexed by <see cref="AnimationType"/>.</summary>
    public Func<GameObject, DaubAnimationItem>?[] animationTemplates { get; } = new Func<GameObject, DaubAnimationItem>?[1];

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
        if (index < 0 || index >= animationTemplates.Length || animationTemplates[index] is not { } template)
        {
            return;
        }

        var item = template(GameObject);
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

        while (GameObject.ChildCount > 0)
        {
            var child = GameObject.GetChild(GameObject.ChildCount - 1);
            child.SetParent(null);
            GameObject.Destroy(child);
        }
    }
}
