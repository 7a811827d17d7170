/*
 * Runs the settings menu: it connects the buttons to their actions, draws the switches from the
 * current settings and adapts the menu to the scene. Awake adds the click handlers, Start
 * subscribes to login and player state events and picks the map's or the level's row of buttons,
 * and OnEnable resets what a previous visit left behind. Speech, sound and music go through
 * SoundController when there is one, while the two look switches are written straight to Prefs.
 * OnDestroy removes the subscriptions that Start made.
 */
using engine;
using engine.rendering;
using engine.ui;
using helper.fb;

namespace veltrane.tambola;

/// <summary>
/// The settings menu: speech, sound and music (and the colour-blind and larger-text looks) as switches that act at
/// once and are kept, the social account, invitations, rating, the privacy page, deleting the account, leaving a
/// match for the map, and a hidden tap that unlocks every map.
/// </summary>
public sealed class SettingsMenu : Component
{
    /// <summary>
    /// Both keys are taken from DisplayPreferences, so the switches here write the same entries
    /// that class names; do not replace them with separate literals.
    /// </summary>
    public const string COLOUR_BLIND_SAFE_KEY = veltrane.ui.DisplayPreferences.COLOUR_BLIND_SAFE_KEY;
    public const string LARGER_TEXT_KEY = veltrane.ui.DisplayPreferences.LARGER_TEXT_KEY;
    public const string LOGIN_TEXT = "Facebook Login";
    public const string LOGOUT_TEXT = "Facebook Logout!";
    public const string INVITE_TITLE = "Lumbrava!";
    public const string INVITE_MESSAGE = "Come join me in this cool Bingo Game.";

    /// <summary>Taps on the hidden control, since the menu opened, that unlock every map (a setting: the player is never told).</summary>
    public int unlockAllTaps = 7;

    /// <summary>
    /// These remember which handlers Start added, so OnDestroy removes just those.
    /// </summary>
    private bool listening;
    private bool listeningToStates;

    public Button? fbButton;
    public Button? btnSpeech;
    public Button? btnSound;
    public Button? btnMusic;
    public Button? btnColourBlind;
    public Button? btnLargerText;
    public Button? btnLobby;
    public Button? btnRateUs;
    public Button? btnInvite;
    public Button? btnDelete;
    public Button? btnPrivacy;
    public Button? btnUnlockAll;
    public Color soundOnColor = Color.White;
    public Color soundOffColor = Color.Gray;
    public GameObject? roomOptions;
    public GameObject? privacyPolicy;
    /// <summary>
    /// Counts taps since the menu was last enabled, because OnEnable sets it back to 0; taps from
    /// separate visits do not add up.
    /// </summary>
    public int touchCount;

    /// <summary>The application's page in the store, opened by Rate us (a deployment setting).</summary>
    public static string StorePageUrl => NewUpdatePopup.StorePageUrl;

    public override void Awake()
    {
        fbButton?.OnClick.AddListener(FacebookLogin);
        btnSpeech?.OnClick.AddListener(ToggleSpeech);
        btnSound?.OnClick.AddListener(ToggleSound);
        btnMusic?.OnClick.AddListener(ToggleMusic);
        btnColourBlind?.OnClick.AddListener(ToggleColourBlind);
        btnLargerText?.OnClick.AddListener(ToggleLargerText);
        btnLobby?.OnClick.AddListener(BackToLobby);
        btnRateUs?.OnClick.AddListener(RateUs);
        btnInvite?.OnClick.AddListener(InviteFriends);
        btnPrivacy?.OnClick.AddListener(OpenPrivacyPolicy);
        btnUnlockAll?.OnClick.AddListener(OnUnlockAllClick);
        // The pattern copies the button to a local, so the handler passes DeleteAccount a
        // reference that is known not to be null.
        if (btnDelete is { } delete) delete.OnClick.AddListener(() => DeleteAccount(delete));
    }

