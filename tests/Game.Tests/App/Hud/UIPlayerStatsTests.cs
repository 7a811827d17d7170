/*
 * Exercises the currency bar at the top of the map and level scenes: how its numbers change, when
 * its counters hide, when their buttons stop working and which shop tab they open. The constructor
 * fills the static player profile and registers both scenes; Open loads one, which builds the bar
 * and sets the stats field. Tests then change the profile or raise game events and read the
 * labels' text and the state of their parent objects. Nothing on stats may be read before Open.
 */
using engine;
using engine.ui;
using veltrane.tambola;
using veltrane.ui;

namespace Game.Tests.App.Hud;

[Collection(StaticStateCollection.Name)]
public sealed class UIPlayerStatsTests : StaticStateReset
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Tabs asked for by the counter buttons, in press order; the bar gets the list's Add method as
    /// its shop callback.
    /// </summary>
    private readonly List<int> shopTabs = [];
    private UIPlayerStats stats = null!;

    public UIPlayerStatsTests()
    {
        PlayerProfile.Instance.Attach(host.Context);
        PlayerProfile.Instance.userData = new UserData { UserId = "u1" };
        PlayerProfile.Instance.Gems = 500;
        PlayerProfile.Instance.BingoCredit = 100;
        // The bar shows the sum over the types, here 2 + 1 = 3.
        PlayerProfile.Instance.Powerups = new() { [PowerupType.RandomDaub] = 2, [PowerupType.DoubleXP] = 1 };
        foreach (var scene in new[] { "Map", "Level" })
        {
            // Runs when the scene loads, not here, so stats points at the bar of the scene opened
            // last.
            host.Scenes.Register(scene, s => stats = CurrencyBar.Build(Ui.CanvasRoot(s, scene), shopTabs.Add, 0f));
        }
    }

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    private void Open(string scene)
    {
        host.Scenes.LoadScene(scene);
        host.RunFrames(2);
    }

    private static string Shown(ProgressiveNumberUI? label) => label!.GetComponent<Text>()!.Value ?? string.Empty;

    /// <summary>
    /// A counter is the label's parent object, so its active state tells whether the counter is
    /// hidden. The credits counter stands for the others.
    /// </summary>
    private bool CountersShown => stats.labelBingoCredits!.GameObject.Parent!.ActiveSelf;

    [Fact]
    public void The_bar_counts_a_rise_up_and_shows_a_fall_at_once()
    {
        Open("Map");
        Assert.Equal(("500", "100", "3"), (Shown(stats.labelGems), Shown(stats.labelBingoCredits), Shown(stats.labelPowerups)));

        PlayerProfile.Instance.BingoCredit = 160;
        PlayerProfile.Instance.Gems = 450;
        // One event carries both changes. After a single step the fall to 450 is already complete,
        // while the rise from 100 to 160 is still under way and ends within 1.2 seconds.
        GameEventManager.TriggerUpdateProfileEvent();
        host.Step();
        Assert.Equal("450", Shown(stats.labelGems));
        Assert.NotEqual("160", Shown(stats.labelBingoCredits));
        host.RunSeconds(1.2);
        Assert.Equal("160", Shown(stats.labelBingoCredits));
    }

    [Fact]
    public void Counters_hide_for_the_match_and_a_menu_closed_during_it_does_not_bring_them_back_before_ready()
    {
        Open("Level");
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Play);
        Assert.False(CountersShown);

        // Closing a menu normally brings the counters back; during play the match state must win
        // over it.
        GameEventManager.TriggerPopupLaunchEvent(PopupType.Settings, 0);
        GameEventManager.TriggerPopupCloseEvent(PopupType.Settings);
        Assert.False(CountersShown);

        // The counters are expected back once the state has passed through MatchEnd to Ready.
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.MatchEnd);
        GameEventManager.TriggerPlayerStateChangeEvent(PlayerState.Ready);
        Assert.True(CountersShown);
    }

    /// <summary>
    /// Settings and Help hide the counters but leave their buttons enabled. Shop and DailyBonus
    /// keep the counters visible while the buttons are disabled and their plus signs hidden.
    /// </summary>
    [Theory]
    [InlineData(PopupType.Settings, false, true)]
    [InlineData(PopupType.Help, false, true)]
    [InlineData(PopupType.Shop, true, false)]
    [InlineData(PopupType.DailyBonus, true, false)]
    public void A_menu_hides_the_counters_and_a_dialog_only_disables_their_buttons_until_it_closes(PopupType type, bool shownWhileOpen, bool buttonsWhileOpen)
    {
        Open("Map");
        var button = stats.labelGems!.GameObject.Parent!.GetComponent<Button>()!;
        GameEventManager.TriggerPopupLaunchEvent(type, 0);
        // A request to open the shop announces it once more when it opens: one close still ends it.
        GameEventManager.TriggerPopupLaunchEvent(type, 0);
        Assert.Equal(shownWhileOpen, CountersShown);
        Assert.Equal((buttonsWhileOpen, buttonsWhileOpen), (button.Interactable, button.GameObject.Find("Plus")!.ActiveSelf));

        GameEventManager.TriggerPopupCloseEvent(type);
        Assert.True(CountersShown);
        Assert.Equal((true, true), (button.Interactable, button.GameObject.Find("Plus")!.ActiveSelf));
    }

    [Fact]
    public void Closing_the_refund_popup_counts_the_credits_up_to_the_new_balance()
    {
        Open("Map");
        // The balance changes without a profile event, so the label has to stay at 100 until the
        // refund popup closes.
        PlayerProfile.Instance.BingoCredit = 140;
        host.RunFrames(3);
        Assert.Equal("100", Shown(stats.labelBingoCredits));

        GameEventManager.TriggerPopupLaunchEvent(PopupType.RefundCredit, 0);
        GameEventManager.TriggerPopupCloseEvent(PopupType.RefundCredit);
        host.RunFrames(3);
        // Strictly between the old and the new balance, which proves the number is counting and
        // did not jump.
        Assert.InRange(stats.labelBingoCredits!.CurrentValue, 101, 139);
        host.RunSeconds(1.2);
        Assert.Equal("140", Shown(stats.labelBingoCredits));
    }

    [Fact]
    public void Each_counter_opens_its_shop_tab()
    {
        Open("Map");
        foreach (var label in new[] { stats.labelGems, stats.labelBingoCredits, stats.labelPowerups })
        {
            label!.GameObject.Parent!.GetComponent<Button>()!.Press();
        }

        // The tabs must arrive in the order of the presses: gems, credits, power-ups.
        Assert.Equal([ShopMenu.GEMS_TAB, ShopMenu.CREDITS_TAB, ShopMenu.POWERUPS_TAB], shopTabs);
    }
}
