using engine;
using engine.ui;

namespace veltrane.tambola;

/// <summary>Creates a popup from its template under a popup holder and announces it; optionally on its own button's click.</summary>
public sealed class PopupLauncher : Component
{
    /// <summary>The scene object used when no holder is set (its name, misspelt, is what scenes call it).</summary>
    public const string DEFAULT_HOLDER = "PoupupHolder";

    private Button? ownButton;

    public Prefab? popupTemplate;
    public GameObject? popupHolder;
    public bool launchOnClick;
    public bool openTab;
    public int tabIndex;

    /// <summary>The popup under the holder, or null.</summary>
    public Popup? Popup
    {
        get
        {
            var holder = Holder;
            if (holder is null) return null;
            for (var i = holder.ChildCount - 1; i >= 0; i--)
            {
                var popup = holder.GetChild(i).GetComponent<Popup>();
                if (popup is not null && !popup.IsDestroyed && !popup.IsClosing) return popup;
            }

            return null;
        }
    }

    private GameObject? Holder => popupHolder is { IsDestroyed: false } ? popupHolder : Scenes.Find(DEFAULT_HOLDER);

    public override void Start()
    {
        if (!launchOnClick) return;
        ownButton = GetComponent<Button>();
        ownButton?.OnClick.AddListener(OnOwnClick);
    }

    public override void OnDestroy() => ownButton?.OnClick.RemoveListener(OnOwnClick);

    public void Launch() => LaunchP();

    public void LaunchTab(int tab) => Create(tab);

    /// <summary>Creates the popup and returns it; null when there is no template or no holder.</summary>
    public Popup? LaunchP() => Create(null);

    /// <summary>True when the holder holds only its cover.</summary>
    public bool IsEmpty() => Holder is { } holder && holder.ChildCount == 1;

    private void OnOwnClick()
    {
        if (openTab) LaunchTab(tabIndex);
        else Launch();
    }

    private Popup? Create(int? tab)
    {
        var holder = Holder;
        if (holder is null || popupTemplate is null)
        {
            Log.Warning($"PopupLauncher on \"{Name}\" has no {(popupTemplate is null ? "template" : "holder")}; nothing opens.");
            return null;
        }

        GameObject created;
        try
        {
            created = Instantiate(popupTemplate, holder);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"The popup \"{popupTemplate.Name}\" could not be created: {e.Message}");
            return null;
        }

        var popup = created.GetComponent<Popup>();
        var type = popup?.PopupType ?? PopupType.PlayerProfile;
        if (tab is { } selected)
        {
            created.GetComponentInChildren<ITabMenu>(includeInactive: true)?.OnClickTab(selected);
        }

        GameEventManager.TriggerPopupLaunchEvent(type, tab ?? 0);
        return popup;
    }
}
