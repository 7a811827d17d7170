namespace EndToEnd;

/// <summary>The steps a player takes in the level, written in the automation script language and driven through the UI.</summary>
public static class PlayScript
{
    /// <summary>Every cell of the player's tickets whose number the ball caller shows.</summary>
    public const string DaubCalled = "click-all Level/Body/Tickets/**/?_?_*/Main text-of Level/Body/Left/BallCaller/**/Number";

    /// <summary>Every claim button that lights up because its ticket shows a pattern.</summary>
    public const string ClaimLit = "click-all Level/Body/Tickets/**/Bg/Bingo with Hint";

    /// <summary>Buys two tickets, then daubs and claims until the round is over.</summary>
    public const string OneMatch = $"""
        timeout 60
        wait-object Level/**/TicketShop/Items/2/Buy
        # After a match, how to play (after the first) or a level-up opens over the lobby a moment later: close it first.
        wait 1.2
        click-all Level/HudMenus/*/Card/Close
        click Level/**/TicketShop/Items/2/Buy
        wait-object Level/Body/Tickets/Tickets/Main/Holder/*/Bg/Bingo
        repeat-until Level/Loading/RoundOver or Level/GameOver/Screen/Main
          {DaubCalled}
          {ClaimLit}
        end
        """;

    /// <summary>Whole matches one after the other: the game-over sequence brings the lobby back between them.</summary>
    public static string Matches(int count) => string.Join('\n', Enumerable.Repeat(OneMatch, count)) + "\nwait-object Level/GameOver/Screen/Main\n";
}
