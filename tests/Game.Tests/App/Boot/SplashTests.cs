using System.Numerics;
using engine;
using engine.ui;
using veltrane.tambola;
using veltrane.ui;

namespace Game.Tests.App.Boot;

[Collection(StaticStateCollection.Name)]
public sealed class SplashTests : BootTestBase
{
    private Splash splash = null!;
    private GameObject logins = null!;

    private void OpenSplash()
    {
        Host.Scenes.Register("Map", s => s.CreateRoot("Map"));
        Host.Scenes.Register(SplashScene.Name, scene =>
        {
            var root = Ui.CanvasRoot(scene, SplashScene.Name);
            var data = GameData.Of(scene.Context);
            logins = Ui.Node(root, "SignIn", Anchor.Center, new Vector2(500, 300));
            // The choices start hidden, so they appear only if Splash itself turns them on; the
            // tests for returning players rely on this.
            logins.SetActive(false);
            var guest = Ui.Button(logins, "GuestPlay", "PLAY", Anchor.Top, new Vector2(400, 80));
            var social = Ui.Button(logins, "SocialSignIn", "SIGN IN", Anchor.Bottom, new Vector2(400, 80));
            var popups = DialogFrames.BuildPopupHolder(root);
            var editor = root.AddComponent<PopupLauncher>(l =>
            {
                l.popupTemplate = EditProfileTemplate.Create(data.PlayerIcon);
                l.popupHolder = popups.GameObject;
            });
            splash = root.AddComponent<Splash>(s =>
            {
                s.btnGuestPlay = guest;
                s.btnFbConnect = social;
                s.thirdPartyLogins = logins;
                s.popupLauncher = editor;
            });
            // The handler asks the popup holder first, which is how PressBack reaches an open
            // editor.
            root.AddComponent<BackKeyHandler>(b => b.popupHolders.Add(popups.BackKeyClose));
        });
        Host.Scenes.LoadScene(SplashScene.Name);
        Host.RunSeconds(0.3);
    }

    [Fact]
    public void A_returning_social_player_goes_straight_to_the_map_without_the_sign_in_choices()
    {
        Prefs.SetString(PlayerProfile.PREF_FB_ID, "fb-9");
        Prefs.SetString(PlayerProfile.PREF_USER_ID, "fb-9");
        StoredRecord = Record();

        OpenSplash();
        Host.RunFrames(5);

        // False means an existing user is loaded by the stored id; no name is sent because the
        // record holds it.
        Assert.Equal(["False 'fb-9' ''"], LoadRequests);
        Assert.False(logins.ActiveSelf);
        Assert.Equal("Map", Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_returning_guest_who_chose_a_name_goes_straight_to_the_map()
    {
        Prefs.SetString(PlayerProfile.PREF_USER_ID, "123");
        // This mark records that the guest has already been through the editor, so it must not
        // open again.
        Prefs.SetInt(Splash.PROFILE_EDITED_KEY, 1);
        StoredRecord = Record("Zoe");
        OpenSplash();
        Host.RunFrames(5);

        Assert.False(logins.ActiveSelf);
        Assert.Null(Find("Splash/PoupupHolder/EditProfile"));
        Assert.Equal(["False '123' ''"], LoadRequests);
        Assert.Equal("Map", Host.Scenes.ActiveSceneName);
        Assert.Equal("Zoe", PlayerProfile.Instance.UserName);
    }

    [Fact]
    public void A_new_guest_names_themself_first_and_the_profile_is_created_with_that_name()
    {
        // The persistence controller names the guest from the device's id when it starts.
        RemoteConfigData.GuestUserName = "Guest-4242";
        OpenSplash();

        Click("Splash/SignIn/GuestPlay");
        Host.RunSeconds(0.5);
        var editor = Find("Splash/PoupupHolder/EditProfile")!.GetComponent<EditProfileMenu>()!;
        Assert.Equal("Guest-4242", editor.nameEditField!.Value);
        // No profile is requested while the editor is open; creation waits for the name.
        Assert.Empty(LoadRequests);

        // Listeners are not told of this text, so Save has to read the field itself for the new
        // name to arrive.
        editor.nameEditField.SetTextWithoutNotify("Mila");
        editor.OnAvatarClick(4);
        Click("Splash/PoupupHolder/EditProfile/Card/Save");
        Host.RunSeconds(0.5);

        Assert.Equal(["True '' 'Mila'"], LoadRequests);
        Assert.Equal(1, Prefs.GetInt(Splash.PROFILE_EDITED_KEY, 0));
        Assert.Equal("Map", Host.Scenes.ActiveSceneName);
        Assert.Equal(("Mila", 4), (PlayerProfile.Instance.UserName, PlayerProfile.Instance.AvatarId));
    }

    [Fact]
    public void Closing_the_first_editor_with_the_back_key_still_commits_the_shown_name_and_avatar()
    {
        OpenSplash();
        Click("Splash/SignIn/GuestPlay");
        Host.RunSeconds(0.5);
        var editor = Find("Splash/PoupupHolder/EditProfile")!.GetComponent<EditProfileMenu>()!;
        // Name and avatar are read before the editor closes, as the profile must end up with
        // exactly what was shown.
        var shown = editor.nameEditField!.Value;
        var avatar = editor.avatarId;
        // The proposed avatar is random, so the test checks its range and compares with the value
        // it read.
        Assert.InRange(avatar, 0, PlayerIcon.RANDOM_AVATARS - 1);

        PressBack();
        Host.RunSeconds(0.5);

        // Back does not cancel here: the profile is created with the proposed name, just as if it
        // had been saved.
        Assert.Equal([$"True '' '{shown}'"], LoadRequests);
        Assert.Equal((shown, avatar), (PlayerProfile.Instance.UserName, PlayerProfile.Instance.AvatarId));
        Assert.Equal("Map", Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Sign_in_with_apple_reached_on_the_desktop_is_reported_and_gives_the_buttons_back()
    {
        OpenSplash();
        // The scene has no Apple button, so the handler is called directly.
        splash.OnApplSignInClick();

        // The failure must be logged, with the buttons usable again and no profile requested.
        Assert.Contains(Host.LogSink.Entries, e => e.Message.Contains("Apple is not supported", StringComparison.Ordinal));
        Assert.True(splash.btnGuestPlay!.Interactable);
        Assert.Empty(LoadRequests);
    }
}
