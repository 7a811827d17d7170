/*
 * Plays one match with powerups against a real backend and checks that the rewards announced at
 * its end are what the profile and the save file gained. RewardTally listens to the event hubs
 * throughout, takes a snapshot of the profile when play starts and counts what follows. The test
 * then compares snapshot plus tally with the profile, and the profile with the decrypted save.
 */
using helper.firebase;
using veltrane.encryption;
using veltrane.tambola;

namespace EndToEnd;

[Collection(EndToEndCollection.Name)]
public sealed class PowerupsAndRewardsTests
{
    /// <summary>
    /// Cells are named ticket, letter and number, so the pattern takes names such as 0_B_12;
    /// text-of narrows them to the numbers the ball caller shows.
    /// </summary>
    private const string Daub = "click-all Level/Body/Tickets/**/?_?_*/Main text-of Level/Body/Left/BallCaller/**/Number";
    private const string UsePowerup = "click-all Level/Body/Left/Powerup/**/BtnUse";
    private const string Claim = "click-all Level/Body/Tickets/**/Bg/Bingo with Hint";

    /// <summary>Two tickets bought, every called number daubed, each powerup used as the meter fills, the lit claim pressed.</summary>
    private const string Match = $"""
        timeout 60
        wait-object Level/**/TicketShop/Items/2/Buy
        click Level/**/TicketShop/Items/2/Buy
        wait-object Level/Body/Tickets/Tickets/Main/Holder/*/Bg/Bingo
        repeat-until Level/Loading/Block
          {Daub}
          {UsePowerup}
          {Claim}
        end
        wait-object Level/GameOver/Screen/Main
        """;

    [Fact]
    public async Task Powerups_used_in_a_real_match_and_the_collection_pay_the_tally_into_the_profile_and_its_save_file()
    {
        await using var client = await LevelClient.StartAsync();
        // Created after StartAsync, which clears the hubs, and disposed before the client because
        // using declarations unwind in reverse.
        using var tally = new RewardTally();
        Assert.True(client.RunUntil(() => tally.States.Contains(PlayerState.Ready), 20), tally.Describe());
        var profile = PlayerProfile.Instance;
        // Own a few of every type, so every charge can be used rather than sending the player to the shop.
        for (var type = 0; type < 7; type++)
        {
            // Given before the script buys tickets, so the snapshot taken at Play already includes
            // these powerups.
            profile.UpdatePowerup((PowerupType)type, 3);
        }

        // The snapshot at Play holds no puzzle pieces, so their starting count is taken here.
        var piecesBefore = profile.GetPuzzlePieceCollected();
        var player = client.Play(Match);

        Assert.True(client.RunUntil(() => player.IsFinished, 150), player.Message + " | " + tally.Describe());
        Assert.True(player.ExitCode == 0, player.Message + " | " + tally.Describe());
        // The script ends once the game-over screen shows, while rewards are still to be
        // collected. The second Ready, after the one before the match, marks the end of that
        // sequence, and only then are the totals compared.
        Assert.True(client.RunUntil(() => tally.States.Count(s => s == PlayerState.Ready) >= 2, 60), tally.Describe());

        // Charged by daubs and used during the match; the match-start drops landed too.
        Assert.True(tally.MeterUses > 0, tally.Describe());
        Assert.True(tally.MatchStartDrops >= 2, tally.Describe());
        // The lobby states before Play are skipped, Waiting and BingoResult are left out, and
        // Distinct keeps the first of each repeat. Ready, Play, BingoResult, NoMoreMove, MatchEnd,
        // EndRewardCollectDone, Ready thus gives the five expected states, the last Ready
        // included.
        Assert.Equal(
            [PlayerState.Play, PlayerState.NoMoreMove, PlayerState.MatchEnd, PlayerState.EndRewardCollectDone, PlayerState.Ready],
            tally.States.SkipWhile(s => s != PlayerState.Play).Where(s => s is not PlayerState.Waiting and not PlayerState.BingoResult).Distinct());

        // The daub panel pays one XP per accepted daub on map 1 with normal tickets, and comes first.
        Assert.Equal((EndRewardCollectType.XP, tally.AcceptedDaubs, false), tally.Announced[0]);
        Assert.Equal(EndRewardType.Daubs, tally.Panels[0]);

        // What the counters added up is what the profile gained, from the moment play started.
        Assert.Equal(tally.AtPlay.XP + tally.Total(EndRewardCollectType.XP), profile.XP);
        Assert.Equal(tally.AtPlay.Credits + tally.Total(EndRewardCollectType.BingoCredit), profile.BingoCredit);
        // Meter uses come out of the player's stock, while match-start drops do not enter the sum:
        // 21 at play, 4 used and 5 won must leave 22.
        Assert.Equal(tally.AtPlay.Powerups - tally.MeterUses + tally.Total(EndRewardCollectType.Powerup), profile.TotalPowerups());
        // Each announcement counts as one piece, whatever amount it carries.
        Assert.Equal(piecesBefore + tally.Announced.Count(a => a.Type == EndRewardCollectType.PuzzlePiece), profile.GetPuzzlePieceCollected());

        // The save written at the end of the sequence holds the same.
        var saved = UserDataJson.Deserialize(EncryptionHelper.Decrypt(
            File.ReadAllText(Path.Combine(client.Host.Platform.PersistentDataPath, SaveFileStore.FILE_NAME)), GameSecrets.Current.SaveFilePassword));
        Assert.Equal((profile.XP, profile.BingoCredit, profile.TotalPowerups()), (saved.XP, saved.BingoCredit, saved.Powerups!.Sum()));
        Assert.Equal(profile.GetPuzzlePieceCollected(), saved.PuzzlePiecesCollected![0]);
    }

