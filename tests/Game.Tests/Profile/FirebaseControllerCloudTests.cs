/*
 * Runs the cloud profile code against a live backend, covering login, adoption of a record,
 * partial edits, deletion, access rules and logout. Most tests register an account, place a record
 * with PutNodeAsync, start a controller and load the profile, then compare memory, preferences,
 * the local file and the node. Network work takes real time while the game advances only by steps,
 * so Pump and WaitForNodeAsync do both until a condition holds. The _file_savv_proxx preference is
 * 0 for a profile kept in the cloud and 1 for one kept in the file.
 */
using System.Diagnostics;
using System.Text.Json;
using engine;
using helper.fb;
using helper.firebase;
using helper.network;
using veltrane.tambola;

namespace Game.Tests.Profile;

/// <summary>
/// Event managers, preferences and the session token are static, so these tests share a collection,
/// which keeps xUnit from running them in parallel with its other classes.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class FirebaseControllerCloudTests : ProfileTestBase, IClassFixture<BackendFixture>
{
    private readonly BackendFixture backend;

    public FirebaseControllerCloudTests(BackendFixture backend)
    {
        this.backend = backend;
    }

    private string Instance => "primary";

    // Starts a controller on the real backend and waits for the cloud check, stepping frames in real time.
    private void StartController(string scene = "Map")
    {
        // The controller builds its own cloud clients on the services address, as in the game.
        ServiceEndpoints.BaseUrl = backend.BaseUrl;
        // The scene is loaded and stepped before the controller exists, so the controller first
        // runs in the named scene.
        Host.Scenes.LoadScene(scene);
        Host.Step();
        // A device bound to the first instance, so every test reads the same tree.
        Prefs.SetString("db_data_id_1", veltrane.encryption.EncryptionHelper.Encrypt("db/primary", "Hb4%nuRe_9wKj"));
        new GameObject("Firebase", Host.Context).AddComponent<FirebaseController>();
        Pump(() => FirebaseController.firebaseSupport != FirebaseSupport.WAITING);
        Assert.Equal(FirebaseSupport.ENABLED, FirebaseController.firebaseSupport);
    }

    private void Pump(Func<bool> done, double seconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < seconds, "timed out waiting for the cloud");
            // The step advances the game by 5 ms and the sleep gives the network real time.
            // Without the step, finished requests would not be picked up by the game; without the
            // sleep, the loop would spin.
            Host.Step(0.005);
            Thread.Sleep(5);
        }
        // Let fire-and-forget writes land.
        for (var i = 0; i < 4; i++) Host.Step(0.005);
    }

    private async Task<UserData?> NodeAsync(string uid, string socialToken)
    {
        var (status, body) = await backend.DatabaseAsync(HttpMethod.Get, $"{Instance}/Users/{uid}", await backend.DatabaseTokenAsync(socialToken));
        // A missing node also answers 200, with the JSON text null as its body, so any other
        // status means a refused or failed request.
        Assert.Equal(200, status);
        return body == "null" ? null : UserDataJson.Deserialize(body);
    }

    private async Task PutNodeAsync(string uid, string socialToken, UserData record) =>
        Assert.Equal(200, (await backend.DatabaseAsync(HttpMethod.Put, $"{Instance}/Users/{uid}", await backend.DatabaseTokenAsync(socialToken),
            UserDataJson.Serialize(record))).Status);

    /// <summary>
    /// A returning player last seen yesterday, with the serial number at 1. Tests pick gems that
    /// differ from the 1000 of a new profile, so they can tell which record was loaded.
    /// </summary>
    private UserData CloudRecord(string id, int gems, int xp) => new UserData
    {
        UserName = "Cloud " + id,
        UserId = id,
        FBId = id,
        SerialNumber = 1,
        Gems = gems,
        XP = xp,
        Powerups = new int[7],
        CurrentMap = 1,
        MapUnlocked = 2,
        FirstOpenedDay = Today - 10,
        LastOpenedDay = Today - 1,
        DailyBonusCollected = new bool[7],
        AppVersion = "1.0.0",
    };

    private async Task WaitForNodeAsync(string uid, string token, Func<UserData?, bool> condition)
    {
        var watch = Stopwatch.StartNew();
        // Each round reads the node again. Conditions that use n! need the node to exist from the
        // first read, since a missing one is passed as null.
        while (!condition(await NodeAsync(uid, token)))
        {
            Assert.True(watch.Elapsed.TotalSeconds < 20, "the cloud node never reached the expected state");
            Host.Step(0.005);
            await Task.Delay(10);
        }
    }

    [Fact]
    public async Task First_start_facebook_login_without_a_node_creates_the_record_under_the_facebook_id()
    {
        var (id, name, token) = await backend.RegisterAsync();
        CloudSocialSession.Token = token;
        // An FBId without a UserId makes this a first start after a Facebook login, so the
        // controller looks the account up in the cloud.
        Prefs.SetString("FBId", id);
        Prefs.SetString("UserName", name);
        StartController("Splash");

        Profile.LoadProfile(InitData(), Maps());
        Pump(() => Profile.IsGameLoaded);

        Assert.Equal((id, id, 1), (Profile.userData!.UserId, Profile.userData.FBId, Profile.userData.SerialNumber));
        Assert.Equal(0, Prefs.GetInt("_file_savv_proxx", -1));
        // The profile counts as loaded before its upload has to be finished, so the node is
        // awaited separately.
        await WaitForNodeAsync(id, token, n => n is not null);
        var node = await NodeAsync(id, token);
        Assert.Equal((name, 1000, 1), (node!.UserName, node.Gems, node.SerialNumber));
    }

    [Fact]
    public async Task First_start_facebook_login_with_a_node_loads_it()
    {
        var (id, name, token) = await backend.RegisterAsync();
        await PutNodeAsync(id, token, CloudRecord(id, gems: 4321, xp: 500));
        CloudSocialSession.Token = token;
        Prefs.SetString("FBId", id);
        Prefs.SetString("UserName", name);
        StartController("Splash");

        Profile.LoadProfile(InitData(), Maps());
        Pump(() => Profile.IsGameLoaded);

        // The values come from the node: 4321 gems, and level 5 from its 500 XP, where a new
        // profile would have 1000 gems.
        Assert.Equal((4321, 5, false), (Profile.Gems, Profile.Level, Profile.IsTutorial));
        Assert.True(SceneTransition.IsFbLoginReload);
        // The record was last opened on Today - 1, so loading it now gives a difference of one
        // day.
        Assert.Equal(1, Profile.DayDifference);
        Assert.Equal(id, Prefs.GetString("UserId"));
    }

    [Fact]
    public async Task In_game_login_to_a_new_account_uploads_the_guest_progress()
    {
        StartController();
        Profile.LoadProfile(InitData(), Maps());
        // Play starts as a guest, before the account exists, so the upload has progress to carry:
        // 1000 + 777 gems and 160 XP.
        Profile.UpdateGems(777);
        Profile.UpdateXP(160);
        var (id, name, token) = await backend.RegisterAsync();
        CloudSocialSession.Token = token;

        FacebookEventManager.TriggerLoginResultEvent(true, new FBUser(name, id));
        // The flag turns to 0 when the profile becomes a cloud one; the node itself may follow
        // later.
        Pump(() => Prefs.GetInt("_file_savv_proxx", -1) == 0);

        await WaitForNodeAsync(id, token, n => n is not null);
        var node = await NodeAsync(id, token);
        Assert.Equal((id, name, 1777, 160), (node!.UserId, node.UserName, node.Gems, node.XP));
        Assert.Equal(1777, Profile.Gems);
        Assert.True(Profile.IsFbLogin);
    }

    [Fact]
    public async Task In_game_login_to_an_account_with_a_node_adopts_it_and_reloads_the_scene()
    {
        var (id, name, token) = await backend.RegisterAsync();
        await PutNodeAsync(id, token, CloudRecord(id, gems: 50, xp: 300));
        StartController();
        Profile.LoadProfile(InitData(), Maps());
        // This raises the guest to 10000 gems, far from the 50 in the node, so a merge or a wrong
        // winner would show.
        Profile.UpdateGems(9000);
        var reloads = 0;
        // Subscribed after StartController has loaded the map, so only the reload caused by the
        // login is counted.
        Host.Scenes.SceneLoaded += s => reloads += s.Name == "Map" ? 1 : 0;
        CloudSocialSession.Token = token;

        FacebookEventManager.TriggerLoginResultEvent(true, new FBUser(name, id));
        Pump(() => Profile.Gems == 50 && reloads == 1);

        Assert.Equal(4, Profile.Level);
        Assert.True(SceneTransition.IsFbLoginReload);
        Assert.Equal(0, Prefs.GetInt("_file_savv_proxx", -1));
        // The guest's progress is gone, not merged, and the cloud record is unchanged.
        Assert.Equal(50, (await NodeAsync(id, token))!.Gems);
        // A later save must write the adopted record; guest values left in memory would replace
        // the 50 gems here.
        Profile.SaveUserData();
        await WaitForNodeAsync(id, token, n => n!.Gems == 50 && n.UserId == id);
    }

    [Fact]
    public async Task A_guest_record_in_the_cloud_moves_to_the_local_file()
    {
        // This client stores its credentials in DataDirectory, where the controller started below
        // finds the same guest identity.
        var auth = new CloudAuthClient(new HttpClient(), new Uri(backend.BaseUrl), TimeSpan.FromSeconds(10), DataDirectory);
        var signIn = auth.SignInAnonymously();
        // The wait runs on a pool thread and ends after ten seconds at the latest.
        await Task.Run(() => SpinWait.SpinUntil(() => signIn.IsDone, 10000));
        var guest = signIn.Result!;
        if (!OperatingSystem.IsWindows())
        {
            // The credential file may be readable and writable by its owner only; Windows has no
            // such mode bits, hence the check above.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(DataDirectory, CloudAuthClient.CREDENTIAL_FILE)));
        }
        var record = CloudRecord(guest.Uid, gems: 612, xp: 60);
        // An empty FBId marks the record as a guest's; CloudRecord fills in the id by default.
        record.FBId = string.Empty;
        Assert.Equal(200, (await backend.DatabaseAsync(HttpMethod.Put, $"{Instance}/Users/{guest.Uid}", guest.Token, UserDataJson.Serialize(record))).Status);
        Prefs.SetString("UserId", guest.Uid);
        // The flag claims a cloud profile, so the load must read the node first and only then move
        // it to the file.
        Prefs.SetInt("_file_savv_proxx", 0);
        StartController();

        Profile.LoadProfile(InitData(), Maps());
        Pump(() => Profile.IsGameLoaded && Prefs.GetInt("_file_savv_proxx", -1) == 1);

        Assert.Equal(612, Profile.Gems);
        Assert.True(File.Exists(Path.Combine(DataDirectory, "data.sav")));
        // The next start reads the file, even with the cloud record gone.
        Assert.Equal(200, (await backend.DatabaseAsync(HttpMethod.Delete, $"{Instance}/Users/{guest.Uid}", guest.Token)).Status);
        // The new host stands for a restart on the same device. With the node deleted, the 612
        // gems can come only from the file.
        NewHost(TimeSpan.Zero);
        StartController();
        Profile.LoadProfile(InitData(), Maps());
        Pump(() => Profile.IsGameLoaded);
        Assert.Equal(612, Profile.Gems);
    }

    [Fact]
    public async Task A_profile_edit_of_a_cloud_profile_writes_only_name_and_avatar()
    {
        var (id, name, token) = await backend.RegisterAsync();
        await PutNodeAsync(id, token, CloudRecord(id, gems: 10, xp: 0));
        CloudSocialSession.Token = token;
        Prefs.SetString("FBId", id);
        Prefs.SetString("UserName", name);
        StartController("Splash");
        Profile.LoadProfile(InitData(), Maps());
        Pump(() => Profile.IsGameLoaded);
        // A change that only a whole-record save would carry.
        Profile.UpdateGems(5);

        // The name and avatar are written as single values, and the event below adds a third field
        // to the same node.
        Profile.UpdateProfile("Renamed", 6);
        CloudEventManager.TriggerUpdateUserValueEvent(id, "GMTTimeDifference", 330);

        // Each value is a write of its own, and they land in any order.
        await WaitForNodeAsync(id, token, n => n!.UserName == "Renamed" && n.AvatarId == 6 && n.GMTTimeDifference == 330);
        var node = await NodeAsync(id, token);
        // Memory holds 15 gems by now. The node still has 10 and its old serial number, so no save
        // of the whole record took place.
        Assert.Equal((10, 1), (node!.Gems, node.SerialNumber));
    }

    [Fact]
    public async Task Deleting_a_cloud_account_removes_its_node_and_returns_to_splash()
    {
        var (id, name, token) = await backend.RegisterAsync();
        await PutNodeAsync(id, token, CloudRecord(id, gems: 10, xp: 0));
        CloudSocialSession.Token = token;
        Prefs.SetString("FBId", id);
        Prefs.SetString("UserName", name);
        StartController("Splash");
        Profile.LoadProfile(InitData(), Maps());
        Pump(() => Profile.IsGameLoaded);
        // Leaves the splash scene, so that becoming active again proves the deletion returned the
        // player there.
        Host.Scenes.LoadScene("Map");
        Host.Step();
        // Each scene that raises persistence requests holds its own controller.
        new GameObject("Firebase", Host.Context).AddComponent<FirebaseController>();
        var failures = 0;
        CloudEventManager.AddLogCustomEvent((e, _) => failures += e == "account_delete_failed" ? 1 : 0);
        // The social layer forgets its token at logout; the deletion still has its database identity.
        FacebookEventManager.AddLogoutEvent(() => CloudSocialSession.Token = null);

        Profile.DeleteAccount();
        Pump(() => Host.Scenes.ActiveSceneName == "Splash");

        // The test's own copy of the token still works on the backend, though the session forgot
        // it at logout. Null means the node is gone.
        Assert.Null(await NodeAsync(id, token));
        Assert.Equal(0, failures);
        Assert.False(Prefs.HasKey("FBId"));
    }

    [Fact]
    public async Task Deleting_a_cloud_account_without_a_database_identity_reports_the_failure()
    {
        var (id, _, token) = await backend.RegisterAsync();
        await PutNodeAsync(id, token, CloudRecord(id, gems: 10, xp: 0));
        var copy = CloudRecord(id, gems: 10, xp: 0);
        // Without an identity the node cannot be read, so this copy is what the profile loads
        // from.
        WriteLocalCopy(copy);
        Prefs.SetString("UserId", id);
        Prefs.SetString("FBId", id);
        // Marked as a cloud profile, so that deleting it has to try the node and not just the
        // file.
        Prefs.SetInt("_file_savv_proxx", 0);
        // The social layer has no session this run, so the cloud never hands out the account's identity.
        CloudSocialSession.Token = null;
        StartController("Splash");
        Profile.LoadProfile(InitData(), Maps());
        Pump(() => Profile.IsGameLoaded);
        var failures = 0;
        CloudEventManager.AddLogCustomEvent((e, _) => failures += e == "account_delete_failed" ? 1 : 0);
        // The splash is already the active scene, so wait for the deletion to load it again.
        var splashLoads = 0;
        // Subscribed after the first splash load, so one further load marks the end of the
        // deletion.
        Host.Scenes.SceneLoaded += s => splashLoads += s.Name == "Splash" ? 1 : 0;

        Profile.DeleteAccount();
        Pump(() => splashLoads == 1);

        // The deletion was refused and the node is still there; the player returns to the splash
        // all the same, and the failure is logged once.
        Assert.NotNull(await NodeAsync(id, token));
        Assert.Equal(1, failures);
    }

    [Fact]
    public async Task A_cloud_node_left_with_single_values_only_is_not_taken_for_the_record()
    {
        // What partial writes leave when they land after the node was removed elsewhere.
        var (id, name, token) = await backend.RegisterAsync();
        // Written as raw JSON because a serialized UserData would carry all its fields, and the
        // test needs a node with just these two.
        Assert.Equal(200, (await backend.DatabaseAsync(HttpMethod.Put, $"{Instance}/Users/{id}", await backend.DatabaseTokenAsync(token),
            """{"UserName":"Renamed","AvatarId":3}""")).Status);
        // The complete local copy must win: 777 gems and level 3 from 160 XP. Taking the node for
        // a record would lose both.
        var copy = CloudRecord(id, gems: 777, xp: 160);
        WriteLocalCopy(copy);
        Prefs.SetString("UserId", id);
        Prefs.SetString("FBId", id);
        Prefs.SetString("UserName", name);
        Prefs.SetInt("_file_savv_proxx", 0);
        CloudSocialSession.Token = token;
        StartController("Splash");

        Profile.LoadProfile(InitData(), Maps());
        Pump(() => Profile.IsGameLoaded);

        Assert.Equal((777, 3, id), (Profile.Gems, Profile.Level, Profile.userData!.UserId));
        Assert.Equal(id, Prefs.GetString("UserId"));
        var onDisk = ReadLocalCopy();
        // The file must keep its progress too, not just the profile in memory.
        Assert.Equal(777, onDisk.Gems);
    }

    [Fact]
    public async Task One_users_token_cannot_touch_another_users_node()
    {
        var (idA, _, tokenA) = await backend.RegisterAsync();
        var (idB, _, tokenB) = await backend.RegisterAsync();
        await PutNodeAsync(idB, tokenB, CloudRecord(idB, gems: 1, xp: 0));
        // Each account needs its own database token; the rules checked below compare its owner
        // with the node's id.
        var dbTokenA = await backend.DatabaseTokenAsync(tokenA);

        Assert.Equal(403, (await backend.DatabaseAsync(HttpMethod.Get, $"{Instance}/Users/{idB}", dbTokenA)).Status);
        // A write to a single value below the node is refused as well, not just access to the
        // whole record.
        Assert.Equal(403, (await backend.DatabaseAsync(HttpMethod.Put, $"{Instance}/Users/{idB}/Gems", dbTokenA, "5")).Status);
        // The same token succeeds on its own path, though no record is there, so the refusals
        // above come from the owner and not from a bad token.
        Assert.Equal(200, (await backend.DatabaseAsync(HttpMethod.Get, $"{Instance}/Users/{idA}", dbTokenA)).Status);

        // The client refuses as well: signed in as A, a read of B's node fails.
        CloudSocialSession.Token = tokenA;
        var auth = new CloudAuthClient(new HttpClient(), new Uri(backend.BaseUrl), TimeSpan.FromSeconds(10), null);
        var read = new CloudDatabaseClient(new HttpClient(), auth, TimeSpan.FromSeconds(10), backend.BaseUrl + "/db/primary").Read("Users/" + idB);
        await Task.Run(() => SpinWait.SpinUntil(() => read.IsDone, 10000));
        Assert.False(read.IsSucceeded);
        // The value is still 1, so the refused write of 5 had no effect.
        Assert.Equal(1, (await NodeAsync(idB, tokenB))!.Gems);
    }

    [Fact]
    public async Task Facebook_logout_keeps_progress_renames_the_player_and_moves_the_profile_to_the_file()
    {
        var (id, name, token) = await backend.RegisterAsync();
        await PutNodeAsync(id, token, CloudRecord(id, gems: 321, xp: 150));
        CloudSocialSession.Token = token;
        Prefs.SetString("FBId", id);
        Prefs.SetString("UserName", name);
        StartController("Splash");
        Profile.LoadProfile(InitData(), Maps());
        Pump(() => Profile.IsGameLoaded);

        FacebookEventManager.TriggerLogoutEvent();

        // Checked straight after the event without stepping a frame, so the logout handling has to
        // finish within the call.
        Assert.Equal(1, Prefs.GetInt("_file_savv_proxx", -1));
        // Only the name, avatar and Facebook link are reset. The user id and the 321 gems stay, so
        // play goes on with the same progress.
        Assert.Equal(("Guest", 0, id, 321), (Profile.UserName, Profile.AvatarId, Profile.userData!.UserId, Profile.Gems));
        Assert.Equal(string.Empty, Prefs.GetString("FBId"));
        var saved = ReadLocalCopy();
        // The file must hold the same state: no Facebook id, and the 150 XP that came from the
        // cloud record.
        Assert.Equal(("Guest", string.Empty, 3 * 50 + 0), (saved.UserName, saved.FBId, saved.XP));
        // The cloud node is left as it was.
        Assert.Equal(name.Length > 0 ? "Cloud " + id : "", (await NodeAsync(id, token))!.UserName);
    }
}
