using engine;
using engine.tweening;
using engine.ui;

namespace veltrane.tambola;

/// <summary>How to play: two pages side by side moved by one tween; Next shows the patterns, Previous goes back.</summary>
public sealed class HowToPlayMenu : Component
{
    public const float PAGE_TIME = 0.4f;

    private Tween? tween;
    private bool listeningToStates;

    /// <summary>The strip holding both pages; it rests at its local origin on page one.</summary>
    public Transform? pages;

    /// <summary>How far the strip moves to show page two.</summary>
    public float pageWidth;
    public Button? btnNext;
    public Button? btnPrevious;

    public override void Awake()
    {
        btnNext?.OnClick.AddListener(Next);
        btnPrevious?.OnClick.AddListener(Previous);
    }

    public override void Start()
    {
        if (Scenes.ActiveSceneName == MapScene.Name) return;
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
        listeningToStates = true;
    }

    public override void OnDestroy()
    {
        if (listeningToStates) GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
        tween?.Kill();
    }

    public override void OnEnable()
    {
        if (pages is null) return;
        tween?.Kill();
        pages.LocalPosition = System.Numerics.Vector2.Zero;
        tween = pages.TweenLocalMoveX(-pageWidth, PAGE_TIME).SetEase(Ease.InOutCubic).SetAutoKill(false).SetIgnoreTimeScale().Paused();
        SetButtons(onFirstPage: true);
    }

    /// <summary>True while the second page shows (or is on its way).</summary>
    public bool IsOnSecondPage => btnNext is { Interactable: false };

    public void Next()
    {
        SetButtons(onFirstPage: false);
        tween?.Restart();
    }

    public void Previous()
    {
        SetButtons(onFirstPage: true);
        tween?.PlayBackwards();
    }

    private void SetButtons(bool onFirstPage)
    {
        if (btnNext is not null) btnNext.Interactable = onFirstPage;
        if (btnPrevious is not null) btnPrevious.Interactable = !onFirstPage;
    }

    private void OnPlayerStateChange(PlayerState state)
    {
        if (state == PlayerState.Play && GameObject.ActiveInHierarchy) GetComponent<UIHudItem>()?.Close();
    }
}
