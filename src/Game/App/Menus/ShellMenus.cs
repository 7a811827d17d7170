using engine;
using helper.ads;
using helper.fb;

namespace veltrane.tambola;

/// <summary>
/// Builds the menus and popups both playing scenes share (settings, profile and its editor, how to play, the shop,
/// the exit, rating and free-credit dialogs, the social sign-in) and ties them to the scene's <see cref="UIHud"/>.
/// </summary>
public static class ShellMenus
{
    /// <summary>What a scene wires further: the shop opener for its screens that ask for the shop.</summary>
    public sealed record Parts(ShopRequestHandler Shop, UIHudItem Settings, PopupLauncher ExitLauncher);

    public static Parts Build(GameObject root, GameObject menus, PopupHolder popups, GameData data, UIHud hud, bool isMap)
    {
        ArgumentNullException.ThrowIfNull(root);
        var launchers = new GameObject("Launchers", root);
        var exit = DialogFrames.Launcher(new GameObject("ExitGame", launchers), ExitGameTemplate.Create(), popups);
        var editProfile = DialogFrames.Launcher(new GameObject("EditProfile", launchers), EditProfileTemplate.Create(data.PlayerIcon), popups);
        var settings = SettingsMenuTemplate.Build(menus, isMap ? exit.Launch : null);
        var profile = ProfileMenuTemplate.Build(menus, data.PlayerIcon, editProfile);
        var howToPlay = HowToPlayTemplate.Build(menus);
        hud.settingsMenu = settings.GameObject;
        hud.profileMenu = profile.GameObject;
        hud.howToPlayMenu = howToPlay.GameObject;

        var shopLauncher = DialogFrames.Launcher(new GameObject("Shop", launchers), ShopMenuTemplate.Create(data.Shop), popups);
        var shop = shopLauncher.GameObject.AddComponent<ShopRequestHandler>(h => h.shopLauncher = shopLauncher);
        var freeCredits = DialogFrames.Launcher(new GameObject("FreeCredits", launchers), FreeCreditTemplate.Create(), popups);
        hud.freeCreditsLauncher = freeCredits;
        freeCredits.GameObject.AddComponent<OfferPopupLauncher>(o => o.freeCreditPopupLauncher = freeCredits);

        var signIn = DialogFrames.Launcher(new GameObject("SocialLogin", launchers), SocialSignInTemplate.Create(), popups);
        signIn.GameObject.AddComponent<FacebookController>(c => c.signInLauncher = signIn);
        if (isMap)
        {
            var rate = DialogFrames.Launcher(new GameObject("RateGame", launchers), RateGameTemplate.Create(), popups);
            rate.GameObject.AddComponent<RatePopupLauncher>(r => r.rateGamePopupLauncher = rate);
            hud.refundPopupLauncher = DialogFrames.Launcher(new GameObject("Refund", launchers), RefundPopupTemplate.Create(), popups);
        }

        return new Parts(shop, settings, exit);
    }
}
