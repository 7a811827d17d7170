/*
 * Exercises the lobby between matches: ticket prices and purchases, locked special modes, and the
 * status line that follows the match. The constructor builds the lobby with a ticket cost of 10
 * and a balance of 200 credits, and records purchases and player states as they are raised. Most
 * purchase and status tests first call Ready, then press a buy button or send match states and
 * balls as the server would, and read back texts, credits and saved preferences. Player state and
 * match state arrive as separate events, and the status line depends on both.
 */
using engine.ui;
using helper.firebase;
using veltrane.tambola;

namespace Game.Tests.Match;

[Collection(StaticStateCollection.Name)]
public sealed class LobbyTests : MatchTestBase
{
    private readonly PlayerArrivalController lobby;
    private readonly List<(int Count, TicketMode Mode)> purchases = [];
    private readonly List<PlayerState> states = [];

    public LobbyTests()
    {
        PlayerProfile.Instance.BingoCredit = 200;
        lobby = LobbyRegion.Build(Region("Lobby", 1400f, 950f), 10, ["Tip one.", "Tip two."]);
        ServerEventManager.AddTicketRequestEvent((count, mode) => purchases.Add((count, mode)));
        GameEventManager.AddPlayerStateChangeEvent(states.Add);
        Frames();
    }

    private void Ready()
    {
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Ready);
        Frames();
    }

    /// <summary>
    /// Single makes a missing or duplicated buy button for this count fail the test right here.
    /// </summary>
    private TicketBuyItem Buy(int count) => lobby.Shop!.ticketsParent.Single(b => b.ticketCount == count);

    private Text Status => lobby.Countdown!.labelMessage!;

    /// <summary>
    /// The halves show the rounding: 10 x 3 x 1.25 = 37.5 becomes 38, while 10 x 1 x 1.25 = 12.5
    /// becomes 12. Normal mode ignores the multiplier, so three tickets stay at 30.
    /// </summary>
    public static TheoryData<int, int, float, TicketMode, int> Prices => new()
    {
        { 10, 4, 2.0f, TicketMode.NORMAL, 40 },
        { 10, 4, 2.0f, TicketMode.EVEN, 80 },
        { 10, 4, 2.0f, TicketMode.ODD, 80 },
        { 10, 3, 1.25f, TicketMode.EVEN, 38 },
        { 10, 1, 1.25f, TicketMode.ODD, 12 },
        { 10, 1, 1.35f, TicketMode.ODD, 14 },
        { 10, 3, 1.25f, TicketMode.NORMAL, 30 },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void Special_modes_cost_the_multiplier_more_rounded_halves_to_even(int ticketCost, int count, float multiplier, TicketMode mode, int expected)
    {
        // This setting is static; the base class resets it before and after each test, so the
        // value does not leak into others.
        RemoteConfigData.OddEvenPriceMultiplier = multiplier;
        Assert.Equal(expected, TicketBuyItem.CostOf(ticketCost, count, mode));
    }

    [Fact]
    public void A_purchase_in_a_special_mode_checks_charges_and_refunds_the_price_shown()
    {
        PlayerProfile.Instance.Level = 8;
        Ready();
        lobby.SelectTicketMode((int)TicketMode.EVEN);
        var two = Buy(2);
        // Two tickets at 10 each, doubled for the even mode.
        Assert.Equal("40", two.BuyText!.Value);

        two.OnClick();

        Assert.Equal([(2, TicketMode.EVEN)], purchases);
        // 200 less the 40 shown. The refund amount must be the same 40, not the normal price of
        // 20, or a player refunded later would get back less than was paid.
        Assert.Equal(160, PlayerProfile.Instance.BingoCredit);
        Assert.Equal(40, SceneTransition.RefundAmount);
    }

    [Fact]
    public void Too_few_credits_for_the_shown_price_opens_the_shop_on_its_credit_tab_and_buys_nothing()
    {
        PlayerProfile.Instance.Level = 8;
        // Thirty credits cover the normal price of 20 but not the doubled 40, so the outcome tells
        // which price was checked.
        PlayerProfile.Instance.BingoCredit = 30;
        var popups = new List<(PopupType, int)>();
        var events = new List<string>();
        GameEventManager.AddPopupLaunchEvent((type, tab) => popups.Add((type, tab)));
        CloudEventManager.AddLogCustomEvent((name, _) => events.Add(name));
        Ready();
        lobby.SelectTicketMode((int)TicketMode.ODD);

        // 20 normal, 40 shown: the shown price decides.
        Buy(2).OnClick();

        Assert.Empty(purchases);
        Assert.Equal(30, PlayerProfile.Instance.BingoCredit);
        Assert.Equal([(PopupType.Shop, 1)], popups);
        Assert.Contains("open_shop_for_credits", events);
    }

    [Fact]
    public void Buying_closes_the_shop_and_the_player_waits_with_a_tip_until_play()
    {
        Ready();
        Buy(1).OnClick();
        Seconds(0.5);

        // The purchase itself raises the waiting state; the test never triggers it.
        Assert.Contains(PlayerState.Waiting, states);
        Assert.True(lobby.tabsDisable!.ActiveSelf);
        Assert.NotNull(lobby.Tips);
        Seconds(1.0);
        // Either tip is accepted, as the choice between them is not fixed. By now the tip must
        // also have faded in fully.
        Assert.Contains(lobby.Tips!.CurrentTip, new[] { "Tip one.", "Tip two." });
        Assert.Equal(1f, lobby.Tips.Group!.Alpha, 2);

        // Starting play hides the lobby and must remove the shop and tips from the scene, not
        // merely hide them.
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Play);
        Frames();
        Assert.False(lobby.mainTransform!.ActiveSelf);
        Assert.Null(Host.Scenes.FindObjectOfType<TicketShop>());
        Assert.Null(Host.Scenes.FindObjectOfType<TipsController>());
    }

    [Fact]
    public void Below_the_unlock_level_a_special_mode_is_locked_and_not_remembered()
    {
        PlayerProfile.Instance.Level = 6;
        Ready();
        lobby.SelectTicketMode((int)TicketMode.ODD);

        Assert.True(lobby.Shop!.lockedTransform!.ActiveSelf);
        Assert.Equal("Unlock at level 7.", lobby.Shop.lockedText!.Value);
        // Trying a locked mode must leave no trace: a saved mode would bring the player back to a
        // tab that cannot be used, and the explored flag would suppress the new badge later.
        Assert.Equal(0, Host.Context.Prefs.GetInt(PlayerArrivalController.CURRENT_TICKET_MODE));
        Assert.Equal(0, Host.Context.Prefs.GetInt(PlayerArrivalController.ODD_MODE_EXPLORED));
    }

    [Fact]
    public void From_the_unlock_level_the_new_badge_shows_until_the_tab_is_opened_and_the_mode_is_saved()
    {
        PlayerProfile.Instance.Level = 7;
        Ready();
        Assert.True(lobby.evenBadge!.ActiveSelf);
        Assert.True(lobby.oddBadge!.ActiveSelf);

        // Switching the toggle on, as a press does, must run the whole selection: badge, saved
        // mode and prices. Only the even badge goes, because each mode has its own flag.
        lobby.tabs[1]!.IsOn = true;

        Assert.False(lobby.evenBadge.ActiveSelf);
        Assert.True(lobby.oddBadge.ActiveSelf);
        Assert.False(lobby.Shop!.lockedTransform!.ActiveSelf);
        Assert.Equal(1, Host.Context.Prefs.GetInt(PlayerArrivalController.EVEN_MODE_EXPLORED));
        Assert.Equal(1, Host.Context.Prefs.GetInt(PlayerArrivalController.CURRENT_TICKET_MODE));
        Assert.Equal("40", Buy(2).BuyText!.Value);
    }

    [Fact]
    public void A_late_player_counts_five_balls_down_then_sees_the_bingos_left()
    {
        Ready();
        ServerEventManager.TriggerMatchStateChangeEvent(MatchState.Countdown, 8);
        Assert.Equal("8 Seconds", Status.Value);
        // The 12 is the number of bingos left. It is held back while the first balls are counted
        // and appears with the sixth.
        ServerEventManager.TriggerMatchStateChangeEvent(MatchState.Start, 12);
        ServerEventManager.TriggerMatchStateChangeEvent(MatchState.Running, 12);

        var shown = new List<string>();
        for (var ball = 1; ball <= 6; ball++)
        {
            ServerEventManager.TriggerBingoBallAppearEvent(BallLetter.Of(ball), ball);
            // Read straight after each ball with no frame between, so the text must change within
            // the event. The last ball of the countdown uses the singular.
            shown.Add(Status.Value!);
        }

        Assert.Equal(["5 Balls", "4 Balls", "3 Balls", "2 Balls", "1 Ball", "12 Bingos"], shown);
        Assert.Equal(lobby.Countdown!.strMessageHeader[2], lobby.Countdown.labelMessageHeader!.Value);
    }

    [Fact]
    public void Bingo_counts_arriving_together_are_shown_in_turn_three_tenths_of_a_second_apart()
    {
        Ready();
        ServerEventManager.TriggerMatchStateChangeEvent(MatchState.Running, 3);
        // The second count comes 0.05 seconds after the first. At 0.31 seconds the line must still
        // read 3, and by 0.61 seconds it must have moved on to 2.
        Seconds(0.05);
        ServerEventManager.TriggerMatchStateChangeEvent(MatchState.Running, 2);

        Seconds(0.26);
        Assert.Equal("3 Bingos", Status.Value);
        Seconds(0.3);
        Assert.Equal("2 Bingos", Status.Value);
    }

    [Fact]
    public void Tickets_bought_during_a_running_match_say_when_they_play_and_never_what_that_match_has_left()
    {
        Ready();
        ServerEventManager.TriggerMatchStateChangeEvent(MatchState.Running, 3);
        var countdown = lobby.Countdown!;
        // The heading and the count change together.
        Assert.Equal((countdown.strMessageHeader[2], "3 Bingos"), (countdown.labelMessageHeader!.Value, Status.Value));

        // From here on the player holds tickets for the next match, so the running match's count
        // no longer concerns them.
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Waiting);
        var seen = new List<(string?, string?)> { (countdown.labelMessageHeader.Value, Status.Value) };
        ServerEventManager.TriggerMatchStateChangeEvent(MatchState.Running, 2);
        // Long enough for a queued "2 Bingos" to come through if it were wrongly accepted.
        Seconds(0.7);
        seen.Add((countdown.labelMessageHeader.Value, Status.Value));
        ServerEventManager.TriggerMatchStateChangeEvent(MatchState.End, 0);
        seen.Add((countdown.labelMessageHeader.Value, Status.Value));
        ServerEventManager.TriggerMatchStateChangeEvent(MatchState.Countdown, 5);
        seen.Add((countdown.labelMessageHeader.Value, Status.Value));

        var next = countdown.strMessageHeader[0];
        // The heading stays on the first text throughout; only the status moves, from waiting, to
        // the match's end, to the countdown.
        Assert.Equal([(next, "After this match"), (next, "After this match"), (next, "Starting soon"), (next, "5 Seconds")], seen);
    }

    /// <summary>
    /// A running match with no bingos left is treated like no match at all.
    /// </summary>
    [Theory]
    [InlineData(MatchState.Init, 0)]
    [InlineData(MatchState.End, 0)]
    [InlineData(MatchState.Running, 0)]
    public void Between_matches_the_status_line_shows_the_idle_message(MatchState state, int count)
    {
        Ready();
        // Puts a countdown on the line first, so the idle message has to replace something and
        // cannot pass merely by being the initial text.
        ServerEventManager.TriggerMatchStateChangeEvent(MatchState.Countdown, 5);
        ServerEventManager.TriggerMatchStateChangeEvent(state, count);
        Assert.Equal(lobby.Countdown!.strMessage, Status.Value);
        Assert.Equal(lobby.Countdown.strMessageHeader[0], lobby.Countdown.labelMessageHeader!.Value);
    }
}
