/*
 * Tests buying with gems, first through GemPurchase alone, then through the shop popup and the
 * handler that opens it on request. The constructor gives the shared profile a user with 100
 * credits and seven empty powerup slots, and counts saves, profile updates and logged purchases
 * through event listeners. The buying tests set the gems they need, buy a pack and check the
 * profile's balances, with the stored record and counters where they matter.
 */
using System.Numerics;
using engine;
using helper.firebase;
using veltrane.tambola;
using veltrane.ui;

namespace Game.Tests.App.Shop;

[Collection(StaticStateCollection.Name)]
public sealed class GemShopTests : StaticStateReset
{
    private readonly HeadlessHost host = new();
    private readonly List<string> purchases = [];
    private int saves;
    private int updates;

    public GemShopTests()
    {
        PlayerProfile.Instance.Attach(host.Context);
        PlayerProfile.Instance.userData = new UserData { UserId = "u1", Powerups = new int[7] };
        PlayerProfile.Instance.BingoCredit = 100;
        CloudEventManager.AddUpdateUserEvent((_, _) => saves++);
        CloudEventManager.AddLogPurchaseEvent((currency, price, item, _) => purchases.Add($"{currency} {price} {item}"));
        GameEventManager.AddProfileUpdateEvent(() => updates++);
    }

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// tiers gives powerup amounts by position, so 0, 2, 1 asks for none from the first tier, two
    /// from the second and one from the third.
    /// </summary>
    private static ShopItem Pack(float price, int credits, params int[] tiers) => new() { Title = "Pack", Price = price, BingoCredits = credits, Powerups = tiers };

    [Fact]
    public void A_pack_of_fifty_gems_with_credits_and_powerups_bought_with_sixty_pays_everything_and_saves_once()
    {
        var profile = PlayerProfile.Instance;
        profile.Gems = 60;

        Assert.True(GemPurchase.Buy(Pack(50f, 20, 0, 2, 1)));

        Assert.Equal((10, 120), (profile.Gems, profile.BingoCredit));
        Assert.Equal((10, 120), (profile.userData!.Gems, profile.userData.BingoCredit));
        // Sums over the two powerups of a tier, so the test holds whichever of the pair the
        // purchase hands out.
        Assert.Equal(2, profile.Powerups.Where(p => p.Key is PowerupType.DoubleDaub or PowerupType.DoubleXP).Sum(p => p.Value));
        Assert.Equal(1, profile.Powerups.Where(p => p.Key is PowerupType.InstantBingo or PowerupType.DoubleWin).Sum(p => p.Value));
        Assert.Equal(3, profile.userData.Powerups!.Sum());
        // One pack logs a line for credits and one for powerups, both with the full price of 50;
        // saving and updating still happen once.
        Assert.Equal(["currency_gems 50 purchased_credits", "currency_gems 50 purchased_powerups"], purchases);
        Assert.Equal((1, 1), (saves, updates));
    }

    /// <summary>
    /// 49 gems do not buy at 49.5, since the comparison uses the full price, but 50 gems pay just
    /// 49 and keep 1. At a price of 30, 29 gems are refused and 30 leave 0.
    /// </summary>
    [Theory]
    [InlineData(49.5f, 49, false, 49)]
    [InlineData(49.5f, 50, true, 1)]
    [InlineData(30f, 29, false, 29)]
    [InlineData(30f, 30, true, 0)]
    public void A_price_is_compared_as_priced_and_charged_truncated(float price, int gems, bool bought, int gemsLeft)
    {
        PlayerProfile.Instance.Gems = gems;

        Assert.Equal(bought, GemPurchase.Buy(Pack(price, 10)));
        Assert.Equal(gemsLeft, PlayerProfile.Instance.Gems);
        Assert.Equal(bought ? 110 : 100, PlayerProfile.Instance.BingoCredit);
        Assert.Equal(bought ? 1 : 0, saves);
    }

