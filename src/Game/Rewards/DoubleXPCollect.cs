namespace veltrane.tambola;

/// <summary>The double-XP panel: doubles the XP counted so far.</summary>
public sealed class DoubleXPCollect : GameOverCollect
{
    public const float COLLECT_DELAY = 1f;

    public override void OnEnter() => After(COLLECT_DELAY, OnCollectDone);

    public override void OnCollectDone()
    {
        Announce(EndRewardCollectType.XP, 0, isDouble: true);
        base.OnCollectDone();
    }
}
