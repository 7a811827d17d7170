/*
 * Loads a map scene with a real UIHud and records which popups it launches, in order. The
 * constructor registers the scene and subscribes to the launch event; EnterMap then stores a
 * player record, loads the profile, sets the notification and loads the scene. After that the
 * tests move time forward and compare the recorded names. Preferences, profile and notification
 * must be set before the scene loads, since the choice of dialog depends on them.
 */
using System.Numerics;
using engine;
using engine.ui;
using helper.firebase;
using veltrane.tambola;
using veltrane.ui;

namespace Game.Tests.App.Hud;

/// <summary>The map's welcome dialogs: which opens first, and what follows each (with stand-in popups where the real ones live elsewhere).</summary>
[Collection(StaticStateCollection.Name)]
public sealed class MapEntryTests : BootTestBase
{
    /// <summary>
    /// Popup type names in launch order, filled by the subscription in the constructor.
    /// </summary>
    private readonly List<string> opened = [];
    private UIHud hud = null!;
    private GameObject dailyBonus = null!;
    private PopupHolder popups = null!;

    public MapEntryTests()
    {
        Host.Scenes.Register("Map", scene =>
        {
            var root = Ui.CanvasRoot(scene, "Map");
            hud = root.AddComponent<UIHud>(h => h.isSpinWheelActive = () => true);
            var (menus, _) = DialogFrames.BuildHudMenus(root);
            dailyBonus = DialogFrames.HudItem(menus, UIHud.DAILY_BONUS_ITEM, PopupType.DailyBonus, new Vector2(600, 400), "DAILY").Item.GameObject;
            hud.dailyBonusMenu = dailyBonus;
            // The holder has to exist before the launchers below are made: Stand_in reads this
            // field when it is called.
            popups = DialogFrames.BuildPopupHolder(root);
            hud.refundPopupLauncher = DialogFrames.Launcher(root, RefundPopupTemplate.Create(), popups);
            hud.spinWheelLauncher = Stand_in(root, PopupType.SpinWheel);
            hud.welcomeBackPopupLauncher = Stand_in(root, PopupType.WelcomeBack);
            hud.openDailyFreeBonus = Stand_in(root, PopupType.DailyFreeBonus).Launch;
        });
        GameEventManager.AddPopupLaunchEvent((type, _) => opened.Add(type.ToString()));
    }

    /// <summary>
    /// Builds a bare popup of the given type under the shared holder, enough for its launch to be
    /// announced and recorded.
    /// </summary>
    private PopupLauncher Stand_in(GameObject root, PopupType type) =>
        DialogFrames.Launcher(new GameObject(type.ToString(), root), new Prefab(type.ToString(), r => DialogFrames.Popup(r, type, new Vector2(400, 300), type.ToString())), popups);

    /// <summary>A returning player enters the map; the daily bonus is today's to collect when <paramref name="dailyBonus"/>.</summary>
    private void EnterMap(bool dailyBonus, int refundOwed = 0, LocalNotificationType notification = LocalNotificationType.None, bool timeCheat = false)
    {
        var record = Record();
        // First and last opened day are both today, so the first slot of the week below is the one
        // for today. It is marked collected when no bonus is wanted.
        record.FirstOpenedDay = record.LastOpenedDay = DayNumber.FromDate(Host.Context.Clock.LocalNow);
        record.DailyBonusCollected = [!dailyBonus, false, false, false, false, false, false];
        StoredRecord = record;
        Prefs.SetString(PlayerProfile.PREF_USER_ID, "123");
        // Zero leaves the preference untouched, so an amount a test stored beforehand stays owed.
        if (refundOwed > 0) Prefs.SetInt(RefundLedger.PREF_REFUND_OWED, refundOwed);
        var data = GameData.Of(Host.Context);
        PlayerProfile.Instance.LoadProfile(data.GameInitData, data.MapHelper);
        PlayerProfile.Instance.TimeCheat = timeCheat;
        SceneTransition.NotificationType = notification;
        Host.Scenes.LoadScene("Map");
        Host.RunFrames(2);
    }

