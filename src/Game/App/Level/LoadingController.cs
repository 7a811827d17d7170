using engine;
using engine.tweening;
using engine.ui;
using helper.network;

namespace veltrane.tambola;

/// <summary>
/// The loading overlay of a scene: a dimming image with an input blocker ("Block") and a spinner ("Icon"), shown
/// while the game waits (connecting, loading), and the end-of-round badge ("RoundOver") played when the player's
/// match is over.
/// </summary>
public sealed class LoadingController : Component
{
    public const float ROUND_OVER_START_SCALE = 0.25f;
    public const float ROUND_OVER_HIDDEN_SCALE = 0.3f;

    /// <summary>Degrees a second the spinner turns.</summary>
    public const float SPIN_SPEED = 270f;

    private Sequence? roundOverSequence;

    /// <summary>The dimming image that is the overlay itself.</summary>
    public Image? overlay;

    /// <summary>"Block": catches every press while the overlay or the badge is up.</summary>
    public GameObject? block;

    /// <summary>"Icon": the spinner.</summary>
    public GameObject? icon;

    /// <summary>"RoundOver": the end-of-round badge.</summary>
    public GameObject? roundOver;

    /// <summary>True while the overlay image shows.</summary>
    public bool IsShowing => overlay is { Enabled: true };

    public override void Awake()
    {
        block ??= GameObject.Find("Block");
        icon ??= GameObject.Find("Icon");
        roundOver ??= GameObject.Find("RoundOver");
        overlay ??= GetComponent<Image>();
    }

    public override void Start()
    {
        GameEventManager.AddEnableLoadingEvent(OnEnableLoading);
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
        NetworkEventManager.AddConnectInternetEvent(OnConnectInternet);
        NetworkEventManager.AddInternetStatusUpdateEvent(OnInternetStatusUpdate);
    }

    public override void OnDestroy()
    {
        GameEventManager.RemoveEnableLoadingEvent(OnEnableLoading);
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
        NetworkEventManager.RemoveConnectInternetEvent(OnConnectInternet);
        NetworkEventManager.RemoveInternetStatusUpdateEvent(OnInternetStatusUpdate);
        roundOverSequence?.Kill();
    }

    public override void Update()
    {
        if (icon is { ActiveInHierarchy: true })
        {
            icon.Transform.LocalRotation -= SPIN_SPEED * Time.UnscaledDeltaTime;
        }
    }

    /// <summary>Shows or hides the overlay, its blocker and its spinner together; the level's own loading look is not this overlay's.</summary>
    public void OnEnableLoading(bool enable, LoadingType loadingType)
    {
        if (loadingType == LoadingType.Level)
        {
            return;
        }

        SetOverlay(enable);
    }

    /// <summary>The player pressed retry on the no-connection panel: cover the screen until the internet answers.</summary>
    public void OnConnectInternet() => SetOverlay(true);

    public void OnInternetStatusUpdate(bool isActive)
    {
        if (IsShowing)
        {
            SetOverlay(false);
        }
    }

    public void OnPlayerStateChange(PlayerState state)
    {
        if (state == PlayerState.NoMoreMove)
        {
            PlayRoundOver();
        }
    }

    private void PlayRoundOver()
    {
        block?.SetActive(true);
        if (roundOver is null)
        {
            ShowDim();
            return;
        }

        roundOverSequence?.Kill();
        var badge = roundOver.Transform;
        badge.LocalScale = new(ROUND_OVER_START_SCALE, ROUND_OVER_START_SCALE);
        roundOver.SetActive(true);
        roundOverSequence = Tweens.Sequence()
            .Append(badge.TweenScale(1.1f, 0.2f))
            .Append(badge.TweenScale(0.9f, 0.15f))
            .Append(badge.TweenScale(1.0f, 0.1f))
            .AppendInterval(0.1f)
            .AppendCallback(() =>
            {
                badge.LocalScale = new(ROUND_OVER_HIDDEN_SCALE, ROUND_OVER_HIDDEN_SCALE);
                roundOver.SetActive(false);
                ShowDim();
            })
            .SetLink(GameObject);
    }

    // After the badge the screen stays dimmed and blocked for the end-of-match panels; nothing is loading, so no spinner.
    private void ShowDim()
    {
        if (overlay is not null)
        {
            overlay.Enabled = true;
        }

        block?.SetActive(true);
    }

    private void SetOverlay(bool show)
    {
        if (overlay is not null)
        {
            overlay.Enabled = show;
        }

        block?.SetActive(show);
        icon?.SetActive(show);
    }
}
