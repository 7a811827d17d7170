namespace veltrane.tambola;

/// <summary>The double-win panel: doubles the bingo credits and the powerups counted so far.</summary>
public sealed class DoubleWinCollect : GameOverCollect
{
    public const float COLLECT_DELAY = 1f;

    public override void OnEnter() => After(COLLECT_DELAY, OnCollectDone);

    public override void OnCollectDone()
    {
        base.OnCollectDone();
        Announce(EndRewardCollectType.BingoCredit, 0, isDouble: true);
        Announce(EndRewardCollectType.Powerup, 0, isDouble: true);
    }
}
