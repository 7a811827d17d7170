using engine;
using helper.fb;
using helper.firebase;

namespace veltrane.tambola;

/// <summary>The player's whole in-memory state (currencies, powerups, XP, maps, statistics, identity), kept in step with its saved record.</summary>
/// <remarks>
/// Created on first use and never destroyed. It reaches storage only through <see cref="CloudEventManager"/>;
/// the engine services it needs (preferences, clock, log, random, scenes) come from <see cref="Attach"/>.
/// </remarks>
public sealed partial class PlayerProfile
{
    public const string PREF_USER_ID = "UserId";
    public const string PREF_USER_NAME = "UserName";
    public const string PREF_FB_ID = "FBId";
    public const string PREF_APPLE_ID = "AppleId";
    public const string PREF_LAST_SAVED_USER_ID = "LastSavedUserId";
    public const string PREF_STORAGE = "_file_savv_proxx";
    public const string GUEST_NAME = "Guest";

    private const int TIME_CHEAT_MINUTES = 5;

    private static PlayerProfile? instance;

    private EngineContext? context;

    // True once the new-player balances were set in this process, so a recovery that creates a user
    // for a returning player does not build the record from empty fields.
    private bool newPlayerValuesSet;

    // The record's last-opened day as stored, before this load moved it to today.
    private long lastOpenedDayAtLoad;

    private PlayerProfile()
    {
        CurrentMap = 1;
        GameEventManager.AddServerTimeResultEvent(OnServerTimeLoadResult);
        CloudEventManager.AddUserCreatedEvent(OnUserCreated);
        CloudEventManager.AddLoadUserResponseEvent(OnUserLoaded);
        FacebookEventManager.AddLoginResultEvent(OnFacebookLogin);
        FacebookEventManager.AddLogoutEvent(OnFacebbokLogout);
    }

    public static PlayerProfile Instance => instance ??= new PlayerProfile();

    public bool IsGameLoaded;
    public bool IsTutorial { get; set; } = true;
    public int Gems;
    public int BingoCredit;
    public int XP;
    public int Level = 1;
    public Dictionary<PowerupType, int> Powerups = [];
    public int CurrentMap;
    public MatchPlayer MatchPlayer = new(string.Empty, string.Empty, 0, 0, string.Empty);
    public int DayDifference = -1;
    public bool[] DailyBonusCollected = new bool[UserData.DailyBonusDays];
    public int TotalDaysSinceInstalled;
    public string FBId = string.Empty;
    public bool IsFbLogin;
    public int MatchesPlayed;
    public int TotalBingos;
    public int TicketsPlayed;
    public int CreditUsed;
    public int PowerupUsed;
    public int MapUnlocked { get; set; } = 1;
    public bool TimeCheat { get; set; }
    public bool FTU { get; set; }
#pragma warning disable IDE1006 // keep the names other parts of the game read
    public GameInitData? gameInitData;
    public MapHelper? mapHelper;
    public List<int> xpForNextLevel = [50];
    public List<int> puzzlePieceCollected = [];
    public List<MapPuzzlePiece> mapPuzzlePiecesCollected = [];
    public int matchCompletedInCurrentSesssion;
    public int xpPointFrequency = 50;
    public UserData? userData;
#pragma warning restore IDE1006

    public string UserName => userData?.UserName ?? string.Empty;

    public int AvatarId => userData?.AvatarId ?? 0;

    public long FirstOpenedDay => userData?.FirstOpenedDay ?? 0;

    /// <summary>True once <see cref="Attach"/> gave the profile its engine services.</summary>
    public bool IsAttached => context is not null;

    /// <summary>Gives the profile the running game's engine services; boot (or the first persistence controller) calls it before <see cref="LoadProfile"/>.</summary>
    public void Attach(EngineContext engineContext)
    {
        context = engineContext ?? throw new ArgumentNullException(nameof(engineContext));
    }