    public override void Start()
    {
        btnRateUs?.GameObject.SetActive(true);
        RedrawToggles();
        FacebookEventManager.AddLoginResultEvent(OnLoginResult);
        listening = true;
        // The two rows exclude each other: on the map the privacy row is shown and the room row
        // hidden, and in any other scene the reverse.
        var isMap = Scenes.ActiveSceneName == MapScene.Name;
        roomOptions?.SetActive(!isMap);
        privacyPolicy?.SetActive(isMap);
        if (!isMap)
        {
            GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
            listeningToStates = true;
        }
    }

    public override void OnEnable()
    {
        touchCount = 0;
        SetFacebookText(PlayerProfile.Instance.IsFbLogin ? LOGOUT_TEXT : LOGIN_TEXT);
        // BackToLobby and DeleteAccount each disable their button after one use, so both are made
        // usable again whenever the menu opens.
        if (btnLobby is not null) btnLobby.Interactable = true;
        if (btnDelete is not null) btnDelete.Interactable = true;
        RedrawToggles();
    }

    public override void OnDestroy()
    {
        if (listening) FacebookEventManager.RemoveLoginResultEvent(OnLoginResult);
        if (listeningToStates) GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
    }

    public void FacebookLogin()
    {
        // One button serves both directions. Signing in only sends a request, and the caption
        // waits for OnLoginResult, since the login may fail; signing out changes the caption at
        // once.
        if (!PlayerProfile.Instance.IsFbLogin)
        {
            FacebookEventManager.TriggerLoginRequestEvent(LoginType.READ);
            return;
        }

        FacebookEventManager.TriggerLogoutEvent();
        SetFacebookText(LOGIN_TEXT);
    }

    public void InviteFriends()
    {
        // Without a login this press just asks for one. OnLoginResult does not go on to invite, so
        // the player has to press again after signing in.
        if (!PlayerProfile.Instance.IsFbLogin)
        {
            FacebookEventManager.TriggerLoginRequestEvent(LoginType.READ);
            return;
        }

        Log.Info("Invite Friends");
        FacebookEventManager.TriggerInviteFriendsEvent(INVITE_TITLE, INVITE_MESSAGE);
    }

    public void RateUs()
    {
        if (!Platform.OpenUrl(StorePageUrl)) Log.Warning("The store page could not be opened: " + StorePageUrl);
    }

    public void OpenPrivacyPolicy() => PrivacyPolicyLink.Open(Platform, Log);

    /// <summary>Deletes the account; persistence then returns to the splash with a profile that is no longer loaded.</summary>
    public void DeleteAccount(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        // The button's own state is the guard against a second deletion: the first call disables
        // it, and it stays disabled until OnEnable.
        if (!button.Interactable) return;
        button.Interactable = false;
        PlayerProfile.Instance.DeleteAccount();
    }

    public void ToggleSpeech()
    {
        SoundController.Instance?.ToggleSpeech();
        // The switch is redrawn from the controller's state after the toggle. With no controller
        // nothing is flipped, and the saved setting is shown instead.
        UpdateButtonState(btnSpeech, SoundController.Instance?.IsSpeechOn ?? SoundSetting(SoundController.SPEECH_SAV_KEY));
    }

    public void ToggleSound()
    {
        SoundController.Instance?.ToggleSound();
        UpdateButtonState(btnSound, SoundController.Instance?.IsSoundOn ?? SoundSetting(SoundController.SOUND_SAV_KEY));
    }

    public void ToggleMusic()
    {
        SoundController.Instance?.ToggleMusic();
        UpdateButtonState(btnMusic, SoundController.Instance?.IsMusicOn ?? SoundSetting(SoundController.MUSIC_SAV_KEY));
    }

    public void ToggleColourBlind() => UpdateButtonState(btnColourBlind, FlipPreference(COLOUR_BLIND_SAFE_KEY));

    public void ToggleLargerText() => UpdateButtonState(btnLargerText, FlipPreference(LARGER_TEXT_KEY));

