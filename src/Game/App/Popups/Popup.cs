using engine;
using engine.ui;

namespace veltrane.tambola;

/// <summary>
/// The root of every popup created from a template into a popup holder: shows the holder's cover while open, and on
/// <see cref="Close"/> announces it, plays its exit motion and destroys itself.
/// </summary>
public sealed class Popup : Component
{
    private bool closing;

    public PopupType popupType;

    /// <summary>The part that springs in and out; without it (and <see cref="Fader"/>) the popup has no motion and closes at once.</summary>
    public Transform? Body { get; set; }

    public CanvasGroup? Fader { get; set; }

    public PopupType PopupType => popupType;

    /// <summary>Asked before every close; a popup busy with something that must finish (a turning wheel) says no.</summary>
    public Func<bool>? CanClose { get; set; }

    public bool IsClosing => closing;

    /// <summary>True while the popup plays its motion: an animated popup waits for its exit to end before it goes.</summary>
    public bool HasMotion => Body is not null && Fader is not null;

    public override void Start()
    {
        ShowOverlay(true);
        if (HasMotion)
        {
            PopupMotion.Open(Fader!, Body!, OnEnter);
        }
    }

    /// <summary>The enter motion ended.</summary>
    public void OnEnter() => ShowOverlay(true);

    /// <summary>Hides the cover, plays the close sound, announces the close and leaves (after the exit motion when there is one).</summary>
    public void Close()
    {
        if (closing || IsDestroyed) return;
        if (CanClose is { } canClose && !canClose()) return;
        closing = true;
        ShowOverlay(false);
        SoundController.Instance?.PlayPopupClose();
        GameEventManager.TriggerPopupCloseEvent(popupType);
        if (!HasMotion)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        if (Fader is not null) Fader.BlocksRaycasts = false;
        PopupMotion.Close(Fader!, Body!, OnExitDone);
    }

    /// <summary>The exit motion ended.</summary>
    public void OnExitDone() => GameObject.Destroy(GameObject);

    private void ShowOverlay(bool show)
    {
        var overlay = GameObject.Parent?.Find(PopupHolder.OVERLAY);
        overlay?.SetActive(show);
    }
}
