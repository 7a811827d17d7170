/*
 * Keeps the count of bingos left and presents the winners one at a time. A match start sets
 * bingoForMatch, and the player entering Play opens the panel with that number. Each bingo update
 * lowers bingoForMatch at once and queues the winner; LateUpdate then paces the queue into
 * ShowBingoPlayer, which lowers shownCount, adds a row and may play a voice. The received count
 * can therefore run ahead of the label. Reset closes the panel when the match ends.
 */
using engine;
using engine.audio;
using engine.tweening;
using engine.ui;

namespace veltrane.tambola;

/// <summary>The bingos-left panel: how many bingos remain in the match, the latest winners with their ranks, and a voice for the last ten.</summary>
public sealed class BingoRemaining : Component
{
    public const float DELAY_IN_PLAYER_DISPLAY = 0.25f;

    /// <summary>Rows kept; beyond this the row at <see cref="FIRST_REPLACED_ROW"/> goes, so the first three stay.</summary>
    public const int MAX_ROWS = 7;
    public const int FIRST_REPLACED_ROW = 3;

    private readonly Queue<MatchPlayer> matchPlayers = new();

    public GameObject? main_ { get; set; }

    public Text? labelCount { get; set; }

    public GameObject? bingoPlayerHolder { get; set; }

    /// <summary>Builds one winner row under the holder.</summary>
    public Func<GameObject, BingoByPlayer>? bingoPlayerTemplate { get; set; }

    /// <summary>Voice clips by bingos left (0 to 9).</summary>
    public IReadOnlyList<AudioClip> sndRemainingBingos { get; set; } = SoundCatalogue.BingosLeft;

    public int bingoForMatch { get; private set; }

    public int sndIndex { get; private set; }

    /// <summary>The number the label shows.</summary>
    public int shownCount { get; private set; }

    public bool isPlaying { get; private set; }

    public float delayTime { get; private set; } = DELAY_IN_PLAYER_DISPLAY;

    /// <summary>The count the panel shows while the player plays, or null while it is hidden: the one number every "bingos left" reads.</summary>
    public int? ShownBingosLeft => isPlaying ? Math.Max(0, shownCount) : null;

    /// <summary>Winners received and not shown yet.</summary>
    public int QueuedWinners => matchPlayers.Count;

    public override void Start()
    {
        ServerEventManager.AddMatchStateChangeEvent(OnMatchStateChange);
        ServerEventManager.AddMatchBingoUpdateEvent(OnMatchBingoUpdate);
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
        main_?.SetActive(false);
    }

    public override void OnDestroy()
    {
        ServerEventManager.RemoveMatchStateChangeEvent(OnMatchStateChange);
        ServerEventManager.RemoveMatchBingoUpdateEvent(OnMatchBingoUpdate);
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
    }

    public void OnMatchStateChange(MatchState state, int count)
    {
        if (state == MatchState.Start)
        {
            // Both start equal but fall at different times: bingoForMatch when a winner is
            // received, sndIndex when one is shown.
            bingoForMatch = sndIndex = count;
            Log.Info($"Bingos for match: {count}");
        }
        else if (state == MatchState.End)
        {
            Reset();
        }
    }

    public void OnPlayerStateChange(PlayerState state)
    {
        if (state == PlayerState.Play)
        {
            isPlaying = true;
            main_?.SetActive(true);
            // Takes the count stored by OnMatchStateChange, so the match start has to arrive
            // before Play.
            SetCount(bingoForMatch);
            bingoPlayerHolder?.SetActive(true);
        }
        else if (state == PlayerState.MatchEnd)
        {
            Reset();
        }
    }

    public void OnMatchBingoUpdate(MatchPlayer player)
    {
        // Updates outside play are dropped, not queued; the zero check keeps bingoForMatch from
        // being lowered below zero.
        if (!isPlaying || bingoForMatch <= 0)
        {
            return;
        }

        bingoForMatch--;
        matchPlayers.Enqueue(player);
    }

    public override void LateUpdate()
    {
        if (!isPlaying || matchPlayers.Count == 0)
        {
            return;
        }

        // delayTime starts full, so the first winner appears on the next LateUpdate. It grows just
        // while someone waits: with frames of 0.1 s, a second queued winner sees 0.1, 0.2 and 0.3
        // and is shown on the fourth frame.
        if (delayTime >= DELAY_IN_PLAYER_DISPLAY)
        {
            delayTime = 0f;
            ShowBingoPlayer(matchPlayers.Dequeue());
        }
        else
        {
            delayTime += Time.DeltaTime;
        }
    }

    public void ShowBingoPlayer(MatchPlayer player)
    {
        SetCount(shownCount - 1);
        labelCount?.Transform.TweenPunchScale(new System.Numerics.Vector2(0.3f), veltrane.ui.Theme.Motion.Normal, 6);
        if (bingoPlayerHolder is not null && bingoPlayerTemplate is not null)
        {
            // At seven rows, index 3 leaves before the new row is added, so the total stays seven
            // and the oldest row after the first three goes.
            if (bingoPlayerHolder.ChildCount > MAX_ROWS - 1)
            {
                var old = bingoPlayerHolder.GetChild(FIRST_REPLACED_ROW);
                old.SetParent(null);
                GameObject.Destroy(old);
            }

            var row = bingoPlayerTemplate(bingoPlayerHolder);
            // Init checks the rank again, so a rank of 0 passes this test but still gets the plain
            // look.
            row.Init(player, player.Rank < 4);
        }

        sndIndex--;
        // sndIndex decides when voices begin, while bingoForMatch picks the clip. Starting from 12
        // with three winners queued together, bingoForMatch is already 9; the first two bring
        // sndIndex to 11 and 10 in silence, the third brings it to 9 and plays clip 9.
        if (sndIndex <= 9 && bingoForMatch >= 0 && bingoForMatch < sndRemainingBingos.Count)
        {
            SoundController.Instance?.PlayVoice(sndRemainingBingos[bingoForMatch]);
            LastVoice = sndRemainingBingos[bingoForMatch];
        }
    }

    /// <summary>The last "bingos left" clip asked for.</summary>
    public AudioClip? LastVoice { get; private set; }

    public void Reset()
    {
        // Both the match and the player state can report the end; the second call stops here.
        if (!isPlaying)
        {
            return;
        }

        isPlaying = false;
        if (labelCount is not null) labelCount.Value = string.Empty;
        if (bingoPlayerHolder is not null)
        {
            // Detaching a row lowers ChildCount, which is what ends this loop.
            while (bingoPlayerHolder.ChildCount > 0)
            {
                var row = bingoPlayerHolder.GetChild(bingoPlayerHolder.ChildCount - 1);
                row.SetParent(null);
                GameObject.Destroy(row);
            }

            bingoPlayerHolder.SetActive(false);
        }

        main_?.SetActive(false);
        matchPlayers.Clear();
        delayTime = DELAY_IN_PLAYER_DISPLAY;
    }

    private void SetCount(int count)
    {
        shownCount = count;
        if (labelCount is not null) labelCount.Value = NumberLabels.Of(Math.Max(0, count));
    }
}
