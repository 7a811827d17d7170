using engine;
using engine.input;
using engine.ui;

namespace veltrane.tambola;

/// <summary>
/// The match's own keys, beside the focus's Tab, arrows, Enter and Space: 1 to 4 buy that many tickets in the lobby,
/// C moves the focus to the next thing to do (the longest-waiting called number still to daub, else a claim button
/// that lit up), B claims bingo for the focused ticket, P fires the powerup. Each works only when the same press by mouse would (its button live and reachable).
/// </summary>
public sealed class MatchKeys : Component
{
    private readonly List<BingoElement> cells = [];
    private readonly List<TicketItem> tickets = [];
    private readonly List<TicketBuyItem> offers = [];
    // The called numbers of this match in calling order, whether or not the cells' hints are on.
    private readonly List<int> called = [];
    private InputSystem? input;

    public override void OnEnable()
    {
        input = InputSystem.Of(Context);
        input.KeyPressed += OnKey;
        ServerEventManager.AddBingoBallAppearEvent(OnBall);
        ServerEventManager.AddMatchStateChangeEvent(OnMatchState);
    }

    public override void OnDisable()
    {
        if (input is not null) input.KeyPressed -= OnKey;
        ServerEventManager.RemoveBingoBallAppearEvent(OnBall);
        ServerEventManager.RemoveMatchStateChangeEvent(OnMatchState);
    }

    private void OnBall(string letter, int number)
    {
        if (!called.Contains(number)) called.Add(number);
    }

    private void OnMatchState(MatchState state, int count)
    {
        if (state is MatchState.Countdown or MatchState.Start) called.Clear();
    }

    private void OnKey(Key key)
    {
        switch (key)
        {
            case >= Key.Digit1 and <= Key.Digit4:
                BuyTickets(key - Key.Digit0);
                break;
            case Key.C:
                if (!FocusNextCall()) FocusLitClaim();
                break;
            case Key.B:
                ClaimFocusedTicket();
                break;
            case Key.P:
                FirePowerup();
                break;
        }
    }

    private void BuyTickets(int count)
    {
        offers.Clear();
        Scenes.FindObjectsOfType(offers);
        var offer = offers.Find(o => o.ticketCount == count);
        Press(offer?.BuyButton);
    }

    /// <summary>A claim button lit by the hint (only while hints are on, as for the mouse player); false when none is.</summary>
    private bool FocusLitClaim()
    {
        tickets.Clear();
        Scenes.FindObjectsOfType(tickets);
        var focus = input!.Focus;
        var reachable = focus.Order().ToHashSet();
        foreach (var ticket in tickets.OrderBy(t => t.Index))
        {
            if (ticket.bingoBtnAnimator && !ticket.bingoSucces && !ticket.IsAwaitingClaim && ticket.BingoButton is { } button && reachable.Contains(button))
            {
                focus.Focus(button);
                return true;
            }
        }
        return false;
    }

    /// <summary>The cell of the earliest call not yet daubed (the first ticket's first); false when every call is daubed.</summary>
    private bool FocusNextCall()
    {
        cells.Clear();
        Scenes.FindObjectsOfType(cells);
        var focus = input!.Focus;
        var reachable = focus.Order().ToHashSet();
        BingoElement? best = null;
        var bestCall = int.MaxValue;
        foreach (var cell in cells)
        {
            var call = called.IndexOf(cell.Number);
            if (call < 0 || cell.IsDaubed || cell.IsAwaitingAnswer || cell.MainButton is not { } button || !reachable.Contains(button)) continue;
            if (call < bestCall || (call == bestCall && cell.ticketIndex < best!.ticketIndex))
            {
                best = cell;
                bestCall = call;
            }
        }

        if (best is null) return false;
        focus.Focus(best.MainButton);
        return true;
    }

    private void ClaimFocusedTicket()
    {
        var focused = input!.Focus.Focused?.GameObject;
        tickets.Clear();
        Scenes.FindObjectsOfType(tickets);
        var ticket = tickets.Find(t => focused is not null && IsWithin(focused, t.GameObject));
        Press(ticket?.BingoButton);
    }

    private void FirePowerup() => Press(Scenes.FindObjectOfType<PowerupHolder>()?.btnUsePoweup);

    /// <summary>Presses a button as the player would, if the player could reach it right now; the focus stays put.</summary>
    private void Press(Button? button)
    {
        if (button is null || !button.GameObject.ActiveInHierarchy || !input!.Focus.Order().Contains(button)) return;
        input.PressFromKeyboard(button.GameObject);
    }

    private static bool IsWithin(GameObject node, GameObject ancestor)
    {
        for (var at = node; at is not null; at = at.Parent)
        {
            if (ReferenceEquals(at, ancestor)) return true;
        }
        return false;
    }
}
