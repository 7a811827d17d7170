using System.Collections;
using System.Numerics;
using engine;
using engine.tweening;

namespace veltrane.tambola;

/// <summary>The ball caller: shows every called ball, newest at the left end, one new ball per frame at most.</summary>
public sealed class BingoBallController : Component
{
    public const float RESUME_WINDOW = 0.5f;

    private static readonly WaitForSecondsRealtime ResumeWait = new(RESUME_WINDOW);
    private readonly Queue<BallProperty> ballQueue = new();
    private readonly Stack<BingoBallItem> pool = new();
    private readonly Action<BingoBallItem> recycle;
    private Coroutine? resumeRoutine;
    private Vector2 currentBallRest;

    public BingoBallController() => recycle = Recycle;

    /// <summary>Builds one ball view under the strip; set by the region builder. Views are kept and reused once faded.</summary>
    public Func<GameObject, BingoBallItem>? BallFactory { get; set; }

    /// <summary>Where a new ball starts on the strip, before its first push.</summary>
    public Vector2 BallStart { get; set; }

    /// <summary>Moves the big ball; optional.</summary>
    public MatchMotion? CurrentBallMotion { get; set; }

    /// <summary>The strip that holds the ball views ("BallsParent").</summary>
    public GameObject? ballsParent { get; set; }

    /// <summary>The strip's frame ("Holder"), shown only during play.</summary>
    public GameObject? holder { get; set; }

    /// <summary>The strip's track; optional. Hidden while it holds no ball outside play, so an empty lobby shows no bare bar.</summary>
    public GameObject? Track { get; set; }

    /// <summary>The big ball that repeats the newest call; optional.</summary>
    public BallFace? CurrentBall { get; set; }

    /// <summary>The strip's size during play and outside it.</summary>
    public Vector2 holderActiveSize { get; set; }

    public Vector2 holderInActiveSize { get; set; }

    public int ballCount { get; private set; }

    public bool isGameActive { get; private set; }

    public bool isGameResumed { get; private set; }

    public BingoBallItem? lastBallItem { get; private set; }

    /// <summary>The ball views on the strip now, oldest first (faded views kept for reuse are left out).</summary>
    public void GetShownBalls(List<BingoBallItem> results)
    {
        results.Clear();
        if (ballsParent is null)
        {
            return;
        }

        for (var i = 0; i < ballsParent.ChildCount; i++)
        {
            if (ballsParent.GetChild(i).GetComponent<BingoBallItem>() is { IsGone: false } ball)
            {
                results.Add(ball);
            }
        }
    }

    /// <summary>Balls received and not shown yet.</summary>
    public int QueuedBalls => ballQueue.Count;

    public override void Start()
    {
        if (CurrentBall is not null) currentBallRest = CurrentBall.GameObject.Transform.LocalPosition;
        Reset();
        ServerEventManager.AddBingoBallAppearEvent(OnBingoBallAppear);
        ServerEventManager.AddMatchStateChangeEvent(OnMatchStateChange);
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
    }

    public override void OnDestroy()
    {
        ServerEventManager.RemoveBingoBallAppearEvent(OnBingoBallAppear);
        ServerEventManager.RemoveMatchStateChangeEvent(OnMatchStateChange);
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
    }

    public void OnBingoBallAppear(string suite, int number)
    {
        ballCount++;
        ballQueue.Enqueue(new BallProperty(suite, number, MatchLook.LetterColor(suite), isGameResumed));
    }

    public void OnPlayerStateChange(PlayerState state)
    {
        if (state == PlayerState.Play)
        {
            isGameActive = true;
            holder?.SetActive(true);
            ShowTrack();
            if (ballsParent is not null) ballsParent.Transform.Size = holderActiveSize;
        }
        else if (state == PlayerState.MatchEnd && ballsParent is not null)
        {
            ballsParent.Transform.Size = holderInActiveSize;
        }
    }

    public void OnMatchStateChange(MatchState state, int count)
    {
        if (state is MatchState.Init or MatchState.End)
        {
            Reset();
        }
    }

    public override void LateUpdate()
    {
        // Before play too: a player waiting in the lobby for the next match watches the running one's calls.
        if (!ballQueue.TryDequeue(out var ball) || BallFactory is null || ballsParent is null)
        {
            return;
        }

        var view = Take();
        view.GameObject.Name = NumberLabels.Of(ball.Number);
        view.Init(ball.Suite, ball.Number, ball.Color, lastBallItem, ball.IsFast);
        lastBallItem = view;
        ShowTrack();
        ShowCurrent(ball);
    }

    private void ShowTrack()
    {
        if (Track is { ActiveSelf: false }) Track.SetActive(true);
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            return;
        }

        isGameResumed = true;
        StopCoroutine(resumeRoutine);
        resumeRoutine = StartCoroutine(ResumeWindow());
    }

    /// <summary>The catch-up window after a resume is over: balls animate again.</summary>
    public void GameResumedDone()
    {
        isGameResumed = false;
        resumeRoutine = null;
    }

    public void Reset()
    {
        if (ballsParent is not null)
        {
            for (var i = 0; i < ballsParent.ChildCount; i++)
            {
                ballsParent.GetChild(i).GetComponent<BingoBallItem>()?.DestroyItem();
            }

            ballsParent.Transform.Size = holderInActiveSize;
        }

        ballCount = 0;
        isGameResumed = false;
        ballQueue.Clear();
        lastBallItem = null;
        isGameActive = false;
        holder?.SetActive(false);
        Track?.SetActive(false);
        CurrentBall?.GameObject.SetActive(false);
    }

    private BingoBallItem Take()
    {
        if (pool.TryPop(out var view) && !view.IsDestroyed)
        {
            // Newest last, as a fresh view would be.
            view.GameObject.SetAsLastSibling();
        }
        else
        {
            view = BallFactory!(ballsParent!);
            view.Faded = recycle;
        }

        var transform = view.Transform;
        transform.LocalPosition = BallStart;
        transform.LocalScale = Vector2.One;
        transform.LocalRotation = 0f;
        return view;
    }

    // A faded view stays where it is, see-through (so it is neither drawn nor hit), until a later ball takes it:
    // no object is made, moved or switched per call.
    private void Recycle(BingoBallItem view)
    {
        if (view.IsDestroyed)
        {
            return;
        }

        if (view.Face is not null) view.Face.Group.Alpha = 0f;
        pool.Push(view);
    }

    private void ShowCurrent(BallProperty ball)
    {
        if (CurrentBall is null)
        {
            return;
        }

        CurrentBall.GameObject.SetActive(true);
        CurrentBall.Show(ball.Suite, ball.Number, ball.Color);
        var transform = CurrentBall.GameObject.Transform;
        CurrentBallMotion?.Stop();
        transform.LocalPosition = currentBallRest;
        transform.LocalRotation = 0f;
        if (!ball.IsFast && CurrentBallMotion is not null)
        {
            // Drops in from just above with a bounce, turning upright early so it reads at once even when calls come fast.
            var drop = new Vector2(0f, transform.Size.Y * 0.25f);
            transform.LocalPosition = currentBallRest + drop;
            transform.LocalRotation = 40f;
            CurrentBallMotion.Add(MotionKind.Move, -drop, BingoBallItem.MOVE_TIME, Ease.OutBounce);
            CurrentBallMotion.Add(MotionKind.Rotate, new Vector2(-40f, 0f), BingoBallItem.MOVE_TIME / 2f, Ease.OutQuad);
        }
    }

    private IEnumerator ResumeWindow()
    {
        yield return ResumeWait;
        GameResumedDone();
    }
}
