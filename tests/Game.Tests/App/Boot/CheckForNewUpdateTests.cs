/*
 * Tests when CheckForNewUpdate shows the update prompt to a player running version 2.0.0, and how
 * the prompt is postponed. Each test first sets the static remote configuration and the
 * preferences, then calls Open, which loads a splash scene holding the check, its launcher and the
 * popup holder. The order matters because the check reads those values once the scene runs. The
 * outcome is read from the holder's top popup and from the preferences.
 */
using engine;
using veltrane.tambola;

namespace Game.Tests.App.Boot;

[Collection(StaticStateCollection.Name)]
public sealed class CheckForNewUpdateTests : BootTestBase
{
    public CheckForNewUpdateTests()
        : base(version: "2.0.0")
    {
    }

    private (CheckForNewUpdate Check, PopupHolder Holder) Open()
    {
        CheckForNewUpdate check = null!;
        PopupHolder holder = null!;
        // The scene is built only when it is loaded, so check and holder are filled in by this
        // callback and can be used after LoadScene and the frames that follow.
        Host.Scenes.Register(SplashScene.Name, scene =>
        {
            var root = scene.CreateRoot(SplashScene.Name);
            holder = DialogFrames.BuildPopupHolder(root);
            var launcher = root.AddComponent<PopupLauncher>(l =>
            {
                l.popupTemplate = UpdatePopupTemplate.Create();
                l.popupHolder = holder.GameObject;
            });
            check = root.AddComponent<CheckForNewUpdate>(c => c.popupLauncher = launcher);
        });
        Host.Scenes.LoadScene(SplashScene.Name);
        Host.RunFrames(2);
        return (check, holder);
    }

    /// <summary>
    /// The postponement is keyed by the installed version, not the live one: in the second row
    /// 2.0.0 is running and skipped, so the offer of 2.1.0 stays closed.
    /// </summary>
    [Theory]
    [InlineData("2.1.0", true, "", "", true)]
    [InlineData("2.1.0", true, "2.0.0", "", false)] // postponed for this version
    [InlineData("2.1.0", true, "1.9.0", "", true)] // postponed for an older version only
    [InlineData("2.0.0", true, "", "", false)] // already the live version
    [InlineData("2.1.0", false, "", "", false)] // prompt switched off remotely
    [InlineData("2.1.0", true, "", "fb-1", false)] // returning social players are never stopped
    public void The_update_prompt_opens_once_per_version_not_postponed(string live, bool show, string skipped, string fbId, bool opens)
    {
        RemoteConfigData.LiveVersion = live;
        RemoteConfigData.ShowUpdate = show;
        RemoteConfigData.IsLoaded = true;
        if (skipped.Length > 0) Prefs.SetInt(NewUpdatePopup.SKIP_UPDATE_KEY + skipped, 1);
        if (fbId.Length > 0) Prefs.SetString(PlayerProfile.PREF_FB_ID, fbId);

        var (check, holder) = Open();
        Host.RunFrames(2);

        // The check must have run in each case, so a missing prompt means it decided against one
        // and was not merely late.
        Assert.True(check.HasChecked);
        Assert.Equal(opens, holder.TopPopup?.PopupType == PopupType.NewUpdateAvailable);
    }

    [Fact]
    public void The_back_key_on_the_prompt_postpones_this_version()
    {
        RemoteConfigData.LiveVersion = "2.1.0";
        RemoteConfigData.ShowUpdate = true;
        RemoteConfigData.IsLoaded = true;
        var (_, holder) = Open();
        Host.RunFrames(2);

        // BackKeyClose returns true when it had a popup to close, and false below once the holder
        // is empty.
        Assert.True(holder.BackKeyClose());
        Host.RunSeconds(1);

        // The key ends in the running version, 2.0.0, although the offer was for 2.1.0; this is
        // the entry the table above sets up by hand.
        Assert.Equal(1, Prefs.GetInt(NewUpdatePopup.SKIP_UPDATE_KEY + "2.0.0", 0));
        Assert.Null(holder.TopPopup);
        Assert.False(holder.BackKeyClose());
    }
}
