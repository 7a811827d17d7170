using engine;
using engine.tweening;
using engine.ui;

namespace veltrane.tambola;

/// <summary>The lobby's ticket shop: one buy button per ticket count, priced for the chosen mode, locked for a mode the player has not reached.</summary>
public sealed class TicketShop : Component
{
    public const string LOCK_TEXT_FORMAT = "Unlock at level {0}.";
    public const string CANNOT_JOIN_TEXT = "The match cannot be joined right now. Try again in a moment.";

    /// <summary>Real seconds the cannot-join notice stays up.</summary>
    public const float NOTICE_SECONDS = 3f;

    /// <summary>The buy buttons.</summary>
    public List<TicketBuyItem> ticketsParent { get; } = new(4);

    /// <summary>The cover over the buttons for a locked mode.</summary>
    public GameObject? lockedTransform { get; set; }

    public Text? lockedText { get; set; }

    public Text? labelPurchasedCount { get; set; }

    /// <summary>The notice over the buttons when a purchase could not reach the room, and its text.</summary>
    public GameObject? noticeTransform { get; set; }

    public Text? labelNotice { get; set; }

    private engine.tweening.Sequence? noticeHide;

    /// <summary>The panel that slides away after a purchase.</summary>
    public CanvasGroup? ExitGroup { get; set; }

    public override void Start() => ServerEventManager.AddTicketRequestEvent(OnTicketPurchaseRequested);

    public override void OnDestroy()
    {
        ServerEventManager.RemoveTicketRequestEvent(OnTicketPurchaseRequested);
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
    }

    public void SelectTicketMode(TicketMode mode)
    {
        if (mode == TicketMode.NORMAL)
        {
            lockedTransform?.SetActive(false);
        }
        else
        {
            var locked = PlayerProfile.Instance.Level < RemoteConfigData.OddEvenModeUnlockLevel;
            lockedTransform?.SetActive(locked);
            if (locked && lockedText is not null)
            {
                lockedText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, LOCK_TEXT_FORMAT, RemoteConfigData.OddEvenModeUnlockLevel);
            }
        }

        UpdateTicketItems(mode);
    }

    public void UpdateTicketItems(TicketMode mode)
    {
        foreach (var item in ticketsParent)
        {
            item.UpdateTicketCost(mode);
        }
    }

    /// <summary>Says for a few seconds that the match cannot be joined now; nothing was charged.</summary>
    public void ShowCannotJoin()
    {
        if (noticeTransform is null)
        {
            return;
        }

        if (labelNotice is not null) labelNotice.Value = CANNOT_JOIN_TEXT;
        noticeTransform.SetActive(true);
        noticeHide?.Kill();
        noticeHide = Tweens.DelayedCall(NOTICE_SECONDS, () => noticeTransform.SetActive(false), ignoreTimeScale: true).SetLink(GameObject);
    }

    public void OnTicketPurchaseRequested(int count, TicketMode mode)
    {
        noticeTransform?.SetActive(false);
        if (labelPurchasedCount is not null)
        {
            labelPurchasedCount.Value = count == 1 ? "1 ticket bought" : string.Concat(NumberLabels.Of(count), " tickets bought");
            labelPurchasedCount.GameObject.SetActive(true);
        }

        foreach (var item in ticketsParent)
        {
            if (item.BuyButton is not null) item.BuyButton.Interactable = false;
        }

        if (ExitGroup is null)
        {
            OnExitCompleted();
            return;
        }

        ExitGroup.TweenFade(0f, veltrane.ui.Theme.Motion.Normal).OnComplete(OnExitCompleted);
    }

    /// <summary>The "exit" animation has ended: the player waits for the match.</summary>
    public void OnExitCompleted()
    {
        ExitGroup?.GameObject.SetActive(false);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Waiting);
    }

    public void OnPlayerStateChange(PlayerState state)
    {
        if (state == PlayerState.Play)
        {
            GameObject.Destroy(GameObject);
        }
    }

    public override void Awake() => GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
}
