/*
 * Keeps the player's balances, XP, maps, puzzle pieces, match counts, daily gifts and achievements
 * up to date in memory, and mirrors changes into userData when a record is loaded. The reward
 * paths all end in the same small updaters (UpdateGems, UpdateBingoCredits, UpdatePowerup,
 * UpdateXP), which change memory and record but do not write storage. Level-up, map and
 * daily-bonus rewards call SaveUserData once everything is paid; the other methods leave that to
 * whoever calls them. Achievement levels differ from the rest in that they live only in the
 * record's arrays. Random draws and clock reads go through Engine, so Attach must have been called
 * first.
 */
using helper.firebase;
using veltrane.tambola.achievements;

namespace veltrane.tambola;

// Currencies, inventory, XP, maps, puzzle pieces, match statistics, daily bonus and achievements.
public sealed partial class PlayerProfile
{
    /// <summary>The most a single reward (or a balance it tops up) can reach.</summary>
    public const int MAX_REWARD = int.MaxValue;

    /// <summary>
    /// The count is a change, not a new balance, so a negative value spends. No ceiling is applied
    /// here, which is why CollectAchievement trims its amount to the room left before calling.
    /// </summary>
    public void UpdateGems(int gems)
    {
        Gems += gems;
        if (userData is not null) userData.Gems = Gems;
    }

    public void UpdateBingoCredits(int credits)
    {
        BingoCredit += credits;
        if (userData is not null) userData.BingoCredit = BingoCredit;
    }

    /// <summary>
    /// The dictionary holds the live count, with a missing type counting as 0, and the record keeps
    /// the same number in an array indexed by the enum's value. Negative types have no slot in that
    /// array and are ignored.
    /// </summary>
    public void UpdatePowerup(PowerupType powerupType, int count)
    {
        if (powerupType < 0) return;
        Powerups[powerupType] = Powerups.GetValueOrDefault(powerupType) + count;
        if (userData is null) return;
        var index = (int)powerupType;
        // The record's array may be null or shorter than the enum. Type 5 on an array of length 3
        // makes it 6 long, with the old counts kept and the new slots at 0.
        if (userData.Powerups is null || userData.Powerups.Length <= index)
        {
            userData.Powerups = Padded(userData.Powerups, index + 1);
        }
        userData.Powerups[index] = Powerups[powerupType];
    }

    /// <summary>Pays a powerup tier array: one powerup per unit, its type drawn uniformly from the tier.</summary>
    public void UpdatePowerup(int[] powerups)
    {
        ArgumentNullException.ThrowIfNull(powerups);
        // Entries past the third are ignored because only three tiers have a range of types below.
        for (var tier = 0; tier < powerups.Length && tier < 3; tier++)
        {
            for (var n = 0; n < powerups[tier]; n++)
            {
                // The upper bound of Range is exclusive, as its use as a list index in
                // GetRandomPuzzlePiece shows, so the tiers cover types 0 to 2, 3 to 4 and 5 to 6.
                // Each unit is drawn separately: [2, 0, 1] gives two draws from the first tier,
                // which may differ, and one from the last.
                var type = tier switch
                {
                    0 => (PowerupType)Engine.Random.Range(0, 3),
                    1 => (PowerupType)(3 + Engine.Random.Range(0, 2)),
                    _ => (PowerupType)(5 + Engine.Random.Range(0, 2)),
                };
                Log("PowerupType: " + type);
                UpdatePowerup(type, 1);
            }
        }
    }

    public int TotalPowerups() => Powerups.Values.Sum();

