namespace veltrane.tambola;

/// <summary>The player's persistent record, saved to the encrypted local file or to the cloud node.</summary>
/// <remarks>Field order is the stored key order: do not reorder.</remarks>
public sealed class UserData
{
    public const int AchievementCount = 11;
    public const int DailyBonusDays = 7;

    public string UserName = string.Empty;
    public string UserId = string.Empty;
    public string FBId = string.Empty;
    public string AppleId = string.Empty;
    public int AvatarId;
    public int SerialNumber;
    public int Gems;
    public int BingoCredit;
    public int[]? Powerups;
    public int XP;
    public int[]? PuzzlePiecesCollected;
    public int CurrentMap;
    public int MapUnlocked;
    public MapPuzzlePiece[]? MapPuzzlePieces;
    public long FirstOpenedDay;
    public long LastOpenedDay;
    public bool[]? DailyBonusCollected;
    public int MatchesPlayed;
    public int TotalBingos;
    public int TicketsPlayed;
    public int PowerupUsed;
    public int LastBingoSince;
    public string AppVersion = string.Empty;
    public int GMTTimeDifference;
    public int[]? AchievementLevel;
    public int[]? AchievementCollectLevel;

    /// <summary>An empty record, as read from JSON before its keys are applied.</summary>
    public UserData()
    {
    }

    /// <summary>A new user's record; <paramref name="today"/> is the local day number of its creation.</summary>
    public UserData(string userName, string userId, int gems, int bingoCredit,
        IReadOnlyDictionary<PowerupType, int> powerups, long today, string appVersion)
    {
        UserName = userName ?? string.Empty;
        UserId = userId ?? string.Empty;
        Gems = gems;
        BingoCredit = bingoCredit;
        Powerups = new int[powerups.Count];
        foreach (var (type, count) in powerups)
        {
            var index = (int)type;
            if (index >= 0 && index < Powerups.Length)
            {
                Powerups[index] = count;
            }
        }
        CurrentMap = 1;
        MapUnlocked = 1;
        FirstOpenedDay = today;
        LastOpenedDay = today;
        AppVersion = appVersion ?? string.Empty;
        DailyBonusCollected = new bool[DailyBonusDays];
        AchievementLevel = new int[AchievementCount];
        AchievementCollectLevel = new int[AchievementCount];
    }
}
