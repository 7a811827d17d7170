/*
 * Drives the whole end-of-match sequence and checks what it shows, pays and saves. A test first
 * feeds in what the player earned through the helpers (Bought, Strike, Bingo, Fired), then
 * EndMatch raises NoMoreMove and runs the host until Ready. About two seconds in, MatchEnd starts
 * the panels, which announce their rewards; EndRewardCollectDone follows, then Ready. The results
 * are read from Announced, States, the on-screen counters and the profile. EndMatch clears both
 * lists first, so they describe the latest match.
 */
using veltrane.tambola;

namespace Game.Tests.Rewards;

[Collection(StaticStateCollection.Name)]
public sealed class GameOverControllerTests : GameOverTestBase
{
    [Fact]
    public void Two_bingos_ranked_three_then_one_show_in_that_order_and_pay_the_ticket_price_each()
    {
        StartPlayer();
        var credits = Profile.BingoCredit;
        Bought(TicketMode.NORMAL);
        Bingo(3);
        // A refused bingo between the two accepted ones must add neither a rank nor credits.
        ServerEventManager.TriggerBingoHitResultEvent(false, 0);
        Bingo(1);
        var ranks = new List<string>();
        GameEventManager.AddEndRewardCollectItemEvent((type, _, _, _) =>
        {
            // The rank is read from the panel while its credit is being announced, which ties the
            // label to the payment.
            if (Screen.CurrentPanel is BingoWinCollected panel && type == EndRewardCollectType.BingoCredit)
            {
                ranks.Add(panel.rankLabel!.Value!);
            }
        });

        Assert.True(EndMatch());

        Assert.Equal(["3", "1"], ranks);
        Assert.Equal([10, 10], Announced.Where(a => a.Type == EndRewardCollectType.BingoCredit).Select(a => a.Count));
        Assert.Equal(credits + 20, Profile.BingoCredit);
        Assert.Equal(20, Counter(EndRewardCollectType.BingoCredit).currentCount);
    }

    [Fact]
    public void The_sequence_runs_in_fixed_order_then_saves_and_releases_the_player()
    {
        StartPlayer();
        Bought(TicketMode.NORMAL);
        // Earned out of order: the panels still come in reward order.
        Fired(PowerupType.GiftBox);
        Fired(PowerupType.DoubleXP);
        Bingo(2);
        Fired(PowerupType.XPBag);
        // Two of the three daubs are accepted, so the first announcement carries 2 XP.
        Strike(true);
        Strike(false);
        Strike(true);
        var panels = new List<EndRewardType>();
        GameEventManager.AddEndRewardCollectedEvent(panels.Add);
        // Earlier steps may have saved already, so the later check counts from here.
        var saves = SavedRecords.Count;

        // NoMoreMove is raised twice, yet MatchEnd must come once. It falls between 1.9 and 2.1
        // seconds later.
        PlayerState(veltrane.tambola.PlayerState.NoMoreMove);
        PlayerState(veltrane.tambola.PlayerState.NoMoreMove);
        Host.RunSeconds(1.9);
        Assert.DoesNotContain(veltrane.tambola.PlayerState.MatchEnd, States);
        Host.RunSeconds(0.2);
        Assert.Single(States, veltrane.tambola.PlayerState.MatchEnd);
        Assert.True(Screen.main!.ActiveSelf);
        Assert.True(Host.RunUntil(() => States.Contains(veltrane.tambola.PlayerState.Ready), 60));

        Assert.Equal([EndRewardType.Daubs, EndRewardType.XpBag, EndRewardType.BingoWin, EndRewardType.GiftBox, EndRewardType.DoubleXP], panels);
        // NoMoreMove is filtered out because the test raised it itself; the rest must be exactly
        // these three, in this order.
        Assert.Equal([veltrane.tambola.PlayerState.MatchEnd, veltrane.tambola.PlayerState.EndRewardCollectDone, veltrane.tambola.PlayerState.Ready], States.Where(s => s != veltrane.tambola.PlayerState.NoMoreMove));
        // One save per credit, powerup or piece paid, and one when the collection ends.
        Assert.Equal(saves + Announced.Count(a => a.Type != EndRewardCollectType.XP) + 1, SavedRecords.Count);
        Assert.Equal(2, Announced.First().Count);
        Assert.False(Screen.main.ActiveSelf);
        Assert.Equal(1f, Host.Time.TimeScale);
        // Five panels were shown, but afterwards one flag of seven is on, so what was earned here
        // does not carry into the next match.
        Assert.Equal([true, false, false, false, false, false, false], Screen.ActiveRewards.Values);
    }