    /// <summary>
    /// The last entry of xpForNextLevel is the XP at which the next level starts. Below it the
    /// method stops after storing the XP; at or above it, the level, a possible map unlock and the
    /// related events follow.
    /// </summary>
    public void UpdateXP(int points)
    {
        XP += points;
        if (userData is not null) userData.XP = XP;
        if (xpForNextLevel.Count == 0) xpForNextLevel = XPCurve.Start(xpPointFrequency);
        if (XP < xpForNextLevel[^1]) return;

        // One large award can cross several levels, so this repeats until the last threshold is
        // above XP or has reached int.MaxValue. It relies on LevelUp moving that last entry on;
        // otherwise the loop would not end.
        while (XP >= xpForNextLevel[^1] && xpForNextLevel[^1] < int.MaxValue)
        {
            Level = XPCurve.LevelUp(xpForNextLevel, Level, xpPointFrequency);
            CloudEventManager.TriggerSubscribeToTopicEvent(true, "level_up_" + Level);
            // Each new level replaces the topic of the one before. Level 2 is the first to get a
            // topic here, so there is an older one to leave only from level 3.
            if (Level > 2)
            {
                CloudEventManager.TriggerSubscribeToTopicEvent(false, "level_up_" + (Level - 1));
            }
        }
        GameEventManager.TriggerPlayerUpgradeEvent(PlayerUpgradeType.LevelUp, Level);

        // MapUnlocked is the number of the highest open map, counted from 1, so used as an index
        // from 0 it points at the next map: with 1 map open, entry 1 is the level needed for map
        // 2. At most one map opens per call, however many levels were gained.
        var unlockLevels = gameInitData?.MapUnlockedAtLevel ?? [];
        if (MapUnlocked >= unlockLevels.Length) return;
        var unlocked = Level >= unlockLevels[MapUnlocked];
        if (unlocked)
        {
            MapUnlocked++;
            if (userData is not null) userData.MapUnlocked = MapUnlocked;
            CopyPuzzlesToRecord();
            GameEventManager.TriggerPlayerUpgradeEvent(PlayerUpgradeType.MapUnlocked, MapUnlocked);
        }
        var stats = LogStats();
        // Zero tells analytics that this level-up opened no map, since map numbers start at 1.
        stats["map_unlocked"] = unlocked ? MapUnlocked : 0;
        CloudEventManager.TriggerLogCustomEvent("LevelUp", stats);
        if (unlocked)
        {
            CloudEventManager.TriggerSubscribeToTopicEvent(true, "map_unclocked_" + MapUnlocked);
            if (MapUnlocked > 2)
            {
                CloudEventManager.TriggerSubscribeToTopicEvent(false, "map_unclocked_" + (MapUnlocked - 1));
            }
        }
    }

    public float XPProgress() => XPCurve.Progress(XP, Level, xpForNextLevel, xpPointFrequency);

    /// <summary>
    /// The save comes after all three payments so that one write holds the whole reward, and
    /// LogStats then reports the balances with the reward included.
    /// </summary>
    public void UpdateLevelUpReward(LevelUpReward reward)
    {
        UpdateGems(reward.Gems);
        UpdateBingoCredits(reward.BingoCredit);
        UpdatePowerup(reward.Powerups ?? []);
        SaveUserData();
        CloudEventManager.TriggerLogRewardEarnEvent("level_up", new Dictionary<string, int>
        {
            ["reward_credits"] = reward.BingoCredit,
            ["reward_powerups"] = reward.TotalPowerup,
        }, LogStats());
    }

    public void UpdateMapCompletedReward()
    {
        var rewards = mapHelper?.MapCompletedRewards ?? [0, 0, 0];
        var powerups = mapHelper?.PowerupRewards ?? [0, 0, 0];
        // Rewards are read by position: gems, credits, XP. [100, 5, 20] pays 100 gems, 5 credits
        // and 20 XP, and a shorter array reads as 0 for the missing entries.
        int At(int i) => i < rewards.Length ? rewards[i] : 0;
        UpdateGems(At(0));
        UpdateBingoCredits(At(1));
        // This can raise the level and open a map, so it must come before SaveUserData for those
        // changes to be in the same write.
        UpdateXP(At(2));
        UpdatePowerup(powerups);
        SaveUserData();
        CloudEventManager.TriggerLogRewardEarnEvent("map_completed", new Dictionary<string, int>
        {
            ["reward_gems"] = At(0),
            ["reward_credits"] = At(1),
            ["reward_xp"] = At(2),
            ["reward_powerups"] = powerups.Sum(),
        }, LogStats());
    }

