using System.Collections;
using System.Globalization;
using engine;
using helper.network;
using veltrane.encryption;
using veltrane.tambola;

namespace helper.firebase;

/// <summary>Answers the profile's persistence requests from the encrypted save file or the player's cloud node.</summary>
/// <remarks>
/// Guests and Apple players live in the local file, Facebook players in the cloud. Every cloud call is started
/// here and polled once per frame; a call that fails never leaves the profile unloaded and never lets a new
/// profile overwrite a stored one.
/// </remarks>
public sealed partial class FirebaseController : Component
{
    public const string databaseKey = "db_data_id_1";
    public const string DATABASE_ROOT = "Users";
    public const string PRIMARY_INSTANCE = "db/primary";
    public const string SECONDARY_INSTANCE = "db/secondary";

    /// <summary>How long the start-up check may take before the game plays locally.</summary>
    public const double CHECK_TIMEOUT_SECONDS = 10.0;

    /// <summary>Attempts of a cloud read before the fallback is taken.</summary>
    public const int READ_ATTEMPTS = 3;

    public const double READ_RETRY_SECONDS = 1.0;

    /// <summary>How long quitting waits for the last cloud save.</summary>
    public const double QUIT_SAVE_SECONDS = 3.0;

    private const string LEVEL_SCENE = "Level";

    private static readonly DateTime GuestIdEpoch = new(2020, 12, 1, 0, 0, 0, DateTimeKind.Unspecified);

    // Process-wide, like the cloud client itself: the check runs once and every later controller reuses it.
    private static FirebaseSupport support = FirebaseSupport.WAITING;
    private static string? endpoint;
    private static string? endpointChoice; // as stored in the preference, encrypted
    private static CloudOperation<bool>? checkOperation;
    private static double checkStartedAt;
    private static bool initEventOwed;
    private static ICloudAuth? auth;
    private static ICloudDatabase? database;

    // The cloud record could not be read this run and the game plays from the local copy or a stand-in:
    // writing that to the cloud could replace newer progress, so cloud writes wait until the record is read.
    private static bool cloudUnverified;

    // The cloud record that could not be read this run, read again when the connection returns.
    private static string? unverifiedUserId;
    private static FirebaseController? rereadOwner;

    // The cloud profile that the last logout moved to the save file.
    private static string? loggedOutCloudUserId;

    // Set while the game quits: the cloud save is waited for, as no later frame will poll it.
    private bool quitting;
    private bool isLocalProfile;
    private string userUniqueId = string.Empty;
    private SaveFileStore? store;

    public static FirebaseSupport firebaseSupport => support;

    /// <summary>The database endpoint every cloud call of this process uses.</summary>
    public static string? dataBaseUrl => endpoint;

    /// <summary>The cloud sign-in; created on the backend's services address unless the host sets another.</summary>
    public static ICloudAuth Auth
    {
        get => auth ??= new CloudAuthClient(SharedHttp, new Uri(ServiceEndpoints.BaseUrl), TimeSpan.FromSeconds(CHECK_TIMEOUT_SECONDS), null);
        set => auth = value;
    }

    /// <summary>The cloud database client; created on <see cref="Auth"/> unless the host sets another.</summary>
    public static ICloudDatabase Database
    {
        get => database ??= new CloudDatabaseClient(SharedHttp, Auth, TimeSpan.FromSeconds(CHECK_TIMEOUT_SECONDS));
        set => database = value;
    }

    public bool IsLocalProfile => isLocalProfile;

    public string UserUniqueId => userUniqueId;

    public SaveFileStore Store => store ??= new SaveFileStore(Platform.PersistentDataPath, Log.Warning);

    private static string SaveFilePassword => GameSecrets.Current.SaveFilePassword;

    private static string EndpointPassword => GameSecrets.Current.EndpointPassword;

    private static HttpClient SharedHttp { get; } = new() { Timeout = Timeout.InfiniteTimeSpan };

    public override void Awake()
    {
        if (!GameSecrets.IsLoaded)
        {
            GameSecrets.Current = GameSecrets.Load([Platform.PersistentDataPath, AppContext.BaseDirectory], Log.Info);
        }
        if (!PlayerProfile.Instance.IsAttached)
        {
            PlayerProfile.Instance.Attach(Context);
        }
        isLocalProfile = Prefs.GetInt(PlayerProfile.PREF_STORAGE, 0) == 1;
        // Milliseconds with their four fraction digits (ticks), so two installations rarely share an id;
        // whole milliseconds less the two dropped digits would only tell apart starts 100 ms away.
        var elapsed = Math.Max((Clock.LocalNow - GuestIdEpoch).Ticks, 0);
        var digits = elapsed.ToString(CultureInfo.InvariantCulture);
        userUniqueId = digits.Length > 2 ? digits[..^2] : digits;
        RemoteConfigData.GuestUserName = "Guest-" + userUniqueId;

        CloudEventManager.AddLoadUserRequestEvent(OnLoadUserRequest);
        CloudEventManager.AddUpdateUserEvent(OnUserUpdate);
        CloudEventManager.AddUpdateUserProfileEvent(OnUserProfileUpdate);
        CloudEventManager.AddFacebookProfileUpdateEvent(OnFacebookProfileUpdate);
        CloudEventManager.AddUpdateUserValueEvent(OUpdateUserValue);
        CloudEventManager.AddDeleteAccountEvent(OnDeleteUserData);
        NetworkEventManager.AddInternetStatusUpdateEvent(OnInternetStatusUpdate);

        if (support == FirebaseSupport.WAITING && checkOperation is null)
        {
            // The device keeps its anonymous cloud identity across runs in the data directory.
            auth ??= new CloudAuthClient(SharedHttp, new Uri(ServiceEndpoints.BaseUrl), TimeSpan.FromSeconds(CHECK_TIMEOUT_SECONDS), Platform.PersistentDataPath);
            ChooseEndpoint();
            StartCheck();
        }
    }

