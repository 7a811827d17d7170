/*
 * Turns a match's events into a sequence of reward panels. During play the handlers feed Tally and
 * raise flags in activeRewards; NoMoreMove starts EndMatch, which raises MatchEnd, and that starts
 * Collect. Collect shows one panel at a time and waits until OnEndRewardCollected lowers its flag,
 * while the panel's announcements pass through OnEndRewardCollectItem to the ledger, the profile
 * and the counters. When the last flag falls, Finish saves and, unless the map was completed,
 * raises Ready, which resets everything for the next match.
 */
using System.Collections;
using engine;
using engine.ui;

namespace veltrane.tambola;

/// <summary>Tallies what the player earned in a match, then runs the collect panels in fixed order, saves the profile and releases the player for the next match.</summary>
public sealed class GameOverController : Component
{
    public const string SPEED_UP_KEY = "speed_up";
    public const float END_DELAY = 2f;
    public const float COLLECT_START_DELAY = 0.5f;
    public const float READY_DELAY = 1f;

#pragma warning disable IDE1006 // the scene values keep the names the rest of the game uses
    /// <summary>One panel template per reward, indexed by <see cref="EndRewardType"/>.</summary>
    public Prefab?[] collectTemplates = new Prefab?[7];
    public GameObject? collectParent;
    public GameObject? main;
    public float defaultSpeed = 1f;
    /// <summary>
    /// Time scale while the speed-up is on. Waits in scaled time shrink with it: at 2.5 a panel's
    /// 0.3 s exit delay lasts 0.12 s.
    /// </summary>
    public float collectSpeed = 2.5f;
    public Button? btnSpeedUp;
    public EndRewardCollectPuzzlePiece? puzzleBoard;

    /// <summary>The XP, bingo credit and powerup counters, which show what the ledger books.</summary>
    public EndRewardCollectItem[] counters = [];
    /// <summary>
    /// Set by the first NoMoreMove and lowered only by ResetMatch, so a repeated NoMoreMove cannot
    /// start a second EndMatch.
    /// </summary>
    public bool endingMatch;
    public bool isSpeedUpOn;
#pragma warning restore IDE1006

    /// <summary>
    /// Holds a key for each EndRewardType from Awake on, so Collect can read it by index without a
    /// missing-key exception.
    /// </summary>
    private readonly SortedDictionary<EndRewardType, bool> activeRewards = new();
    /// <summary>
    /// True while a time scale set by this controller is in force, so RestoreTimeScale leaves alone
    /// a scale it did not set.
    /// </summary>
    private bool timeScaleChanged;

    /// <summary>What the match earned.</summary>
    public MatchTally Tally { get; } = new();

    /// <summary>What the panels announced, and so what the profile was paid, in this collection.</summary>
    public RewardLedger Ledger { get; } = new();

    /// <summary>True for each reward earned and not yet collected, in collection order.</summary>
    public IReadOnlyDictionary<EndRewardType, bool> ActiveRewards => activeRewards;

    /// <summary>The panel being shown, if any.</summary>
    public GameOverCollect? CurrentPanel { get; private set; }

    /// <summary>
    /// Runs before Start subscribes, so the flags exist before the first event arrives.
    /// </summary>
    public override void Awake() => ClearRewards();

    /// <summary>
    /// Each listener added here must be removed in OnDestroy, or the event would go on calling a
    /// destroyed controller.
    /// </summary>
    public override void Start()
    {
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
        GameEventManager.AddEndRewardCollectedEvent(OnEndRewardCollected);
        GameEventManager.AddEndRewardCollectItemEvent(OnEndRewardCollectItem);
        GameEventManager.AddPuzzlePieceStateChangeEvent(OnPuzzlePieceStateChange);
        GameEventManager.AddPlayerUpgradeEvent(OnPlayerUpgrade);
        PowerupEventManager.AddStateChangeEvent(OnPowerupStateChange);
        ServerEventManager.AddStrikeResultEvent(OnStrikeResult);
        ServerEventManager.AddBingoHitResultEvent(OnBingoHitResult);
        ServerEventManager.AddTicketRequestEvent(OnTicketRequest);
        btnSpeedUp?.OnClick.AddListener(SpeedUpCollection);
        // A preference never stored reads as 0, which means off. Only the flag and the button
        // change here; the speed is applied at MatchEnd.
        isSpeedUpOn = Prefs.GetInt(SPEED_UP_KEY, 0) == 1;
        ShowSpeedUp();
    }

