using System.Collections;
using engine;
using engine.ui;
using helper.network;

namespace veltrane.tambola;

/// <summary>
/// The heads-up display of the map and level scenes: the player's avatar, level and XP bar, and the HUD menus it
/// switches on: the level-up and map-unlocked menus after a match, the no-connection menu when the internet goes.
/// </summary>
public sealed class UIHud : Component
{
    public const float UPGRADE_MENU_DELAY = 0.5f;
    public const float MAP_UNLOCK_AFTER_LEVEL_UP_DELAY = 0.8f;

    public bool isMapScene;
    public bool isProfileLoaded;
    public bool isLevelUp;
    public bool isMapUnlocked;

    public GameObject? mainTransform;
    public GameObject? gameMenu;
    public Image? profileIcon;
    public Image? profileIconBackground;
    public Text? labelLevel;
    public Image? levelFill;
    public Text? labelUserName;
    public PlayerIcon? playerIcon;

    public GameObject? levelUpMenu;
    public GameObject? mapUnlockedMenu;
    public GameObject? noConnectionMenu;
    public GameObject? settingsMenu;
    public GameObject? profileMenu;
    public GameObject? howToPlayMenu;

    public override void Start()
    {
        isMapScene = Scenes.ActiveSceneName == "Map";
        GameEventManager.AddPlayerProfileLoadedEvent(OnPlayerProfileLoaded);
        GameEventManager.AddProfileUpdateEvent(InitProfile);
        GameEventManager.AddProfileEditEvent(OnProfileEdit);
        GameEventManager.AddPlayerUpgradeEvent(OnPlayerUpgrade);
        GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
        NetworkEventManager.AddInternetStatusUpdateEvent(OnInternetStatusUpdate);
        var profile = PlayerProfile.Instance;
        if (profile.FTU) GameEventManager.TriggerCustomFTUEvent(isMapScene ? "ftu_map_enter_nt" : "ftu_level_enter_nt");
        if (isMapScene) SceneTransition.NotificationType = LocalNotificationType.None;
        if (profile.IsGameLoaded)
        {
            isProfileLoaded = true;
            InitProfile();
        }
    }

    public override void OnDestroy()
    {
        GameEventManager.RemovePlayerProfileLoadedEvent(OnPlayerProfileLoaded);
        GameEventManager.RemoveProfileUpdateEvent(InitProfile);
        GameEventManager.RemoveProfileEditEvent(OnProfileEdit);
        GameEventManager.RemovePlayerUpgradeEvent(OnPlayerUpgrade);
        GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
        NetworkEventManager.RemoveInternetStatusUpdateEvent(OnInternetStatusUpdate);
    }

    /// <summary>Shows the player's level, XP progress, name and avatar.</summary>
    public void InitProfile()
    {
        var profile = PlayerProfile.Instance;
        mainTransform?.SetActive(true);
        if (labelLevel is not null) labelLevel.Value = "Level " + profile.Level;
        if (levelFill is not null) levelFill.FillAmount = profile.XPProgress();
        if (labelUserName is not null) labelUserName.Value = profile.UserName;
        ShowAvatar();
    }

    public void OpenSettings() => settingsMenu?.SetActive(true);

    public void OpenProfileMenu() => profileMenu?.SetActive(true);

    public void OpenHowToPlayMenu() => howToPlayMenu?.SetActive(true);

    /// <summary>A HUD menu finished closing.</summary>
    public void OnUIHudItemClose(string itemName)
    {
        if (levelUpMenu is not null && itemName == levelUpMenu.Name) OnLevelupClose();
    }

    /// <summary>The level-up menu closed: a map unlocked by the same match follows it.</summary>
    public void OnLevelupClose()
    {
        if (!isMapUnlocked) return;
        isMapUnlocked = false;
        StartCoroutine(Open(mapUnlockedMenu, MAP_UNLOCK_AFTER_LEVEL_UP_DELAY));
    }

    private void OnPlayerProfileLoaded()
    {
        isProfileLoaded = true;
        InitProfile();
        // The map's overlay waits for the profile; the level's belongs to its own boot.
        if (isMapScene) GameEventManager.TriggerEnableLoadingEvent(false, LoadingType.Default);
    }

    private void OnProfileEdit(bool isEdited)
    {
        if (isEdited) InitProfile();
    }

    private void OnPlayerUpgrade(PlayerUpgradeType type, int upgrade)
    {
        if (type == PlayerUpgradeType.LevelUp) isLevelUp = true;
        else if (type == PlayerUpgradeType.MapUnlocked) isMapUnlocked = true;
    }

    private void OnPlayerStateChange(PlayerState state)
    {
        if (isMapScene) return;
        if (state == PlayerState.Play)
        {
            mainTransform?.SetActive(false);
            gameMenu?.SetActive(true);
            return;
        }

        if (state != PlayerState.Ready) return;
        gameMenu?.SetActive(false);
        InitProfile();
        if (isLevelUp)
        {
            isLevelUp = false;
            StartCoroutine(Open(levelUpMenu, UPGRADE_MENU_DELAY));
        }
        else if (isMapUnlocked)
        {
            isMapUnlocked = false;
            StartCoroutine(Open(mapUnlockedMenu, UPGRADE_MENU_DELAY));
        }

        if (PlayerProfile.Instance.MatchesPlayed == 1) StartCoroutine(Open(howToPlayMenu, UPGRADE_MENU_DELAY));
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
    }

    private static IEnumerator Open(GameObject? menu, float delay)
    {
        yield return new WaitForSeconds(delay);
        menu?.SetActive(true);
    }
}