    /// <summary>
    /// Without a notification the order is refund, daily bonus, wheel, and a time cheat skips the
    /// bonus. NewPlayers and SpinWheel win even over 40 owed credits, while DailyReward opens the
    /// free bonus once today's bonus is collected.
    /// </summary>
    [Theory]
    [InlineData(LocalNotificationType.None, 40, true, false, "RefundCredit")]
    [InlineData(LocalNotificationType.None, 0, true, false, "DailyBonus")]
    [InlineData(LocalNotificationType.None, 0, true, true, "SpinWheel")]
    [InlineData(LocalNotificationType.None, 0, false, false, "SpinWheel")]
    [InlineData(LocalNotificationType.DailyReward, 0, true, false, "DailyBonus")]
    [InlineData(LocalNotificationType.DailyReward, 0, false, false, "DailyFreeBonus")]
    [InlineData(LocalNotificationType.NewPlayers, 40, true, false, "WelcomeBack")]
    [InlineData(LocalNotificationType.SpinWheel, 40, true, false, "SpinWheel")]
    public void Entering_the_map_opens_one_welcome_dialog_chosen_by_the_notification_the_refund_and_the_bonus(
        LocalNotificationType notification, int refund, bool dailyBonus, bool timeCheat, string first)
    {
        EnterMap(dailyBonus, refund, notification, timeCheat);
        Host.RunSeconds(1.0);

        // Exactly one dialog may have opened, and the notification is used up, so it can't steer
        // the next entry to the map.
        Assert.Equal([first], opened);
        Assert.Equal(LocalNotificationType.None, SceneTransition.NotificationType);
    }

    [Theory]
    [InlineData(true, "DailyBonus")]
    [InlineData(false, "SpinWheel")]
    public void The_refund_popup_comes_first_pays_once_and_saves_and_then_the_daily_bonus_or_the_wheel_never_both(bool dailyBonus, string next)
    {
        var saves = 0;
        CloudEventManager.AddUpdateUserEvent((_, _) => saves++);
        EnterMap(dailyBonus, refundOwed: 40);
        // Stops just short of the delay to show that nothing opens early; the next 0.2 seconds
        // cross it.
        Host.RunSeconds(UIHud.REFUND_DELAY - 0.1);
        Assert.Empty(opened);
        Host.RunSeconds(0.2);
        Assert.Equal(["RefundCredit"], opened);
        // Read while the popup is open but not yet collected, so the 40 added later must come from
        // the button.
        var credits = PlayerProfile.Instance.BingoCredit;
        Assert.Equal("40", Find("Map/PoupupHolder/RefundCredit/Card/Amount/Value")!.GetComponent<Text>()!.Value);

        var collect = Find("Map/PoupupHolder/RefundCredit/Card/Collect")!.GetComponent<Button>()!;
        // The second press stands for an impatient double tap and must not pay again.
        collect.Press();
        collect.Press();
        // Long enough for the credits' flight to end at its timeout, the chain delay to pass and
        // the next dialog to open.
        Host.RunSeconds(MatchRefund.FLIGHT_TIMEOUT + UIHud.CHAIN_DELAY + 0.5);

        Assert.Equal(credits + 40, PlayerProfile.Instance.BingoCredit);
        // The balance must also reach the user data, not just the profile's own property.
        Assert.Equal(credits + 40, PlayerProfile.Instance.userData!.BingoCredit);
        Assert.Equal(1, saves);
        Assert.Equal(0, RefundLedger.Owed(Prefs));
        Assert.Equal(["RefundCredit", next], opened);
        // The daily bonus object may be active only if it was next, which rules out both dialogs
        // showing. The parameter hides the field, hence "this".
        Assert.Equal(next == "DailyBonus", this.dailyBonus.ActiveSelf);
    }

    [Fact]
    public void A_closing_daily_bonus_offers_the_wheel_half_a_second_later()
    {
        // No refund is owed, so the daily bonus opens first, and half a second is enough for it to
        // be up before it is closed.
        EnterMap(dailyBonus: true);
        Host.RunSeconds(0.5);
        dailyBonus.GetComponent<UIHudItem>()!.Close();
        Host.RunSeconds(UIHud.CHAIN_DELAY + 0.3);

        Assert.Equal(["DailyBonus", "SpinWheel"], opened);
    }

    [Fact]
    public void A_map_opened_before_the_profile_waits_for_it_and_then_opens_the_refund()
    {
        // The map runs a full second with a refund owed but no profile loaded, and must launch
        // nothing.
        Prefs.SetInt(RefundLedger.PREF_REFUND_OWED, 40);
        Host.Scenes.LoadScene("Map");
        Host.RunSeconds(1.0);
        Assert.Empty(opened);

        // Loads the profile and enters the map again. No refund is passed, so the 40 stored above
        // is what the popup pays out.
        EnterMap(dailyBonus: false);
        Host.RunSeconds(1.0);
        Assert.Contains("RefundCredit", opened);
    }
}
