/*
 * Opens the profile editor over a map scene and checks what it shows, saves and refuses.
 * OpenWithLoadedProfile stores a player named Anna with avatar 1, loads the scene and the profile,
 * and launches the popup. Tests then act on the returned menu, directly or through the input
 * queue, and compare the profile, the edit events and whether the menu was destroyed.
 */
using System.Numerics;
using engine;
using helper.firebase;
using veltrane.tambola;
using veltrane.ui;

namespace Game.Tests.App.Menus;

[Collection(StaticStateCollection.Name)]
public sealed class EditProfileMenuTests : BootTestBase
{
    /// <summary>
    /// One entry per edit event; its value tells whether the save changed anything.
    /// </summary>
    private readonly List<bool> edits = [];

    private EditProfileMenu OpenWithLoadedProfile()
    {
        Prefs.SetString(PlayerProfile.PREF_USER_ID, "123");
        StoredRecord = Record("Anna");
        StoredRecord.AvatarId = 1;
        var data = GameData.Of(Host.Context);
        // Set by the scene callback, which runs at LoadScene, so it can't be used before that.
        PopupLauncher launcher = null!;
        Host.Scenes.Register("Map", scene =>
        {
            var root = Ui.CanvasRoot(scene, "Map");
            var holder = DialogFrames.BuildPopupHolder(root);
            launcher = root.AddComponent<PopupLauncher>(l =>
            {
                l.popupTemplate = EditProfileTemplate.Create(data.PlayerIcon);
                l.popupHolder = holder.GameObject;
            });
        });
        Host.Scenes.LoadScene("Map");
        // The profile must be loaded before the launch, since the editor takes its name and avatar
        // from it.
        PlayerProfile.Instance.LoadProfile(data.GameInitData, data.MapHelper);
        Host.RunFrames(2);
        GameEventManager.AddProfileEditEvent(edits.Add);
        var menu = launcher.LaunchP()!.GetComponent<EditProfileMenu>()!;
        // Gives the popup time to open before a test touches it.
        Host.RunSeconds(0.5);
        return menu;
    }

    [Fact]
    public void The_editor_shows_the_loaded_name_and_avatar_with_only_that_avatar_marked()
    {
        var menu = OpenWithLoadedProfile();

        Assert.Equal("Anna", menu.nameEditField!.Value);
        Assert.Equal(1, menu.avatarId);
        // Avatar ids are indexes into the buttons, so id 1 marks the second of six.
        Assert.Equal([false, true, false, false, false, false], menu.Buttons.Select(b => b.Selection.ActiveSelf));
        Assert.Equal(GameData.Of(Host.Context).PlayerIcon.Get(3).Sprite, menu.Buttons[3].Icon.Sprite);
    }

    /// <summary>
    /// Either a new name or a new avatar is enough for an edit. With neither, the menu still closes
    /// and raises its event, but with false and without a cloud save.
    /// </summary>
    [Theory]
    [InlineData("Bea", 4, "Bea", 4, true)]
    [InlineData("Bea", 1, "Bea", 1, true)]
    [InlineData("Anna", 1, "Anna", 1, false)] // nothing changed
    public void Saving_a_loaded_profile_changes_what_differs(string typed, int avatar, string name, int avatarId, bool edited)
    {
        var menu = OpenWithLoadedProfile();
        var saves = 0;
        CloudEventManager.AddUpdateUserEvent((_, _) => saves++);

        // Sets the text without a change notification, so the save has to read the field itself.
        menu.nameEditField!.SetTextWithoutNotify(typed);
        menu.OnAvatarClick(avatar);
        menu.OnSaveClick();
        Host.RunSeconds(0.5);

        Assert.Equal((name, avatarId), (PlayerProfile.Instance.UserName, PlayerProfile.Instance.AvatarId));
        Assert.Equal([edited], edits);
        Assert.Equal(edited ? 1 : 0, saves);
        Assert.True(menu.IsDestroyed);
    }

    [Fact]
    public void The_editor_opens_with_the_name_selected_so_typing_replaces_it_and_enter_saves()
    {
        var menu = OpenWithLoadedProfile();
        var field = menu.nameEditField!;
        Assert.True(field.IsFocused);
        Assert.Equal("Anna", field.SelectedText);

        var input = engine.input.InputSystem.Of(Host.Context);
        // The text goes in without clearing the field first. Had the old name not been selected,
        // it would not simply be replaced by "Robin".
        input.Queue.EnqueueText("Robin");
        input.Queue.EnqueueKeyPress(engine.input.Key.Enter);
        Host.RunSeconds(0.5);

        Assert.Equal("Robin", PlayerProfile.Instance.UserName);
        Assert.Equal([true], edits);
        Assert.True(menu.IsDestroyed);
    }

    /// <summary>
    /// A name of spaces counts as empty, and the refusal covers the whole save: avatar 4 is not
    /// stored either.
    /// </summary>
    [Theory]
    [InlineData("", 1)]
    [InlineData("   ", 4)] // a new avatar does not carry an empty name through
    public void An_empty_name_is_refused_with_a_message_and_the_old_name_stays(string typed, int avatar)
    {
        var menu = OpenWithLoadedProfile();
        menu.nameEditField!.SetTextWithoutNotify(typed);
        menu.OnAvatarClick(avatar);
        menu.OnSaveClick();
        // Only two frames, so the message is checked while it is still fully opaque.
        Host.RunFrames(2);

        Assert.False(menu.IsDestroyed);
        Assert.Empty(edits);
        Assert.True(menu.toast!.GameObject.ActiveSelf);
        Assert.Equal(1f, menu.toast.Alpha);
        Assert.Equal(("Anna", 1), (PlayerProfile.Instance.UserName, PlayerProfile.Instance.AvatarId));
        // The old name is put back and selected, so the player can type a new one straight away.
        Assert.Equal("Anna", menu.nameEditField.Value);
        Assert.Equal("Anna", menu.nameEditField.SelectedText);
    }
}
