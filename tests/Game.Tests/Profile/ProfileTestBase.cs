/*
 * Gives each profile test a headless engine on its own temporary directory, with the PlayerProfile
 * singleton attached and handlers that note down its events. A test goes on with CreateGuest or
 * LoadStored, which answer the load request themselves, or with StartFirebase, which lets the
 * persistence controller do it. NewHost replaces the engine but keeps the directory, so
 * preferences and files survive as they do between two runs. Profile, events and services are
 * static, so they are reset before each host is built and again in Dispose.
 */
using engine;
using helper.fb;
using helper.firebase;
using helper.network;
using veltrane.encryption;
using veltrane.tambola;

namespace Game.Tests.Profile;

/// <summary>A headless engine with a fresh profile and a record of every persistence and profile event.</summary>
public abstract class ProfileTestBase : StaticStateReset
{
    // 2024-03-05 12:00 local when the offset is zero.
    protected static readonly DateTime StartUtc = new(2024, 3, 5, 12, 0, 0, DateTimeKind.Utc);

    // The local copy's file and password, as the persistence controller keeps them.
    protected const string SaveFile = "data.sav";
    /// <summary>
    /// ReadLocalCopy and WriteLocalCopy work only while this matches the password that the
    /// controller uses.
    /// </summary>
    protected const string SavePassword = "Lw3!gaQ$vv_Ne8%zuM5hT";

    private readonly string dataDirectory = Directory.CreateTempSubdirectory("profile-").FullName;

    protected ProfileTestBase()
    {
        // Has to come before the host is built, because NewHostCore attaches the current
        // PlayerProfile instance and a later reset would discard it.
        ResetProfileStatics();
        Host = NewHostCore(TimeSpan.Zero, StartUtc);
    }

    protected HeadlessHost Host { get; private set; }

    protected string DataDirectory => dataDirectory;

    /// <summary>
    /// Looks the instance up on each access, so tests keep reaching the right profile after NewHost
    /// has reset it.
    /// </summary>
    protected PlayerProfile Profile => PlayerProfile.Instance;

    protected Preferences Prefs => Host.Context.Prefs;

    /// <summary>
    /// One line of text per event in order of arrival. Tests compare these strings literally, so a
    /// change of format in Record breaks their assertions.
    /// </summary>
    protected List<string> Events { get; } = [];

    protected List<string> SavedRecords { get; } = [];

    protected List<(string Source, Dictionary<string, int> Rewards)> RewardEvents { get; } = [];

    protected List<(string Name, Dictionary<string, int>? Stats)> CustomEvents { get; } = [];

    /// <summary>Starts the engine again on the same data directory, as a new run of the game would.</summary>
    protected void NewHost(TimeSpan localOffset, DateTime? utc = null)
    {
        // Preferences are written out before the host goes away, so the next one can read from the
        // same directory what the test has set.
        Host.Context.Prefs.Save();
        Host.Dispose();
        // Old handlers must be gone before NewHostCore subscribes again, or each event would be
        // noted twice.
        ResetAll();
        ResetProfileStatics();
        Host = NewHostCore(localOffset, utc ?? StartUtc);
    }

    private HeadlessHost NewHostCore(TimeSpan localOffset, DateTime utc)
    {
        var host = new HeadlessHost(new HeadlessHostOptions
        {
            DataDirectory = dataDirectory,
            StartUtc = utc,
            LocalOffset = localOffset,
            ApplicationVersion = "2.0.0",
        });
        // The scenes are registered with empty builders, so they can be opened without any
        // content.
        host.Scenes.Register("Splash", _ => { });
        host.Scenes.Register("Map", _ => { });
        PlayerProfile.Instance.Attach(host.Context);
        Record();
        return host;
    }

    private void Record()
    {
        // Events and SavedRecords start empty with each host, while RewardEvents and CustomEvents
        // keep their entries across NewHost.
        Events.Clear();
        SavedRecords.Clear();
        CloudEventManager.AddLoadUserRequestEvent((create, id, name) => Events.Add($"LoadUserRequest {create} '{id}' '{name}'"));
        CloudEventManager.AddUpdateUserEvent((id, json) =>
        {
            Events.Add($"UpdateUser '{id}'");
            SavedRecords.Add(json);
        });
        CloudEventManager.AddUpdateUserProfileEvent((id, name, avatar, serial) => Events.Add($"UpdateUserProfile '{id}' '{name}' {avatar} {serial}"));
        CloudEventManager.AddFacebookProfileUpdateEvent((id, _, logout) => Events.Add($"FacebookProfileUpdate '{id}' {logout}"));
        CloudEventManager.AddUpdateUserValueEvent((id, key, value) => Events.Add($"UpdateUserValue '{id}' {key} {value}"));
        CloudEventManager.AddDeleteAccountEvent(id => Events.Add($"DeleteAccount '{id}'"));
        // Keeps the dictionary it is given, not a copy, so a later change by the sender would show
        // up in the test.
        CloudEventManager.AddLogRewardEarnEvent((source, rewards, _) => RewardEvents.Add((source, rewards)));
        CloudEventManager.AddLogCustomEvent((name, stats) => CustomEvents.Add((name, stats)));
        GameEventManager.AddServerTimeRequestEvent(type => Events.Add("ServerTimeRequest " + type));
        GameEventManager.AddPlayerProfileLoadedEvent(() => Events.Add("PlayerProfileLoaded"));
        GameEventManager.AddPlayerUpgradeEvent((type, value) => Events.Add($"PlayerUpgrade {type} {value}"));
        FacebookEventManager.AddLogoutEvent(() => Events.Add("FacebookLogout"));
    }

