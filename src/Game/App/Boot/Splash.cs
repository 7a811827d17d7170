/*
 * Start hooks up the buttons and the network event, and after a short delay OnLoadLevelData either
 * loads the profile at once or shows the sign-in choices. The choices lead to LoadProfile, and the
 * profile-loaded event then opens the map. A player who already has a user id and asks for the
 * social sign-in takes a longer way: profile first, then login, then the map on the next
 * profile-loaded event. Profile edits and login results arrive through static event managers, so
 * each subscription needs its removal in OnDestroy.
 */
using System.Collections;
using engine;
using engine.ui;
using helper.fb;
using helper.network;

namespace veltrane.tambola;

/// <summary>
/// The splash screen's decision: a returning social player goes straight to profile loading, anyone else picks the
/// social sign-in or plays as a guest (a new guest names themself first); once the profile is loaded, the map opens.
/// </summary>
public sealed class Splash : Component
{
    public const string PROFILE_EDITED_KEY = "profile_edited";
    public const string MAP_SCENE = "Map";
    public const float DECISION_DELAY = 0.1f;

    /// <summary>
    /// Starts from the saved preference and turns true in OnProfileEdit; it lets the guest button
    /// skip the editor.
    /// </summary>
    private bool isProfileEdited;
    /// <summary>
    /// True from the social click of a player with a user id until the login result.
    /// OnPlayerProfileLoaded reads it to tell the load before the login from the one after it.
    /// </summary>
    private bool fbLoginWaitsForProfile;
    /// <summary>
    /// Set by LoadProfile and not cleared in this class, so one instance starts at most one load.
    /// </summary>
    private bool isLoadingProfile;
    /// <summary>
    /// True once the three game events are subscribed. It keeps a second call of OnLoadLevelData
    /// from subscribing twice.
    /// </summary>
    private bool listening;

    public GameInitData? gameInitData;
    public MapHelper? mapHelper;
    public Button? btnFbConnect;
    public Button? btnGuestPlay;
    public Button? btnApplieSignIn;
    public GameObject? thirdPartyLogins;
    public GameObject? progressBar;
    public GameObject? noConnectionMenu;
    public PopupLauncher? popupLauncher;

    /// <summary>Whether this platform offers Sign in with Apple (never on the desktop).</summary>
    public bool appleSignInSupported;

    public bool IsLoadingProfile => isLoadingProfile;

    private static PlayerProfile Profile => PlayerProfile.Instance;

    public override void Start()
    {
        if (!Profile.IsAttached) Profile.Attach(Context);
        isProfileEdited = Prefs.GetInt(PROFILE_EDITED_KEY, 0) == 1;
        NetworkEventManager.AddInternetStatusUpdateEvent(OnInternetStatusUpdate);
        btnFbConnect?.OnClick.AddListener(OnFBConnectClick);
        btnGuestPlay?.OnClick.AddListener(OnGuestPlayClick);
        btnApplieSignIn?.OnClick.AddListener(OnApplSignInClick);
        StartCoroutine(Decide());
    }

    public override void OnDestroy()
    {
        NetworkEventManager.RemoveInternetStatusUpdateEvent(OnInternetStatusUpdate);
        btnFbConnect?.OnClick.RemoveListener(OnFBConnectClick);
        btnGuestPlay?.OnClick.RemoveListener(OnGuestPlayClick);
        btnApplieSignIn?.OnClick.RemoveListener(OnApplSignInClick);
        // A splash destroyed before the 0.1-second delay ran out has not subscribed to the events
        // below.
        if (!listening) return;
        GameEventManager.RemovePlayerProfileLoadedEvent(OnPlayerProfileLoaded);
        GameEventManager.RemoveProfileEditEvent(OnProfileEdit);
        FacebookEventManager.RemoveLoginResultEvent(OnFacebookLoginResult);
    }

    private IEnumerator Decide()
    {
        yield return new WaitForSeconds(DECISION_DELAY);
        OnLoadLevelData();
    }