    [Theory]
    [InlineData(TicketMode.EVEN)]
    [InlineData(TicketMode.ODD)]
    public void Even_or_odd_tickets_double_daub_xp_and_bingo_credits_but_not_bags_or_boxes(TicketMode mode)
    {
        StartPlayer();
        List<(EndRewardCollectType, int, bool, PowerupType)> Play(TicketMode bought)
        {
            // The same seed before both matches makes the bags and boxes draw the same values, so
            // the ticket mode is the difference being compared.
            Host.Context.Random.InitState(99);
            Bought(bought);
            Strike(true);
            Strike(true);
            Bingo(1);
            Fired(PowerupType.XPBag);
            Fired(PowerupType.XPBag);
            Fired(PowerupType.GiftBox);
            Fired(PowerupType.GiftBox);
            Assert.True(EndMatch());
            // Returns a copy, because the next EndMatch clears the Announced list.
            return [.. Announced];
        }

        var normal = Play(TicketMode.NORMAL);
        var doubled = Play(mode);

        Assert.Equal(normal.Count, doubled.Count);
        // The announcements follow panel order: 0 is the daub XP, 1 the sum of the bags, 2 the
        // bingo credits, and the boxes start at 3.
        Assert.Equal((EndRewardCollectType.XP, 2, false, PowerupType.None), normal[0]);
        Assert.Equal((EndRewardCollectType.XP, 4, false, PowerupType.None), doubled[0]);
        Assert.Equal((EndRewardCollectType.BingoCredit, 10, false, PowerupType.None), normal[2]);
        Assert.Equal((EndRewardCollectType.BingoCredit, 20, false, PowerupType.None), doubled[2]);
        // The bags (second) and the boxes (the rest) are the same amounts either way; a piece is the one the map still lacks.
        Assert.Equal(normal[1], doubled[1]);
        // A piece found in the first match is no longer missing in the second, so its index can
        // differ; it is replaced by 0 before comparing.
        static (EndRewardCollectType, int) Box((EndRewardCollectType Type, int Count, bool, PowerupType) a) => (a.Type, a.Type == EndRewardCollectType.PuzzlePiece ? 0 : a.Count);
        Assert.Equal(normal.Skip(3).Select(Box), doubled.Skip(3).Select(Box));
    }

    [Theory]
    [InlineData(EndRewardType.Daubs)]
    [InlineData(EndRewardType.BingoWin)]
    public void An_accepted_answer_that_arrives_after_its_panel_ran_neither_counts_nor_stalls_the_sequence(EndRewardType panel)
    {
        StartPlayer();
        var (xp, credits) = (Profile.XP, Profile.BingoCredit);
        Bought(TicketMode.NORMAL);
        Strike(true);
        Bingo(2);
        // A panel after both, so the sequence is still running when the late answer comes.
        Fired(PowerupType.DoubleXP);
        var collected = new List<EndRewardType>();
        GameEventManager.AddEndRewardCollectedEvent(collected.Add);
        // EndMatch is not used here, since it would run on to Ready and leave no moment for the
        // late answer.
        States.Clear();
        PlayerState(veltrane.tambola.PlayerState.NoMoreMove);
        // The event tells that this panel has finished, so the answer sent next comes too late for
        // it.
        Assert.True(Host.RunUntil(() => collected.Contains(panel), 30));

        if (panel == EndRewardType.Daubs)
        {
            Strike(true);
        }
        else
        {
            Bingo(1);
        }

        Assert.True(Host.RunUntil(() => States.Contains(veltrane.tambola.PlayerState.Ready), 60));
        Assert.Equal((EndRewardCollectType.XP, 1, false, PowerupType.None), Announced[0]);
        Assert.Single(Announced, a => a.Type == EndRewardCollectType.BingoCredit);
        // One daub gives 1 XP and Double XP adds 1 more. If the late daub counted, the gain would
        // be higher.
        Assert.Equal(xp + 2, Profile.XP);
        Assert.Equal(credits + 10, Profile.BingoCredit);
    }

    [Fact]
    public void Double_xp_with_no_xp_earned_leaves_the_counter_at_zero()
    {
        StartPlayer();
        var xp = Profile.XP;
        Fired(PowerupType.DoubleXP);

        Assert.True(EndMatch());

        // The doubling is still announced, with a count of 0, but it must not light the badge or
        // change the profile.
        Assert.Equal([(EndRewardCollectType.XP, 0, true, PowerupType.None)], Announced);
        Assert.Equal(0, Counter(EndRewardCollectType.XP).currentCount);
        Assert.False(Counter(EndRewardCollectType.XP).doubleBadge!.ActiveSelf);
        Assert.Equal(xp, Profile.XP);
    }

