using engine;
using engine.ui;

namespace veltrane.tambola;

/// <summary>
/// Frames dialogs: holder 1 holds popups above its cover "Overlay", holder 0 frames the HUD menus beside it. Its
/// close hint and cover button close the top dialog unless the dialog must be answered inside; it answers the back key.
/// </summary>
public sealed class PopupHolder : Component
{
    public const string OVERLAY = "Overlay";
    public const string LOADING_TEXT = "LOADING...";

    private static readonly PopupType[] AnsweredInsidePopups = [PopupType.RateGame, PopupType.ExitGame, PopupType.RefundCredit, PopupType.DailyFreeBonus];
    private static readonly PopupType[] AnsweredInsideHudItems = [PopupType.MapUnlockMenu, PopupType.NoConnection, PopupType.LevelUp];

    private readonly List<UIHudItem> hudItems = [];
    private string closeText = string.Empty;
    private bool listening;

    /// <summary>0: the holder of the HUD menus; 1 (or any other): the holder of popups.</summary>
    public int holderId = 1;
    public Text? labelClose;
    public Button? btnClose;

    public override void Awake()
    {
        if (holderId != 0)
        {
            labelClose ??= GameObject.Find(OVERLAY + "/Close")?.GetComponent<Text>();
            btnClose ??= GameObject.Find(OVERLAY)?.GetComponent<Button>();
        }
        else
        {
            labelClose ??= GameObject.Find("Close")?.GetComponent<Text>();
            btnClose ??= GetComponent<Button>();
        }

        closeText = labelClose?.Value ?? string.Empty;
        btnClose?.OnClick.AddListener(holderId == 0 ? CloseHudPopup : Close);
        if (holderId != 0) GameEventManager.AddAssetLoadStatusUpdateEvent(OnAssetLoadStatusUpdate);
        GameEventManager.AddPopupLaunchEvent(OnPopupLaunch);
        GameEventManager.AddPopupCloseEvent(OnPopupClose);
        listening = true;
    }

    public override void OnDestroy()
    {
        btnClose?.OnClick.RemoveListener(holderId == 0 ? CloseHudPopup : Close);
        if (!listening) return;
        if (holderId != 0) GameEventManager.RemoveAssetLoadStatusUpdateEvent(OnAssetLoadStatusUpdate);
        GameEventManager.RemovePopupLaunchEvent(OnPopupLaunch);
        GameEventManager.RemovePopupCloseEvent(OnPopupClose);
    }

    /// <summary>The popup on top of this holder (popup holders only), or null.</summary>
    public Popup? TopPopup
    {
        get
        {
            for (var i = GameObject.ChildCount - 1; i >= 0; i--)
            {
                var popup = GameObject.GetChild(i).GetComponent<Popup>();
                if (popup is { IsDestroyed: false, IsClosing: false }) return popup;
            }

            return null;
        }
    }

    /// <summary>Answers the back key for the top dialog; false when this holder has nothing open.</summary>
    public bool BackKeyClose()
    {
        if (holderId != 0)
        {
            var popup = TopPopup;
            if (popup is null) return false;
            switch (popup.PopupType)
            {
                case PopupType.NewUpdateAvailable:
                    var update = popup.GetComponent<NewUpdatePopup>();
                    if (update is not null) update.MayBeLater();
                    else popup.Close();
                    return true;
                case PopupType.RefundCredit:
                case PopupType.WelcomeBack:
                case PopupType.DailyFreeBonus:
                    return true;
                default:
                    popup.Close();
                    return true;
            }
        }

        var item = LastOpenHudItem();
        if (item is null) return false;
        if (Array.IndexOf(AnsweredInsideHudItems, item.PopupType) >= 0) return true;
        item.Close();
        ShowClose(false);
        return true;
    }

    /// <summary>Closes the popup on top (the cover button of holder 1).</summary>
    public void Close() => TopPopup?.Close();

    /// <summary>Closes the last HUD menu switched on (the cover button of holder 0).</summary>
    public void CloseHudPopup()
    {
        var item = LastOpenHudItem();
        if (item is null || Array.IndexOf(AnsweredInsideHudItems, item.PopupType) >= 0) return;
        item.Close();
        ShowClose(false);
    }

    private UIHudItem? LastOpenHudItem()
    {
        hudItems.Clear();
        var parent = GameObject.Parent;
        if (parent is null) return null;
        foreach (var child in parent.Children)
        {
            var item = child.GetComponent<UIHudItem>();
            if (item is not null && child.ActiveSelf && !item.IsClosing) hudItems.Add(item);
        }

        return hudItems.Count == 0 ? null : hudItems[^1];
    }

    private void OnPopupLaunch(PopupType type, int tab)
    {
        if (!Owns(type)) return;
        var answeredInside = Array.IndexOf(holderId == 0 ? AnsweredInsideHudItems : AnsweredInsidePopups, type) >= 0;
        if (labelClose is not null) labelClose.Value = closeText;
        ShowClose(!answeredInside);
    }

    private void OnPopupClose(PopupType type)
    {
        if (!Owns(type)) return;
        if (labelClose is not null) labelClose.Value = closeText;
        ShowClose(false);
    }

    private void OnAssetLoadStatusUpdate(AssetLoadStatus status)
    {
        switch (status)
        {
            case AssetLoadStatus.STARTED:
                if (labelClose is not null) labelClose.Value = LOADING_TEXT;
                if (btnClose is not null) btnClose.Interactable = false;
                break;
            case AssetLoadStatus.FAILED:
                // A load that failed must never leave the popup without a way out.
                if (labelClose is not null) labelClose.Value = closeText;
                ShowClose(TopPopup is not null);
                break;
        }
    }

    /// <summary>Whether a dialog of this type lives under this holder (HUD menus beside holder 0, popups under the others).</summary>
    private bool Owns(PopupType type)
    {
        var under = holderId == 0 ? GameObject.Parent : GameObject;
        if (under is null) return false;
        foreach (var child in under.Children)
        {
            var owned = holderId == 0 ? child.GetComponent<UIHudItem>()?.PopupType : child.GetComponent<Popup>()?.PopupType;
            if (owned == type) return true;
        }

        return false;
    }

    private void ShowClose(bool show)
    {
        labelClose?.GameObject.SetActive(show);
        if (btnClose is not null) btnClose.Interactable = show;
    }
}
