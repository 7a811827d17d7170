using System.Collections;
using engine;
using engine.ui;
using veltrane.tambola.achievements;

namespace veltrane.tambola;

/// <summary>The view of one dealt ticket: its 25 cells, the claim button, the win and bad-bingo covers, and the powerup targets it offers.</summary>
public sealed class TicketItem : Component
{
    public const string TRIGGER_SMALL = "small";
    public const string TRIGGER_IDLE = "idle";
    public const string TRIGGER_PLACE_PUZZLE_PIECE = "place_puzzle_piece";

    /// <summary>Seconds a ticket stays locked after a refused claim.</summary>
    public const int BAD_BINGO_LOCK_SECONDS = 10;

    private static readonly WaitForSeconds OneSecond = new(1f);

    private readonly List<BingoElement> cells = new(25);
    private Coroutine? freezeRoutine;
    private bool listeningToPowerups;
    private bool listeningToGame;
    private bool shownOnce;
    private bool listeningToBoard;

    public int Index { get; private set; }

    public Ticket? ticket { get; private set; }

    /// <summary>Cells that may still receive a powerup, in column-then-row order.</summary>
    public List<BingoElement> emptyItemList { get; } = new(25);

    /// <summary>Cells chosen for a powerup now.</summary>
    public List<BingoElement> registeredItemList { get; } = new(2);

    public bool IsBingoSequenceDone { get; private set; }

    public bool bingoSucces { get; private set; }

    public bool isPuzzlePieceActive { get; set; }

    /// <summary>Seconds left of the bad-bingo lock.</summary>
    public int freezeTimer { get; private set; }

    /// <summary>The claim is out and its answer not back.</summary>
    public bool IsAwaitingClaim { get; private set; }

    /// <summary>The look it was last switched to: "small" in a preview slot, "idle" in the main area.</summary>
    public string LookTrigger { get; private set; } = TRIGGER_IDLE;

    /// <summary>The hint that the ticket shows a pattern: the claim button pulses while this is on.</summary>
    public bool bingoBtnAnimator { get; private set; }

    /// <summary>Pairs this ticket's requests with the server's answers.</summary>
    public MatchAnswers? Answers { get; set; }

    /// <summary>Builds a cell for a column container; set by the ticket builder.</summary>
    public Func<GameObject, BingoElement>? CellFactory { get; set; }

    // The template's parts, set by the ticket builder.
    public GameObject?[] Columns { get; } = new GameObject?[5];

    public GameObject? Bg { get; set; }

    /// <summary>The card's own picture (the frame hidden in a preview slot), and the parts shown only with it.</summary>
    public Image? Frame { get; set; }

    public List<GameObject> FrameParts { get; } = new(3);

    /// <summary>Whether the frame shows (in the main area) or not (in a preview slot).</summary>
    public bool IsFrameShown => Frame?.Enabled ?? Bg?.ActiveSelf ?? false;

    public Text? IndexLabel { get; set; }

    public Button? BingoButton { get; set; }

    public GameObject? Block { get; set; }

    public GameObject? BlockSuccess { get; set; }

    /// <summary>The place won, under "BINGO!" on the success cover.</summary>
    public Text? BlockSuccessRank { get; set; }

    public GameObject? BlockBadBingo { get; set; }

    public Text? BlockBadBingoTimer { get; set; }

    /// <summary>Called whenever the pulse of the claim button turns on or off.</summary>
    public Action<bool>? BingoHintChanged { get; set; }

    /// <summary>Called with the look trigger ("small", "idle", "place_puzzle_piece").</summary>
    public Action<string>? LookChanged { get; set; }

    public IReadOnlyList<BingoElement> Cells => cells;

    private static bool HintsOn => PlayerProfile.Instance.Level < RemoteConfigData.StopHintLevel;

    public void Init(Ticket dealt, int index)
    {
        Index = index;
        emptyItemList.Clear();
        registeredItemList.Clear();
        ticket = dealt;
        for (var c = 0; c < Ticket.Columns.Length; c++)
        {
            var letter = Ticket.Columns[c];
            var column = Columns[c];
            if (column is null || CellFactory is null || !dealt.Content.TryGetValue(letter, out var values))
            {
                continue;
            }

            foreach (var value in values)
            {
                var cell = CellFactory(column);
                cell.Init(this, index, letter, value);
                cells.Add(cell);
                if (value != -1)
                {
                    emptyItemList.Add(cell);
                }
            }
        }

        GameObject.Name = NumberLabels.Of(index);
        if (IndexLabel is not null) IndexLabel.Value = NumberLabels.Of(index + 1);
        BingoButton?.OnClick.AddListener(OnBingoButton);

        // One subscription per ticket instead of one per cell: a daub then changes no hub list.
        if (!listeningToBoard)
        {
            listeningToBoard = true;
            ServerEventManager.AddBingoBallAppearEvent(OnBingoBallAppear);
            GameEventManager.AddTicketFreezeEvent(OnTicketFreeze);
        }
    }

