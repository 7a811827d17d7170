using engine;
using engine.input;
using engine.ui;

namespace veltrane.tambola;

/// <summary>
/// The match's own keys, beside the focus's Tab, arrows, Enter and Space: 1 to 4 buy that many tickets in the lobby,
/// C moves the focus to the next thing to do (a claim button that lights up, else the next called number still to
/// daub), B claims bingo for the focused ticket, P fires the powerup. Each works only when the same press by mouse would (its button live and reachable).
/// </summary>
public sealed class MatchKeys : Component
{
    private readonly List<BingoElement> cells = [];
    private readonly List<TicketItem> tickets = [];
    private readonly List<TicketBuyItem> offers = [];
    private readonly HashSet<int> called = [];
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

    // The called numbers of this match, whether or not the cells' hints are on.
    private void OnBall(string letter, int number) => called.Add(number);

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
                if (!FocusLitClaim()) FocusNextCall();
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

    /// <summary>From the focused cell on, in ticket and reading order, wrapping: the first called number not yet daubed.</summary>
    private void FocusNextCall()
    {
        cells.Clear();
        Scenes.FindObjectsOfType(cells);
        cells.Sort(static (a, b) => a.ticketIndex != b.ticketIndex ? a.ticketIndex.CompareTo(b.ticketIndex) : ReadingOrder(a).CompareTo(ReadingOrder(b)));
        var focus = input!.Focus;
        var reachable = focus.Order().ToHashSet();
        var at = cells.FindIndex(c => ReferenceEquals(c.MainButton, focus.Focused));
        for (var step = 1; step <= cells.Count; step++)
        {
            var cell = cells[(at + step + cells.Count) % cells.Count];
            if (called.Contains(cell.Number) && !cell.IsDaubed && !cell.IsAwaitingAnswer && cell.MainButton is { } button && reachable.Contains(button))
            {
                focus.Focus(button);
                return;
            }
        }
    }

    // Row by row across the ticket, as the eye reads it.
    private static int ReadingOrder(BingoElement cell)
    {
        var column = Array.IndexOf(Ticket.Columns, cell.Suite);
        var row = cell.GameObject.Transform.SiblingIndex;
        return (row * Ticket.Columns.Length) + column;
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
