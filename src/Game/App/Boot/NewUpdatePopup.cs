using engine;
using engine.ui;
using helper.firebase;

namespace veltrane.tambola;

/// <summary>The prompt to install a newer version: "Update now" opens the store page, "Maybe later" skips this version's prompt.</summary>
public sealed class NewUpdatePopup : Component
{
    /// <summary>The prefix of the preference that silences the prompt for one application version.</summary>
    public const string SKIP_UPDATE_KEY = "skip_update_";

    /// <summary>The page that offers the game's newer versions (a deployment setting).</summary>
    public static string StorePageUrl { get; set; } = "https://example.org/bingo";

    public Button? btnUpdateNow;
    public Button? btnMayBeLater;

    public override void Start()
    {
        CloudEventManager.TriggerLogCustomEvent("OpenNewUpdate", null);
        btnUpdateNow?.OnClick.AddListener(UpdateNow);
        btnMayBeLater?.OnClick.AddListener(MayBeLater);
    }

    public override void OnDestroy()
    {
        btnUpdateNow?.OnClick.RemoveListener(UpdateNow);
        btnMayBeLater?.OnClick.RemoveListener(MayBeLater);
    }

    public void UpdateNow()
    {
        if (!Platform.OpenUrl(StorePageUrl)) Log.Warning("The store page could not be opened: " + StorePageUrl);
    }

    public void MayBeLater()
    {
        Prefs.SetInt(SKIP_UPDATE_KEY + Platform.ApplicationVersion, 1);
        Prefs.Save();
        GetComponent<Popup>()?.Close();
    }
}
