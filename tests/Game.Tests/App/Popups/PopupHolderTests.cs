/*
 * Tests how popups and HUD menus open, close and answer the back key. The constructor builds a Map
 * scene with two separate holders: popups, which takes popups created from a Prefab by a launcher,
 * and hudHolder, which serves menus already in the scene and opened by SetActive. Launches and
 * closes from both arrive through GameEventManager and are written to announced in the order they
 * come. Waits of half a second let entrance or exit motion finish before a check.
 */
using System.Numerics;
using engine;
using engine.ui;
using veltrane.tambola;
using veltrane.ui;

namespace Game.Tests.App.Popups;

[Collection(StaticStateCollection.Name)]
public sealed class PopupHolderTests : BootTestBase
{
    private PopupHolder popups = null!;
    private PopupHolder hudHolder = null!;
    private readonly Dictionary<PopupType, UIHudItem> items = [];
    private readonly List<string> announced = [];

    public PopupHolderTests()
    {
        Host.Scenes.Register("Map", scene =>
        {
            var root = Ui.CanvasRoot(scene, "Map");
            var (menus, holder) = DialogFrames.BuildHudMenus(root);
            hudHolder = holder;
            foreach (var type in new[] { PopupType.Settings, PopupType.LevelUp, PopupType.NoConnection })
            {
                items[type] = DialogFrames.HudItem(menus, type.ToString(), type, new Vector2(600, 400), type.ToString()).Item;
            }

            popups = DialogFrames.BuildPopupHolder(root);
        });
        Host.Scenes.LoadScene("Map");
        Host.RunFrames(2);
        GameEventManager.AddPopupLaunchEvent((type, _) => announced.Add("launch " + type));
        GameEventManager.AddPopupCloseEvent(type => announced.Add("close " + type));
    }

    /// <summary>
    /// Adds a new launcher to the holder's object, with its fields filled in by the AddComponent
    /// callback, then waits until the popup has settled. A second call in the same test gets its
    /// own launcher and template.
    /// </summary>
    private Popup Launch(PopupType type)
    {
        var launcher = popups.GameObject.AddComponent<PopupLauncher>(l =>
        {
            l.popupHolder = popups.GameObject;
            l.popupTemplate = new Prefab(type.ToString(), root => DialogFrames.Popup(root, type, new Vector2(500, 300), type.ToString()));
        });
        var popup = launcher.LaunchP()!;
        Host.RunSeconds(0.5);
        return popup;
    }

    [Theory]
    [InlineData(PopupType.WelcomeBack, false)]
    [InlineData(PopupType.RefundCredit, false)]
    [InlineData(PopupType.DailyFreeBonus, false)]
    [InlineData(PopupType.Shop, true)]
    [InlineData(PopupType.Level, true)]
    public void The_back_key_closes_a_popup_unless_it_must_be_answered_inside(PopupType type, bool closes)
    {
        var popup = Launch(type);

        // True means the holder took the key, not that the popup closed: WelcomeBack also gives
        // true, yet it stays alive and sends no close event.
        Assert.True(popups.BackKeyClose());
        Host.RunSeconds(0.5);

        Assert.Equal(!closes, popup is { IsDestroyed: false });
        Assert.Equal(closes, announced.Contains("close " + type));
    }

    [Fact]
    public void A_popup_shows_the_cover_springs_in_and_after_its_exit_motion_is_gone()
    {
        var popup = Launch(PopupType.Shop);
        var overlay = popups.GameObject.Find(PopupHolder.OVERLAY)!;
        Assert.True(overlay.ActiveSelf);
        Assert.Equal(Vector2.One, popup.Body!.LocalScale);
        Assert.True(popups.btnClose!.Interactable);

        popups.btnClose.Press();
        // Three frames land inside the exit motion: the cover is already hidden, while the popup
        // still exists and its body has shrunk below full size.
        Host.RunFrames(3);
        Assert.False(overlay.ActiveSelf);
        Assert.False(popup.IsDestroyed);
        Assert.True(popup.Body.LocalScale.X < 1f);
        Host.RunSeconds(0.5);

        Assert.True(popup.IsDestroyed);
        Assert.Equal(["launch Shop", "close Shop"], announced);
    }