    /// <summary>Asks persistence for the player's record: a new user on a first start, else the stored one.</summary>
    public void LoadProfile(GameInitData gameInitData, MapHelper mapHelper)
    {
        ArgumentNullException.ThrowIfNull(gameInitData);
        ArgumentNullException.ThrowIfNull(mapHelper);
        var storedId = Prefs.GetString(PREF_USER_ID, string.Empty);
        xpPointFrequency = gameInitData.XPPointFrequency;
        this.gameInitData = gameInitData;
        this.mapHelper = mapHelper;

        var firstStart = string.IsNullOrEmpty(storedId);
        if (firstStart)
        {
            SetNewPlayerValues();
            IsTutorial = true;
        }
        else
        {
            IsTutorial = false;
        }

        FBId = Prefs.GetString(PREF_FB_ID, string.Empty);
        IsFbLogin = !string.IsNullOrEmpty(FBId);

        var userId = IsFbLogin ? FBId : storedId;
        var userName = IsFbLogin ? Prefs.GetString(PREF_USER_NAME, string.Empty) : MatchPlayer.UserName ?? string.Empty;
        CloudEventManager.TriggerLoadUserRequestEvent(firstStart, userId, userName);
    }

    private void OnUserCreated(string userName, string userId, int serialNo)
    {
        if (!newPlayerValuesSet)
        {
            // A returning player whose record could not be read starts over from the new-player values.
            SetNewPlayerValues();
        }
        Prefs.SetString(PREF_USER_ID, userId);
        Prefs.SetString(PREF_USER_NAME, userName);
        // The identity must reach disk with the first save, or a crash would make the next run a first start.
        Prefs.Save();

        userData = new UserData(userName, userId, Gems, BingoCredit, Powerups, Today, AppVersion)
        {
            SerialNumber = serialNo,
        };
        if (string.IsNullOrEmpty(FBId))
        {
            userData.AvatarId = MatchPlayer.AvatarId;
        }
        else
        {
            userData.FBId = FBId;
        }
        var appleId = Prefs.GetString(PREF_APPLE_ID, string.Empty);
        if (!string.IsNullOrEmpty(appleId))
        {
            userData.AppleId = appleId;
        }
        DailyBonusCollected = userData.DailyBonusCollected!;
        CopyPuzzlesToRecord();

        GameEventManager.TriggerServerTimeRequestEvent(ServerTimeRequestType.USER_CREATE);
        // Rebuilt for guests too: the editor's copy has no user id and serial 0, and none at all when the
        // player never opened the editor, while the server login needs the record's name and serial.
        RebuildMatchPlayer();

        IsGameLoaded = true;
        SaveUserData();
        GameEventManager.TriggerPlayerProfileLoadedEvent();
    }