    /// <summary>A called ball, for every cell still listening.</summary>
    public void OnBingoBallAppear(string letter, int number)
    {
        for (var i = 0; i < cells.Count; i++)
        {
            if (cells[i].IsListeningToBoard) cells[i].OnBingoBallAppear(letter, number);
        }
    }

    /// <summary>A ticket was locked or opened, for every cell still listening.</summary>
    public void OnTicketFreeze(int ticketIndex, bool isFreeze)
    {
        for (var i = 0; i < cells.Count; i++)
        {
            if (cells[i].IsListeningToBoard) cells[i].OnTicketFreeze(ticketIndex, isFreeze);
        }
    }

    public override void OnEnable()
    {
        if (!listeningToGame)
        {
            listeningToGame = true;
            GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
            GameEventManager.AddPuzzlePieceStateChangeEvent(OnPuzzlePieceStateChange);
            StartPowerupEvents();
        }

        if (!shownOnce)
        {
            shownOnce = true;
            if (Index > 1) SetLook(TRIGGER_SMALL);
        }
    }

    public override void OnDestroy()
    {
        if (listeningToGame)
        {
            listeningToGame = false;
            GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
            GameEventManager.RemovePuzzlePieceStateChangeEvent(OnPuzzlePieceStateChange);
        }

        StopPowerupEvents();
        BingoButton?.OnClick.RemoveListener(OnBingoButton);
        if (listeningToBoard)
        {
            listeningToBoard = false;
            ServerEventManager.RemoveBingoBallAppearEvent(OnBingoBallAppear);
            GameEventManager.RemoveTicketFreezeEvent(OnTicketFreeze);
        }
    }

    /// <summary>Shows or hides the ticket's frame ("Bg"): its card, claim button and number; the cells always show.</summary>
    public void ShowFrame(bool shown)
    {
        if (Frame is null)
        {
            Bg?.SetActive(shown);
            return;
        }

        Frame.Enabled = shown;
        for (var i = 0; i < FrameParts.Count; i++) FrameParts[i].SetActive(shown);
    }

    /// <summary>"idle" in the main area, "small" in a preview slot.</summary>
    public void SwitchToMain(bool isMain) => SetLook(isMain ? TRIGGER_IDLE : TRIGGER_SMALL);

    /// <summary>Detaches and destroys the view (the match is over).</summary>
    public void DestroyItem()
    {
        StopFreeze();
        GameObject.SetParent(null);
        GameObject.Destroy(GameObject);
    }

    public void OnPlayerStateChange(PlayerState state)
    {
        if (state == PlayerState.MatchEnd)
        {
            DestroyItem();
        }
    }

    /// <summary>Records an accepted daub on the model and shows the claim hint once a pattern is complete.</summary>
    public void BingoElementStriked(BingoElement cell)
    {
        if (ticket is null)
        {
            return;
        }

        IsBingoSequenceDone = ticket.Strike(cell.Suite, cell.Number);
        if (!bingoSucces && IsBingoSequenceDone && HintsOn)
        {
            ShowBingoHint();
        }
    }

    public void RemoveFromEmptyList(BingoElement cell) => emptyItemList.Remove(cell);

    public void ShowBingoHint()
    {
        if (!bingoBtnAnimator)
        {
            bingoBtnAnimator = true;
            SoundController.Instance?.PlaySfx(SoundCatalogue.BingoHint);
            BingoHintChanged?.Invoke(true);
        }
    }

    /// <summary>Sends a claim: the ticket is covered and frozen until the answer.</summary>
    public void OnBingoClicked(bool isInstantBingo)
    {
        if (IsAwaitingClaim || bingoSucces)
        {
            return;
        }

        Block?.SetActive(true);
        BlockSuccess?.SetActive(false);
        BlockBadBingo?.SetActive(false);
        if (BingoButton is not null) BingoButton.Interactable = false;
        StopHint();
        StopPowerupEvents();
        GameEventManager.TriggerTicketFreezeEvent(Index, true);
        for (var i = 0; i < registeredItemList.Count; i++)
        {
            var cell = registeredItemList[i];
            if (cell.IsRegisteredForPowerup)
            {
                cell.PowerupUnRegister();
                emptyItemList.Add(cell);
            }
        }

        IsAwaitingClaim = true;
        if (Answers is not null)
        {
            Answers.RequestBingo(this, isInstantBingo);
        }
        else
        {
            ServerEventManager.TriggerBingoHitRequestEvent(Index, isInstantBingo);
        }
    }