    public void MapSelected(int map)
    {
        CurrentMap = map;
        if (userData is not null) userData.CurrentMap = map;
    }

    /// <summary>
    /// Maps open in order, so one number describes them all: with MapUnlocked at 3, maps 1 to 3 are
    /// open.
    /// </summary>
    public bool IsMapUnlocked(int map) => MapUnlocked >= map;

    public int GetPuzzlePieceCollected() => GetPuzzlePieceCollected(CurrentMap);

    /// <summary>
    /// Map numbers start at 1 and the list at 0. A number outside the list gives 0 instead of
    /// throwing.
    /// </summary>
    public int GetPuzzlePieceCollected(int map) =>
        map >= 1 && map <= puzzlePieceCollected.Count ? puzzlePieceCollected[map - 1] : 0;

    /// <summary>
    /// Relies on the running count of pieces, whereas PuzzleCompleted looks at the flags, so both
    /// must be kept in step.
    /// </summary>
    public bool IsMapPuzzleCompleted() => GetPuzzlePieceCollected() == (mapHelper?.GetTotalPuzzlePieceOfMap(CurrentMap) ?? 0);

    /// <summary>A piece of the current map not yet collected, drawn uniformly; -1 when none is left.</summary>
    public int GetRandomPuzzlePiece()
    {
        var flags = CurrentPieces?.Collected ?? [];
        // Collecting the open indexes first lets a single draw give each the same chance: flags
        // [true, false, false] leave [1, 2] to pick from.
        var open = new List<int>();
        for (var i = 0; i < flags.Length; i++)
        {
            if (!flags[i]) open.Add(i);
        }
        return open.Count == 0 ? -1 : open[Engine.Random.Range(0, open.Count)];
    }

    /// <summary>
    /// Updates the count and the flag of the same piece, then copies both lists to the record. It
    /// does not save.
    /// </summary>
    public void PuzzlePieceUnlocked(int index)
    {
        var map = CurrentMap - 1;
        if (map < 0 || map >= puzzlePieceCollected.Count) return;
        puzzlePieceCollected[map]++;
        // BuildPuzzleLists makes both lists from the same maps, so the bounds check on the count
        // list also covers this one.
        var flags = mapPuzzlePiecesCollected[map].Collected;
        if (index >= 0 && index < flags.Length) flags[index] = true;
        CopyPuzzlesToRecord();
    }

    public bool IsPuzzlePieceUnlcoked(int index)
    {
        var flags = CurrentPieces?.Collected ?? [];
        return index >= 0 && index < flags.Length && flags[index];
    }

    /// <summary>
    /// The length test is needed because All is true for an empty array, which would count a map
    /// without pieces as completed.
    /// </summary>
    public int PuzzleCompleted => mapPuzzlePiecesCollected.Count(p => p.Collected.Length > 0 && p.Collected.All(c => c));

    private MapPuzzlePiece? CurrentPieces =>
        CurrentMap >= 1 && CurrentMap <= mapPuzzlePiecesCollected.Count ? mapPuzzlePiecesCollected[CurrentMap - 1] : null;

    public void UpdateMatcheEnd(int ticketsPlayed, int successBingos, int powerupUsed, TicketMode ticketMode)
    {
        MatchesPlayed++;
        TotalBingos += successBingos;
        TicketsPlayed += ticketsPlayed;
        PowerupUsed += powerupUsed;
        if (userData is not null)
        {
            userData.MatchesPlayed = MatchesPlayed;
            userData.TotalBingos = TotalBingos;
            userData.TicketsPlayed = TicketsPlayed;
            userData.PowerupUsed = PowerupUsed;
            // Counts matches in a row without a bingo, and is held only in the record: 2 becomes 3
            // after a match with none, and any bingo sets it back to 0.
            userData.LastBingoSince = successBingos > 0 ? 0 : userData.LastBingoSince + 1;
        }
        // The first match to finish ends the tutorial, which also lets IsDailyBonusAvialable
        // return true from then on.
        if (IsTutorial)
        {
            EndTutorial();
        }
        // Not copied to the record; it is only added to the event below.
        matchCompletedInCurrentSesssion++;
        var stats = LogStats();
        stats["tickets_played"] = ticketsPlayed;
        stats["bingos"] = successBingos;
        stats["powerup_used"] = powerupUsed;
        stats["ticket_mode"] = (int)ticketMode;
        stats["current_session_match_completed"] = matchCompletedInCurrentSesssion;
        CloudEventManager.TriggerLogCustomEvent("GameOver", stats);
    }

