using System.Collections;
using engine;

namespace veltrane.tambola;

/// <summary>Offers a newer version once on the splash, when remote configuration names one this player has not postponed.</summary>
public sealed class CheckForNewUpdate : Component
{
    /// <summary>How long the check waits for the remote configuration before it gives up for this run.</summary>
    public const float CONFIG_WAIT_SECONDS = 10f;

    private bool checkedOnce;

    public PopupLauncher? popupLauncher;

    public bool HasChecked => checkedOnce;

    public override void Start() => StartCoroutine(CheckWhenConfigured());

    private IEnumerator CheckWhenConfigured()
    {
        var waited = 0f;
        // The live version is only known once remote configuration arrived; the splash does not wait for it.
        while (!RemoteConfigData.IsLoaded && waited < CONFIG_WAIT_SECONDS)
        {
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }

        if (RemoteConfigData.IsLoaded) Check();
    }

    /// <summary>Opens the update popup when it applies; true when it opened.</summary>
    public bool Check()
    {
        if (checkedOnce) return false;
        checkedOnce = true;
        if (!string.IsNullOrEmpty(Prefs.GetString(PlayerProfile.PREF_FB_ID, string.Empty)) || !RemoteConfigData.ShowUpdate) return false;
        var version = Platform.ApplicationVersion;
        if (version == RemoteConfigData.LiveVersion || Prefs.GetInt(NewUpdatePopup.SKIP_UPDATE_KEY + version, 0) == 1) return false;
        return popupLauncher?.LaunchP() is not null;
    }
}