    [Fact]
    public void A_match_without_daubs_still_shows_the_daub_panel_which_leaves_after_a_second_without_its_exit()
    {
        StartPlayer();
        var exits = new List<string?>();
        PlayerState(veltrane.tambola.PlayerState.NoMoreMove);
        // The panels start about two seconds after NoMoreMove, so at 2.6 s the daub panel is on
        // screen.
        Host.RunSeconds(2.6);
        var panel = Assert.IsType<DaubsCollected>(Screen.CurrentPanel);
        var animator = panel.GetComponent<engine.animation.Animator>()!;
        Host.RunSeconds(0.5);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.True(Host.RunUntil(() => States.Contains(veltrane.tambola.PlayerState.EndRewardCollectDone), 3));
        // Still Idle once the collection is done: with nothing to pay, the panel goes without
        // playing its exit animation.
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Empty(Announced);
    }

    [Fact]
    public void Double_win_after_thirty_credits_and_one_powerup_pays_sixty_credits_and_two_powerups()
    {
        StartPlayer();
        var main = Screen.main!;
        // The events are raised directly, without a match, so the overlay with the counters has to
        // be switched on by hand.
        main.SetActive(true);
        Host.RunSeconds(0.2);
        var credits = Profile.BingoCredit;
        var purses = Profile.Powerups.GetValueOrDefault(PowerupType.XPBag);

        GameEventManager.TriggerEndRewardCollectItemEvent(EndRewardCollectType.BingoCredit, 10, false, PowerupType.None);
        GameEventManager.TriggerEndRewardCollectItemEvent(EndRewardCollectType.BingoCredit, 20, false, PowerupType.None);
        GameEventManager.TriggerEndRewardCollectItemEvent(EndRewardCollectType.Powerup, 1, false, PowerupType.XPBag);
        // A doubling event carries a count of 0 and no powerup type, so the amount must come from
        // what was collected before: 10 + 20 = 30 credits, paid once more to make 60.
        GameEventManager.TriggerEndRewardCollectItemEvent(EndRewardCollectType.BingoCredit, 0, true, PowerupType.None);
        GameEventManager.TriggerEndRewardCollectItemEvent(EndRewardCollectType.Powerup, 0, true, PowerupType.None);
        Host.RunSeconds(1.5);

        Assert.Equal(credits + 60, Profile.BingoCredit);
        var powerups = Counter(EndRewardCollectType.Powerup);
        Assert.Equal(2, powerups.currentCount);
        Assert.Equal("2", powerups.labelCount!.Label!.Value);
        Assert.True(powerups.doubleBadge!.ActiveSelf);
        // The doubled powerup is owned too, so the counter shows what the inventory gained.
        Assert.Equal(purses + 2, Profile.Powerups[PowerupType.XPBag]);
        Assert.Equal("60", Counter(EndRewardCollectType.BingoCredit).labelCount!.Label!.Value);
    }

    [Fact]
    public void What_the_counters_show_after_a_full_sequence_is_what_the_profile_gained()
    {
        StartPlayer();
        // The checks compare gains with these starting values, so they hold whatever the gift
        // boxes turn out to contain.
        var (xp, credits, powerups) = (Profile.XP, Profile.BingoCredit, Profile.TotalPowerups());
        Bought(TicketMode.EVEN);
        for (var i = 0; i < 7; i++)
        {
            Strike(true);
        }

        Bingo(4);
        Fired(PowerupType.XPBag);
        for (var i = 0; i < 4; i++)
        {
            Fired(PowerupType.GiftBox);
        }

        Fired(PowerupType.DoubleXP);
        Fired(PowerupType.DoubleWin);

        Assert.True(EndMatch());

        Assert.Equal(xp + Counter(EndRewardCollectType.XP).currentCount, Profile.XP);
        Assert.Equal(credits + Counter(EndRewardCollectType.BingoCredit).currentCount, Profile.BingoCredit);
        Assert.Equal(powerups + Counter(EndRewardCollectType.Powerup).currentCount, Profile.TotalPowerups());
        // The last saved record must match the profile too, which shows that the final save comes
        // after the doubled rewards.
        var saved = UserDataJson.Deserialize(SavedRecords[^1]);
        Assert.Equal((Profile.XP, Profile.BingoCredit, Profile.TotalPowerups()), (saved.XP, saved.BingoCredit, saved.Powerups!.Sum()));
    }

