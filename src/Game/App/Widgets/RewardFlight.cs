using engine;
using engine.tweening;

namespace veltrane.tambola;

/// <summary>
/// Asks for a reward's flight to its counter on behalf of a popup that has already paid: the popup's follow-up runs
/// when the icon lands, or after the flight's full time when nothing answered, so a popup never waits for ever.
/// </summary>
public static class RewardFlight
{
    /// <summary>How long a popup waits for a flight that nobody plays.</summary>
    public const float FALLBACK_DELAY = RewardCollectAnimation.TOTAL_TIME + 0.5f;

    /// <summary>Starts the flight from <paramref name="from"/>; <paramref name="onLanded"/> runs once, while <paramref name="owner"/> lives.</summary>
    public static void Play(Component owner, RewardType rewardType, Transform from, Action? onLanded)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(from);
        if (onLanded is null)
        {
            GameEventManager.TriggerRewardCollectAnimationEvent(rewardType, from, null);
            return;
        }

        var done = false;
        void Finish()
        {
            if (done || owner.IsDestroyed) return;
            done = true;
            onLanded();
        }

        GameEventManager.TriggerRewardCollectAnimationEvent(rewardType, from, Finish);
        owner.Tweens.DelayedCall(FALLBACK_DELAY, Finish).SetLink(owner.GameObject);
    }
}
