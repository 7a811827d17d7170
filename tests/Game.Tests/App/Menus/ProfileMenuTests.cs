/*
 * Checks the profile menu as a player sees it, once for a guest and once for a player with a
 * social account. The constructor registers a Map scene whose builder creates the menu and keeps
 * it in item; Open then stores a record, loads it into the shared PlayerProfile and loads that
 * scene. The tests read texts and active flags from the returned menu object by path.
 */
using engine;
using engine.ui;
using helper.fb;
using veltrane.tambola;
using veltrane.ui;

namespace Game.Tests.App.Menus;

[Collection(StaticStateCollection.Name)]
public sealed class ProfileMenuTests : BootTestBase
{
    private UIHudItem item = null!;

    public ProfileMenuTests()
    {
        Host.Scenes.Register("Map", scene =>
        {
            var root = Ui.CanvasRoot(scene, "Map");
            var (menus, _) = DialogFrames.BuildHudMenus(root);
            item = ProfileMenuTemplate.Build(menus, GameData.Of(Host.Context).PlayerIcon, null);
        });
    }

    private GameObject Open(UserData record)
    {
        StoredRecord = record;
        // The record, the user id preference and the profile are in place before the scene is
        // built, so the menu comes up against this player's data.
        Prefs.SetString(PlayerProfile.PREF_USER_ID, record.UserId);
        var data = GameData.Of(Host.Context);
        PlayerProfile.Instance.LoadProfile(data.GameInitData, data.MapHelper);
        Host.Scenes.LoadScene("Map");
        Host.RunFrames(2);
        item.GameObject.SetActive(true);
        Host.RunSeconds(0.5);
        return item.GameObject;
    }

    private static string Row(GameObject menu, string row) => menu.Find("Card/Statistics/" + row + "/Value")!.GetComponent<Text>()!.Value ?? string.Empty;

    [Fact]
    public void The_menu_shows_the_statistics_the_first_day_and_an_edit_button_for_a_guest()
    {
        var record = Record("Anna", xp: 60);
        record.TotalBingos = 1234;
        record.TicketsPlayed = 40;
        record.PowerupUsed = 7;
        record.FirstOpenedDay = DayNumber.FromDate(new DateTime(2024, 3, 5));
        var menu = Open(record);

        // The total is expected with a thousands separator, 1234 as 1,234, and the stored day
        // number as a written date.
        Assert.Equal(("1,234", "40", "7", "March 5, 2024"), (Row(menu, "TotalBingos"), Row(menu, "TicketsPlayed"), Row(menu, "PowerupsUsed"), Row(menu, "FirstLogin")));
        Assert.Equal("Anna", menu.Find("Card/Identity/Name")!.GetComponent<Text>()!.Value);
        Assert.Equal("Level " + PlayerProfile.Instance.Level, menu.Find("Card/Identity/LevelBar/Level")!.GetComponent<Text>()!.Value);
        Assert.True(menu.Find("Card/Identity/Edit")!.ActiveSelf);
    }

    [Fact]
    public void A_social_player_sees_the_account_picture_asked_for_and_no_edit_button()
    {
        var asked = new List<string>();
        // Listens before Open, since the picture is asked for while the menu comes up; id and save
        // flag are joined into one entry.
        FacebookEventManager.AddUpdateProfilePicEvent((id, _, save) => asked.Add(id + " " + save));
        var record = Record("Ben");
        record.FBId = "fb-42";
        var menu = Open(record);

        Assert.Equal(["fb-42 True"], asked);
        Assert.False(menu.Find("Card/Identity/Edit")!.ActiveSelf);
    }
}
