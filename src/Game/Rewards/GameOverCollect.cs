using System.Collections;
using engine;
using engine.animation;
using engine.audio;

namespace veltrane.tambola;

/// <summary>One animated end-of-match reward panel: its animation calls the steps, it announces its amounts and reports when it has exited.</summary>
/// <remarks>Hooks its animations call: <see cref="OnEnter"/>, <see cref="OnCollectDone"/>, <see cref="StartExit"/>, <see cref="OnExit"/>.</remarks>
public abstract class GameOverCollect : Component
{
    public const string OPEN_TRIGGER = "open";
    public const string SHOW_RANK_TRIGGER = "show_rank";
    public const string COLLECT_TRIGGER = "collect";
    public const string EXIT_TRIGGER = "exit";
    public const float EXIT_DELAY = 0.3f;
    public const float DESTROY_DELAY = 0.3f;

#pragma warning disable IDE1006 // the scene values keep the names the rest of the game uses
    public EndRewardType type;
    public AudioClip? sndCollect;

    /// <summary>The board pieces fly to; set by the controller before <see cref="Init"/>.</summary>
    public EndRewardCollectPuzzlePiece? puzzleBoard;

    protected Animator? animator;
    protected bool isBingoWin;
#pragma warning restore IDE1006

    private bool exited;

    /// <summary>The map being played, whose ticket price and pieces the rewards use.</summary>
    protected static MapItem? CurrentMap => PuzzlePieceSprites.CurrentMapItem();

    public override void Awake() => animator = GetComponent<Animator>();

    public virtual void Init(Dictionary<string, object> param)
    {
        isBingoWin = param.TryGetValue("IsBingoWin", out var win) && win is true;
    }

    public virtual void OnEnter()
    {
    }

    public virtual void OnCollectDone()
    {
        SoundController.Instance?.PlaySfx(sndCollect);
        After(EXIT_DELAY, StartExit);
    }

    public virtual void StartExit() => animator?.SetTrigger(EXIT_TRIGGER);

    public virtual void OnExit()
    {
        // An exit hook replayed by a late animation frame must not report the panel twice.
        if (exited)
        {
            return;
        }

        exited = true;
        Log.Info("Exiting reward: " + type);
        GameEventManager.TriggerEndRewardCollectedEvent(type);
        GameObject.Destroy(GameObject, DESTROY_DELAY);
    }

    /// <summary>Runs <paramref name="action"/> after a wait in scaled time, so the speed-up shortens it.</summary>
    protected void After(float seconds, Action action) => StartCoroutine(Wait(seconds, action));

    protected static void Announce(EndRewardCollectType type, int count, bool isDouble = false, PowerupType powerupType = PowerupType.None) =>
        GameEventManager.TriggerEndRewardCollectItemEvent(type, count, isDouble, powerupType);

    protected static int IntParam(Dictionary<string, object> param, string key) =>
        param.TryGetValue(key, out var value) && value is int number ? number : 0;

    private static IEnumerator Wait(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
