/*
 * Tests the panel that counts down the bingos left in a match and lists the winners. A test starts
 * a match with a number of bingos, raises winner events and steps time, then reads the rows, the
 * count label and the last voice clip. Winners wait in line and appear at least a quarter second
 * apart, so the waits in each test decide how many rows can be seen.
 */
using veltrane.tambola;
using veltrane.ui;

namespace Game.Tests.Match;

[Collection(StaticStateCollection.Name)]
public sealed class BingosLeftTests : MatchTestBase
{
    private readonly BingoRemaining panel;

    public BingosLeftTests()
    {
        panel = BingosLeftRegion.Build(Region("BingosLeft", 470f, 520f));
        Frames();
    }

    /// <summary>
    /// Builds names and ids from the rank, so that winners within a match differ from one another.
    /// </summary>
    private static MatchPlayer Winner(int rank, string name = "P") => new("u" + rank, name + rank, rank, rank, string.Empty, rank);

    /// <summary>
    /// The start event carries the number of bingos to count down from; play begins after it, and a
    /// frame then lets the panel react.
    /// </summary>
    private void StartMatch(int bingos)
    {
        ServerEventManager.TriggerMatchStateChangeEvent(MatchState.Start, bingos);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Play);
        Frames();
    }

    /// <summary>
    /// Reads the rows in child order, which is the order they are displayed in. Every child of the
    /// holder must carry the row component.
    /// </summary>
    private List<BingoByPlayer> Rows() => [.. panel.bingoPlayerHolder!.Children.Select(c => c.GetComponent<BingoByPlayer>()!)];

    /// <summary>
    /// 11, 12 and 13 take "th" despite their last digit, while 21, 22 and 101 follow it again.
    /// </summary>
    public static TheoryData<int, string> Ranks => new()
    {
        { 1, "1st" }, { 2, "2nd" }, { 3, "3rd" }, { 4, "4th" }, { 11, "11th" }, { 12, "12th" },
        { 13, "13th" }, { 21, "21st" }, { 22, "22nd" }, { 101, "101st" },
    };

    [Theory]
    [MemberData(nameof(Ranks))]
    public void Ranks_read_with_their_english_suffix(int rank, string text) =>
        Assert.Equal(text, BingoByPlayer.RankText(rank));

    /// <summary>
    /// Fourteen characters is the longest name kept whole. The 19-character guest name keeps 13 and
    /// gains the ellipsis, which makes 14 again.
    /// </summary>
    [Theory]
    [InlineData("Mia", "Mia")]
    [InlineData("Abcdefghijklmn", "Abcdefghijklmn")]
    [InlineData("Guest19127518329519", "Guest19127518…")]
    [InlineData("", "")]
    public void Long_names_are_cut_to_fit_the_row(string name, string shown) => Assert.Equal(shown, BingoByPlayer.ShownName(name));

    /// <summary>
    /// Zero and negative ranks must fall back to the plain look just like ranks above three.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(0, false)]
    [InlineData(-2, false)]
    [InlineData(40, false)]
    public void Only_ranks_one_to_three_get_the_medal_look(int rank, bool medal)
    {
        StartMatch(50);
        ServerEventManager.TriggerMatchBingoUpdateEvent(Winner(rank));
        Frames();

        var row = Rows().Single();
        Assert.Equal(medal ? Theme.RankColor(rank) : Theme.PanelLight, row.bg!.Color);
        // Index 0 holds the medal font size and index 1 the plain one.
        Assert.Equal(row.rankLabelSize[medal ? 0 : 1], row.labelRank!.FontSize);
        Assert.True(row.rankLabelSize[0] > row.rankLabelSize[1]);
    }

    [Fact]
    public void Winners_arriving_in_one_frame_appear_a_quarter_second_apart()
    {
        StartMatch(12);
        for (var rank = 1; rank <= 5; rank++) ServerEventManager.TriggerMatchBingoUpdateEvent(Winner(rank));

        var times = new List<double>();
        var seen = 0;
        // Polls frame by frame and notes the time when the row count grows. Two rows in one frame
        // would give a single entry and fail the count of five below; the 120-frame limit stops a
        // stuck queue from looping forever.
        for (var i = 0; i < 120 && seen < 5; i++)
        {
            Frames();
            if (Rows().Count > seen)
            {
                seen = Rows().Count;
                times.Add(Host.Clock.RealSeconds);
            }
        }

        Assert.Equal(5, times.Count);
        for (var i = 1; i < times.Count; i++)
        {
            // A row can only appear on a frame, so the gap may overrun a quarter second, here by
            // up to two frames at 60 a second.
            Assert.InRange(times[i] - times[i - 1], 0.25, 0.25 + (2.0 / 60.0));
        }

        Assert.Equal("7", panel.labelCount!.Value);
    }

    [Fact]
    public void From_nine_left_each_winner_plays_the_clip_for_the_bingos_left()
    {
        StartMatch(12);
        Assert.Equal("12", panel.labelCount!.Value);
        for (var rank = 1; rank <= 4; rank++)
        {
            ServerEventManager.TriggerMatchBingoUpdateEvent(Winner(rank));
            Seconds(0.3);
        }

        // Four winners out of twelve leave 8, so the last clip played is the one stored under 8.
        Assert.Equal(SoundCatalogue.BingosLeft[8], panel.LastVoice);
        Assert.Equal("8", panel.labelCount.Value);
    }

    [Fact]
    public void The_first_two_of_twelve_make_no_sound_and_a_burst_plays_the_count_after_all_of_it()
    {
        StartMatch(12);
        ServerEventManager.TriggerMatchBingoUpdateEvent(Winner(1));
        ServerEventManager.TriggerMatchBingoUpdateEvent(Winner(2));
        Seconds(0.6);
        // Ten bingos are left at this point, one above where the voice begins.
        Assert.Null(panel.LastVoice);

        for (var rank = 3; rank <= 7; rank++) ServerEventManager.TriggerMatchBingoUpdateEvent(Winner(rank));
        // Long enough for the first row of the burst but not the second, so the total is two
        // earlier rows plus one. The clip is already for 12 - 7 = 5 and not for 9.
        Seconds(0.27);
        Assert.Equal(3, Rows().Count);

        // The first of the burst already speaks for the five left after all seven.
        Assert.Equal(SoundCatalogue.BingosLeft[5], panel.LastVoice);
    }

    [Fact]
    public void Eight_winners_keep_the_first_three_rows_and_drop_the_fourth()
    {
        StartMatch(20);
        for (var rank = 1; rank <= 8; rank++) ServerEventManager.TriggerMatchBingoUpdateEvent(Winner(rank));
        Seconds(3.0);

        // Eight winners leave seven rows. The one dropped is the oldest without a medal, so 4th
        // goes while 1st to 3rd stay.
        Assert.Equal(["1st", "2nd", "3rd", "5th", "6th", "7th", "8th"], Rows().Select(r => r.labelRank!.Value));
    }

    [Fact]
    public void Winners_after_the_last_bingo_are_ignored_and_match_end_clears_the_panel()
    {
        StartMatch(2);
        for (var rank = 1; rank <= 4; rank++) ServerEventManager.TriggerMatchBingoUpdateEvent(Winner(rank));
        Seconds(1.0);
        // Only two bingos existed, so winners 3 and 4 add no row and the count stops at 0 instead
        // of going negative.
        Assert.Equal(2, Rows().Count);
        Assert.Equal("0", panel.labelCount!.Value);

        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.MatchEnd);
        Frames();
        Assert.Empty(Rows());
        Assert.False(panel.main_!.ActiveSelf);

        // The next match's first winner shows at once.
        StartMatch(3);
        // One frame is enough for this row, so no quarter-second wait carries over from the match
        // before.
        ServerEventManager.TriggerMatchBingoUpdateEvent(Winner(1));
        Frames();
        Assert.Single(Rows());
    }
}
