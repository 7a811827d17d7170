/*
 * Identifies each popup by an explicit number between 0 and 19.
 */
namespace veltrane.tambola;

/// <summary>The popups the HUD can open; 14 is reserved.</summary>
public enum PopupType
{
    PlayerProfile = 0,
    Settings = 1,
    MapUnlockMenu = 2,
    Help = 3,
    NoConnection = 4,
    RateGame = 5,
    NewUpdateAvailable = 6,
    ExitGame = 7,
    DailyBonus = 8,
    LevelUp = 9,
    RefundCredit = 10,
    WelcomeBack = 11,
    SpinWheel = 12,
    Shop = 13,
    /// <summary>
    /// The explicit 15 keeps 14 free; without it, numbering would continue from Shop.
    /// </summary>
    DailyFreeBonus = 15,
    WatchVideo = 16,
    Missions = 17,
    EditProfile = 18,
    Level = 19,
}
