/*
 * Counts the label up to the accepted daubs, then sets the collect trigger; OnCollectDone
 * announces the XP, which GameOverController books and pays. With no daubs it goes to OnExit after
 * a wait and announces nothing, so the reward is still reported as collected.
 */
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>The daub panel: counts the match's accepted daubs and pays XP for them.</summary>
public sealed class DaubsCollected : GameOverCollect
{
    public const float EMPTY_EXIT_DELAY = 1f;

#pragma warning disable IDE1006 // the scene values keep the names the rest of the game uses
    public ProgressiveNumberUI? labelCount;
    public int _count;
    public int _multiplier = 1;
#pragma warning restore IDE1006

    public override void Init(Dictionary<string, object> param)
    {
        _count = IntParam(param, "Count");
        _multiplier = IntParam(param, "Multiplier");
        base.Init(param);
    }

    public override void OnEnter()
    {
        if (_count <= 0)
        {
            // Nothing to count: leave quietly without the exit animation.
            After(EMPTY_EXIT_DELAY, OnExit);
            return;
        }

        if (labelCount is null)
        {
            animator?.SetTrigger(COLLECT_TRIGGER);
            return;
        }

        labelCount.UpdateValue(_count, true, () => animator?.SetTrigger(COLLECT_TRIGGER));
    }

    public override void OnCollectDone()
    {
        base.OnCollectDone();
        // Example: 5 daubs with multiplier 2 on map 3 announce 5 * 2 * 3 = 30 XP.
        Announce(EndRewardCollectType.XP, _count * _multiplier * PlayerProfile.Instance.CurrentMap);
    }
}