    public void EndTutorial()
    {
        IsTutorial = false;
        CloudEventManager.TriggerSubscribeToTopicEvent(true, "tutorial_completed");
    }

    /// <summary>The standard statistics attached to analytics events, in their fixed order.</summary>
    public Dictionary<string, int> LogStats() => new()
    {
        ["level"] = Level,
        ["map"] = CurrentMap,
        ["gems"] = Gems,
        ["credit"] = BingoCredit,
        ["powerups"] = TotalPowerups(),
        ["match_played"] = MatchesPlayed,
        ["total_bingos"] = TotalBingos,
        ["total_powerups_used"] = PowerupUsed,
        ["total_tickets_played"] = TicketsPlayed,
        ["total_credits_used"] = CreditUsed,
        ["last_bingo_since"] = userData?.LastBingoSince ?? 0,
    };

    public bool IsDailyBonusAvialable()
    {
        if (IsTutorial) return false;
        // Days count from 0, so 0 to 6 are the seven gift days. The length test must stay ahead of
        // the index for a shorter array to give false instead of throwing.
        return TotalDaysSinceInstalled is >= 0 and <= 6
            && TotalDaysSinceInstalled < DailyBonusCollected.Length
            && !DailyBonusCollected[TotalDaysSinceInstalled];
    }

    public bool IsBonusDaysOver() => TotalDaysSinceInstalled > 6;

    /// <summary>
    /// Time left until local midnight once today's bonus is collected, as "hh:mm:ss"; empty otherwise, and empty once
    /// midnight has passed since the days were counted (the next day's gift is due: see <see cref="AdvanceDay"/>).
    /// </summary>
    public string NextBonusTime()
    {
        if (TotalDaysSinceInstalled > 6) return string.Empty;
        if (TotalDaysSinceInstalled < 0 || TotalDaysSinceInstalled >= DailyBonusCollected.Length
            || !DailyBonusCollected[TotalDaysSinceInstalled])
        {
            return string.Empty;
        }
        if (Today != DaysCountedOn) return string.Empty;
        var now = LocalNow;
        // Seconds since midnight taken from a full day: 23:59:30 leaves 30, and exactly midnight
        // leaves 86400.
        var left = 86400 - (now.Hour * 3600 + now.Minute * 60 + now.Second);
        return left > 0 ? PPUtils.GetTimeIn_HHMMSS_Format((long)left) : string.Empty;
    }

