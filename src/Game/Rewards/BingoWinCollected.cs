using engine.ui;

namespace veltrane.tambola;

/// <summary>The bingo panel: shows the rank of each accepted bingo in turn and pays the ticket price for each.</summary>
public sealed class BingoWinCollected : GameOverCollect
{
    public const float FIRST_RANK_DELAY = 0.3f;
    public const float NEXT_RANK_DELAY = 1f;

#pragma warning disable IDE1006 // the scene values keep the names the rest of the game uses
    public List<int> _ranks = [];
    public int _count;
    public int _multiplier = 1;
    public Text? rankLabel;
#pragma warning restore IDE1006

    public override void Init(Dictionary<string, object> param)
    {
        _ranks = param.TryGetValue("Ranks", out var ranks) && ranks is List<int> list ? list : [];
        _count = _ranks.Count;
        _multiplier = IntParam(param, "Multiplier");
        base.Init(param);
    }

    public override void OnEnter()
    {
        _count--;
        After(FIRST_RANK_DELAY, ShowRank);
    }

    private void ShowRank()
    {
        var position = _ranks.Count - 1 - _count;
        if (rankLabel is not null && position >= 0 && position < _ranks.Count)
        {
            rankLabel.Value = Wording.Ordinal(_ranks[position]);
        }

        // Paid as each medal shows, so the coin counter counts while the panel says what it is for.
        Announce(EndRewardCollectType.BingoCredit, (CurrentMap?.TicketCost ?? 0) * _multiplier);
        animator?.SetTrigger(SHOW_RANK_TRIGGER);
    }

    public override void OnCollectDone()
    {
        if (_count <= 0)
        {
            base.OnCollectDone();
        }
        else
        {
            _count--;
            SoundController.Instance?.PlaySfx(sndCollect);
            After(NEXT_RANK_DELAY, ShowRank);
        }
    }
}