    private void OnUserLoaded(string json)
    {
        if (!UserDataJson.TryDeserialize(json, out var record, out var error))
        {
            LogWarning("Stored user record could not be read: " + error);
            return;
        }
        userData = record;
        record.AchievementLevel = Padded(record.AchievementLevel, UserData.AchievementCount);
        record.AchievementCollectLevel = Padded(record.AchievementCollectLevel, UserData.AchievementCount);
        record.DailyBonusCollected = Padded(record.DailyBonusCollected, UserData.DailyBonusDays);
        record.Powerups = Padded(record.Powerups, PowerupTypeCount);

        if (record.UserId != Prefs.GetString(PREF_USER_ID, string.Empty))
        {
            Log("### Load Facebook profile");
            Prefs.SetString(PREF_USER_ID, record.UserId);
            Prefs.Save();
        }

        FBId = record.FBId;
        IsFbLogin = !string.IsNullOrEmpty(FBId);
        Gems = record.Gems;
        BingoCredit = record.BingoCredit;
        XP = record.XP;
        Level = XPCurve.Replay(XP, xpPointFrequency, out xpForNextLevel);
        MapUnlocked = record.MapUnlocked;
        CurrentMap = record.CurrentMap;
        Powerups = [];
        for (var i = 0; i < record.Powerups.Length; i++)
        {
            Powerups[(PowerupType)i] = record.Powerups[i];
        }

        BuildPuzzleLists();
        var stored = record.PuzzlePiecesCollected ?? [];
        for (var i = 0; i < stored.Length && i < puzzlePieceCollected.Count; i++)
        {
            puzzlePieceCollected[i] = stored[i];
        }
        var storedPieces = record.MapPuzzlePieces ?? [];
        for (var i = 0; i < storedPieces.Length && i < mapPuzzlePiecesCollected.Count; i++)
        {
            if (storedPieces[i] is null) continue;
            // A map whose piece count changed since the save keeps its flags; without a flag per piece the
            // new pieces could never be drawn and the map never completed.
            var pieces = mapPuzzlePiecesCollected[i].Collected.Length;
            var flags = storedPieces[i].Collected ?? [];
            if (flags.Length != pieces)
            {
                Array.Resize(ref flags, pieces);
                storedPieces[i].Collected = flags;
            }
            mapPuzzlePiecesCollected[i] = storedPieces[i];
        }

        var today = Today;
        lastOpenedDayAtLoad = record.LastOpenedDay;
        DayDifference = (int)(today - record.LastOpenedDay);
        DailyBonusCollected = record.DailyBonusCollected;
        RebuildMatchPlayer();
        MatchesPlayed = record.MatchesPlayed;
        TotalBingos = record.TotalBingos;
        TicketsPlayed = record.TicketsPlayed;
        PowerupUsed = record.PowerupUsed;
        TotalDaysSinceInstalled = (int)(today - record.FirstOpenedDay);
        daysCountedOn = today;
        Log($"First opened: {record.FirstOpenedDay}, Day diff: {DayDifference}, Total days: {TotalDaysSinceInstalled}");
        Log("mapPuzzlePiecesCollected: " + mapPuzzlePiecesCollected.Count);

        if (DayDifference > 0)
        {
            record.LastOpenedDay = today;
        }

        if (IsFbLogin)
        {
            if (IsTutorial)
            {
                IsTutorial = Level < 2;
                SceneTransition.IsFbLoginReload = Level > 1;
            }
            if (IsGameLoaded)
            {
                SceneTransition.IsFbLoginReload = true;
                var scene = ActiveSceneName;
                if (scene != "Splash")
                {
                    Engine.Scenes.LoadScene(scene);
                    return;
                }
            }
        }

        GameEventManager.TriggerServerTimeRequestEvent(ServerTimeRequestType.USER_LOAD);
        GameEventManager.TriggerPlayerProfileLoadedEvent();
        IsGameLoaded = true;
    }