    public override void OnDestroy()
    {
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
        GameEventManager.RemoveEndRewardCollectedEvent(OnEndRewardCollected);
        GameEventManager.RemoveEndRewardCollectItemEvent(OnEndRewardCollectItem);
        GameEventManager.RemovePuzzlePieceStateChangeEvent(OnPuzzlePieceStateChange);
        GameEventManager.RemovePlayerUpgradeEvent(OnPlayerUpgrade);
        PowerupEventManager.RemoveStateChangeEvent(OnPowerupStateChange);
        ServerEventManager.RemoveStrikeResultEvent(OnStrikeResult);
        ServerEventManager.RemoveBingoHitResultEvent(OnBingoHitResult);
        ServerEventManager.RemoveTicketRequestEvent(OnTicketRequest);
        btnSpeedUp?.OnClick.RemoveListener(SpeedUpCollection);
        // Leaving the level in the middle of a collection must not leave the next scene running fast.
        RestoreTimeScale();
    }

    public void OnStrikeResult(bool success, bool isBingoHintActive)
    {
        if (!success)
        {
            return;
        }

        // The tally decides whether the daub counts. When it refuses, the flag must stay as it is,
        // because a flag raised after its panel's turn would never be lowered and Finish would not
        // start.
        if (!Tally.AddDaub())
        {
            return;
        }

        activeRewards[EndRewardType.Daubs] = true;
    }

    public void OnBingoHitResult(bool success, int rank)
    {
        if (!success)
        {
            return;
        }

        if (!Tally.AddBingo(rank))
        {
            return;
        }

        activeRewards[EndRewardType.BingoWin] = true;
    }

    public void OnPowerupStateChange(PowerupState state, PowerupType type, object? obj)
    {
        if (state != PowerupState.Fired)
        {
            return;
        }

        // The tally maps the fired powerup to the panel it earns; null means that it earns none.
        if (Tally.AddFired(type) is { } reward)
        {
            activeRewards[reward] = true;
        }
    }

    public void OnPuzzlePieceStateChange(PuzzlePieceState state, int ticketIndex)
    {
        if (state != PuzzlePieceState.Collect)
        {
            return;
        }

        if (!Tally.PuzzlePieceCollected())
        {
            return;
        }

        activeRewards[EndRewardType.PuzzlePiece] = true;
    }

    public void OnTicketRequest(int count, TicketMode ticketMode) => Tally.SetTicketMode(ticketMode);

    public void OnPlayerUpgrade(PlayerUpgradeType playerUpgradeType, int upgrade)
    {
        if (playerUpgradeType == PlayerUpgradeType.MapCompleted)
        {
            // Finish reads this to decide whether it raises Ready itself or leaves that to the
            // map-completed reward.
            Tally.MapCompleted();
        }
    }

    /// <summary>
    /// Also receives the states this class raises: MatchEnd from EndMatch and Ready from Finish
    /// come back through here and drive the next phase.
    /// </summary>
    public void OnPlayerStateChange(PlayerState state)
    {
        switch (state)
        {
            case PlayerState.Ready:
                ResetMatch();
                break;
            case PlayerState.NoMoreMove:
                if (endingMatch)
                {
                    return;
                }

                endingMatch = true;
                StartCoroutine(EndMatch());
                break;
            case PlayerState.MatchEnd:
                // A late answer must not earn a panel that has already run, or the sequence would wait for it for ever.
                Tally.Close();
                // Totals must start from zero, since the doubling panels work on what this
                // collection has booked so far.
                Ledger.Clear();
                main?.SetActive(true);
                SoundController.Instance?.PlaySting(SoundCatalogue.GameOverSting);
                SetTimeScale(isSpeedUpOn ? collectSpeed : defaultSpeed);
                StartCoroutine(Collect());
                break;
            case PlayerState.BackToMap:
                RestoreTimeScale();
                break;
        }
    }

