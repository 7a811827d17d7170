using engine;
using engine.rendering;
using engine.tweening;
using engine.ui;

namespace veltrane.tambola;

/// <summary>
/// The profile editor: a name field and the avatar choice. Before the profile exists (first start) it sets the name
/// and avatar the new profile will get, closing included; afterwards it changes the loaded profile. It opens with the
/// name selected, so the first key typed replaces it; Enter saves; an empty name is refused and the old one kept.
/// </summary>
public sealed class EditProfileMenu : Component
{
    public const float TOAST_SECONDS = 1.6f;

    private readonly List<AvatarButton> buttons = [];
    private bool answered;

    public PlayerIcon? playerIcon;
    public InputField? nameEditField;
    public Color iconDefaultColor = Color.White;
    public Color iconSelectColor = Color.Black;

    /// <summary>The short notice shown when an empty name is saved.</summary>
    public CanvasGroup? toast;
    public Button? btnSave;
    public Button? btnClose;

    public string userName = string.Empty;
    public int avatarId;

    /// <summary>One avatar button: its picture, background, selection mark and border.</summary>
    public sealed record AvatarButton(Button Button, Image Icon, Image BG, GameObject Selection, Image Border);

    public IReadOnlyList<AvatarButton> Buttons => buttons;

    /// <summary>Adds an avatar button; the i-th added shows avatar i.</summary>
    public void AddAvatarButton(AvatarButton button)
    {
        var id = buttons.Count;
        buttons.Add(button);
        button.Button.OnClick.AddListener(() => OnAvatarClick(id));
    }

    public override void Start()
    {
        for (var i = 0; i < buttons.Count && playerIcon is not null; i++)
        {
            var icon = playerIcon.Get(i);
            buttons[i].Icon.Sprite = icon.Sprite;
            buttons[i].BG.Color = icon.BGColor;
        }

        var profile = PlayerProfile.Instance;
        if (profile.IsGameLoaded)
        {
            userName = profile.UserName;
            avatarId = profile.AvatarId;
        }
        else
        {
            userName = RemoteConfigData.GuestUserName;
            avatarId = Random.Range(0, PlayerIcon.RANDOM_AVATARS);
        }

        nameEditField?.SetTextWithoutNotify(userName);
        FocusName();
        nameEditField?.OnSubmit.AddListener(OnNameSubmit);
        Select(avatarId);
        btnSave?.OnClick.AddListener(OnSaveClick);
        btnClose?.OnClick.AddListener(Close);
        GameEventManager.AddPopupCloseEvent(OnPopupClose);
    }

    public override void OnDestroy()
    {
        btnSave?.OnClick.RemoveListener(OnSaveClick);
        nameEditField?.OnSubmit.RemoveListener(OnNameSubmit);
        btnClose?.OnClick.RemoveListener(Close);
        GameEventManager.RemovePopupCloseEvent(OnPopupClose);
    }

    public void OnAvatarClick(int id)
    {
        avatarId = id;
        Select(id);
        SoundController.Instance?.PlayButtonClick();
    }

    public void OnSaveClick()
    {
        if (answered) return;
        var name = (nameEditField?.Value ?? string.Empty).Trim();
        if (name.Length == 0)
        {
            // Saving nothing would leave a made-up name: keep the old one and say why.
            nameEditField?.SetTextWithoutNotify(userName);
            FocusName();
            ShowToast();
            return;
        }

        var profile = PlayerProfile.Instance;
        var edited = false;
        if (!profile.IsGameLoaded)
        {
            profile.UpdateProfile(name, avatarId);
        }
        else if (name != profile.UserName || avatarId != profile.AvatarId)
        {
            profile.UpdateProfile(name, avatarId);
            edited = true;
        }

        Answer(edited);
    }

    private void OnNameSubmit(string _) => OnSaveClick();

    private void FocusName()
    {
        if (nameEditField is null) return;
        nameEditField.ActivateInputField();
        nameEditField.SelectAll();
    }

    /// <summary>Closing before the first start's profile exists still commits the name and avatar shown.</summary>
    public void Close()
    {
        if (answered) return;
        if (!PlayerProfile.Instance.IsGameLoaded)
        {
            var typed = (nameEditField?.Value ?? string.Empty).Trim();
            PlayerProfile.Instance.UpdateProfile(typed.Length > 0 ? typed : userName, avatarId);
            Answer(false);
            return;
        }

        answered = true;
        GetComponent<Popup>()?.Close();
    }

    private void Answer(bool edited)
    {
        answered = true;
        GameEventManager.TriggerProfileEditEvent(edited);
        GetComponent<Popup>()?.Close();
    }

    // Closed by the holder's cover or the back key rather than by its own buttons: treat it as Close.
    private void OnPopupClose(PopupType type)
    {
        if (type == PopupType.EditProfile && !answered && GetComponent<Popup>() is { IsClosing: true }) Close();
    }

    private void Select(int id)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            buttons[i].Selection.SetActive(i == id);
            buttons[i].Border.BorderColor = i == id ? iconSelectColor : iconDefaultColor;
        }
    }

    private void ShowToast()
    {
        if (toast is null) return;
        toast.GameObject.SetActive(true);
        toast.Alpha = 1f;
        toast.TweenFade(0f, 0.3f).SetDelay(TOAST_SECONDS).SetIgnoreTimeScale();
    }
}