    /// <summary>Listens to the hubs as a spectator: the player's states, the meter's uses and the amounts the end-of-match panels announce.</summary>
    private sealed class RewardTally : IDisposable
    {
        /// <summary>
        /// Each handler added here needs its counterpart in Dispose, as the hubs are process-wide.
        /// </summary>
        public RewardTally()
        {
            GameEventManager.AddPlayerStateChangeEvent(OnState);
            GameEventManager.AddEndRewardCollectItemEvent(OnAnnounced);
            GameEventManager.AddEndRewardCollectedEvent(Panels.Add);
            PowerupEventManager.AddStateChangeEvent(OnPowerup);
            ServerEventManager.AddStrikeResultEvent(OnStrike);
        }

        public List<PlayerState> States { get; } = [];

        public List<(EndRewardCollectType Type, int Count, bool IsDouble)> Announced { get; } = [];

        public List<EndRewardType> Panels { get; } = [];

        public int MeterUses { get; private set; }

        public int MatchStartDrops { get; private set; }

        public int AcceptedDaubs { get; private set; }

        public (int XP, int Credits, int Powerups) AtPlay { get; private set; }

        /// <summary>A counter's final value: amounts add up, a doubling doubles what is there.</summary>
        public int Total(EndRewardCollectType type)
        {
            // Order matters, since a doubling applies only to what came before it and its own
            // count is ignored: 50, 30, a doubling, then 10 gives 80, 160 and 170.
            var total = 0;
            foreach (var (kind, count, isDouble) in Announced)
            {
                if (kind == type)
                {
                    total = isDouble ? total * 2 : total + count;
                }
            }

            return total;
        }

        public string Describe() =>
            $"states [{string.Join(", ", States)}], meter uses {MeterUses}, drops {MatchStartDrops}, daubs {AcceptedDaubs}, " +
            $"panels [{string.Join(", ", Panels)}], announced [{string.Join(", ", Announced)}]";

        public void Dispose()
        {
            GameEventManager.RemovePlayerStateChangeEvent(OnState);
            GameEventManager.RemoveEndRewardCollectItemEvent(OnAnnounced);
            // Delegates over the same list and method compare equal, so this matches the one added
            // as long as Panels stays the same list.
            GameEventManager.RemoveEndRewardCollectedEvent(Panels.Add);
            PowerupEventManager.RemoveStateChangeEvent(OnPowerup);
            ServerEventManager.RemoveStrikeResultEvent(OnStrike);
        }

        private void OnState(PlayerState state)
        {
            States.Add(state);
            if (state == PlayerState.Play)
            {
                var profile = PlayerProfile.Instance;
                // Taken on entering Play, so whatever was spent or given before that stays out of
                // the comparison.
                AtPlay = (profile.XP, profile.BingoCredit, profile.TotalPowerups());
            }
        }

        private void OnAnnounced(EndRewardCollectType type, int count, bool isDouble, PowerupType powerup) => Announced.Add((type, count, isDouble));

        private void OnPowerup(PowerupState state, PowerupType type, object? obj)
        {
            // Other states of a powerup are ignored, so one use is counted once, at its
            // activation.
            if (state != PowerupState.Activate)
            {
                return;
            }

            // A true payload marks a match-start drop; anything else, null included, counts as a
            // meter use.
            if (obj is true)
            {
                MatchStartDrops++;
            }
            else
            {
                MeterUses++;
            }
        }

        private void OnStrike(bool success, bool isBingoHintActive)
        {
            // Counts only between the first Play and the first NoMoreMove. States is never
            // emptied, so a second match would add nothing: one tally serves one match. The count
            // is the XP the daub panel is expected to announce.
            if (success && States.Contains(PlayerState.Play) && !States.Contains(PlayerState.NoMoreMove))
            {
                AcceptedDaubs++;
            }
        }
    }
}