    /// <summary>The server's answer to this ticket's claim.</summary>
    public void OnBingoHitResult(bool success, int rank)
    {
        if (!IsAwaitingClaim)
        {
            return;
        }

        Log.Info($"Bingo Result: {success}");
        IsAwaitingClaim = false;
        StopHint();
        if (success)
        {
            bingoSucces = true;
            if (isPuzzlePieceActive)
            {
                GameEventManager.TriggerPuzzlePieceStateChangeEvent(PuzzlePieceState.Collect, Index);
            }

            if (BlockSuccessRank is not null) BlockSuccessRank.Value = rank > 0 ? BingoByPlayer.RankText(rank) + " PLACE" : string.Empty;
            BlockSuccess?.SetActive(true);
            SoundController.Instance?.PlaySfx(SoundCatalogue.Bingo);

            // The place is announced for the first three only; the server's rank is not trusted as an index.
            SoundController.Instance?.PlayVoice(SoundCatalogue.RankFor(rank) ?? SoundCatalogue.BingoShout);
            if (ticket?.IsCornerBingo() == true)
            {
                AchievementEventManager.TriggerCornerBingoEvent();
            }
        }
        else
        {
            SoundController.Instance?.PlaySfx(SoundCatalogue.BadBingo);
            FreezeTicket();
        }
    }

    /// <summary>Locks the ticket for ten seconds after a refused claim, counting down over it.</summary>
    public void FreezeTicket()
    {
        StopFreeze();
        freezeTimer = BAD_BINGO_LOCK_SECONDS;
        BlockBadBingo?.SetActive(true);
        ShowTimer();
        freezeRoutine = StartCoroutine(CountDown());
    }

    public void ReActivateTicket()
    {
        freezeRoutine = null;
        if (BingoButton is not null) BingoButton.Interactable = true;
        BlockBadBingo?.SetActive(false);
        Block?.SetActive(false);
        StartPowerupEvents();
        GameEventManager.TriggerTicketFreezeEvent(Index, false);
    }

    public void OnPuzzlePieceStateChange(PuzzlePieceState state, int ticketIndex)
    {
        if (state == PuzzlePieceState.Active && ticketIndex == Index && !isPuzzlePieceActive)
        {
            isPuzzlePieceActive = true;
            SetLook(TRIGGER_PLACE_PUZZLE_PIECE);
            StartCoroutine(LandPuzzlePiece());
        }
    }

    /// <summary>The puzzle piece has landed on the ticket.</summary>
    public void PuzzlePiecePlaced() => SoundController.Instance?.PlaySfx(SoundCatalogue.PuzzlePlaced);

    /// <summary>A powerup filled: offers one target cell (two for a double daub) among the uncalled ones.</summary>
    public void OnPowerupStateChange(PowerupState state, PowerupType type, object? obj)
    {
        if (state != PowerupState.Filled)
        {
            return;
        }

        registeredItemList.Clear();
        PickTarget();
        if (type == PowerupType.DoubleDaub)
        {
            PickTarget();
        }
    }

    private void PickTarget()
    {
        if (emptyItemList.Count == 0)
        {
            return;
        }

        var cell = emptyItemList[Random.Range(0, emptyItemList.Count)];
        registeredItemList.Add(cell.PowerupRegister());
        emptyItemList.Remove(cell);
    }

    private IEnumerator LandPuzzlePiece()
    {
        yield return new WaitForSeconds(MatchLook.PuzzleLandTime);
        PuzzlePiecePlaced();
    }

    private IEnumerator CountDown()
    {
        while (freezeTimer > 0)
        {
            yield return OneSecond;
            freezeTimer--;
            ShowTimer();
        }

        ReActivateTicket();
    }

    private void ShowTimer()
    {
        if (BlockBadBingoTimer is not null) BlockBadBingoTimer.Value = NumberLabels.Of(freezeTimer);
    }

    private void StopFreeze()
    {
        if (freezeRoutine is not null)
        {
            StopCoroutine(freezeRoutine);
            freezeRoutine = null;
        }
    }

    private void StopHint()
    {
        if (bingoBtnAnimator)
        {
            bingoBtnAnimator = false;
            BingoHintChanged?.Invoke(false);
        }
    }

    private void OnBingoButton() => OnBingoClicked(false);

    private void SetLook(string trigger)
    {
        LookTrigger = trigger;
        LookChanged?.Invoke(trigger);
    }

    private void StartPowerupEvents()
    {
        if (!listeningToPowerups)
        {
            listeningToPowerups = true;
            PowerupEventManager.AddStateChangeEvent(OnPowerupStateChange);
        }
    }

    private void StopPowerupEvents()
    {
        if (listeningToPowerups)
        {
            listeningToPowerups = false;
            PowerupEventManager.RemoveStateChangeEvent(OnPowerupStateChange);
        }
    }
}