    /// <summary>The level's "back to the map": the player leaves the match on purpose.</summary>
    public void BackToLobby()
    {
        // The pattern matches only a button that exists and is disabled, so a second press is
        // ignored, while a menu without this button can still leave the match.
        if (btnLobby is { Interactable: false }) return;
        if (btnLobby is not null) btnLobby.Interactable = false;
        // The interruption type is set before the event is raised, so that a handler reading it
        // finds MANUALLY.
        SceneTransition.InteruptionType = MatchInteruptionType.MANUALLY;
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.BackToMap);
    }

    public void OnUnlockAllClick()
    {
        touchCount++;
        Log.Info("Touch count- " + touchCount);
        // The test is for equality, not "at least": with 7, taps one to six do nothing, the
        // seventh unlocks the maps and reloads the active scene, and an eighth before the reload
        // would not repeat it.
        if (touchCount != unlockAllTaps) return;
        PlayerProfile.Instance.UnlockAll();
        Scenes.LoadScene(Scenes.ActiveSceneName);
    }

    /// <summary>Draws a switch on or off: its "Text" coloured, "On" and "OnOff/On" shown when on, "Off" and "OnOff/Off" when off.</summary>
    public void UpdateButtonState(Button? toggle, bool isOn)
    {
        if (toggle is null) return;
        var root = toggle.GameObject;
        // Each child is optional and is looked up by name, so a switch may have just some of these
        // parts; the names must match those the menu is built with.
        if (root.Find("Text")?.GetComponent<Text>() is { } text) text.Color = isOn ? soundOnColor : soundOffColor;
        root.Find("On")?.SetActive(isOn);
        root.Find("OnOff/On")?.SetActive(isOn);
        root.Find("Off")?.SetActive(!isOn);
        root.Find("OnOff/Off")?.SetActive(!isOn);
    }

    private void RedrawToggles()
    {
        // Sound states come from the controller if it exists, otherwise from Prefs; the looks are
        // read from Prefs in either case.
        var sound = SoundController.Instance;
        UpdateButtonState(btnSpeech, sound?.IsSpeechOn ?? SoundSetting(SoundController.SPEECH_SAV_KEY));
        UpdateButtonState(btnSound, sound?.IsSoundOn ?? SoundSetting(SoundController.SOUND_SAV_KEY));
        UpdateButtonState(btnMusic, sound?.IsMusicOn ?? SoundSetting(SoundController.MUSIC_SAV_KEY));
        UpdateButtonState(btnColourBlind, Prefs.GetInt(COLOUR_BLIND_SAFE_KEY, 0) == 1);
        UpdateButtonState(btnLargerText, Prefs.GetInt(LARGER_TEXT_KEY, 0) == 1);
    }

    /// <summary>
    /// A missing entry reads as 1, so sounds start switched on, and any value other than 0 counts
    /// as on. The look switches differ: they default to 0 and just 1 means on.
    /// </summary>
    private bool SoundSetting(string key) => Prefs.GetInt(key, 1) != 0;

    private bool FlipPreference(string key)
    {
        // A missing entry reads as 0, so the first flip gives true and stores 1; the next reads 1,
        // gives false and stores 0. The new state is returned for the caller to draw.
        var on = Prefs.GetInt(key, 0) != 1;
        Prefs.SetInt(key, on ? 1 : 0);
        Prefs.Save();
        return on;
    }

    private void OnLoginResult(bool success, FBUser user)
    {
        // A failed login leaves the caption as it was; a successful one changes it and asks for
        // the loading display.
        if (!success) return;
        SetFacebookText(LOGOUT_TEXT);
        GameEventManager.TriggerEnableLoadingEvent(true, LoadingType.Default);
    }

    private void OnPlayerStateChange(PlayerState state)
    {
        // A menu left open when play starts is closed through its UIHudItem; a hidden one is left
        // alone.
        if (state == PlayerState.Play && GameObject.ActiveInHierarchy) GetComponent<UIHudItem>()?.Close();
    }

    private void SetFacebookText(string value)
    {
        if (fbButton?.GameObject.Find("Text")?.GetComponent<Text>() is { } text) text.Value = value;
    }
}
