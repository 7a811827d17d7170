using engine;

namespace veltrane.tambola;

/// <summary>
/// Opens the shop on the tab that a screen asked for by announcing it (the lobby short of credits, the powerup
/// meter with none left), unless a shop is already open.
/// </summary>
public sealed class ShopRequestHandler : Component
{
    private bool listening;

    public PopupLauncher? shopLauncher;

    public override void Start()
    {
        GameEventManager.AddPopupLaunchEvent(OnPopupLaunch);
        listening = true;
    }

    public override void OnDestroy()
    {
        if (listening) GameEventManager.RemovePopupLaunchEvent(OnPopupLaunch);
    }

    /// <summary>Opens the shop on <paramref name="tab"/> unless one is open.</summary>
    public void Open(int tab)
    {
        if (shopLauncher is null || IsShopOpen()) return;
        shopLauncher.LaunchTab(tab);
    }

    private void OnPopupLaunch(PopupType type, int tab)
    {
        if (type == PopupType.Shop) Open(tab);
    }

    private bool IsShopOpen() => shopLauncher?.popupHolder is { } holder && holder.Children.Any(c => c.GetComponent<Popup>() is { PopupType: PopupType.Shop, IsClosing: false });
}