    private void OnServerTimeLoadResult(bool isFailed, ServerTimeRequestType timeRequestType, DateTime dateTime)
    {
        if (isFailed || userData is null) return;
        var m = (int)Math.Truncate((LocalNow - dateTime).TotalMinutes);

        if (timeRequestType == ServerTimeRequestType.USER_CREATE)
        {
            userData.GMTTimeDifference = m;
            PersistBaseline(m);
            return;
        }
        if (timeRequestType == ServerTimeRequestType.USER_LOAD && string.IsNullOrEmpty(userData.AppVersion))
        {
            userData.AppVersion = AppVersion;
            userData.GMTTimeDifference = m;
            PersistBaseline(m);
            Log("Update version number");
        }

        var d = Math.Abs((long)m - userData.GMTTimeDifference);
        Log("GMT Time Diff: " + d);
        if (d > TIME_CHEAT_MINUTES)
        {
            TimeCheat = true;
            if (timeRequestType == ServerTimeRequestType.USER_LOAD)
            {
                var present = dateTime.AddMinutes(userData.GMTTimeDifference);
                var presentDay = DayNumber.FromDate(present);
                // Counted from the day stored before this load: the load already moved it to the device's
                // (wrong) today, which would give a negative difference and a last-opened day in the future.
                DayDifference = (int)(presentDay - lastOpenedDayAtLoad);
                userData.LastOpenedDay = DayDifference > 0 ? presentDay : lastOpenedDayAtLoad;
                TotalDaysSinceInstalled = (int)(presentDay - userData.FirstOpenedDay);
                daysCountedOn = Today;
                Log("Cheat, present day: " + present.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        else
        {
            TimeCheat = false;
        }
    }

    private void PersistBaseline(int minutes)
    {
        if (Prefs.GetInt(PREF_STORAGE, 1) == 1)
        {
            SaveUserData();
        }
        else
        {
            CloudEventManager.TriggerUpdateUserValueEvent(userData!.UserId, "GMTTimeDifference", minutes);
        }
    }

    /// <summary>Hands the whole record to persistence, which writes the save file or the cloud node.</summary>
    public void SaveUserData()
    {
        if (userData is null)
        {
            LogWarning("SaveUserData before the profile was loaded: nothing to save");
            return;
        }
        CloudEventManager.TriggerUpadeUserEvent(userData.UserId, UserDataJson.Serialize(userData));
    }

    /// <summary>Sets the player's name and avatar from the profile editor (or after an Apple sign-in).</summary>
    public void UpdateProfile(string usrName, int avatarId)
    {
        usrName ??= string.Empty;
        if (IsGameLoaded && userData is not null)
        {
            userData.UserName = usrName;
            userData.AvatarId = avatarId;
            RebuildMatchPlayer();
            if (Prefs.GetInt(PREF_STORAGE, 1) == 1)
            {
                SaveUserData();
            }
            else
            {
                CloudEventManager.TriggerUpdateUserProfileEvent(Prefs.GetString(PREF_USER_ID, string.Empty), usrName, avatarId, 0);
            }
            return;
        }

        var storedId = Prefs.GetString(PREF_USER_ID, string.Empty);
        if (string.IsNullOrEmpty(storedId))
        {
            MatchPlayer = new MatchPlayer(string.Empty, usrName, 0, avatarId, string.Empty);
            return;
        }

        var storedName = Prefs.GetString(PREF_USER_NAME, string.Empty);
        var parts = storedName.Split('_', StringSplitOptions.RemoveEmptyEntries);
        var serial = parts.Length > 1 && int.TryParse(parts[1], System.Globalization.NumberStyles.Integer,
            System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 0;
        var name = usrName == GUEST_NAME ? storedName : usrName;
        CloudEventManager.TriggerUpdateUserProfileEvent(storedId, name, avatarId, serial);
    }

    private void OnFacebookLogin(bool success, FBUser fBUser)
    {
        Log("Facebook login result: " + success + ", is game loaded: " + IsGameLoaded);
        if (!success) return;
        if (IsGameLoaded)
        {
            Log("Facebook login done");
            UpdateFacebookData(fBUser.Id, fBUser.Name);
        }
        CloudEventManager.TriggerSubscribeToTopicEvent(true, "facebook_login");
    }

    /// <summary>Moves the loaded profile to a Facebook identity; persistence then adopts or uploads the cloud record.</summary>
    public void UpdateFacebookData(string fbId, string userName)
    {
        if (userData is null)
        {
            LogWarning("Facebook data before the profile was loaded: ignored");
            return;
        }
        Prefs.SetString(PREF_LAST_SAVED_USER_ID, userData.UserId);
        Prefs.SetString(PREF_FB_ID, fbId);
        Prefs.SetString(PREF_USER_NAME, userName);
        Prefs.Save();
        FBId = fbId;
        IsFbLogin = true;
        userData.UserName = userName;
        userData.UserId = fbId;
        userData.FBId = fbId;
        RebuildMatchPlayer();
        CloudEventManager.TriggerFacebookProfileUpdateEvent(fbId, UserDataJson.Serialize(userData), false);
    }

    private void OnFacebbokLogout()
    {
        Prefs.SetString(PREF_FB_ID, string.Empty);
        IsFbLogin = false;
        FBId = string.Empty;
        if (userData is null) return;
        userData.UserName = GUEST_NAME;
        userData.FBId = string.Empty;
        userData.AvatarId = 0;
        MatchPlayer = new MatchPlayer(userData.UserId, GUEST_NAME, userData.SerialNumber, 0, string.Empty);
        CloudEventManager.TriggerFacebookProfileUpdateEvent(userData.UserId, UserDataJson.Serialize(userData), true);
        CloudEventManager.TriggerSubscribeToTopicEvent(false, "facebook_logout");
        GameEventManager.TriggerUpdateProfileEvent();
    }

    /// <summary>Deletes the account: logs out of Facebook, asks persistence to remove the data, clears every preference.</summary>
    public void DeleteAccount()
    {
        if (IsFbLogin)
        {
            FacebookEventManager.TriggerLogoutEvent();
        }
        CloudEventManager.TriggerDeleteAccountEvent(userData?.UserId ?? Prefs.GetString(PREF_USER_ID, string.Empty));
        Prefs.DeleteAll();
        // Boot starts again as on a first start, which expects a profile that is not loaded.
        ResetState();
    }

    /// <summary>Ends the tutorial and unlocks every map at once (hidden settings gesture).</summary>
    public void UnlockAll()
    {
        IsTutorial = false;
        MapUnlocked = 12;
        if (userData is not null) userData.MapUnlocked = 12;
        SaveUserData();
    }

    private void SetNewPlayerValues()
    {
        var init = gameInitData ?? new GameInitData();
        Gems = init.Gems;
        BingoCredit = init.BingoCredits;
        Level = 1;
        xpForNextLevel = XPCurve.Start(xpPointFrequency);
        XP = 0;
        MapUnlocked = 1;
        CurrentMap = 1;
        Powerups = [];
        for (var i = 0; i < init.Powerups.Length; i++)
        {
            Powerups[(PowerupType)i] = init.Powerups[i];
        }
        DayDifference = -1;
        BuildPuzzleLists();
        DailyBonusCollected = new bool[UserData.DailyBonusDays];
        newPlayerValuesSet = true;
    }

    private void BuildPuzzleLists()
    {
        var maps = mapHelper?.mapItems ?? [];
        puzzlePieceCollected = maps.Select(_ => 0).ToList();
        mapPuzzlePiecesCollected = maps.Select(m => new MapPuzzlePiece(m.TotalPuzzlePiece)).ToList();
    }

    private void CopyPuzzlesToRecord()
    {
        if (userData is null) return;
        userData.PuzzlePiecesCollected = puzzlePieceCollected.ToArray();
        userData.MapPuzzlePieces = mapPuzzlePiecesCollected.ToArray();
    }

    private void RebuildMatchPlayer()
    {
        if (userData is null) return;
        MatchPlayer = new MatchPlayer(userData.UserId, userData.UserName, userData.SerialNumber, userData.AvatarId, userData.FBId);
    }

    private void ResetState()
    {
        IsGameLoaded = false;
        IsTutorial = true;
        Gems = BingoCredit = XP = 0;
        Level = 1;
        Powerups = [];
        CurrentMap = 1;
        MatchPlayer = new MatchPlayer(string.Empty, string.Empty, 0, 0, string.Empty);
        DayDifference = -1;
        DailyBonusCollected = new bool[UserData.DailyBonusDays];
        TotalDaysSinceInstalled = 0;
        daysCountedOn = null;
        FBId = string.Empty;
        IsFbLogin = false;
        MatchesPlayed = TotalBingos = TicketsPlayed = CreditUsed = PowerupUsed = 0;
        MapUnlocked = 1;
        TimeCheat = false;
        xpForNextLevel = XPCurve.Start(xpPointFrequency);
        puzzlePieceCollected = [];
        mapPuzzlePiecesCollected = [];
        userData = null;
        newPlayerValuesSet = false;
    }

    private static T[] Padded<T>(T[]? values, int length)
    {
        values ??= [];
        if (values.Length >= length) return values;
        var padded = new T[length];
        Array.Copy(values, padded, values.Length);
        return padded;
    }

    private static readonly int PowerupTypeCount = Enum.GetValues<PowerupType>().Count(t => t >= 0);

    /// <summary>Forgets the profile so the next <see cref="Instance"/> starts fresh (tests only; hubs are reset separately).</summary>
    internal static void ResetForTests() => instance = null;
}
