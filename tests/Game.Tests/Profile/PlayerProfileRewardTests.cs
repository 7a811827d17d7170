/*
 * Checks what the profile pays out and counts: daily bonuses, achievements, quests, powerups, XP
 * with its level-ups and map unlocks, puzzle pieces and finished matches. Tests start from
 * CreateGuest, a level 1 player still in the tutorial, or from LoadStored, a returning player,
 * apart from the reward table, which calls LevelHelper directly. Balances are mostly compared with
 * values read beforehand, while RewardEvents, CustomEvents and SavedRecords show what was reported
 * and saved. The expected numbers lean on the unlock levels, map rewards and starting powerups set
 * in ProfileTestBase, so changing those changes results here.
 */
using helper.firebase;
using veltrane.tambola;
using veltrane.tambola.achievements;

namespace Game.Tests.Profile;

[Collection(StaticStateCollection.Name)]
public sealed class PlayerProfileRewardTests : ProfileTestBase
{
    [Fact]
    public void Daily_bonus_rounds_halves_to_even_and_reports_the_base_amounts()
    {
        LoadStored(StoredRecord(firstOpened: Today - 2));
        var (gems, credits) = (Profile.Gems, Profile.BingoCredit);

        // 5 x 1.5 = 7.5 rounds to 8 and 3 x 1.5 = 4.5 rounds to 4; rounding halves up would give 5
        // credits.
        Profile.CollectDailyBonus(new DailyBonusItem { Gems = 5, BingoCredit = 3 }, 1.5f);

        Assert.Equal(gems + 8, Profile.Gems);
        Assert.Equal(credits + 4, Profile.BingoCredit);
        // The slot is the number of days since the install, counted from 0, and the same number
        // ends the reward source name.
        Assert.True(Profile.DailyBonusCollected[2]);
        Assert.True(UserDataJson.Deserialize(SavedRecords[^1]).DailyBonusCollected![2]);
        var (source, rewards) = RewardEvents.Single();
        Assert.Equal("daily_bonus_2", source);
        Assert.Equal((5, 3, 0), (rewards["reward_gems"], rewards["reward_credits"], rewards["reward_powerups"]));
    }

    [Fact]
    public void Daily_bonus_after_day_seven_is_refused_since_no_day_could_mark_it_and_it_would_repeat()
    {
        LoadStored(StoredRecord(firstOpened: Today - 9));
        var gems = Profile.Gems;

        Assert.False(Profile.CollectDailyBonus(new DailyBonusItem { Gems = 10, Powerups = [1, 1, 1] }, 1f));

        Assert.Equal(gems, Profile.Gems);
        // The stored record begins with 7 powerups, so the three offered ones were not added.
        Assert.Equal(7, Profile.TotalPowerups());
        Assert.Empty(RewardEvents);
        Assert.DoesNotContain(true, Profile.DailyBonusCollected);
        Assert.False(Profile.IsDailyBonusAvialable());
        Assert.True(Profile.IsBonusDaysOver());
    }

    [Theory]
    [InlineData(5, true, false)]
    [InlineData(6, true, false)] // the seventh day still has its bonus
    [InlineData(7, false, true)] // the eighth day is past the seven
    public void The_daily_bonus_runs_for_the_first_seven_days(int daysSinceInstalled, bool available, bool over)
    {
        LoadStored(StoredRecord(firstOpened: Today - daysSinceInstalled));

        Assert.Equal(daysSinceInstalled, Profile.TotalDaysSinceInstalled);
        Assert.Equal((available, over), (Profile.IsDailyBonusAvialable(), Profile.IsBonusDaysOver()));
    }

    [Fact]
    public void Next_bonus_time_counts_to_local_midnight_once_collected()
    {
        // With no offset local time equals UTC, so midnight is one second away.
        NewHost(TimeSpan.Zero, new DateTime(2024, 3, 5, 23, 59, 59, DateTimeKind.Utc));
        LoadStored(StoredRecord());

        // Before the bonus is collected there is nothing to wait for, and the text is empty.
        Assert.Equal(string.Empty, Profile.NextBonusTime());
        Assert.True(Profile.IsDailyBonusAvialable());
        Profile.CollectDailyBonus(new DailyBonusItem { Gems = 1 }, 1f);
        Assert.Equal("00:00:01", Profile.NextBonusTime());
        Assert.False(Profile.IsDailyBonusAvialable());
    }

