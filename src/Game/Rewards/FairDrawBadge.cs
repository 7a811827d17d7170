using engine;
using engine.rendering;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>
/// The game-over line that says whether the draw of the match just played checked out: "Draw verified", a warning
/// naming what differed, or that the check waits for the end of the match. Hidden for rooms that commit to nothing.
/// </summary>
public sealed class FairDrawBadge : Component
{
    public Image pill = null!;
    public Text label = null!;

    // Verdicts by room and match: the next match commits while this one's game-over board may still be up.
    private readonly Dictionary<(int Room, int Match), FairDrawVerdict> verdicts = [];
    private (int Room, int Match) latest = (-1, -1);
    private (int Room, int Match) played = (-1, -1);

    /// <summary>The verdict shown, or null.</summary>
    public FairDrawVerdict? Verdict { get; private set; }

    public override void Awake()
    {
        FairDrawEventManager.AddFairDrawCheckedEvent(OnChecked);
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerState);
        pill.GameObject.SetActive(false);
    }

    public override void OnDestroy()
    {
        FairDrawEventManager.RemoveFairDrawCheckedEvent(OnChecked);
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerState);
    }

    private void OnChecked(FairDrawVerdict verdict)
    {
        var key = (verdict.Room, verdict.Match);
        verdicts[key] = verdict;
        if (verdict.Outcome == FairDrawOutcome.Pending) latest = key;
        // Only the match played and the one committed to since are ever shown.
        foreach (var old in verdicts.Keys.Where(k => k != latest && k != played).ToList()) verdicts.Remove(old);
        if (key == played) Show();
    }

    // The player's play ends in the match last committed to: that is the match the board reports on.
    private void OnPlayerState(PlayerState state)
    {
        if (state != PlayerState.NoMoreMove) return;
        played = latest;
        Show();
    }

    private void Show()
    {
        Verdict = verdicts.GetValueOrDefault(played);
        pill.GameObject.SetActive(Verdict is not null);
        if (Verdict is null) return;
        label.Value = Verdict.Message;
        (pill.Color, pill.BorderColor, label.Color) = Verdict.Outcome switch
        {
            FairDrawOutcome.Verified => (Theme.PositiveDark, Theme.Positive, Theme.Text),
            FairDrawOutcome.Failed => (Theme.NegativeDark, Theme.Negative, Theme.Text),
            _ => (Theme.BackgroundDeep, Theme.PanelEdge, Theme.TextMuted),
        };
    }
}
