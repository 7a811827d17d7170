using System.Collections;
using engine;
using engine.ui;

namespace veltrane.tambola;

/// <summary>
/// A HUD menu panel that stays in the scene and is switched on and off: on opening it dims the screen behind it and
/// announces itself; on closing it plays its motion, then tells the HUD and switches itself off.
/// </summary>
public sealed class UIHudItem : Component
{
    public const float LAUNCH_DELAY = 0.15f;
    public const string LAYOVER = "LayOver";

    private bool closing;
    private Coroutine? launch;

    public PopupType popupType;
    public GameObject? layOver;

    /// <summary>The part that springs in and out; with <see cref="Fader"/> it makes the motion.</summary>
    public Transform? Body { get; set; }

    public CanvasGroup? Fader { get; set; }

    public PopupType PopupType => popupType;

    public bool IsClosing => closing;

    public override void Awake() => layOver ??= GameObject.Parent?.Find(LAYOVER);

    public override void OnEnable()
    {
        closing = false;
        layOver?.SetActive(true);
        if (Fader is not null && Body is not null)
        {
            Fader.BlocksRaycasts = true;
            PopupMotion.Open(Fader, Body, null);
        }

        launch = StartCoroutine(PopupEvent());
    }

    /// <summary>Announces the menu, a moment after it started opening.</summary>
    public IEnumerator PopupEvent()
    {
        yield return new WaitForSecondsRealtime(LAUNCH_DELAY);
        launch = null;
        GameEventManager.TriggerPopupLaunchEvent(popupType, 0);
    }

    public void Close()
    {
        if (closing || !GameObject.ActiveInHierarchy) return;
        closing = true;
        if (launch is not null)
        {
            // Closed before it was announced: announce now so every close has its launch.
            StopCoroutine(launch);
            launch = null;
            GameEventManager.TriggerPopupLaunchEvent(popupType, 0);
        }

        SoundController.Instance?.PlayPopupClose();
        GameEventManager.TriggerPopupCloseEvent(popupType);
        if (Fader is not null && Body is not null)
        {
            Fader.BlocksRaycasts = false;
            PopupMotion.Close(Fader, Body, OnCloseDone);
        }
        else
        {
            OnCloseDone();
        }
    }

    /// <summary>The close motion ended: at the end of the frame the HUD hears of it and the panel goes.</summary>
    public void OnCloseDone() => StartCoroutine(FinishClose());

    private IEnumerator FinishClose()
    {
        yield return new WaitForEndOfFrame();
        GetComponentInParent<UIHud>()?.OnUIHudItemClose(Name);
        if (!AnyOtherOpen()) layOver?.SetActive(false);
        GameObject.SetActive(false);
    }

    private bool AnyOtherOpen()
    {
        var parent = GameObject.Parent;
        if (parent is null) return false;
        foreach (var child in parent.Children)
        {
            if (child != GameObject && child.ActiveSelf && child.GetComponent<UIHudItem>() is { IsClosing: false }) return true;
        }

        return false;
    }
}