    [Fact]
    public void No_daily_bonus_during_the_tutorial()
    {
        CreateGuest();

        Assert.True(Profile.IsTutorial);
        Assert.False(Profile.IsDailyBonusAvialable());
    }

    /// <summary>
    /// The multipliers are applied one after another and start over when the list ends: targets run
    /// 10, x2 = 20, x3 = 60, x2 = 120, and reward multipliers run 1, x5 = 5, x2 = 10, x5 = 50.
    /// </summary>
    [Fact]
    public void Achievement_targets_and_rewards_grow_with_each_collection()
    {
        LoadStored(StoredRecord());
        var item = new AchievementItem
        {
            Type = AchievementType.DAUBS,
            FirstTarget = 10,
            MultiPlier = [2, 3],
            Reward = new AchievementReward { Type = RewardType.GEMS, Amount = [4, 1] },
            RewardMultiplier = [5, 2],
        };
        var targets = new List<int>();
        var multipliers = new List<int>();
        var gems = Profile.Gems;
        for (var i = 0; i < 4; i++)
        {
            // 1000 is above each of the four targets, so the achievement is ready in every round.
            Profile.UpdateAchievementLevel(AchievementType.DAUBS, 1000);
            targets.Add(Profile.NextAchievementTarget(item, out var ready));
            Assert.True(ready);
            multipliers.Add(Profile.NextAchievementRewardMultiplier(item));
            Profile.CollectAchievement(item);
        }

        Assert.Equal([10, 20, 60, 120], targets);
        Assert.Equal([1, 5, 10, 50], multipliers);
        // The two gem amounts, 4 and 1, are added to a base of 5, and the four rounds pay 5 x 66 =
        // 330.
        Assert.Equal(gems + 5 * (1 + 5 + 10 + 50), Profile.Gems);
        Assert.Equal(4, Profile.GetAchievementsCollectLevel()[(int)AchievementType.DAUBS]);
        // 239 does not reach the fifth target, which also shows that the earlier counts of 1000 do
        // not carry over.
        Profile.UpdateAchievementLevel(AchievementType.DAUBS, 239);
        Profile.NextAchievementTarget(item, out var notYet);
        Assert.False(notYet);
    }

    [Fact]
    public void Powerup_tiers_draw_types_from_their_own_tier()
    {
        LoadStored(StoredRecord());
        // Copies the counts into a new dictionary, so that the gains below are not measured
        // against values that moved with the profile.
        var before = Profile.Powerups.ToDictionary(p => p.Key, p => p.Value);

        Profile.UpdatePowerup([30, 20, 10]);

        // The type within a tier is drawn at random, so just the sum for each tier can be
        // predicted.
        int Gained(params PowerupType[] types) => types.Sum(t => Profile.Powerups[t] - before[t]);
        Assert.Equal(30, Gained(PowerupType.RandomDaub, PowerupType.XPBag, PowerupType.GiftBox));
        Assert.Equal(20, Gained(PowerupType.DoubleDaub, PowerupType.DoubleXP));
        Assert.Equal(10, Gained(PowerupType.InstantBingo, PowerupType.DoubleWin));
        // The saved array holds the counts in the order of the enum values, so reordering
        // PowerupType would give stored counts to other types.
        Assert.Equal(Profile.Powerups.OrderBy(p => p.Key).Select(p => p.Value), Profile.userData!.Powerups!);
    }

    [Fact]
    public void Daily_quest_pays_only_enabled_rewards()
    {
        LoadStored(StoredRecord());
        var (gems, credits) = (Profile.Gems, Profile.BingoCredit);

        Profile.CollectDailyQuest(new QuestItem
        {
            Rewards =
            [
                new QuestReward { Type = RewardType.GEMS, Amount = [7, 100] },
                new QuestReward { Enable = false, Type = RewardType.BINGO_CREDIT, Amount = [50] },
                new QuestReward { Type = RewardType.POWERUPS, Amount = [0, 0, 2] },
            ],
        });

        Assert.Equal((gems + 7, credits), (Profile.Gems, Profile.BingoCredit));
        // 7 powerups come from the stored record and 2 from the quest.
        Assert.Equal(7 + 2, Profile.TotalPowerups());
    }

