/*
 * Drives the settings menu in two scenes, Map and Level, which share one builder that varies with
 * the scene name. Loading a scene replaces sound and item with that scene's controller and menu,
 * so the helpers and assertions work on the scene opened last. Stored preferences and the loaded
 * profile outlive a scene change, which lets the tests check what a new scene reads back.
 * Listeners added within a test record the requests the menu sends.
 */
using System.Numerics;
using engine;
using engine.ui;
using veltrane.tambola;
using veltrane.ui;

namespace Game.Tests.App.Menus;

[Collection(StaticStateCollection.Name)]
public sealed class SettingsMenuTests : BootTestBase
{
    /// <summary>
    /// One name per scene built, in order, which is how a reload shows up: opening Map and
    /// reloading it gives Map twice.
    /// </summary>
    private readonly List<string> scenesBuilt = [];
    private UIHudItem item = null!;
    private SoundController sound = null!;

    public SettingsMenuTests()
    {
        SoundController.ResetForTests();
        foreach (var name in new[] { "Map", "Level" })
        {
            Host.Scenes.Register(name, scene =>
            {
                scenesBuilt.Add(name);
                var root = Ui.CanvasRoot(scene, name);
                sound = SoundController.Create(root, isLevelScene: name == "Level");
                var (menus, _) = DialogFrames.BuildHudMenus(root);
                // A callback is given for Map and null for Level; the tests expect MapOptions to
                // be shown in the first and hidden in the second.
                item = SettingsMenuTemplate.Build(menus, name == "Map" ? () => { } : null);
            });
        }

        var data = GameData.Of(Host.Context);
        PlayerProfile.Instance.LoadProfile(data.GameInitData, data.MapHelper);
    }

    public override void Dispose()
    {
        SoundController.ResetForTests();
        base.Dispose();
    }

    private SettingsMenu Open(string scene)
    {
        Host.Scenes.LoadScene(scene);
        Host.RunFrames(2);
        item.GameObject.SetActive(true);
        Host.RunSeconds(0.5);
        return item.GetComponent<SettingsMenu>()!;
    }

    private bool IsOn(string tile) => item.GameObject.Find("Card/" + tile + "/OnOff/On")!.ActiveSelf;

    [Fact]
    public void Each_switch_acts_at_once_is_stored_and_is_drawn_again_when_the_menu_comes_back()
    {
        Open("Level");
        Assert.True(IsOn("Sounds/Speech") && IsOn("Sounds/Sound") && IsOn("Sounds/Music"));
        Assert.False(IsOn("Looks/ColourBlind") || IsOn("Looks/LargerText"));

        Click("Level/Menus/Settings/Card/Sounds/Speech");
        Click("Level/Menus/Settings/Card/Sounds/Music");
        Click("Level/Menus/Settings/Card/Looks/ColourBlind");

        Assert.True(sound.SpeechSource!.Mute);
        Assert.True(sound.MusicSource!.Mute);
        Assert.False(sound.SoundSource!.Mute);
        // The default passed for the three sound keys is 1 and for the two looks keys 0, so a
        // switch left alone reads as its default. Speech and music read 0 and colour blind reads 1
        // because their clicks were stored.
        Assert.Equal((0, 1, 0, 1, 0),
            (Prefs.GetInt(SoundController.SPEECH_SAV_KEY, 1), Prefs.GetInt(SoundController.SOUND_SAV_KEY, 1), Prefs.GetInt(SoundController.MUSIC_SAV_KEY, 1),
             Prefs.GetInt(SettingsMenu.COLOUR_BLIND_SAFE_KEY, 0), Prefs.GetInt(SettingsMenu.LARGER_TEXT_KEY, 0)));
        Assert.False(IsOn("Sounds/Speech"));
        Assert.True(IsOn("Looks/ColourBlind"));

        // A new scene's controller reads the stored settings, and the menu draws them.
        Open("Map");
        Assert.True(sound.MusicSource!.Mute);
        Assert.False(IsOn("Sounds/Speech"));
        Assert.True(IsOn("Sounds/Sound"));
        Assert.False(IsOn("Sounds/Music"));
        Assert.True(IsOn("Looks/ColourBlind"));
    }