    /// <summary>
    /// Pays a calendar gift, multiplied, into the profile and marks it on the day that was offered
    /// (<see cref="TotalDaysSinceInstalled"/>), then saves. Refused (false, nothing paid) when the local date changed
    /// since the days were counted: the gift on show belongs to a day that is over.
    /// </summary>
    public bool CollectDailyBonus(DailyBonusItem dailyBonusItem, float adsMultiplier)
    {
        ArgumentNullException.ThrowIfNull(dailyBonusItem);
        // Held in a local so that the check, the mark and the event name all use the same day.
        var p = TotalDaysSinceInstalled;
        // Every reason to refuse is tested before the first payment, so a refused call leaves the
        // balances untouched.
        if (Today != DaysCountedOn || p < 0 || p >= UserData.DailyBonusDays || p >= DailyBonusCollected.Length || DailyBonusCollected[p])
        {
            LogWarning($"Daily bonus of day {p} refused: the day changed or the gift was already collected");
            return false;
        }
        if (dailyBonusItem.Gems > 0)
        {
            UpdateGems(GameMath.RoundToInt(dailyBonusItem.Gems * adsMultiplier));
        }
        if (dailyBonusItem.BingoCredit > 0)
        {
            UpdateBingoCredits(GameMath.RoundToInt(dailyBonusItem.BingoCredit * adsMultiplier));
        }
        var tiers = dailyBonusItem.Powerups ?? [];
        if (tiers.Any(c => c > 0))
        {
            // The multiplier applies to each tier's count before the types are drawn: [1, 2, 0] at
            // 2 becomes [2, 4, 0], so six separate draws.
            UpdatePowerup(tiers.Select(c => GameMath.RoundToInt(c * adsMultiplier)).ToArray());
        }

        // The mark is set before SaveUserData so that payment and mark reach storage together; a
        // save with only the payment would let the gift be collected again after a reload.
        DailyBonusCollected[p] = true;
        if (userData is not null)
        {
            // Padded returns the same array when it is long enough and a new one otherwise, so the
            // result is assigned back and the day marked in the record as well as in the profile.
            userData.DailyBonusCollected = Padded(userData.DailyBonusCollected, UserData.DailyBonusDays);
            userData.DailyBonusCollected[p] = true;
        }
        SaveUserData();
        CloudEventManager.TriggerLogRewardEarnEvent("daily_bonus_" + p, new Dictionary<string, int>
        {
            ["reward_gems"] = dailyBonusItem.Gems,
            ["reward_credits"] = dailyBonusItem.BingoCredit,
            ["reward_powerups"] = tiers.Sum(),
        }, LogStats());
        return true;
    }

    public void UpdateAchievementLevel(AchievementType achievementType, int level)
    {
        var levels = AchievementLevels;
        var t = (int)achievementType;
        if (t >= 0 && t < levels.Length) levels[t] = level;
    }

    public int[] GetAchievementsLevel() => AchievementLevels;

    public int[] GetAchievementsCollectLevel() => AchievementCollectLevels;

    /// <summary>
    /// The achievement level holds the progress count, and the collect level how many times the
    /// reward was taken. The target grows with the second, and the goal is ready once the first
    /// reaches it.
    /// </summary>
    public int NextAchievementTarget(AchievementItem achievementItem, out bool readyToCollect)
    {
        ArgumentNullException.ThrowIfNull(achievementItem);
        var t = (int)achievementItem.Type;
        var c = CollectLevelOf(t);
        // With a first target of 10, multipliers [2, 5] and three collections, the target is 10 ×
        // 2 × 5 × 2 = 200.
        var target = Product(achievementItem.FirstTarget, achievementItem.MultiPlier, c);
        var count = t >= 0 && t < AchievementLevels.Length ? AchievementLevels[t] : 0;
        readyToCollect = count >= target;
        return target;
    }

    public int NextAchievementRewardMultiplier(AchievementItem achievementItem)
    {
        ArgumentNullException.ThrowIfNull(achievementItem);
        var c = CollectLevelOf((int)achievementItem.Type);
        // Nothing collected yet pays the plain reward. After two collections with multipliers [2,
        // 3] the result is 6.
        return c <= 0 ? 1 : Product(1, achievementItem.RewardMultiplier, c);
    }

    /// <summary>
    /// What collecting the achievement pays now: the reward's amounts times the current multiplier, worked out in
    /// 64 bits and capped at <see cref="MAX_REWARD"/>, so a long-played goal never turns into a negative balance.
    /// For powerups, the capped count of each tier.
    /// </summary>
    public int[] AchievementRewardAmounts(AchievementItem achievementItem)
    {
        ArgumentNullException.ThrowIfNull(achievementItem);
        // Kept as long so that the products below are worked out in 64 bits before CapReward
        // narrows them.
        long k = NextAchievementRewardMultiplier(achievementItem);
        var reward = achievementItem.Reward ?? new AchievementReward();
        var amount = reward.Amount ?? [];
        if (reward.Type == RewardType.POWERUPS)
        {
            return amount.Select(a => CapReward(k * a)).ToArray();
        }

        // Other reward types pay one total, so the result has exactly one entry, 0 when there are
        // no amounts. CollectAchievement depends on that when it reads amounts[0].
        return [CapReward(k * amount.Sum(a => (long)a))];
    }