    /// <summary>
    /// 160 XP passes the level limits at 50 and 150, but a single event carries the final level.
    /// Level 3 is where map 2 opens.
    /// </summary>
    [Fact]
    public void Xp_gain_passing_two_levels_raises_one_level_up()
    {
        CreateGuest();
        Events.Clear();

        Profile.UpdateXP(160);

        Assert.Equal(3, Profile.Level);
        Assert.Equal(["PlayerUpgrade LevelUp 3", "PlayerUpgrade MapUnlocked 2"], Events);
        Assert.Equal(2, Profile.userData!.MapUnlocked);
        Assert.Equal(2, CustomEvents.Single(e => e.Name == "LevelUp").Stats!["map_unlocked"]);
        // Level 3 runs from 150 to 300 XP, so 160 is 10 into a span of 150.
        Assert.Equal(10f / 150, Profile.XPProgress(), 5);
    }

    [Fact]
    public void One_map_unlocks_per_call_and_the_next_waits_for_the_next_level_up()
    {
        CreateGuest();
        Events.Clear();

        // Level 5 reaches the unlock levels of maps 2 and 3.
        Profile.UpdateXP(500);
        Assert.Equal(["PlayerUpgrade LevelUp 5", "PlayerUpgrade MapUnlocked 2"], Events);
        // One more XP brings no level-up, so map 3 stays closed although its unlock level, 5, is
        // already reached.
        Profile.UpdateXP(1);
        Assert.Equal(2, Profile.MapUnlocked);

        // This makes 750 XP in all, where level 6 begins, and that level-up opens the waiting map.
        Profile.UpdateXP(249);

        Assert.Equal((6, 3), (Profile.Level, Profile.MapUnlocked));
        Assert.Equal(0, CustomEvents.Count(e => e.Name == "LevelUp" && e.Stats!["map_unlocked"] == 0));
    }

    [Fact]
    public void A_level_up_below_the_next_unlock_level_logs_no_map()
    {
        CreateGuest();
        Profile.UpdateXP(160);
        CustomEvents.Clear();

        // 160 + 140 = 300 XP reaches level 4, one short of the level 5 that map 3 needs.
        Profile.UpdateXP(140);

        Assert.Equal(4, Profile.Level);
        Assert.Equal(0, CustomEvents.Single(e => e.Name == "LevelUp").Stats!["map_unlocked"]);
    }

    [Fact]
    public void Level_up_reward_pays_saves_and_reports()
    {
        CreateGuest();
        Profile.UpdateXP(50);
        // Creating the guest already saved a record, so the list is emptied to count the saves of
        // the reward alone.
        SavedRecords.Clear();
        var credits = Profile.BingoCredit;

        Profile.UpdateLevelUpReward(LevelHelper.GetLevelUpReward());

        Assert.Equal(credits + 15, Profile.BingoCredit);
        // The guest starts with 1 + 2 + 3 powerups, and level 2 adds 4 common and 2 medium ones.
        Assert.Equal(6 + 6, Profile.TotalPowerups());
        Assert.Single(SavedRecords);
        Assert.Equal(("level_up", 15, 6), (RewardEvents[^1].Source, RewardEvents[^1].Rewards["reward_credits"], RewardEvents[^1].Rewards["reward_powerups"]));
    }

    /// <summary>
    /// The rows from level 3 on fit 20 x level - 30 credits, as in 20 x 7 - 30 = 110, while level 2
    /// gives 15. Common powerups are twice the level and medium ones equal it; rare ones are 0 at
    /// level 7 and equal the level from 8.
    /// </summary>
    [Theory]
    [InlineData(2, 15, 4, 2, 0)]
    [InlineData(3, 30, 6, 3, 0)]
    [InlineData(7, 110, 14, 7, 0)]
    [InlineData(8, 130, 16, 8, 8)]
    [InlineData(10, 170, 20, 10, 10)]
    public void Level_up_reward_table(int level, int credits, int common, int medium, int rare)
    {
        var reward = LevelHelper.GetLevelUpReward(level);

        Assert.Equal((0, credits), (reward.Gems, reward.BingoCredit));
        Assert.Equal([common, medium, rare], reward.Powerups);
        Assert.Equal(common + medium + rare, reward.TotalPowerup);
    }

