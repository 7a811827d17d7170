/*
 * Exercises the player profile's life on the device (creation, saving, loading, recovery and
 * deletion) while the cloud is down. Each test plays one or more runs of the game: StartController
 * sets up the controller on the shared OfflineCloud, LoadProfile then creates or reads the record,
 * and NewHost begins a further run. What a later run finds comes from the save file, its backup
 * and the preferences, so the asserts look at those as well as at the static Profile. Where a test
 * loads a profile, the controller is started first, because the profile takes its identity from
 * it.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using engine;
using helper.firebase;
using veltrane.encryption;
using veltrane.tambola;

namespace Game.Tests.Profile;

/// <summary>
/// Profile, FirebaseController and RemoteConfigData hold static state. Sharing one collection keeps
/// xUnit from running these classes in parallel, where they would overwrite each other's values.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class FirebaseControllerLocalTests : ProfileTestBase
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so Calls starts empty. Available and
    /// Up stay false here: the availability check answers no, and reads, writes and removals fail
    /// after being recorded.
    /// </summary>
    private readonly OfflineCloud cloud = new();

    private string SavePath => Path.Combine(DataDirectory, SaveFile);

    private FirebaseController StartController() => StartFirebase(cloud);

    // Decrypts without the game's helper, so a change of the stored format shows here.
    private static string DecryptIndependently(string base64)
    {
        // The 48 derived bytes are split: the first 32 are the AES-256 key, the last 16 the IV.
        // The password goes in as UTF-8, while the decrypted text is UTF-16. Changing any of these
        // values in the game would make existing saves unreadable, and this method would fail with
        // them.
        var derived = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(SavePassword), "Tarn Quelbrix"u8.ToArray(), 1000, HashAlgorithmName.SHA1, 48);
        using var aes = Aes.Create();
        aes.Key = derived[..32];
        return Encoding.Unicode.GetString(aes.DecryptCbc(Convert.FromBase64String(base64), derived[32..48], PaddingMode.PKCS7));
    }

    [Fact]
    public void A_new_guest_is_saved_as_base64_of_the_encrypted_record_with_keys_in_order()
    {
        var controller = StartController();
        Profile.LoadProfile(InitData(), Maps());

        Assert.True(Profile.IsGameLoaded);
        var text = File.ReadAllText(SavePath);
        // FromBase64String skips white space, so base64 broken into lines would still decode
        // below; only this assert notices it.
        Assert.DoesNotContain('\n', text);
        using var doc = JsonDocument.Parse(DecryptIndependently(text));
        // Compares a sequence, so a renamed, added, missing or moved key fails. A deliberate
        // change to the record has to be repeated in this list.
        Assert.Equal(
            ["UserName", "UserId", "FBId", "AppleId", "AvatarId", "SerialNumber", "Gems", "BingoCredit", "Powerups", "XP",
             "PuzzlePiecesCollected", "CurrentMap", "MapUnlocked", "MapPuzzlePieces", "FirstOpenedDay", "LastOpenedDay",
             "DailyBonusCollected", "MatchesPlayed", "TotalBingos", "TicketsPlayed", "PowerupUsed", "LastBingoSince",
             "AppVersion", "GMTTimeDifference", "AchievementLevel", "AchievementCollectLevel"],
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        var root = doc.RootElement;
        Assert.Equal("Guest" + controller.UserUniqueId, root.GetProperty("UserName").GetString());
        Assert.Equal(controller.UserUniqueId, root.GetProperty("UserId").GetString());
        Assert.Equal(1, root.GetProperty("SerialNumber").GetInt32());
        Assert.Equal(1, Prefs.GetInt("_file_savv_proxx"));
        Assert.Equal("Guest-" + controller.UserUniqueId, RemoteConfigData.GuestUserName);
        Assert.Matches("^[0-9]{8,}$", controller.UserUniqueId);
    }

    [Fact]
    public void The_new_identity_is_on_disk_before_the_first_frame_ends()
    {
        StartController();
        Profile.LoadProfile(InitData(), Maps());

        // What a crash right now would leave for the next run.
        var onDisk = new Preferences(Prefs.FilePath, new Log());

        // A second Preferences object on the same path sees only what has been written to the
        // file, not what Prefs merely holds in memory. No frame is stepped after loading, so the
        // write must happen inside LoadProfile or earlier.
        Assert.Equal(Profile.userData!.UserId, onDisk.GetString("UserId"));
        Assert.Equal(1, onDisk.GetInt("_file_savv_proxx"));
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("Guest", true)]
    [InlineData("Maya", false)]
    public void A_guest_name_is_kept_unless_empty_or_Guest(string chosen, bool generated)
    {
        var controller = StartController();
        // The name is chosen before a record exists, so LoadProfile has to pick it up while
        // creating the guest. With id 12345678, an empty name or "Guest" becomes "Guest12345678",
        // while "Maya" stays.
        Profile.UpdateProfile(chosen, 1);

        Profile.LoadProfile(InitData(), Maps());

        Assert.Equal(generated ? "Guest" + controller.UserUniqueId : chosen, Profile.UserName);
        Assert.Equal(1, Profile.MatchPlayer.SerialNumber);
    }

    [Fact]
    public void Installations_started_a_millisecond_apart_get_different_guest_ids()
    {
        var first = StartController().UserUniqueId;
        // Advance counts in seconds, so this is the one millisecond by which the two starts
        // differ.
        Host.Clock.Advance(0.001);

        var second = StartController().UserUniqueId;

        Assert.NotEqual(first, second);
    }

    [Fact]
    public void The_next_run_loads_the_same_record_from_the_file()
    {
        StartController();
        Profile.LoadProfile(InitData(), Maps());
        Profile.UpdateGems(-250);
        Profile.UpdateXP(160);
        Profile.SaveUserData();
        // Taken as text right after the save. Comparing it with the reloaded record covers every
        // serialized field, including those the test never touches.
        var saved = UserDataJson.Serialize(Profile.userData!);

        NewHost(TimeSpan.Zero);
        StartController();
        Profile.LoadProfile(InitData(), Maps());

        Assert.True(Profile.IsGameLoaded);
        Assert.False(Profile.IsTutorial);
        // A new player starts with 1000 gems, so spending 250 leaves 750; the 160 XP put the
        // player on level 3.
        Assert.Equal((750, 3), (Profile.Gems, Profile.Level));
        Assert.Equal(saved, UserDataJson.Serialize(Profile.userData!));
    }

    [Fact]
    public void A_damaged_save_is_recovered_from_the_backup_and_kept_aside()
    {
        StartController();
        Profile.LoadProfile(InitData(), Maps());
        Profile.UpdateGems(5);
        // This save and the one on shutdown both hold 1000 + 5 gems. The second turns the first
        // into the backup, which is why 1005 can be recovered later.
        Profile.SaveUserData();
        // The run ends (saving once more) before the file is damaged.
        Host.Context.Shutdown();
        File.WriteAllText(SavePath, "damaged!");

        NewHost(TimeSpan.Zero);
        StartController();
        Profile.LoadProfile(InitData(), Maps());

        Assert.True(Profile.IsGameLoaded);
        // The backup is the save before the last one (the one on quit).
        Assert.Equal(1005, Profile.Gems);
        // Recovery must not destroy the unreadable file: its content stays under a name that later
        // saves do not use.
        Assert.Equal("damaged!", File.ReadAllText(SavePath + ".damaged"));
        Assert.Contains(Host.LogSink.Entries, e => e.Message.StartsWith("Save file recovered", StringComparison.Ordinal));
    }

    [Fact]
    public void With_nothing_readable_a_new_profile_starts_under_the_same_id_and_the_files_stay()
    {
        StartController();
        Profile.UpdateProfile("Maya", 2);
        Profile.LoadProfile(InitData(), Maps());
        var id = Profile.userData!.UserId;
        Host.Context.Shutdown();
        File.WriteAllText(SavePath, "bad");
        // Neither text is valid base64, whose length is a multiple of four, so both the save and
        // its backup fail to load and only the preferences still know the player.
        File.WriteAllText(SavePath + ".bak", "worse");

        NewHost(TimeSpan.Zero);
        StartController();
        Profile.LoadProfile(InitData(), Maps());

        Assert.True(Profile.IsGameLoaded);
        // Identity survives but progress does not: id and name are the old ones, while the gems
        // are back at the starting 1000.
        Assert.Equal((id, "Maya", 1000), (Profile.userData!.UserId, Profile.UserName, Profile.Gems));
        Assert.False(Profile.IsTutorial);
        Assert.Equal("bad", File.ReadAllText(SavePath + ".damaged"));
        Assert.Equal("worse", File.ReadAllText(SavePath + ".bak.damaged"));
        // The new profile has already replaced the bad file with a readable one, so the next run
        // will not have to recover again.
        Assert.True(EncryptionHelper.TryDecrypt(File.ReadAllText(SavePath), SavePassword, out _));
    }

    [Fact]
    public void A_first_start_facebook_login_without_the_cloud_becomes_a_local_profile_under_the_facebook_id()
    {
        // These preferences are set before the controller starts, as if a Facebook login had been
        // made while no save file existed.
        Prefs.SetString("FBId", "fb7");
        Prefs.SetString("UserName", "Fiona");
        StartController();

        Profile.LoadProfile(InitData(), Maps());

        Assert.Equal(FirebaseSupport.DISABLED, FirebaseController.firebaseSupport);
        // The Facebook id serves as UserId too, so no guest number is generated for this player.
        Assert.Equal(("fb7", "fb7", "Fiona"), (Profile.userData!.UserId, Profile.userData.FBId, Profile.UserName));
        Assert.Equal(1, Prefs.GetInt("_file_savv_proxx"));
        Assert.True(File.Exists(SavePath));
    }

    [Fact]
    public void Partial_writes_of_a_local_profile_never_reach_the_cloud()
    {
        StartController();
        Profile.LoadProfile(InitData(), Maps());

        CloudEventManager.TriggerUpdateUserProfileEvent("1", "Zed", 1, 2);
        CloudEventManager.TriggerUpdateUserValueEvent("1", "GMTTimeDifference", 5);

        // OfflineCloud records a call before failing it, so an empty list means that no read or
        // write was even attempted, not just that none succeeded.
        Assert.Empty(cloud.Calls);
    }

    [Fact]
    public void The_endpoint_choice_is_stored_encrypted_and_kept()
    {
        StartController();
        var stored = Prefs.GetString("db_data_id_1");
        // A new installation, with neither a UserId nor a stored choice, is given the secondary
        // instance.
        Assert.Equal("db/secondary", EncryptionHelper.Decrypt(stored, "Hb4%nuRe_9wKj"));
        Assert.EndsWith("/db/secondary", FirebaseController.dataBaseUrl);

        // A returning player on a device without a choice gets the first instance; a stored choice is kept.
        NewHost(TimeSpan.Zero);
        // Removing the choice while a UserId exists makes the player a returning one who has never
        // been assigned an instance.
        Prefs.DeleteKey("db_data_id_1");
        Prefs.SetString("UserId", "123");
        StartController();
        Assert.EndsWith("/db/primary", FirebaseController.dataBaseUrl);
        NewHost(TimeSpan.Zero);
        // Without an id the player looks new and would be given db/secondary, as in the first run.
        // Getting db/primary shows that the stored choice goes before that rule.
        Prefs.SetString("UserId", string.Empty);
        StartController();
        Assert.EndsWith("/db/primary", FirebaseController.dataBaseUrl);
    }

    [Fact]
    public void The_cloud_check_ends_and_announces_itself_one_frame_later()
    {
        var inits = 0;
        // Subscribed before the controller exists, so an announcement made too early would be
        // counted as well.
        CloudEventManager.AddFirebaseInitEvent(() => inits++);
        // The controller is built by hand here instead of through StartController, so that the
        // test alone decides how many frames have run. The static services must be in place before
        // the component starts.
        FirebaseController.Auth = cloud;
        FirebaseController.Database = cloud;
        new GameObject("Firebase", Host.Context).AddComponent<FirebaseController>();

        Host.Step();
        Assert.Equal(FirebaseSupport.DISABLED, FirebaseController.firebaseSupport);
        Assert.Equal(0, inits);
        Host.RunFrames(3);
        // Three further frames leave room for a repeated announcement; the count must still be
        // one.
        Assert.Equal(1, inits);
        Assert.Contains(Host.LogSink.Entries, e => e.Message == "Firebase not supported");
    }

    [Fact]
    public void Account_deletion_clears_preferences_returns_to_splash_and_keeps_the_profile_unloaded()
    {
        StartController();
        Profile.LoadProfile(InitData(), Maps());
        // Read before the deletion, since the id is needed for the expected cloud path and is gone
        // afterwards.
        var id = Profile.userData!.UserId;
        var failures = 0;
        CloudEventManager.AddLogCustomEvent((name, _) => failures += name == "account_delete_failed" ? 1 : 0);

        Profile.DeleteAccount();
        Host.RunFrames(3);

        Assert.Equal("Splash", Host.Scenes.ActiveSceneName);
        Assert.False(Prefs.HasKey("UserId"));
        Assert.False(Profile.IsGameLoaded);
        Assert.Contains("remove Users/" + id, cloud.Calls);
        // The removal was attempted but failed, as the cloud is down. The failure is reported once
        // and does not stop the local clearing.
        Assert.Equal(1, failures);
    }

    [Fact]
    public void After_account_deletion_the_next_run_stays_on_the_database_this_run_uses()
    {
        StartController();
        Profile.LoadProfile(InitData(), Maps());
        // This first run is on db/secondary. If the deletion lost the stored choice for good, the
        // last run would find a UserId without a choice and go to db/primary, away from the
        // database holding the player's data.
        var inUse = FirebaseController.dataBaseUrl;
        Profile.DeleteAccount();
        Host.RunFrames(3);
        // Boot starts again and a new player is created; a Facebook login now would write to this database.
        StartController();
        Profile.LoadProfile(InitData(), Maps());
        Assert.True(Prefs.HasKey("UserId"));

        NewHost(TimeSpan.Zero);
        StartController();

        Assert.Equal(inUse, FirebaseController.dataBaseUrl);
    }
}