    /// <summary>
    /// By default maps 1, 2 and 3 open at levels 1, 3 and 5. The powerups add up to 6, the number a
    /// new guest starts with.
    /// </summary>
    protected static GameInitData InitData(params int[] mapUnlockLevels) => new()
    {
        Powerups = [1, 2, 3, 0, 0, 0, 0],
        MapUnlockedAtLevel = mapUnlockLevels.Length == 0 ? [1, 3, 5] : mapUnlockLevels,
    };

    /// <summary>
    /// The piece counts differ on purpose of the tests: 6 for map 1 and 12 for the others. Map 1
    /// alone carries a completion reward.
    /// </summary>
    protected static MapHelper Maps() => new([
        new MapItem { MapIndex = 1, TicketCost = 10, TotalPuzzlePiece = 6, LevelCompleteReward = [5, 50, 100] },
        new MapItem { MapIndex = 2, TicketCost = 20, TotalPuzzlePiece = 12 },
        new MapItem { MapIndex = 3, TicketCost = 30, TotalPuzzlePiece = 12 },
    ]);

    /// <summary>
    /// Follows the current host's clock, so its value moves with Clock.Advance and NewHost; keep it
    /// in a variable to refer to an earlier day.
    /// </summary>
    protected long Today => DayNumber.FromDate(Host.Clock.LocalNow);

    /// <summary>A guest created on a first start, as the persistence controller answers it.</summary>
    protected void CreateGuest(string name = "Guest123", string id = "123")
    {
        // LoadProfile comes first because the created event is the answer to the request it
        // raises.
        Profile.LoadProfile(InitData(), Maps());
        CloudEventManager.TriggerUserCreatedEvent(name, id, 1);
    }

    /// <summary>A returning player whose stored record arrives from persistence.</summary>
    protected void LoadStored(UserData record, string storedId = "123")
    {
        // The id must be stored before LoadProfile, which otherwise asks for a new user.
        Prefs.SetString(PlayerProfile.PREF_USER_ID, storedId);
        Profile.LoadProfile(InitData(), Maps());
        CloudEventManager.TriggerLoadUserResponseEvent(UserDataJson.Serialize(record));
    }

    /// <summary>Starts the persistence controller on a stand-in cloud and lets it settle for two frames.</summary>
    protected FirebaseController StartFirebase<TCloud>(TCloud cloud) where TCloud : ICloudAuth, ICloudDatabase
    {
        // One object serves as both sign-in and database, and both are set before the component is
        // added so that the controller finds them when it starts.
        FirebaseController.Auth = cloud;
        FirebaseController.Database = cloud;
        var controller = new GameObject("Firebase", Host.Context).AddComponent<FirebaseController>();
        Host.RunFrames(2);
        return controller;
    }

    /// <summary>The record in the local copy the persistence controller keeps, decrypted.</summary>
    protected UserData ReadLocalCopy() =>
        UserDataJson.Deserialize(EncryptionHelper.Decrypt(File.ReadAllText(Path.Combine(DataDirectory, SaveFile)), SavePassword));

    /// <summary>Leaves a local copy of a record, as an earlier run would have saved it.</summary>
    protected void WriteLocalCopy(UserData record) =>
        File.WriteAllText(Path.Combine(DataDirectory, SaveFile), EncryptionHelper.Encrypt(UserDataJson.Serialize(record), SavePassword));

    /// <summary>
    /// Days left out become today, judged at the time of the call. The tests change the returned
    /// record freely before they load it.
    /// </summary>
    protected UserData StoredRecord(int xp = 0, long? firstOpened = null, long? lastOpened = null)
    {
        var record = PlayerRecords.Returning(xp: xp);
        record.FirstOpenedDay = firstOpened ?? Today;
        record.LastOpenedDay = lastOpened ?? Today;
        return record;
    }

    private static void ResetProfileStatics()
    {
        PlayerProfile.ResetForTests();
        FirebaseController.ResetForTests();
        ServiceEndpoints.ResetForTests();
        RemoteConfigData.ResetForTests();
        CloudSocialSession.Token = null;
        GameSecrets.ResetForTests();
    }

    public override void Dispose()
    {
        // The host is disposed before the directory is deleted, since files it still held open
        // could block the deletion. A failure there is ignored, because a leftover temporary
        // directory says nothing about the test.
        Host.Dispose();
        ResetProfileStatics();
        base.Dispose();
        try
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
