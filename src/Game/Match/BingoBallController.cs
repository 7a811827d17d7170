using System.Collections;
using System.Numerics;
using engine;
using engine.tweening;

namespace veltrane.tambola;

/// <summary>The ball caller: shows every called ball, newest at the left end, one new ball per frame at most.</summary>
public sealed class BingoBallController : Component
{
    /// <summary>Before play, balls show only while no more than this many were called.</summary>
    public const int BALLS_SHOWN_BEFORE_PLAY = 5;

    public const float RESUME_WINDOW = 0.5f;

    private readonly Queue<BallProperty> ballQueue = new();
    private Coroutine? resumeRoutine;

    /// <summary>Builds one ball view under the strip; set by the region builder.</summary>
    public Func<GameObject, BingoBallItem>? BallFactory { get; set; }

    /// <summary>The strip that holds the ball views ("BallsParent").</summary>
    public GameObject? ballsParent { get; set; }

    /// <summary>The strip's frame ("Holder"), shown only during play.</summary>
    public GameObject? holder { get; set; }

    /// <summary>The big ball that repeats the newest call; optional.</summary>
    public BallFace? CurrentBall { get; set; }

    /// <summary>The strip's size during play and outside it.</summary>
    public Vector2 holderActiveSize { get; set; }

    public Vector2 holderInActiveSize { get; set; }

    public int ballCount { get; private set; }

    public bool isGameActive { get; private set; }

    public bool isGameResumed { get; private set; }

    public BingoBallItem? lastBallItem { get; private set; }

    /// <summary>Balls received and not shown yet.</summary>
    public int QueuedBalls => ballQueue.Count;

    public override void Start()
    {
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
        if (!isGameActive && ballCount > BALLS_SHOWN_BEFORE_PLAY)
        {
            return;
        }

        if (!ballQueue.TryDequeue(out var ball) || BallFactory is null || ballsParent is null)
        {
            return;
        }

        var view = BallFactory(ballsParent);
        view.GameObject.Name = NumberLabels.Of(ball.Number);
        view.Init(ball.Suite, ball.Number, ball.Color, lastBallItem, ball.IsFast);
        lastBallItem = view;
        ShowCurrent(ball);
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
            while (ballsParent.ChildCount > 0)
            {
                var child = ballsParent.GetChild(ballsParent.ChildCount - 1);
                child.SetParent(null);
                GameObject.Destroy(child);
            }

            ballsParent.Transform.Size = holderInActiveSize;
        }

        ballCount = 0;
        isGameResumed = false;
        ballQueue.Clear();
        lastBallItem = null;
        isGameActive = false;
        holder?.SetActive(false);
        CurrentBall?.GameObject.SetActive(false);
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
        transform.KillTweens(complete: true);
        if (!ball.IsFast)
        {
            // Drops in from above with a bounce, turning as it lands.
            var rest = transform.LocalPosition;
            transform.LocalPosition = rest + new Vector2(0f, transform.Size.Y * 0.6f);
            transform.TweenLocalMove(rest, BingoBallItem.MOVE_TIME).SetEase(Ease.OutBounce);
            transform.LocalRotation = 40f;
            transform.TweenRotate(0f, BingoBallItem.MOVE_TIME).SetEase(Ease.OutQuad);
        }
    }

    private IEnumerator ResumeWindow()
    {
        yield return new WaitForSecondsRealtime(RESUME_WINDOW);
        GameResumedDone();
    }
}
