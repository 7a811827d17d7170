/*
 * Runs the profile together with a real FirebaseController on an OfflineCloud, instead of
 * answering the events by hand as the other profile tests do. Each test starts the controller,
 * most then load a profile and change its gems, and pausing or shutting down the host must write
 * the change out. The outcome is read back from the local file or the cloud node, not from the
 * profile in memory.
 */
using engine;
using helper.firebase;
using veltrane.tambola;

namespace Game.Tests.Profile;

/// <summary>What changed since the last save point is saved when the game goes to the background and when it quits.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ProfileSaveOnExitTests : ProfileTestBase
{
    private readonly OfflineCloud cloud = new() { Available = true };

    private void StartController() => StartFirebase(cloud);

    /// <summary>
    /// Reads and decrypts the file on each call, so it shows what has reached the disk.
    /// </summary>
    private int SavedGems() => ReadLocalCopy().Gems;

    [Fact]
    public void A_local_profile_is_saved_on_pause_and_on_quit()
    {
        StartController();
        Profile.LoadProfile(InitData(), Maps());
        // The controller needs frames to answer the load request; without them the profile is not
        // yet loaded.
        Host.RunFrames(2);
        Assert.Equal(1000, SavedGems());

        Profile.UpdateGems(25);
        Host.Context.SetApplicationPaused(true);
        Assert.Equal(1025, SavedGems());

        Host.Context.SetApplicationPaused(false);
        Profile.UpdateGems(5);
        Host.Context.Shutdown();
        Assert.Equal(1030, SavedGems());
    }

    [Fact]
    public void Quitting_waits_for_the_cloud_save_of_a_cloud_profile()
    {
        var record = StoredRecord(xp: 60);
        record.UserId = record.FBId = "fb9";
        cloud.Up = true;
        cloud.Nodes["Users/fb9"] = UserDataJson.Serialize(record);
        // The write takes 300 ms, so a shutdown that did not wait for it would leave the old 500
        // gems in the cloud.
        cloud.WriteDelay = TimeSpan.FromMilliseconds(300);
        Prefs.SetString("UserId", "fb9");
        Prefs.SetString("FBId", "fb9");
        Prefs.SetInt("_file_savv_proxx", 0);
        StartController();
        Profile.LoadProfile(InitData(), Maps());
        Host.RunFrames(2);
        Assert.True(Profile.IsGameLoaded);

        Profile.UpdateGems(40);
        Host.Context.Shutdown();

        Assert.Equal(540, UserDataJson.Deserialize(cloud.Node("Users/fb9")!).Gems);
        Assert.Equal(540, SavedGems());
    }

    [Fact]
    public void Nothing_is_saved_before_the_profile_is_loaded()
    {
        StartController();

        Host.Context.SetApplicationPaused(true);
        Host.Context.Shutdown();

        Assert.False(File.Exists(Path.Combine(DataDirectory, "data.sav")));
        // The log must stay clean too, so the exit path has to skip the save rather than try it
        // and be refused.
        Assert.DoesNotContain(Host.LogSink.Entries, e => e.Message.Contains("before the profile was loaded", StringComparison.Ordinal));
    }
}