    /// <summary>Returning players (social, or a guest who named themself) load at once; everybody else sees the sign-in choices.</summary>
    public void OnLoadLevelData()
    {
        if (!listening)
        {
            listening = true;
            GameEventManager.AddPlayerProfileLoadedEvent(OnPlayerProfileLoaded);
            GameEventManager.AddProfileEditEvent(OnProfileEdit);
            FacebookEventManager.AddLoginResultEvent(OnFacebookLoginResult);
        }

        if (!string.IsNullOrEmpty(Prefs.GetString(PlayerProfile.PREF_FB_ID, string.Empty)))
        {
            LoadProfile();
            return;
        }

        // A named guest's only choice here was the guest button, which loads at once: take it for them.
        if (isProfileEdited && !string.IsNullOrEmpty(Prefs.GetString(PlayerProfile.PREF_USER_ID, string.Empty)))
        {
            LoadProfile();
            return;
        }

        // No known player, so the bar gives way to the choices. The Apple button is switched off
        // on its own because the group around it is activated below.
        progressBar?.SetActive(false);
        btnApplieSignIn?.GameObject.SetActive(false);
        btnFbConnect?.GameObject.SetActive(true);
        btnGuestPlay?.GameObject.SetActive(true);
        thirdPartyLogins?.SetActive(true);
        Funnel("ftu_splash_ready");
    }

    public void OnFBConnectClick()
    {
        SetButtons(false);
        SoundController.Instance?.PlayButtonClick();
        // Without a user id there is no profile to load first: the login is requested now, and its
        // result starts the load. With one, the load runs first and the login follows from
        // OnPlayerProfileLoaded.
        if (string.IsNullOrEmpty(Prefs.GetString(PlayerProfile.PREF_USER_ID, string.Empty)))
        {
            Funnel("ftu_fb_click");
            FacebookEventManager.TriggerLoginRequestEvent(LoginType.READ);
            return;
        }

        fbLoginWaitsForProfile = true;
        LoadProfile();
    }

    public void OnGuestPlayClick()
    {
        SoundController.Instance?.PlayButtonClick();
        if (isProfileEdited)
        {
            SetButtons(false);
            LoadProfile();
            return;
        }

        // When the editor does open, nothing loads yet: the profile-edit event starts the load,
        // and the buttons stay enabled meanwhile.
        if (popupLauncher?.LaunchP() is null)
        {
            // Without the editor there is nothing to wait for: the guest plays under the generated name.
            Log.Warning("The profile editor could not be opened; playing as a guest with the generated name");
            OnProfileEdit(false);
            return;
        }

        Funnel("ftu_play_click");
    }

    /// <summary>Sign in with Apple does not exist on the desktop: its button stays hidden, and reaching it anyway is reported.</summary>
    public void OnApplSignInClick()
    {
        SoundController.Instance?.PlayButtonClick();
        if (!appleSignInSupported)
        {
            Log.Warning("Sign in with Apple is not supported on this platform");
            OnAppleSignInFailed();
        }
    }

    public void OnAppleSignInCompleted(string userId, string displayName)
    {
        // An Apple id stored earlier wins: the id and name passed in are dropped and the profile
        // is loaded as it is.
        if (!string.IsNullOrEmpty(Prefs.GetString(PlayerProfile.PREF_APPLE_ID, string.Empty)))
        {
            LoadProfile();
            return;
        }

        Prefs.SetString(PlayerProfile.PREF_APPLE_ID, userId);
        Prefs.SetString(PlayerProfile.PREF_USER_NAME, displayName);
        Profile.UpdateProfile(displayName, Random.Range(0, PlayerIcon.RANDOM_AVATARS));
        // Comes back through OnProfileEdit, which saves the edited mark and starts the load. It
        // relies on OnLoadLevelData having subscribed.
        GameEventManager.TriggerProfileEditEvent(false);
    }

    public void OnAppleCredentialsState() => LoadProfile();

