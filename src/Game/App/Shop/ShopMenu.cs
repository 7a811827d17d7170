using System.Collections;
using System.Globalization;
using engine;
using engine.ui;
using veltrane.ui;

namespace veltrane.tambola;

/// <summary>
/// The shop, in three tabs: gems (what the player holds and how to earn more), bingo credit packs and powerup packs
/// with the player's powerup counts. Every entry is paid in gems.
/// </summary>
public sealed class ShopMenu : Component, ITabMenu
{
    public const int GEMS_TAB = 0;
    public const int CREDITS_TAB = 1;
    public const int POWERUPS_TAB = 2;
    public const float COUNT_REFRESH_DELAY = 0.01f;

    private bool listening;

    /// <summary>One child group per tab.</summary>
    public GameObject? shopItemsParent;

    /// <summary>One toggle per tab.</summary>
    public List<Toggle> tabsTransform = [];

    /// <summary>One child per powerup type, in type order, each with its "Count".</summary>
    public GameObject? powerupHolder;
    public int[] powerupsCount = new int[PowerupTypes];
    public Text? labelGems;
    public GameObject? notEnoughGems;

    public int SelectedTab { get; private set; } = -1;

    private static int PowerupTypes => Enum.GetValues<PowerupType>().Count(t => t >= 0);

    public override void Awake()
    {
        for (var i = 0; i < tabsTransform.Count; i++)
        {
            var tab = i;
            tabsTransform[i].OnValueChanged.AddListener(on =>
            {
                if (on) SelectTab(tab);
            });
        }
    }

    public override void Start()
    {
        GameEventManager.AddProfileUpdateEvent(UpdatePowerupCount);
        listening = true;
        if (SelectedTab < 0) OnClickTab(CREDITS_TAB);
        ShowGems();
    }

    public override void OnDestroy()
    {
        if (listening) GameEventManager.RemoveProfileUpdateEvent(UpdatePowerupCount);
    }

    /// <summary>Opens on <paramref name="tab"/> (the launcher's requested tab).</summary>
    public void OnClickTab(int tab)
    {
        if (tab < 0 || tab >= tabsTransform.Count) tab = CREDITS_TAB;
        if (tabsTransform.Count > tab && !tabsTransform[tab].IsOn) tabsTransform[tab].IsOn = true;
        else SelectTab(tab);
        if (tab == POWERUPS_TAB) StartCoroutine(RefreshCountsSoon());
    }

    /// <summary>Shows the tab's group alone, with the tab sound.</summary>
    public void SelectTab(int tab)
    {
        var changed = SelectedTab != tab;
        SelectedTab = tab;
        if (shopItemsParent is not null)
        {
            for (var i = 0; i < shopItemsParent.ChildCount; i++) shopItemsParent.GetChild(i).SetActive(i == tab);
        }

        if (changed && SelectedTab >= 0) SoundController.Instance?.PlayTabSelect();
        if (tab == POWERUPS_TAB) StartCoroutine(RefreshCountsSoon());
    }

    public void SelectPowerupTab() => StartCoroutine(RefreshCountsSoon());

    /// <summary>A list entry's button: buys it, or shows the gems tab when the gems do not suffice.</summary>
    public void Buy(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        Log.Info("Buy: " + item.Title);
        if (GemPurchase.Buy(item))
        {
            notEnoughGems?.SetActive(false);
            ShowGems();
            return;
        }

        notEnoughGems?.SetActive(true);
        OnClickTab(GEMS_TAB);
    }

    /// <summary>Shows each type's count as it is now.</summary>
    public void InitPowerupCount()
    {
        var profile = PlayerProfile.Instance;
        for (var i = 0; i < powerupsCount.Length; i++)
        {
            powerupsCount[i] = profile.Powerups.GetValueOrDefault((PowerupType)i);
            if (Counter(i) is { } counter) counter.text = powerupsCount[i].ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>After a profile change: grown counts count up, shrunk ones show at once.</summary>
    public void UpdatePowerupCount()
    {
        ShowGems();
        var profile = PlayerProfile.Instance;
        for (var i = 0; i < powerupsCount.Length; i++)
        {
            var now = profile.Powerups.GetValueOrDefault((PowerupType)i);
            if (now == powerupsCount[i]) continue;
            var counter = Counter(i);
            if (now > powerupsCount[i]) counter?.UpdateValue(now - powerupsCount[i]);
            else if (counter is not null) counter.text = now.ToString(CultureInfo.InvariantCulture);
            powerupsCount[i] = now;
        }
    }

    public void Close() => GetComponent<Popup>()?.Close();

    private ProgressiveNumberUI? Counter(int type) =>
        powerupHolder is not null && type < powerupHolder.ChildCount ? powerupHolder.GetChild(type).Find("Count")?.GetComponent<ProgressiveNumberUI>() : null;

    private void ShowGems()
    {
        if (labelGems is not null) labelGems.Value = PlayerProfile.Instance.Gems.ToString("N0", CultureInfo.InvariantCulture);
    }

    private IEnumerator RefreshCountsSoon()
    {
        yield return new WaitForSecondsRealtime(COUNT_REFRESH_DELAY);
        InitPowerupCount();
    }
}