    private IEnumerator EndMatch()
    {
        // Answers that arrive during these two seconds can still count, because the tally is
        // closed only at MatchEnd.
        yield return new WaitForSeconds(END_DELAY);
        GameEventManager.TriggerEnableLoadingEvent(false, LoadingType.Default);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.MatchEnd);
    }

    private IEnumerator Collect()
    {
        yield return new WaitForSeconds(COLLECT_START_DELAY);
        // Values come in ascending order, Daubs (0) to DoubleWin (6). The order matters: DoubleXP
        // and DoubleWin double what is already booked, so they must follow the panels that
        // announce those amounts.
        foreach (var type in Enum.GetValues<EndRewardType>())
        {
            if (!activeRewards[type])
            {
                continue;
            }

            var parameters = new Dictionary<string, object> { ["IsBingoWin"] = Tally.IsBingoWin };
            // The enum value is the array index, so collectTemplates needs a slot for each reward,
            // and a new EndRewardType needs a longer array.
            var template = collectTemplates[(int)type];
            if (template is null || collectParent is null)
            {
                Log.Warning("No collect panel for " + type + ": skipped");
                // A skipped reward must still be reported, or its flag would stay up and Finish
                // would never start.
                OnEndRewardCollected(type);
                continue;
            }

            var panelObject = Instantiate(template, collectParent);
            // Rewards without a case here receive IsBingoWin alone.
            switch (type)
            {
                case EndRewardType.Daubs:
                    parameters["Count"] = Tally.Daubs;
                    parameters["Multiplier"] = Tally.TicketModeMultiplier;
                    break;
                case EndRewardType.XpBag:
                    parameters["Count"] = Tally.XpBags;
                    break;
                case EndRewardType.BingoWin:
                    // Copied, so that the panel cannot alter the tally's own list.
                    parameters["Ranks"] = new List<int>(Tally.BingoRanks);
                    parameters["Multiplier"] = Tally.TicketModeMultiplier;
                    break;
                case EndRewardType.GiftBox:
                    parameters["Count"] = Tally.GiftBoxes;
                    parameters["PuzzlePiece"] = Tally.IsPuzzlePieceCollected;
                    break;
            }

            CurrentPanel = panelObject.GetComponent<GameOverCollect>();
            if (CurrentPanel is null)
            {
                Log.Warning("The collect panel of " + type + " has no GameOverCollect: skipped");
                // The panel has already been instantiated, so it is removed before the reward is
                // reported as collected.
                GameObject.Destroy(panelObject);
                OnEndRewardCollected(type);
                continue;
            }

            CurrentPanel.puzzleBoard = puzzleBoard;
            CurrentPanel.Init(parameters);
            var waited = type;
            // The flag falls when the panel's OnExit raises the collected event. Each panel must
            // therefore reach OnExit, or the sequence stops here.
            yield return new WaitUntil(() => !activeRewards[waited]);
        }

        CurrentPanel = null;
    }

    /// <summary>Books a panel's announcement, pays it into the profile and shows it on its counter.</summary>
    public void OnEndRewardCollectItem(EndRewardCollectType type, int count, bool isDouble, PowerupType powerupType)
    {
        if (type == EndRewardCollectType.PuzzlePiece)
        {
            // The puzzle board has unlocked the piece (it listens first); saved at once, like money.
            if (count >= 0)
            {
                PlayerProfile.Instance.SaveUserData();
            }

            return;
        }

        // The ledger works out the real amount. A doubling announcement carries count 0, so
        // payment and display must use the entry and not count.
        var entry = Ledger.Record(type, count, isDouble, powerupType);
        Pay(entry);
        // Credits and powerups are saved as they are paid, so a crash or a quit mid-collection keeps what was shown;
        // XP is saved with the next save (at the latest when the collection ends).
        if (entry.Type != EndRewardCollectType.XP && (entry.Added > 0 || entry.PaidPowerups.Count > 0))
        {
            PlayerProfile.Instance.SaveUserData();
        }

        foreach (var counter in counters)
        {
            if (counter.rewardCollectType == type)
            {
                counter.Show(entry);
            }
        }
    }

    /// <summary>
    /// Pays only what the entry says was added. An XP or credit entry that added nothing matches no
    /// case, and a powerup entry with an empty list pays nothing.
    /// </summary>
    private static void Pay(RewardEntry entry)
    {
        var profile = PlayerProfile.Instance;
        switch (entry.Type)
        {
            case EndRewardCollectType.XP when entry.Added > 0:
                profile.UpdateXP(entry.Added);
                break;
            case EndRewardCollectType.BingoCredit when entry.Added > 0:
                profile.UpdateBingoCredits(entry.Added);
                break;
            case EndRewardCollectType.Powerup:
                foreach (var (type, count) in entry.PaidPowerups)
                {
                    profile.UpdatePowerup(type, count);
                }

                break;
        }
    }

    /// <summary>
    /// Reached through the collected event when a panel exits, and directly from Collect for a
    /// skipped one. With Daubs and BingoWin raised, the first call only lowers Daubs; the second
    /// finds no flag left and starts Finish.
    /// </summary>
    public void OnEndRewardCollected(EndRewardType type)
    {
        Log.Info("End Reward Collected: " + type);
        activeRewards[type] = false;
        if (activeRewards.Values.Any(active => active))
        {
            return;
        }

        StartCoroutine(Finish());
    }

    private IEnumerator Finish()
    {
        // The call that starts this comes from within the handling of the last collected reward;
        // the save and the state changes wait until that frame is over.
        yield return WaitForEndOfFrame.Instance;
        PlayerProfile.Instance.SaveUserData();
        GameEventManager.TriggerUpdateProfileEvent();
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.EndRewardCollectDone);
        if (Tally.IsMapCompleted)
        {
            // The map-completed reward takes over: it restores the time scale and raises Ready itself.
            yield break;
        }

        // Still runs at the collection's speed, because the scale is restored afterwards: at 2.5
        // this second lasts 0.4 s.
        yield return new WaitForSeconds(READY_DELAY);
        // Must come before Ready, so that the next match starts at normal speed.
        RestoreTimeScale();
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Ready);
    }

    /// <summary>
    /// Runs on Ready and not at the end of Collect, because Finish still needs the tally to see
    /// whether the map was completed.
    /// </summary>
    private void ResetMatch()
    {
        Tally.Reset();
        Ledger.Clear();
        endingMatch = false;
        ClearRewards();
        main?.SetActive(false);
    }

    private void ClearRewards()
    {
        foreach (var type in Enum.GetValues<EndRewardType>())
        {
            activeRewards[type] = false;
        }

        // Daubs is raised even for a match without a daub. Its panel then exits on its own, which
        // gives OnEndRewardCollected the one call it needs to start Finish; with no flag raised,
        // Collect would end without saving or raising Ready.
        activeRewards[EndRewardType.Daubs] = true;
    }

    /// <summary>The speed-up toggle: flips it, applies the speed at once and remembers it for the next start.</summary>
    public void SpeedUpCollection()
    {
        isSpeedUpOn = !isSpeedUpOn;
        SetTimeScale(isSpeedUpOn ? collectSpeed : defaultSpeed);
        Prefs.SetInt(SPEED_UP_KEY, isSpeedUpOn ? 1 : 0);
        ShowSpeedUp();
    }

    private void ShowSpeedUp()
    {
        if (btnSpeedUp is null)
        {
            return;
        }

        // The button's two looks are children found by name, so renaming them in the scene stops
        // the switch without an error.
        btnSpeedUp.GameObject.Find("On")?.SetActive(isSpeedUpOn);
        btnSpeedUp.GameObject.Find("Off")?.SetActive(!isSpeedUpOn);
    }

    private void SetTimeScale(float scale)
    {
        Time.TimeScale = scale;
        timeScaleChanged = true;
    }

    /// <summary>
    /// Called on BackToMap, in Finish and on destruction; the flag makes repeated calls harmless.
    /// </summary>
    private void RestoreTimeScale()
    {
        if (!timeScaleChanged)
        {
            return;
        }

        timeScaleChanged = false;
        Time.TimeScale = 1f;
    }
}