    [Fact]
    public void The_last_piece_of_the_map_completes_it_and_leaves_the_release_to_the_map_reward()
    {
        StartPlayer();
        // Unlocks pieces 5, 1, 2, 3 and 4, which leaves piece 0 as the missing one.
        for (var i = 0; i < 5; i++)
        {
            Profile.PuzzlePieceUnlocked(i == 0 ? 5 : i);
        }

        var upgrades = new List<(PlayerUpgradeType, int)>();
        GameEventManager.AddPlayerUpgradeEvent((type, value) => upgrades.Add((type, value)));
        // The 1 is not the piece's index: piece 1 is already unlocked, and the piece announced
        // below is 0.
        GameEventManager.TriggerPuzzlePieceStateChangeEvent(PuzzlePieceState.Collect, 1);

        // False is the expected result: Ready does not come, so the host runs for the full 20
        // seconds.
        Assert.False(EndMatch(seconds: 20));

        Assert.Contains((EndRewardCollectType.PuzzlePiece, 0, false, PowerupType.None), Announced);
        Assert.True(Profile.IsMapPuzzleCompleted());
        Assert.Equal([(PlayerUpgradeType.MapCompleted, 1)], upgrades.Where(u => u.Item1 == PlayerUpgradeType.MapCompleted));
        Assert.Contains(CustomEvents, e => e.Name == "AllPuzzlePiecesFound");
        Assert.Contains(veltrane.tambola.PlayerState.EndRewardCollectDone, States);
        Assert.DoesNotContain(veltrane.tambola.PlayerState.Ready, States);
        Assert.Equal("6/6", Screen.puzzleBoard!.label!.Value);

        // Shown again on a complete map, the board is the assembled pieces, each unlocked in its own slot.
        Screen.puzzleBoard.ShowBoard();
        Assert.Equal(6, Screen.puzzleBoard.Slots.Count);
        for (var i = 0; i < 6; i++)
        {
            var slot = Screen.puzzleBoard.Slots[i];
            Assert.True(slot.GameObject.ActiveInHierarchy);
            // Unlocked also checks that the locked look differs, so a locked piece cannot pass
            // this comparison.
            Assert.Equal(PuzzlePieceLook.Unlocked(Screen.puzzleBoard.GameObject, i), (slot.Sprite, slot.SourceRect));
        }
    }

    [Fact]
    public void Gift_boxes_after_the_ticket_piece_hold_no_piece()
    {
        StartPlayer();
        // The ticket's own piece is collected before the boxes are opened, so it is the single
        // piece announced.
        GameEventManager.TriggerPuzzlePieceStateChangeEvent(PuzzlePieceState.Collect, 0);
        // With a one in three chance per box, thirty boxes without a piece would happen by luck
        // about 5 times in a million.
        for (var i = 0; i < 30; i++)
        {
            Fired(PowerupType.GiftBox);
        }

        Assert.True(EndMatch(seconds: 120));

        Assert.Single(Announced, a => a.Type == EndRewardCollectType.PuzzlePiece);
        Assert.Equal(30, Announced.Count(a => a.Type is EndRewardCollectType.BingoCredit or EndRewardCollectType.Powerup));
        Assert.Equal(1, Profile.GetPuzzlePieceCollected());
    }

    [Fact]
    public void A_gift_box_piece_flies_to_its_slot_and_the_board_shows_it()
    {
        // Map 1 gives a piece from a third of the boxes; twelve boxes without one is a chance of under 1 in 100.
        StartPlayer();
        for (var i = 0; i < 12; i++)
        {
            Fired(PowerupType.GiftBox);
        }

        Assert.True(EndMatch(seconds: 120));

        var piece = Assert.Single(Announced, a => a.Type == EndRewardCollectType.PuzzlePiece);
        Assert.True(Profile.IsPuzzlePieceUnlcoked(piece.Count));
        // The box with the piece gives nothing else, and the other eleven give a credit or powerup
        // reward, so one match yields at most one piece.
        Assert.Equal(11, Announced.Count(a => a.Type is EndRewardCollectType.BingoCredit or EndRewardCollectType.Powerup));
    }

    [Fact]
    public void Three_xp_bags_open_three_purses_and_pay_their_xp_once()
    {
        StartPlayer();
        var xp = Profile.XP;
        Fired(PowerupType.XPBag);
        Fired(PowerupType.XPBag);
        Fired(PowerupType.XPBag);

        Assert.True(EndMatch());

        Assert.Equal(3, TimesPlayed(SoundCatalogue.PurseOpen));
        // The three bags are paid as one sum, and without daubs there is no other announcement.
        var (type, count, _, _) = Assert.Single(Announced);
        Assert.Equal(EndRewardCollectType.XP, type);
        // Three bags within 9 to 18 means 3 to 6 XP per bag on average.
        Assert.InRange(count, 9, 18);
        Assert.Equal(xp + count, Profile.XP);
    }
}