    /// <summary>The number the achievements menu shows as the reward: exactly what <see cref="CollectAchievement"/> pays.</summary>
    public int AchievementRewardTotal(AchievementItem achievementItem) =>
        CapReward(AchievementRewardAmounts(achievementItem).Sum(a => (long)a));

    public void CollectAchievement(AchievementItem achievementItem)
    {
        ArgumentNullException.ThrowIfNull(achievementItem);
        // Must be read before the collect level is raised at the end, because that level sets the
        // multiplier.
        var amounts = AchievementRewardAmounts(achievementItem);
        switch (achievementItem.Reward?.Type ?? RewardType.GEMS)
        {
            case RewardType.GEMS:
                // Pays no more than the room left below MAX_REWARD: with 2,147,483,600 gems, a
                // reward of 100 adds 47. The subtraction is done in long so that a negative
                // balance cannot overflow it.
                UpdateGems((int)Math.Min(amounts[0], (long)MAX_REWARD - Gems));
                break;
            case RewardType.BINGO_CREDIT:
                UpdateBingoCredits((int)Math.Min(amounts[0], (long)MAX_REWARD - BingoCredit));
                break;
            case RewardType.POWERUPS:
                UpdatePowerup(amounts);
                break;
        }
        var t = (int)achievementItem.Type;
        var collect = AchievementCollectLevels;
        if (t >= 0 && t < collect.Length) collect[t]++;
    }

    // Between 0 and MAX_REWARD.
    private static int CapReward(long value) => (int)Math.Clamp(value, 0L, MAX_REWARD);

    /// <summary>
    /// Gems and credits use only the first amount, or 0 if there is none, while powerups use the
    /// whole array as tier counts. Null and disabled rewards are skipped.
    /// </summary>
    public void CollectDailyQuest(QuestItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        foreach (var reward in item.Rewards ?? [])
        {
            if (reward is null || !reward.Enable) continue;
            var amount = reward.Amount ?? [];
            switch (reward.Type)
            {
                case RewardType.GEMS:
                    UpdateGems(amount.FirstOrDefault());
                    break;
                case RewardType.BINGO_CREDIT:
                    UpdateBingoCredits(amount.FirstOrDefault());
                    break;
                case RewardType.POWERUPS:
                    UpdatePowerup(amount);
                    break;
            }
        }
    }

    private int[] AchievementLevels
    {
        get
        {
            if (userData is null) return new int[UserData.AchievementCount];
            // Storing the padded array back makes the returned array the record's own, so a write
            // by UpdateAchievementLevel reaches the next save. Without a record, the caller gets a
            // fresh array of zeros that is not kept.
            return userData.AchievementLevel = Padded(userData.AchievementLevel, UserData.AchievementCount);
        }
    }

    private int[] AchievementCollectLevels
    {
        get
        {
            if (userData is null) return new int[UserData.AchievementCount];
            return userData.AchievementCollectLevel = Padded(userData.AchievementCollectLevel, UserData.AchievementCount);
        }
    }

    /// <summary>
    /// A type outside the array counts as never collected.
    /// </summary>
    private int CollectLevelOf(int type) =>
        type >= 0 && type < AchievementCollectLevels.Length ? AchievementCollectLevels[type] : 0;

    // start × factors[0] × factors[1] × ... for count factors taken in turn, saturating at int.MaxValue.
    private static int Product(int start, int[]? factors, int count)
    {
        long value = start;
        // Without factors the start value is returned unchanged, and the test also keeps the
        // modulo below from dividing by zero.
        if (factors is { Length: > 0 })
        {
            for (var i = 0; i < count; i++)
            {
                value *= factors[i % factors.Length];
                // Checking after each factor keeps the value within int range before the next
                // multiplication, so the 64-bit product cannot overflow. 2,000,000,000 × 2 returns
                // int.MaxValue at once, and a negative product that large returns int.MinValue.
                if (Math.Abs(value) >= int.MaxValue) return value > 0 ? int.MaxValue : int.MinValue;
            }
        }
        return (int)value;
    }
}