    [Fact]
    public void A_popup_answered_inside_gets_no_close_hint_and_a_failed_map_load_gives_one_back()
    {
        Launch(PopupType.RateGame);
        Assert.False(popups.btnClose!.Interactable);
        Assert.False(popups.labelClose!.GameObject.ActiveSelf);

        Launch(PopupType.Level);
        // A started load swaps the close hint for the loading text and locks the button; a failed
        // one must undo both, or the player could not close the popup with it.
        GameEventManager.TriggerAssetLoadStatusUpdateEvent(AssetLoadStatus.STARTED);
        Assert.Equal(PopupHolder.LOADING_TEXT, popups.labelClose.Value);
        Assert.False(popups.btnClose.Interactable);

        GameEventManager.TriggerAssetLoadStatusUpdateEvent(AssetLoadStatus.FAILED);
        Assert.NotEqual(PopupHolder.LOADING_TEXT, popups.labelClose.Value);
        Assert.True(popups.btnClose.Interactable);
    }

    [Theory]
    [InlineData(PopupType.Settings, true)]
    [InlineData(PopupType.LevelUp, false)]
    [InlineData(PopupType.NoConnection, false)]
    public void The_back_key_closes_a_hud_menu_unless_it_must_be_answered_inside(PopupType type, bool closes)
    {
        items[type].GameObject.SetActive(true);
        Host.RunSeconds(0.5);
        // The close button follows the same rule as the key: interactable for Settings, not for
        // LevelUp and NoConnection.
        Assert.Equal(closes, hudHolder.btnClose!.Interactable);

        Assert.True(hudHolder.BackKeyClose());
        Host.RunSeconds(0.5);

        Assert.Equal(!closes, items[type].GameObject.ActiveSelf);
        // The key is pressed a second time in all three cases, but its result counts only where
        // the menu closed: with Settings gone there is nothing left to take it.
        Assert.False(hudHolder.BackKeyClose() && closes);
        Assert.Equal(closes ? ["launch " + type, "close " + type] : ["launch " + type], announced);
    }

    [Fact]
    public void A_tab_launch_opens_the_popup_on_that_tab_and_announces_it()
    {
        var tabs = new List<int>();
        var launcher = popups.GameObject.AddComponent<PopupLauncher>(l =>
        {
            l.popupHolder = popups.GameObject;
            l.popupTemplate = new Prefab("Shop", root =>
            {
                DialogFrames.Popup(root, PopupType.Shop, new Vector2(500, 300), "SHOP");
                // The recorder sits on the popup's root as an ITabMenu, so the tab passed to
                // LaunchTab arrives in its list.
                root.AddComponent(new TabRecorder(tabs));
            });
        });
        // This listener joins the constructor's on the same event, so one launch writes two
        // entries, launch Shop and then tab 2.
        GameEventManager.AddPopupLaunchEvent((type, tab) => announced.Add($"tab {tab}"));
        Assert.True(launcher.IsEmpty());

        launcher.LaunchTab(2);

        Assert.Equal([2], tabs);
        Assert.Equal(["launch Shop", "tab 2"], announced);
        Assert.False(launcher.IsEmpty());
        Assert.Equal(PopupType.Shop, launcher.Popup!.PopupType);
    }

    private sealed class TabRecorder(List<int> tabs) : Component, ITabMenu
    {
        public void OnClickTab(int tab) => tabs.Add(tab);
    }

    [Fact]
    public void With_nothing_open_neither_holder_takes_the_back_key()
    {
        Assert.False(popups.BackKeyClose());
        Assert.False(hudHolder.BackKeyClose());
    }
}
