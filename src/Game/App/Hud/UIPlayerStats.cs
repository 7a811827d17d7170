using engine;
using engine.audio;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>
/// The currency bar: gems, bingo credits and the powerup total as counting labels, each on a button with a "Plus"
/// that opens the shop. Rises count up with a sound, falls show at once; the counters step aside for menus and matches.
/// </summary>
public sealed class UIPlayerStats : Component
{
    /// <summary>Dialogs that hide the counters while they are open; every other dialog only disables their buttons.</summary>
    public static readonly PopupType[] HidingDialogs = [PopupType.PlayerProfile, PopupType.Settings, PopupType.MapUnlockMenu, PopupType.Help];

    private readonly HashSet<PopupType> hidingOpen = [];
    private readonly HashSet<PopupType> disablingOpen = [];
    private bool listening;

    public ProgressiveNumberUI? labelGems;
    public ProgressiveNumberUI? labelBingoCredits;
    public ProgressiveNumberUI? labelPowerups;

    /// <summary>The counters' icons, where each kind of reward lands (one per <see cref="RewardType"/>).</summary>
    public Transform?[] destinations = new Transform?[3];

    public AudioClip? sndPurchased = SoundCatalogue.CoinCount;

    public int gems;
    public int bingoCredits;
    public int powerups;
    public bool isMapScene;
    public bool isMatchInProgress;

    /// <summary>True while the counters are on screen.</summary>
    public bool CountersShown => Counter(labelBingoCredits ?? labelGems ?? labelPowerups)?.ActiveSelf ?? false;

    public override void Start()
    {
        isMapScene = Scenes.ActiveSceneName == MapScene.Name;
        ReadValues();
        GameEventManager.AddPopupLaunchEvent(OnPopupLaunch);
        GameEventManager.AddPopupCloseEvent(OnPopupClose);
        GameEventManager.AddProfileUpdateEvent(OnProfileUpdate);
        GameEventManager.AddPlayerProfileLoadedEvent(ReadValues);
        if (!isMapScene)
        {
            ServerEventManager.AddTicketRequestEvent(OnTicketRequest);
            GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
        }

        listening = true;
        for (var kind = 0; kind < destinations.Length; kind++)
        {
            if (destinations[kind] is { } target) RewardTargets.Register((RewardType)kind, target);
        }
    }

    public override void OnDestroy()
    {
        if (!listening) return;
        for (var kind = 0; kind < destinations.Length; kind++)
        {
            if (destinations[kind] is { } target) RewardTargets.Unregister((RewardType)kind, target);
        }

        GameEventManager.RemovePopupLaunchEvent(OnPopupLaunch);
        GameEventManager.RemovePopupCloseEvent(OnPopupClose);
        GameEventManager.RemoveProfileUpdateEvent(OnProfileUpdate);
        GameEventManager.RemovePlayerProfileLoadedEvent(ReadValues);
        if (!isMapScene)
        {
            ServerEventManager.RemoveTicketRequestEvent(OnTicketRequest);
            GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
        }
    }

    /// <summary>Caches and shows the three values as they are now.</summary>
    public void ReadValues()
    {
        var profile = PlayerProfile.Instance;
        gems = profile.Gems;
        bingoCredits = profile.BingoCredit;
        powerups = profile.TotalPowerups();
        Show(labelGems, gems);
        Show(labelBingoCredits, bingoCredits);
        Show(labelPowerups, powerups);
    }

    private void OnProfileUpdate()
    {
        var profile = PlayerProfile.Instance;
        gems = Follow(labelGems, gems, profile.Gems);
        bingoCredits = Follow(labelBingoCredits, bingoCredits, profile.BingoCredit);
        powerups = Follow(labelPowerups, powerups, profile.TotalPowerups());
    }

    /// <summary>A rise counts up with the purchase sound; a fall shows at once. Returns the value to cache.</summary>
    private int Follow(ProgressiveNumberUI? label, int cached, int now)
    {
        if (now > cached)
        {
            label?.UpdateValue(now - cached);
            SoundController.Instance?.PlaySfx(sndPurchased);
        }
        else if (now < cached)
        {
            Show(label, now);
        }

        return now;
    }

    private void OnTicketRequest(int count, TicketMode mode)
    {
        var now = PlayerProfile.Instance.BingoCredit;
        if (now != bingoCredits) labelBingoCredits?.UpdateValue(now - bingoCredits, increment: now > bingoCredits);
        bingoCredits = now;
    }

    private void OnPlayerStateChange(PlayerState state)
    {
        switch (state)
        {
            case PlayerState.Play:
                isMatchInProgress = true;
                ShowCounters(false);
                break;
            case PlayerState.MatchEnd:
                isMatchInProgress = false;
                break;
            case PlayerState.Ready:
                isMatchInProgress = false;
                ShowCounters(hidingOpen.Count == 0);
                ReadValues();
                break;
        }
    }

    private void OnPopupLaunch(PopupType type, int tab)
    {
        if (Array.IndexOf(HidingDialogs, type) >= 0)
        {
            hidingOpen.Add(type);
            ShowCounters(false);
            return;
        }

        disablingOpen.Add(type);
        EnableButtons(false);
    }

    private void OnPopupClose(PopupType type)
    {
        if (Array.IndexOf(HidingDialogs, type) >= 0)
        {
            hidingOpen.Remove(type);
            if (hidingOpen.Count == 0 && !isMatchInProgress) ShowCounters(true);
        }
        else
        {
            disablingOpen.Remove(type);
            if (disablingOpen.Count == 0) EnableButtons(true);
        }

        if (type == PopupType.RefundCredit)
        {
            // The refund was paid while the popup showed its amount: the bar counts up to the new balance now.
            var now = PlayerProfile.Instance.BingoCredit;
            if (now > bingoCredits) labelBingoCredits?.UpdateValue(now - bingoCredits);
            bingoCredits = now;
        }
    }

    private void ShowCounters(bool show)
    {
        foreach (var label in Labels()) Counter(label)?.SetActive(show);
    }

    private void EnableButtons(bool enable)
    {
        foreach (var label in Labels())
        {
            var counter = Counter(label);
            if (counter is null) continue;
            if (counter.GetComponent<Button>() is { } button) button.Interactable = enable;
            counter.Find("Plus")?.SetActive(enable);
        }
    }

    private IEnumerable<ProgressiveNumberUI> Labels()
    {
        if (labelGems is not null) yield return labelGems;
        if (labelBingoCredits is not null) yield return labelBingoCredits;
        if (labelPowerups is not null) yield return labelPowerups;
    }

    /// <summary>The button a counting label sits in (its parent), the object shown and hidden.</summary>
    private static GameObject? Counter(ProgressiveNumberUI? label) => label?.GameObject.Parent;

    private static void Show(ProgressiveNumberUI? label, int value)
    {
        if (label is not null) label.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