    [Fact]
    public void Map_completed_reward_pays_the_current_map_and_its_xp()
    {
        CreateGuest();
        var (gems, credits) = (Profile.Gems, Profile.BingoCredit);

        Profile.UpdateMapCompletedReward();

        // Map 1 lists 5, 50 and 100 as its completion reward: gems, credits and XP in that order.
        // 100 XP lies between the limits 50 and 150, so the guest also rises to level 2.
        Assert.Equal((gems + 5, credits + 50, 100, 2), (Profile.Gems, Profile.BingoCredit, Profile.XP, Profile.Level));
        Assert.Equal(6 + 5, Profile.TotalPowerups());
        Assert.Equal("map_completed", RewardEvents[^1].Source);
    }

    [Fact]
    public void Puzzle_pieces_are_drawn_among_the_missing_ones_until_none_is_left()
    {
        CreateGuest();
        var seen = new HashSet<int>();
        // Map 1 has six pieces, so six draws must give six different ones, and -1 then reports
        // that none is missing.
        for (var i = 0; i < 6; i++)
        {
            var piece = Profile.GetRandomPuzzlePiece();
            Assert.False(Profile.IsPuzzlePieceUnlcoked(piece));
            Assert.True(seen.Add(piece));
            Profile.PuzzlePieceUnlocked(piece);
        }

        Assert.Equal(-1, Profile.GetRandomPuzzlePiece());
        Assert.True(Profile.IsMapPuzzleCompleted());
        Assert.Equal(1, Profile.PuzzleCompleted);
        Assert.Equal(6, Profile.userData!.PuzzlePiecesCollected![0]);
    }

    [Fact]
    public void Match_end_counts_statistics_ends_the_tutorial_and_logs_the_snapshot_in_order()
    {
        CreateGuest();

        // The first three arguments are tickets, bingos and powerups used, which add up to 6, 2
        // and 2 over the three matches.
        Profile.UpdateMatcheEnd(3, 0, 2, TicketMode.ODD);
        Profile.UpdateMatcheEnd(1, 2, 0, TicketMode.NORMAL);
        Profile.UpdateMatcheEnd(2, 0, 0, TicketMode.NORMAL);

        Assert.False(Profile.IsTutorial);
        // The second match had bingos and set the count back; the third had none and makes it 1.
        Assert.Equal(1, Profile.userData!.LastBingoSince);
        Assert.Equal(
            ["level", "map", "gems", "credit", "powerups", "match_played", "total_bingos", "total_powerups_used",
             "total_tickets_played", "total_credits_used", "last_bingo_since"],
            Profile.LogStats().Keys);
        var gameOver = CustomEvents.Where(e => e.Name == "GameOver").Select(e => e.Stats!).ToList();
        Assert.Equal(3, gameOver.Count);
        Assert.Equal((2, 3, 2, 6, 2, 3), (gameOver[0]["ticket_mode"], gameOver[2]["match_played"], gameOver[2]["total_bingos"],
            gameOver[2]["total_tickets_played"], gameOver[2]["total_powerups_used"], gameOver[2]["current_session_match_completed"]));
        // The one saved record comes from creating the guest; finishing a match changes the
        // statistics without saving them.
        Assert.Empty(SavedRecords.Skip(1));
    }

    [Fact]
    public void Unlock_all_ends_the_tutorial_and_opens_twelve_maps()
    {
        CreateGuest();

        Profile.UnlockAll();

        Assert.False(Profile.IsTutorial);
        // Twelve is a fixed number here and does not follow the three maps the test set up.
        Assert.Equal(12, UserDataJson.Deserialize(SavedRecords[^1]).MapUnlocked);
        Assert.True(Profile.IsMapUnlocked(12));
    }
}