    public override void OnDestroy()
    {
        CloudEventManager.RemoveLoadUserRequestEvent(OnLoadUserRequest);
        CloudEventManager.RemoveUpdateUserEvent(OnUserUpdate);
        CloudEventManager.RemoveUpdateUserProfileEvent(OnUserProfileUpdate);
        CloudEventManager.RemoveFacebookProfileUpdateEvent(OnFacebookProfileUpdate);
        CloudEventManager.RemoveUpdateUserValueEvent(OUpdateUserValue);
        CloudEventManager.RemoveDeleteAccountEvent(OnDeleteUserData);
        NetworkEventManager.RemoveInternetStatusUpdateEvent(OnInternetStatusUpdate);
        if (rereadOwner == this)
        {
            // Its read stopped with it; the next controller may start another.
            rereadOwner = null;
        }
    }

    // A scene left during a match may owe the cloud read that the match put off.
    public override void Start() => RereadCloudIfOwed();

    // The process may be ended while in the background, and a closed window, SIGTERM or Ctrl+C all end the
    // game through the engine's shutdown: whatever changed since the last save point is written first.
    public override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveProfile();
        }
    }

    public override void OnApplicationQuit()
    {
        quitting = true;
        try
        {
            SaveProfile();
        }
        finally
        {
            quitting = false;
        }
    }

    private static void SaveProfile()
    {
        var profile = PlayerProfile.Instance;
        if (profile.IsGameLoaded && profile.userData is not null)
        {
            profile.SaveUserData();
        }
    }

    // Any controller alive polls the shared check, so a scene change during the check cannot strand it.
    public override void Update()
    {
        if (initEventOwed)
        {
            initEventOwed = false;
            CloudEventManager.TrgiggerFirebaseInitEvent();
        }
        PollCheck();
    }

    private void ChooseEndpoint()
    {
        var stored = Prefs.GetString(databaseKey, string.Empty);
        if (!string.IsNullOrEmpty(stored) && EncryptionHelper.TryDecrypt(stored, EndpointPassword, out var instance)
            && !string.IsNullOrEmpty(instance))
        {
            endpoint = ResolveEndpoint(instance);
            endpointChoice = stored;
        }
        else
        {
            if (!string.IsNullOrEmpty(stored))
            {
                Log.Warning("Stored database endpoint could not be read; choosing again");
            }
            // A player who existed before the choice stays on the first instance; new players go to the second.
            instance = string.IsNullOrEmpty(Prefs.GetString(PlayerProfile.PREF_USER_ID, string.Empty)) ? SECONDARY_INSTANCE : PRIMARY_INSTANCE;
            endpointChoice = EncryptionHelper.Encrypt(instance, EndpointPassword);
            Prefs.SetString(databaseKey, endpointChoice);
            endpoint = ResolveEndpoint(instance);
        }
        Database.Endpoint = endpoint;
    }

    // The choice is stored as the instance, not a host, so a device keeps it when the services move
    // (the embedded backend gets a new port on every run).
    private static string ResolveEndpoint(string instance) =>
        Uri.TryCreate(instance, UriKind.Absolute, out _) ? instance : ServiceEndpoints.BaseUrl + "/" + instance.TrimStart('/');

    private void StartCheck()
    {
        checkOperation = Auth.CheckAvailability();
        checkStartedAt = Clock.RealSeconds;
    }

    private void PollCheck()
    {
        if (support != FirebaseSupport.WAITING || checkOperation is null) return;
        if (checkOperation.IsDone)
        {
            if (checkOperation.IsSucceeded && checkOperation.Result)
            {
                support = FirebaseSupport.ENABLED;
                if (Auth.CurrentUser is null)
                {
                    Auth.SignInAnonymously();
                }
                Log.Info("Firebase supported");
            }
            else
            {
                support = FirebaseSupport.DISABLED;
                Log.Info("Firebase not supported");
            }
            initEventOwed = true;
        }
        else if (Clock.RealSeconds - checkStartedAt > CHECK_TIMEOUT_SECONDS)
        {
            support = FirebaseSupport.DISABLED;
            Log.Warning("Firebase check timed out after " + CHECK_TIMEOUT_SECONDS + " s: playing locally");
            initEventOwed = true;
        }
    }

    private void OnLoadUserRequest(bool createNew, string userId, string userName)
    {
        if (createNew && !string.IsNullOrEmpty(userId))
        {
            if (support == FirebaseSupport.ENABLED)
            {
                StartCoroutine(CheckFacebookProfile(userId, userName));
            }
            else
            {
                userUniqueId = userId;
                CreateLocalUser(userName);
            }
        }
        else if (createNew)
        {
            CreateLocalUser(userName);
        }
        else if (isLocalProfile)
        {
            LoadLocaluser();
        }
        else
        {
            StartCoroutine(CreateCloudUser(userId));
        }
    }

    public void CreateLocalUser(string userName)
    {
        isLocalProfile = true;
        Prefs.SetInt(PlayerProfile.PREF_STORAGE, 1);
        RaiseUserCreated(userName);
    }

    private void RaiseUserCreated(string userName)
    {
        var name = !string.IsNullOrEmpty(userName) && userName != PlayerProfile.GUEST_NAME
            ? userName
            : PlayerProfile.GUEST_NAME + userUniqueId;
        CloudEventManager.TriggerUserCreatedEvent(name, userUniqueId, 1);
    }

    /// <summary>Loads the save file (or its backup); when nothing readable is left, starts a new profile instead of waiting forever.</summary>
    public void LoadLocaluser()
    {
        var json = ReadLocalRecord(out var recoveredFrom);
        if (json is not null)
        {
            if (recoveredFrom is not null)
            {
                Log.Warning("Save file recovered from " + recoveredFrom);
            }
            CloudEventManager.TriggerLoadUserResponseEvent(json);
            return;
        }
        Log.Warning(Store.Exists || File.Exists(Store.Path + ".damaged")
            ? "No readable save file: starting a new profile (damaged files are kept aside)"
            : "No save file: starting a new profile");
        StartOver();
    }

    private void OnUserUpdate(string userId, string userData)
    {
        if (isLocalProfile)
        {
            SaveUserDataLocally(userData, false);
            return;
        }
        // The local copy lets the game start when the cloud cannot be read.
        WriteLocalCopy(userData);
        if (cloudUnverified)
        {
            Log.Info("Saved locally only: the cloud record was not read this run");
            return;
        }
        SaveCloudRecord(userId, userData);
    }

    public void SaveUserDataLocally(string userData, bool isExistingCloudUser)
    {
        if (WriteLocalCopy(userData))
        {
            Log.Info("Save Path: " + Store.Path);
        }
        if (isExistingCloudUser)
        {
            isLocalProfile = true;
            Prefs.SetInt(PlayerProfile.PREF_STORAGE, 1);
            Prefs.Save();
        }
    }

    private void OnFacebookProfileUpdate(string fbId, string userData, bool isLogout)
    {
        if (isLogout)
        {
            // An account deletion logs out first; the node it must remove is still this cloud profile's.
            loggedOutCloudUserId = isLocalProfile ? null : fbId;
            SaveUserDataLocally(userData, true);
        }
        else if (support == FirebaseSupport.ENABLED)
        {
            StartCoroutine(FacebookLoginExchange(fbId, userData));
        }
        else
        {
            SaveUserDataLocally(userData, false);
        }
    }

    private bool WriteLocalCopy(string userData)
    {
        if (Store.TryWrite(EncryptionHelper.Encrypt(userData, SaveFilePassword), out var error))
        {
            SaveProblem.Succeeded();
            return true;
        }
        Log.Warning("Save file could not be written: " + error);
        SaveProblem.Failed(Store.LastFailureReason ?? "the save file cannot be written");
        return false;
    }

    private string? ReadLocalRecord(out string? recoveredFrom) =>
        Store.TryLoad(text => EncryptionHelper.TryDecrypt(text, SaveFilePassword, out var json)
            && IsRecord(json) ? json : null, out recoveredFrom);

    // A returning player whose record is gone keeps their id and name, so the server sees the same player.
    private void StartOver()
    {
        var storedId = Prefs.GetString(PlayerProfile.PREF_USER_ID, string.Empty);
        if (!string.IsNullOrEmpty(storedId))
        {
            userUniqueId = storedId;
        }
        CreateLocalUser(Prefs.GetString(PlayerProfile.PREF_USER_NAME, string.Empty));
    }

    internal static void ResetForTests()
    {
        support = FirebaseSupport.WAITING;
        endpoint = null;
        endpointChoice = null;
        checkOperation = null;
        checkStartedAt = 0;
        initEventOwed = false;
        cloudUnverified = false;
        unverifiedUserId = null;
        rereadOwner = null;
        loggedOutCloudUserId = null;
        auth = null;
        database = null;
    }
}
