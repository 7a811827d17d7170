using System.Collections;
using engine;
using engine.ui;
using helper.ads;
using helper.network;

namespace veltrane.tambola;

/// <summary>
/// The heads-up display of the map and level scenes: the player's avatar, level and XP bar, the feature buttons of
/// the map with their timers, the welcome dialogs the map shows on entry and their order, and the HUD menus it
/// switches on (settings, profile, how to play, level up, map unlocked, no connection).
/// </summary>
public sealed partial class UIHud : Component
{
    public const float UPGRADE_MENU_DELAY = 0.5f;
    public const float MAP_UNLOCK_AFTER_LEVEL_UP_DELAY = 0.8f;
    public const string DAILY_BONUS_ITEM = "DailyBonus";

    private bool listening;

    public bool isMapScene;
    public bool isProfileLoaded;
    public bool isLevelUp;
    public bool isMapUnlocked;
    public bool isAdsLoaded;

    public GameObject? mainTransform;
    public GameObject? gameMenu;
    public Image? profileIcon;
    public Image? profileIconBackground;
    public Text? labelLevel;
    public Image? levelFill;
    public Text? labelUserName;
    public PlayerIcon? playerIcon;

    public Button? dailyBonusBtn;
    public Button? spinWheenBtn;
    public Button? missionsBtn;
    public Button? freeCreditsBtn;
    public Text? labelNextBonusTime;
    public Text? labelNextSpinTime;

    public PopupLauncher? spinWheelLauncher;
    public PopupLauncher? refundPopupLauncher;
    public PopupLauncher? welcomeBackPopupLauncher;
    public PopupLauncher? missionsLauncher;
    public PopupLauncher? freeCreditsLauncher;

    public GameObject? dailyBonusMenu;
    public GameObject? levelUpMenu;
    public GameObject? mapUnlockedMenu;
    public GameObject? noConnectionMenu;
    public GameObject? settingsMenu;
    public GameObject? profileMenu;
    public GameObject? howToPlayMenu;

    /// <summary>Opens the daily free bonus (the daily reward reminder once the calendar is over).</summary>
    public Action? openDailyFreeBonus;

    /// <summary>Whether the spin wheel may be spun now; the wheel's owner sets it.</summary>
    public Func<bool> isSpinWheelActive = () => false;

    /// <summary>The countdown to the next free spin ("hh:mm:ss"), shown while the wheel is not ready.</summary>
    public Func<string> nextSpinTime = () => string.Empty;

    public override void Start()
    {
        isMapScene = Scenes.ActiveSceneName == MapScene.Name;
        listening = true;
        GameEventManager.AddPlayerProfileLoadedEvent(OnPlayerProfileLoaded);
        GameEventManager.AddProfileUpdateEvent(OnProfileUpdate);
        GameEventManager.AddProfileEditEvent(OnProfileEdit);
        GameEventManager.AddPlayerUpgradeEvent(OnPlayerUpgrade);
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
        NetworkEventManager.AddInternetStatusUpdateEvent(OnInternetStatusUpdate);
        if (isMapScene) StartMapEntry();
        else StartLevel();
    }

    public override void OnDestroy()
    {
        if (!listening) return;
        GameEventManager.RemovePlayerProfileLoadedEvent(OnPlayerProfileLoaded);
        GameEventManager.RemoveProfileUpdateEvent(OnProfileUpdate);
        GameEventManager.RemoveProfileEditEvent(OnProfileEdit);
        GameEventManager.RemovePlayerUpgradeEvent(OnPlayerUpgrade);
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
        NetworkEventManager.RemoveInternetStatusUpdateEvent(OnInternetStatusUpdate);
        GameEventManager.RemoveServerTimeResultEvent(OnServerTimeResult);
        GameEventManager.RemovePopupCloseEvent(OnPopupClose);
        AdsEventManager.RemoveAdsEvent(OnAdsEvent);
    }

    /// <summary>Shows the player's level, XP progress, name and avatar, then refreshes the buttons at the end of the frame.</summary>
    public void InitProfile()
    {
        var profile = PlayerProfile.Instance;
        mainTransform?.SetActive(true);
        if (labelLevel is not null) labelLevel.Value = "Level " + profile.Level;
        if (levelFill is not null) levelFill.FillAmount = profile.XPProgress();
        if (labelUserName is not null) labelUserName.Value = profile.UserName;
        ShowAvatar();
        missionsBtn?.GameObject.SetActive(!profile.IsTutorial);
        StartCoroutine(RefreshButtonsAtEndOfFrame());
    }

    public void OpenSettings() => settingsMenu?.SetActive(true);

    public void OpenDailyBonus() => dailyBonusMenu?.SetActive(true);

    public void OpenProfileMenu() => profileMenu?.SetActive(true);

    public void OpenHowToPlayMenu() => howToPlayMenu?.SetActive(true);

    /// <summary>Opens the privacy policy in the browser: the configured page when it is safe to open, else the game's own.</summary>
    public void OpenPrivacyPolicy() => PrivacyPolicyLink.Open(Platform, Log);

    /// <summary>A HUD menu finished closing.</summary>
    public void OnUIHudItemClose(string itemName)
    {
        if (levelUpMenu is not null && itemName == levelUpMenu.Name) OnLevelupClose();
        if (isMapScene && itemName == DAILY_BONUS_ITEM) OfferSpinWheel(UPGRADE_MENU_DELAY);
    }

    /// <summary>The level-up menu closed: a map unlocked by the same match follows it.</summary>
    public void OnLevelupClose()
    {
        if (!isMapUnlocked) return;
        isMapUnlocked = false;
        StartCoroutine(Open(mapUnlockedMenu, MAP_UNLOCK_AFTER_LEVEL_UP_DELAY));
    }

    private void OnProfileUpdate()
    {
        InitProfile();
        if (!isMapScene || dailyBonusBtn is null) return;
        var profile = PlayerProfile.Instance;
        if (!profile.IsBonusDaysOver()) dailyBonusBtn.GameObject.Find("Indicator")?.SetActive(IsDailyBonusAvailable());
    }

    private void OnProfileEdit(bool isEdited)
    {
        if (isEdited) ShowAvatar();
    }

    private void OnPlayerUpgrade(PlayerUpgradeType type, int upgrade)
    {
        if (type == PlayerUpgradeType.LevelUp) isLevelUp = true;
        else if (type == PlayerUpgradeType.MapUnlocked) isMapUnlocked = true;
    }

    private void OnInternetStatusUpdate(bool connected)
    {
        if (noConnectionMenu is null) return;
        if (connected && noConnectionMenu.ActiveSelf) noConnectionMenu.GetComponent<UIHudItem>()?.Close();
        else if (!connected && !noConnectionMenu.ActiveSelf) noConnectionMenu.SetActive(true);
    }

    private void ShowAvatar()
    {
        if (playerIcon is null) return;
        var icon = playerIcon.Get(PlayerProfile.Instance.AvatarId);
        if (profileIcon is not null) profileIcon.Sprite = icon.Sprite;
        if (profileIconBackground is not null) profileIconBackground.Color = icon.BGColor;
        // A social player's own picture replaces the avatar once it is loaded (from the cache when it is there).
        if (PlayerProfile.Instance.IsFbLogin && profileIcon is not null)
        {
            helper.fb.FacebookEventManager.TriggerUpdateProfilePicUpdateEvent(PlayerProfile.Instance.FBId, profileIcon, true);
        }
    }

    private static IEnumerator Open(GameObject? menu, float delay)
    {
        yield return new WaitForSeconds(delay);
        menu?.SetActive(true);
    }
}
