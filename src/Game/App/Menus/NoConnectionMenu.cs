/*
 * Listens for internet status from Start until it is destroyed, and closes itself through its
 * UIHudItem or, without one, by deactivating its object.
 */
using engine;
using engine.ui;
using helper.network;

namespace veltrane.tambola;

/// <summary>The no-connection panel: closes itself when the internet is back; Retry asks for a new check.</summary>
public sealed class NoConnectionMenu : Component
{
    public Button? btnRetry;

    public override void Start()
    {
        NetworkEventManager.AddInternetStatusUpdateEvent(OnInternetStatusUpdate);
        btnRetry?.OnClick.AddListener(ReConnect);
    }

    public override void OnDestroy()
    {
        NetworkEventManager.RemoveInternetStatusUpdateEvent(OnInternetStatusUpdate);
        btnRetry?.OnClick.RemoveListener(ReConnect);
    }

    /// <summary>
    /// Closes at once without waiting for the result of the check.
    /// </summary>
    public void ReConnect()
    {
        NetworkEventManager.TriggerConnectInternetEvent();
        CloseSelf();
    }

    private void OnInternetStatusUpdate(bool connected)
    {
        // The subscription outlives hiding, so a menu that is not showing must ignore the event.
        if (connected && GameObject.ActiveInHierarchy) CloseSelf();
    }

    private void CloseSelf()
    {
        var item = GetComponent<UIHudItem>();
        if (item is not null) item.Close();
        else GameObject.SetActive(false);
    }
}
