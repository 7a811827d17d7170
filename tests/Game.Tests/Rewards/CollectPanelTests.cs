/*
 * Runs single reward panels without the match sequence around them. Open prepares a player and the
 * screen, instantiates a panel, initialises it and records when its animator enters a state and
 * when a panel reports that it is done. The tests then run the host for a few seconds and compare
 * the recorded times, the announced rewards and the profile.
 */
using engine;
using engine.animation;
using veltrane.tambola;

namespace Game.Tests.Rewards;

[Collection(StaticStateCollection.Name)]
public sealed class CollectPanelTests : GameOverTestBase
{
    private readonly List<(string State, float At)> entered = [];
    private readonly List<(EndRewardType Type, float At)> exited = [];

    /// <summary>
    /// Despite its name, the before callback runs after Init. It comes ahead of the first frame, so
    /// a test can queue rewards there and read the profile before anything is paid.
    /// </summary>
    private T Open<T>(Prefab template, Dictionary<string, object> parameters, Action<T>? before = null)
        where T : GameOverCollect
    {
        StartPlayer();
        Screen.main!.SetActive(true);
        GameEventManager.AddEndRewardCollectedEvent(type => exited.Add((type, Host.Time.Seconds)));
        var panel = Host.Context.Instantiate(template, Screen.collectParent).GetComponent<T>()!;
        panel.puzzleBoard = Screen.puzzleBoard;
        // Subscribed ahead of Init, so states entered during Init are recorded too.
        panel.GetComponent<Animator>()!.StateEntered += state => entered.Add((state, Host.Time.Seconds));
        // TryAdd keeps a value the test has already supplied.
        parameters.TryAdd("IsBingoWin", true);
        panel.Init(parameters);
        before?.Invoke(panel);
        return panel;
    }

    /// <summary>
    /// The occurrence counts from zero; ElementAt throws if the state was not entered that often,
    /// which fails the test.
    /// </summary>
    private float EnteredAt(string state, int occurrence = 0) => entered.Where(e => e.State == state).ElementAt(occurrence).At;

    [Fact]
    public void A_credit_box_then_a_powerup_box_play_their_animations_a_third_of_a_second_apart_then_exit()
    {
        var credits = 0;
        Open<GiftBoxItemsCollect>(CollectPanels.GiftBox(), new() { ["Count"] = 0, ["PuzzlePiece"] = false }, panel =>
        {
            // The kinds and the rewards sit in two parallel queues, so they must be filled in the
            // same order.
            panel.endRewarCollects.Enqueue(EndRewardCollectType.BingoCredit);
            panel.giftBoxRewards.Enqueue(GiftBoxReward.Credits(4));
            panel.endRewarCollects.Enqueue(EndRewardCollectType.Powerup);
            panel.giftBoxRewards.Enqueue(GiftBoxReward.OnePowerup(PowerupType.InstantBingo));
            credits = Profile.BingoCredit;
        });
        var owned = Profile.Powerups.GetValueOrDefault(PowerupType.InstantBingo);

        Host.RunSeconds(6);

        Assert.Equal(["Credit", "Idle", "Powerup", "Idle", "Exit"], entered.Select(e => e.State).SkipWhile(s => s != "Credit"));
        // The gap is measured from the end of the credit animation, its start plus REWARD_SECONDS,
        // and compared to one decimal.
        Assert.Equal(0.3f, EnteredAt("Powerup") - (EnteredAt("Credit") + CollectPanels.REWARD_SECONDS), 1);
        Assert.Equal([(EndRewardCollectType.BingoCredit, 4, false, PowerupType.None), (EndRewardCollectType.Powerup, 1, false, PowerupType.InstantBingo)], Announced);
        Assert.Equal(credits + 4, Profile.BingoCredit);
        Assert.Equal(owned + 1, Profile.Powerups[PowerupType.InstantBingo]);
        Assert.Equal(EndRewardType.GiftBox, Assert.Single(exited).Type);
    }

    [Fact]
    public void Two_bingos_show_two_ranks_the_second_a_second_after_the_first_ends()
    {
        Open<BingoWinCollected>(CollectPanels.BingoWin(), new() { ["Ranks"] = new List<int> { 3, 1 }, ["Multiplier"] = 2 });

        Host.RunSeconds(6);

        var first = EnteredAt("ShowRank");
        var second = EnteredAt("ShowRank", 1);
        Assert.Equal(1f, second - (first + CollectPanels.REWARD_SECONDS), 1);
        // Each bingo pays 10 times the multiplier of 2, whatever its rank.
        Assert.Equal([20, 20], Announced.Select(a => a.Count));
        Assert.Single(entered, e => e.State == "Exit");
        Assert.Single(exited);
    }

    [Fact]
    public void A_gift_box_with_a_puzzle_piece_flies_it_to_its_slot_on_the_board()
    {
        var panel = Open<GiftBoxItemsCollect>(CollectPanels.GiftBox(), new() { ["Count"] = 0, ["PuzzlePiece"] = false }, panel =>
        {
            panel.endRewarCollects.Enqueue(EndRewardCollectType.PuzzlePiece);
            panel.giftBoxRewards.Enqueue(GiftBoxReward.Piece(4));
            panel.puzzlePieceCollects.Enqueue(4);
        });
        var slot = Screen.puzzleBoard!.PieceDestination(4);
        var arrived = false;
        // The position is compared at the moment of the announcement, and the flag then stays set,
        // so the piece must already be on its slot when the reward is reported.
        GameEventManager.AddEndRewardCollectItemEvent((type, _, _, _) => arrived |= type == EndRewardCollectType.PuzzlePiece && panel.puzzlePiece!.Transform.Position == slot);

        Host.RunSeconds(5);

        Assert.True(arrived);
        // For a puzzle piece the count field carries the piece's index, here 4, not an amount.
        Assert.Equal([(EndRewardCollectType.PuzzlePiece, 4, false, PowerupType.None)], Announced);
        Assert.True(Profile.IsPuzzlePieceUnlcoked(4));
        Assert.Single(exited);
    }
}
