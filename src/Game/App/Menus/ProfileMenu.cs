/*
 * Fills the profile card from PlayerProfile.Instance and keeps it current. Enabling the menu runs
 * Refresh, which rewrites every value; a profile edit while the menu exists goes through
 * OnProfileEdit, which redraws just the name and avatar. Start adds the event handlers and
 * OnDestroy takes them off again. The widget fields are filled from outside, and an unset field or
 * a child that is not found is skipped without an error.
 */
using System.Globalization;
using engine;
using engine.ui;
using helper.fb;

namespace veltrane.tambola;

/// <summary>The profile menu: the player's name, avatar, level and XP, their statistics, and the button to the profile editor.</summary>
public sealed class ProfileMenu : Component
{
    public const string FIRST_LOGIN_FORMAT = "MMMM d, yyyy";

    /// <summary>
    /// Each flag records that Start added the matching handler, so OnDestroy does not remove one
    /// that was never added, as when the menu is destroyed before its Start.
    /// </summary>
    private bool listening;
    private bool listeningToStates;

    public GameObject? totalBingos;
    public GameObject? ticketsPlayed;
    public GameObject? powerupsUsed;
    public GameObject? puzzleCompleted;
    public GameObject? firstLogin;
    public GameObject? levelTransform;
    public Image? profileIcon;
    public Text? labelUserName;
    public Button? editProfileBtn;
    public PlayerIcon? playerIcon;

    /// <summary>Opens the profile editor (the edit button).</summary>
    public PopupLauncher? editProfileLauncher;

    public override void Awake() => editProfileBtn?.OnClick.AddListener(OpenEditor);

    public override void Start()
    {
        GameEventManager.AddProfileEditEvent(OnProfileEdit);
        listening = true;
        // The map scene gets no state handler, so closing by itself when play begins happens in
        // the other scenes.
        if (Scenes.ActiveSceneName != MapScene.Name)
        {
            GameEventManager.AddPlayerStateChangeEvent(OnPlayerStateChange);
            listeningToStates = true;
        }
    }

    public override void OnDestroy()
    {
        if (listening) GameEventManager.RemoveProfileEditEvent(OnProfileEdit);
        if (listeningToStates) GameEventManager.RemovePlayerStateChangeEvent(OnPlayerStateChange);
    }

    public override void OnEnable() => Refresh();

    /// <summary>Fills every row and the profile part from the profile as it is now.</summary>
    public void Refresh()
    {
        var profile = PlayerProfile.Instance;
        SetRow(totalBingos, Number(profile.TotalBingos));
        SetRow(ticketsPlayed, Number(profile.TicketsPlayed));
        SetRow(powerupsUsed, Number(profile.PowerupUsed));
        SetRow(puzzleCompleted, Number(profile.PuzzleCompleted));
        SetRow(firstLogin, DayNumber.ToDate((int)profile.FirstOpenedDay).ToString(FIRST_LOGIN_FORMAT, CultureInfo.InvariantCulture));
        if (levelTransform?.Find("Level")?.GetComponent<Text>() is { } level) level.Value = "Level " + profile.Level;
        if (levelTransform?.Find("Progress/Bg/Fill")?.GetComponent<Image>() is { } fill) fill.FillAmount = Math.Clamp(profile.XPProgress(), 0f, 1f);
        if (labelUserName is not null) labelUserName.Value = profile.UserName;
        // A Facebook player's picture is requested through the event and put into profileIcon by
        // its handler. The early return keeps ShowAvatar from drawing a table avatar over it, and
        // the edit button is hidden.
        if (profile.IsFbLogin && profileIcon is not null)
        {
            FacebookEventManager.TriggerUpdateProfilePicUpdateEvent(profile.FBId, profileIcon, true);
            editProfileBtn?.GameObject.SetActive(false);
            return;
        }

        ShowAvatar();
        editProfileBtn?.GameObject.SetActive(true);
    }

    public void OpenEditor() => editProfileLauncher?.Launch();

    private void OnProfileEdit(bool isEdited)
    {
        if (!isEdited) return;
        if (labelUserName is not null) labelUserName.Value = PlayerProfile.Instance.UserName;
        ShowAvatar();
    }

    private void ShowAvatar()
    {
        if (playerIcon is null || profileIcon is null) return;
        var icon = playerIcon.Get(PlayerProfile.Instance.AvatarId);
        profileIcon.Sprite = icon.Sprite;
        // The avatar's colour goes to the image on the icon's parent object, so the icon must stay
        // a direct child of its background.
        if (profileIcon.GameObject.Parent?.GetComponent<Image>() is { } background) background.Color = icon.BGColor;
    }

    private void OnPlayerStateChange(PlayerState state)
    {
        if (state == PlayerState.Play && GameObject.ActiveInHierarchy) GetComponent<UIHudItem>()?.Close();
    }

    /// <summary>
    /// Groups thousands the same way in every locale: 12345 becomes "12,345".
    /// </summary>
    private static string Number(int value) => value.ToString("N0", CultureInfo.InvariantCulture);

    private static void SetRow(GameObject? row, string value)
    {
        if (row?.Find("Value")?.GetComponent<Text>() is { } text) text.Value = value;
    }
}