    [Fact]
    public void The_map_shows_privacy_and_exit_and_a_level_shows_leave_match_which_leaves_once_on_purpose()
    {
        Open("Map");
        Assert.True(item.GameObject.Find("Card/MapOptions")!.ActiveSelf);
        Assert.False(item.GameObject.Find("Card/RoomOptions")!.ActiveSelf);

        // Listening starts after Map was opened, so the list holds what the Level scene and the
        // two calls raise; a single entry means the second BackToLobby added nothing.
        var states = new List<PlayerState>();
        GameEventManager.AddPlayerStateChangeEvent(states.Add);
        var menu = Open("Level");
        Assert.False(item.GameObject.Find("Card/MapOptions")!.ActiveSelf);
        menu.BackToLobby();
        menu.BackToLobby();

        Assert.Equal([PlayerState.BackToMap], states);
        Assert.Equal(MatchInteruptionType.MANUALLY, SceneTransition.InteruptionType);
    }

    [Fact]
    public void In_a_level_the_menu_closes_itself_when_the_match_starts()
    {
        Open("Level");
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Play);
        Host.RunSeconds(0.6);
        Assert.False(item.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_hidden_unlock_needs_its_taps_since_the_menu_opened_then_unlocks_every_map_and_reloads()
    {
        var menu = Open("Map");
        // With unlockAllTaps at n, this makes n - 1 taps, closes and reopens the menu, then makes
        // n - 1 more. A count kept across the closing would reach n in the second round and raise
        // MapUnlocked above 1; the single tap further down completes the fresh count.
        for (var i = 0; i < menu.unlockAllTaps - 1; i++) menu.OnUnlockAllClick();
        item.Close();
        Host.RunSeconds(0.6);
        item.GameObject.SetActive(true);
        Host.RunSeconds(0.5);
        for (var i = 0; i < menu.unlockAllTaps - 1; i++) menu.OnUnlockAllClick();
        Assert.Equal(1, PlayerProfile.Instance.MapUnlocked);

        menu.OnUnlockAllClick();
        Host.RunFrames(2);
        Assert.Equal(12, PlayerProfile.Instance.MapUnlocked);
        Assert.False(PlayerProfile.Instance.IsTutorial);
        Assert.Equal(["Map", "Map"], scenesBuilt);
    }

    [Fact]
    public void Deleting_the_account_leaves_an_unloaded_profile_and_no_preferences()
    {
        Open("Map");
        var deleted = new List<string>();
        helper.firebase.CloudEventManager.AddDeleteAccountEvent(deleted.Add);
        var button = item.GameObject.Find("Card/MapOptions/DeleteAccount")!.GetComponent<Button>()!;
        button.Press();
        // The second press must not raise another delete event, and the button is no longer
        // interactable by the end.
        button.Press();

        Assert.Single(deleted);
        Assert.False(PlayerProfile.Instance.IsGameLoaded);
        Assert.False(Prefs.HasKey(PlayerProfile.PREF_USER_ID));
        Assert.False(button.Interactable);
    }

    [Fact]
    public void The_social_button_asks_for_a_login_when_signed_out_and_invitations_need_one_too()
    {
        var menu = Open("Map");
        var requests = 0;
        helper.fb.FacebookEventManager.AddLoginRequestEvent(_ => requests++);
        menu.FacebookLogin();
        menu.InviteFriends();
        // One request comes from the login button and one from the invitation; the successful
        // result raised next then changes the button's text.
        Assert.Equal(2, requests);

        helper.fb.FacebookEventManager.TriggerLoginResultEvent(true, new helper.fb.FBUser("Ann", "fb1"));
        Assert.Equal(SettingsMenu.LOGOUT_TEXT, item.GameObject.Find("Card/Account/Facebook/Text")!.GetComponent<Text>()!.Value);
    }
}
