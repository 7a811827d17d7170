namespace veltrane.tambola;

/// <summary>The lines of the game-over board's rewards panel: what the match won, before and after its panels run.</summary>
public static class RewardSummary
{
    public const string NOTHING_WON = "No rewards this time";

    /// <summary>One line per kind of win, in the order the panels pay them; a line saying so when nothing was won.</summary>
    public static string Describe(MatchTally tally)
    {
        ArgumentNullException.ThrowIfNull(tally);
        var lines = new List<string>();
        if (tally.Daubs > 0) lines.Add(Wording.Count(tally.Daubs, "daub", "daubs"));
        if (tally.XpBags > 0) lines.Add(Wording.Count(tally.XpBags, "XP bag", "XP bags"));
        if (tally.IsBingoWin) lines.Add(Bingos(tally.BingoRanks));
        if (tally.GiftBoxes > 0) lines.Add(Wording.Count(tally.GiftBoxes, "gift box", "gift boxes"));
        if (tally.IsPuzzlePieceCollected) lines.Add("A puzzle piece");
        if (tally.IsDoubleXP) lines.Add("Double XP");
        if (tally.IsDoubleWin) lines.Add("Double win");
        return lines.Count == 0 ? NOTHING_WON : string.Join('\n', lines);
    }

    // "Bingo: 1st place", "2 bingos: 3rd, 1st place".
    private static string Bingos(IReadOnlyList<int> ranks)
    {
        var places = string.Join(", ", ranks.Select(Wording.Ordinal));
        return ranks.Count == 1 ? $"Bingo: {places} place" : $"{Wording.Count(ranks.Count, "bingo", "bingos")}: {places} place";
    }
}