    [Fact]
    public void The_shop_opens_on_the_asked_tab_shows_the_gems_tab_when_short_and_its_powerup_counts_follow_the_profile()
    {
        var profile = PlayerProfile.Instance;
        profile.Gems = 40;
        // With 40 gems the first powerup pack at 30 can be bought, leaving 10, and the second at
        // 900 can't.
        var catalogue = new ShopCatalogue { BingoCreditPacks = [Pack(25f, 60)], PowerupPacks = [Pack(30f, 0, 3, 0, 0), Pack(900f, 0, 1, 0, 0)] };
        var root = Ui.CanvasRoot(host.Scenes.ActiveScene, "Root");
        var holder = DialogFrames.BuildPopupHolder(root);
        var launcher = DialogFrames.Launcher(root, ShopMenuTemplate.Create(catalogue), holder);
        launcher.LaunchTab(ShopMenu.POWERUPS_TAB);
        host.RunSeconds(0.5);
        var shop = holder.GameObject.Find("Shop")!.GetComponent<ShopMenu>()!;
        Assert.Equal(ShopMenu.POWERUPS_TAB, shop.SelectedTab);
        Assert.True(holder.GameObject.Find("Shop/Card/Groups/Powerups")!.ActiveSelf);
        Assert.False(holder.GameObject.Find("Shop/Card/Groups/Credits")!.ActiveSelf);

        holder.GameObject.Find("Shop/Card/Groups/Powerups/Items/ShopItem/BuyGems")!.GetComponent<engine.ui.Button>()!.Press();
        host.RunSeconds(1.2);
        Assert.Equal(10, profile.Gems);
        Assert.Equal(3, shop.powerupsCount.Sum());
        var counts = shop.powerupHolder!;
        // Adds up the three counters, because which first-tier powerups make up the three is left
        // open.
        Assert.Equal(3, Enumerable.Range(0, 3).Sum(i => counts.GetChild(i).Find("Count")!.GetComponent<ProgressiveNumberUI>()!.CurrentValue));

        var used = profile.Powerups.First(p => p.Value > 0).Key;
        profile.UpdatePowerup(used, -1);
        GameEventManager.TriggerUpdateProfileEvent();
        // The powerup's enum value is also the index of its counter, and the counter has followed
        // the profile update event raised just before.
        Assert.Equal(profile.Powerups[used], counts.GetChild((int)used).Find("Count")!.GetComponent<ProgressiveNumberUI>()!.CurrentValue);

        // A purchase the player can't afford takes no gems; it moves the shop to the gems tab and
        // shows the notice.
        shop.Buy(catalogue.PowerupPacks[1]);
        Assert.Equal(ShopMenu.GEMS_TAB, shop.SelectedTab);
        Assert.True(shop.notEnoughGems!.ActiveSelf);
        Assert.Equal(10, profile.Gems);
    }

    [Theory]
    [InlineData(ShopMenu.CREDITS_TAB)]
    [InlineData(ShopMenu.POWERUPS_TAB)]
    public void A_screen_asking_for_the_shop_opens_it_once_on_the_asked_tab(int tab)
    {
        var root = Ui.CanvasRoot(host.Scenes.ActiveScene, "Root");
        var holder = DialogFrames.BuildPopupHolder(root);
        var launcher = DialogFrames.Launcher(root, ShopMenuTemplate.Create(new ShopCatalogue()), holder);
        root.AddComponent<ShopRequestHandler>(h => h.shopLauncher = launcher);
        host.Step();

        // The lobby short of credits (tab 1) and the meter with no powerups (tab 2) only announce the shop.
        GameEventManager.TriggerPopupLaunchEvent(PopupType.Shop, tab);
        // Repeating the request while the first shop is up must not add another; one child with a
        // ShopMenu is expected.
        GameEventManager.TriggerPopupLaunchEvent(PopupType.Shop, tab);
        host.RunSeconds(0.3);

        var shops = holder.GameObject.Children.Where(c => c.GetComponent<ShopMenu>() is not null).ToList();
        Assert.Single(shops);
        Assert.Equal(tab, shops[0].GetComponent<ShopMenu>()!.SelectedTab);
    }
}
