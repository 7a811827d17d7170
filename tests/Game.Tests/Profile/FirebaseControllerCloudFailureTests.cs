/*
 * Exercises profile loading when the cloud reports itself available but its data cannot be read,
 * and when its check never answers. OfflineCloud logs each call as text, so the tests can prove
 * that nothing was written, and setting Up brings it back. NewHost begins another run that keeps
 * the stored state, which lets a test play offline first and then start with a working cloud. The
 * _file_savv_proxx preference is 0 while the profile belongs to the cloud and 1 when it is kept
 * locally.
 */
using engine;
using helper.fb;
using helper.network;
using helper.firebase;
using veltrane.tambola;

namespace Game.Tests.Profile;

/// <summary>The cloud answers its check but every read and write fails: the game must still start and lose nothing.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class FirebaseControllerCloudFailureTests : ProfileTestBase
{
    private readonly OfflineCloud cloud = new() { Available = true };

    private void StartController()
    {
        StartFirebase(cloud);
        Assert.Equal(FirebaseSupport.ENABLED, FirebaseController.firebaseSupport);
    }

    /// <summary>
    /// Leaves the preferences of a player whose profile lives in the cloud. The stored UserId is
    /// what sets this apart from the first starts below, which have only an FBId.
    /// </summary>
    private void StoredFacebookPlayer(string id)
    {
        Prefs.SetString("UserId", id);
        Prefs.SetString("FBId", id);
        Prefs.SetString("UserName", "Fiona");
        Prefs.SetInt("_file_savv_proxx", 0);
    }

    [Fact]
    public void An_unreadable_cloud_record_falls_back_to_the_local_copy_and_keeps_saves_off_the_cloud()
    {
        StoredFacebookPlayer("fb1");
        var copy = StoredRecord(xp: 160);
        copy.UserId = copy.FBId = "fb1";
        WriteLocalCopy(copy);
        StartController();

        Profile.LoadProfile(InitData(), Maps());
        Host.RunSeconds(3);

        Assert.True(Profile.IsGameLoaded);
        Assert.Equal(3, Profile.Level);
        // The node is read three times before the local copy is used; the three simulated seconds
        // leave room for those attempts.
        Assert.Equal(3, cloud.Calls.Count(c => c == "read Users/fb1"));
        Profile.UpdateGems(10);
        Profile.SaveUserData();
        Profile.UpdateProfile("New name", 2);
        // The local copy may be older than the unread record, so saves and profile edits must not
        // reach the cloud in this run.
        Assert.DoesNotContain(cloud.Calls, c => !c.StartsWith("read", StringComparison.Ordinal));
        // The flag stays at 0, so the profile still counts as a cloud one and the next start will
        // try the cloud again.
        Assert.Equal(0, Prefs.GetInt("_file_savv_proxx", -1));
        var saved = ReadLocalCopy();
        // The 500 gems of the copy plus the 10 just earned.
        Assert.Equal(510, saved.Gems);
    }

    private string CloudRecordJson(string id, int gems)
    {
        var record = StoredRecord(xp: 500);
        record.UserId = record.FBId = id;
        record.Gems = gems;
        return UserDataJson.Serialize(record);
    }

    private int SavedGems() => ReadLocalCopy().Gems;

    [Fact]
    public void Without_a_local_copy_a_stand_in_plays_and_the_next_start_reads_the_cloud_again()
    {
        // No local copy is written here, so a failed read leaves nothing to load and a new profile
        // has to stand in.
        StoredFacebookPlayer("fb2");
        cloud.Nodes["Users/fb2"] = CloudRecordJson("fb2", gems: 4321);
        StartController();

        Profile.LoadProfile(InitData(), Maps());
        Host.RunSeconds(3);

        Assert.True(Profile.IsGameLoaded);
        Assert.Equal(("fb2", 0), (Profile.userData!.UserId, Prefs.GetInt("_file_savv_proxx", -1)));
        Profile.UpdateGems(5);
        Profile.SaveUserData();
        Assert.DoesNotContain(cloud.Calls, c => !c.StartsWith("read", StringComparison.Ordinal));

        // The next run, with the cloud back: the record is read and wins over the stand-in's local copy.
        NewHost(TimeSpan.Zero);
        cloud.Up = true;
        cloud.Calls.Clear();
        StartController();
        Profile.LoadProfile(InitData(), Maps());
        Host.RunSeconds(3);

        Assert.Equal((4321, 5), (Profile.Gems, Profile.Level));
        Assert.Equal(4321, SavedGems());
        Assert.Equal(CloudRecordJson("fb2", gems: 4321), cloud.Nodes["Users/fb2"]);
        Profile.UpdateGems(1);
        Profile.SaveUserData();
        // The write is not finished when SaveUserData returns; two frames let it land.
        Host.RunFrames(2);
        Assert.Equal(4322, UserDataJson.Deserialize(cloud.Nodes["Users/fb2"]).Gems);
    }

    [Fact]
    public void When_the_connection_returns_after_a_match_the_cloud_record_replaces_the_stand_in()
    {
        StoredFacebookPlayer("fb5");
        cloud.Nodes["Users/fb5"] = CloudRecordJson("fb5", gems: 777);
        Host.Scenes.Register("Level", _ => { });
        // Loading this scene creates a fresh controller, which gives the pending cloud read its
        // chance once the match is over.
        Host.Scenes.Register("Map", _ => new GameObject("Firebase", Host.Context).AddComponent<FirebaseController>());
        Host.Scenes.LoadScene("Level");
        Host.Step();
        StartController();
        Profile.LoadProfile(InitData(), Maps());
        Host.RunSeconds(3);
        Assert.Equal(1000, Profile.Gems);
        var reads = cloud.Calls.Count;

        // Back during the match: adopting the record would reload the level, so it waits.
        cloud.Up = true;
        NetworkEventManager.TriggerInternetStatusUpdateEvent(true);
        Host.RunSeconds(1);
        // An unchanged call count shows that the cloud was not even asked during the level.
        Assert.Equal(reads, cloud.Calls.Count);
        Assert.Equal(1000, Profile.Gems);

        Host.Scenes.LoadScene("Map");
        Host.RunSeconds(1);

        Assert.Equal(777, Profile.Gems);
        Assert.Equal(777, SavedGems());
        Assert.Equal(0, Prefs.GetInt("_file_savv_proxx", -1));
        Assert.DoesNotContain(cloud.Calls, c => c.StartsWith("write", StringComparison.Ordinal));
    }

    private void FirstStartWithFailedLookup(string id)
    {
        Prefs.SetString("FBId", id);
        Prefs.SetString("UserName", "Fiona");
        StartController();

        Profile.LoadProfile(InitData(), Maps());
        Host.RunSeconds(3);

        Assert.True(Profile.IsGameLoaded);
        Assert.Equal((id, "Fiona", 0), (Profile.userData!.UserId, Profile.UserName, Prefs.GetInt("_file_savv_proxx", -1)));
        Assert.DoesNotContain(cloud.Calls, c => c.StartsWith("write", StringComparison.Ordinal));
    }

    private void NextRunWithTheCloudUp()
    {
        NewHost(TimeSpan.Zero);
        cloud.Up = true;
        StartController();
        Profile.LoadProfile(InitData(), Maps());
        Host.RunSeconds(3);
    }

    [Fact]
    public void A_failed_first_start_lookup_plays_a_stand_in_and_the_next_start_loads_the_accounts_record()
    {
        cloud.Nodes["Users/fb3"] = CloudRecordJson("fb3", gems: 4321);
        FirstStartWithFailedLookup("fb3");
        Profile.UpdateGems(7);
        Profile.SaveUserData();

        NextRunWithTheCloudUp();

        Assert.Equal(4321, Profile.Gems);
        Assert.Equal(CloudRecordJson("fb3", gems: 4321), cloud.Nodes["Users/fb3"]);
    }

    /// <summary>
    /// Here the cloud answers that no record exists, which differs from a failed read: nothing can
    /// be overwritten, so the local 1007 gems are uploaded.
    /// </summary>
    [Fact]
    public void An_account_found_without_a_record_gets_the_local_copy_as_its_record()
    {
        FirstStartWithFailedLookup("fb8");
        Profile.UpdateGems(7);
        Profile.SaveUserData();

        NextRunWithTheCloudUp();

        Assert.Equal(1007, Profile.Gems);
        Assert.Equal((1007, 0), (UserDataJson.Deserialize(cloud.Nodes["Users/fb8"]).Gems, Prefs.GetInt("_file_savv_proxx", -1)));
    }

    [Fact]
    public void A_failed_lookup_after_an_in_game_login_keeps_the_profile_local()
    {
        StartController();
        Profile.LoadProfile(InitData(), Maps());
        Profile.UpdateGems(42);

        FacebookEventManager.TriggerLoginResultEvent(true, new FBUser("Fiona", "fb4"));
        Host.RunSeconds(3);

        Assert.Equal(1, Prefs.GetInt("_file_savv_proxx", -1));
        Assert.DoesNotContain(cloud.Calls, c => c.StartsWith("write", StringComparison.Ordinal));
        var saved = ReadLocalCopy();
        Assert.Equal(("fb4", 1042), (saved.UserId, saved.Gems));
    }

    [Fact]
    public void A_check_that_never_answers_times_out_to_local_play()
    {
        FirebaseController.Auth = new HangingCloud();
        FirebaseController.Database = cloud;
        new GameObject("Firebase", Host.Context).AddComponent<FirebaseController>();
        // The limit lies between 9 and 11 seconds: still waiting at the first check, disabled at
        // the second.
        Host.RunSeconds(9);
        Assert.Equal(FirebaseSupport.WAITING, FirebaseController.firebaseSupport);

        Host.RunSeconds(2);

        Assert.Equal(FirebaseSupport.DISABLED, FirebaseController.firebaseSupport);
        Assert.Contains(Host.LogSink.Entries, e => e.Message.Contains("playing locally", StringComparison.Ordinal));
    }

    [Fact]
    public void A_first_start_login_while_the_check_is_still_waiting_plays_locally_under_the_facebook_id()
    {
        Prefs.SetString("FBId", "fb6");
        Prefs.SetString("UserName", "Fiona");
        FirebaseController.Auth = new HangingCloud();
        FirebaseController.Database = cloud;
        new GameObject("Firebase", Host.Context).AddComponent<FirebaseController>();
        // Two frames are far short of the time limit, so the login below meets a check that is
        // still open.
        Host.RunFrames(2);

        Profile.LoadProfile(InitData(), Maps());
        Host.RunFrames(2);

        Assert.Equal(FirebaseSupport.WAITING, FirebaseController.firebaseSupport);
        Assert.True(Profile.IsGameLoaded);
        Assert.Equal(("fb6", "fb6", "Fiona", 1), (Profile.userData!.UserId, Profile.userData.FBId, Profile.UserName, Prefs.GetInt("_file_savv_proxx", -1)));
        Assert.Empty(cloud.Calls);
    }

    private sealed class HangingCloud : ICloudAuth
    {
        /// <summary>
        /// This task is not completed by anything, so the availability check stays pending until
        /// the controller gives up.
        /// </summary>
        private readonly TaskCompletionSource<bool> never = new();

        public CloudUser? CurrentUser => null;

        public CloudOperation<bool> CheckAvailability() => CloudOperation<bool>.Run(() => never.Task);

        public CloudOperation<CloudUser> SignInAnonymously() => CloudOperation<CloudUser>.Failed("no");

        public Task<string?> TokenForAsync(string uid, CancellationToken cancellationToken) => Task.FromResult<string?>(null);
    }
}
