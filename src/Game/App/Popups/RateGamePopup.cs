using helper.firebase;
using engine;

namespace veltrane.tambola;

/// <summary>The rating prompt: rate now (the store page), maybe later (ask again some bingos on), or no thanks (never again).</summary>
public sealed class RateGamePopup : Component
{
    /// <summary>The total of bingos from which the review may be asked for; −1 means never again.</summary>
    public const string RATE_POPUP_AFTER_BINGOS = "rate_popup_after_bingos";
    public const int NEVER = -1;

    public void RateNow()
    {
        Save(NEVER);
        CloudEventManager.TriggerLogCustomEvent("rate_now", PlayerProfile.Instance.LogStats());
        if (!Platform.OpenUrl(SettingsMenu.StorePageUrl)) Log.Warning("The store page could not be opened: " + SettingsMenu.StorePageUrl);
        Close();
    }

    public void MayBeLater()
    {
        Save(PlayerProfile.Instance.TotalBingos + RemoteConfigData.RateAfterBingos);
        CloudEventManager.TriggerLogCustomEvent("rate_may_be_latter", PlayerProfile.Instance.LogStats());
        Close();
    }

    public void NoThanks()
    {
        Save(NEVER);
        CloudEventManager.TriggerLogCustomEvent("rate_no_thanks", PlayerProfile.Instance.LogStats());
        Close();
    }

    private void Save(int value)
    {
        Prefs.SetInt(RATE_POPUP_AFTER_BINGOS, value);
        Prefs.Save();
    }

    private void Close() => GetComponent<Popup>()?.Close();
}
