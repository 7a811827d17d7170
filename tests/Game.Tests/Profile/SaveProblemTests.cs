/*
 * Drives the whole save path of the profile, with an offline cloud, to see what the player is
 * told. A failed write sets SaveProblem.Reason, and the banner shows that reason during the
 * following frames until it is closed or its time runs out.
 */
using engine;
using veltrane.tambola;

namespace Game.Tests.Profile;

/// <summary>A save that cannot be written is told to the player once, with the reason, instead of only in the log.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SaveProblemTests : ProfileTestBase
{
    [Fact]
    public void A_save_file_that_is_a_folder_is_told_once_on_screen_with_the_reason()
    {
        // A folder with the save file's name makes writing fail on every platform without touching
        // permissions.
        Directory.CreateDirectory(Path.Combine(DataDirectory, helper.firebase.SaveFileStore.FILE_NAME));
        var banner = SaveProblemBanner.Build(new GameObject("Scene", Host.Context));
        StartFirebase(new OfflineCloud { Available = true });
        Profile.LoadProfile(InitData(), Maps());
        Host.RunFrames(3);

        Assert.True(Profile.IsGameLoaded);
        Assert.True(banner.panel!.ActiveSelf);
        Assert.Contains("is a folder", banner.labelReason!.Value, StringComparison.Ordinal);

        // After closing, a changed profile is saved again and fails again. The banner must stay
        // hidden although the reason is still set.
        banner.btnClose!.OnClick.Invoke();
        Profile.UpdateGems(10);
        Profile.SaveUserData();
        Host.RunFrames(3);
        Assert.False(banner.panel.ActiveSelf);
        Assert.NotNull(SaveProblem.Reason);
    }

    [Fact]
    public void The_banner_goes_by_itself_and_a_working_save_has_nothing_to_tell()
    {
        var banner = SaveProblemBanner.Build(new GameObject("Scene", Host.Context));
        StartFirebase(new OfflineCloud { Available = true });
        Profile.LoadProfile(InitData(), Maps());
        Host.RunFrames(3);
        Assert.Null(SaveProblem.Reason);
        Assert.False(banner.panel!.ActiveSelf);

        SaveProblem.Failed("the disk is full");
        Host.RunFrames(2);
        Assert.True(banner.panel.ActiveSelf);
        // Runs just past the display time, so the banner has to hide without a click.
        Host.RunSeconds(SaveProblemBanner.SHOW_SECONDS + 0.1);
        Assert.False(banner.panel.ActiveSelf);
    }
}