    public void OnAppleSignInFailed()
    {
        // Shows the button only where Apple's sign-in is supported, so a failure elsewhere leaves
        // it hidden while the other choices become usable again.
        btnApplieSignIn?.GameObject.SetActive(appleSignInSupported);
        SetButtons(true);
    }

    private void OnProfileEdit(bool isEdited)
    {
        // An edit that arrives after loading began is ignored before anything is saved. The
        // argument plays no part: true and false both mark the profile as edited.
        if (isLoadingProfile) return;
        isProfileEdited = true;
        Prefs.SetInt(PROFILE_EDITED_KEY, 1);
        Prefs.Save();
        SetButtons(false);
        LoadProfile();
        Funnel("ftu_guest_user_saved");
    }

    private void OnFacebookLoginResult(bool success, FBUser user)
    {
        if (!success)
        {
            Funnel("ftu_fb_login_fail");
            fbLoginWaitsForProfile = false;
            SetButtons(true);
            return;
        }

        if (fbLoginWaitsForProfile)
        {
            // The loaded profile now moves to the social account (the cloud links them).
            fbLoginWaitsForProfile = false;
            // No LoadProfile here, since the load already ran. The map opens when the
            // profile-loaded event comes again and finds the flag false.
            GameEventManager.TriggerEnableLoadingEvent(true, LoadingType.Default);
            return;
        }

        // Stored before the load; on the next start this id sends OnLoadLevelData straight to
        // LoadProfile.
        Prefs.SetString(PlayerProfile.PREF_FB_ID, user.Id);
        Prefs.SetString(PlayerProfile.PREF_USER_NAME, user.Name);
        LoadProfile();
        Funnel("ftu_fb_login");
    }

    private void LoadProfile()
    {
        if (isLoadingProfile) return;
        // Set before the profile call, so a repeated request that arrives during it returns at
        // once.
        isLoadingProfile = true;
        var data = GameData.Of(Context);
        // Data set on the component wins over the shared data, table by table.
        Profile.LoadProfile(gameInitData ?? data.GameInitData, mapHelper ?? data.MapHelper);
        GameEventManager.TriggerEnableLoadingEvent(true, LoadingType.Default);
        if (Profile.IsTutorial) GameEventManager.TriggerCustomFTUEvent("ftu_tut_active");
    }

    private void OnPlayerProfileLoaded()
    {
        // The first load is done and the login is still due. The overlay comes down for it, and
        // OnFacebookLoginResult raises it again on success.
        if (fbLoginWaitsForProfile)
        {
            GameEventManager.TriggerEnableLoadingEvent(false, LoadingType.Default);
            FacebookEventManager.TriggerLoginRequestEvent(LoginType.READ);
            return;
        }

        Funnel(Profile.IsFbLogin ? "ftu_fb_user_created" : "ftu_guest_user_created");
        Scenes.LoadSceneAsync(MAP_SCENE);
    }

    private void OnInternetStatusUpdate(bool connected)
    {
        if (noConnectionMenu is null) return;
        // Acts only on a change: a second "disconnected" while the menu is open does nothing, so
        // each funnel event is raised once per transition.
        if (!connected && !noConnectionMenu.ActiveSelf)
        {
            noConnectionMenu.SetActive(true);
            Funnel("ftu_no_net");
        }
        else if (connected && noConnectionMenu.ActiveSelf)
        {
            var item = noConnectionMenu.GetComponent<UIHudItem>();
            if (item is not null) item.Close();
            else noConnectionMenu.SetActive(false);
            Funnel("ftu_reconnect");
        }
    }

    private void SetButtons(bool interactable)
    {
        if (btnFbConnect is not null) btnFbConnect.Interactable = interactable;
        if (btnGuestPlay is not null) btnGuestPlay.Interactable = interactable;
        if (btnApplieSignIn is not null) btnApplieSignIn.Interactable = interactable;
    }

    /// <summary>First-time-user funnel events go out only during the first run.</summary>
    private static void Funnel(string name)
    {
        if (Profile.FTU) GameEventManager.TriggerCustomFTUEvent(name);
    }
}
