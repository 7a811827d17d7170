using veltrane.tambola;

namespace Game.Tests;

/// <summary>The stored record of a returning player that the boot and profile tests start from.</summary>
internal static class PlayerRecords
{
    public static UserData Returning(string name = "Anna", int xp = 0) => new()
    {
        UserName = name,
        UserId = "123",
        SerialNumber = 1,
        Gems = 500,
        BingoCredit = 100,
        Powerups = [1, 1, 1, 1, 1, 1, 1],
        XP = xp,
        CurrentMap = 1,
        MapUnlocked = 1,
        DailyBonusCollected = new bool[7],
        AppVersion = "1.0.0",
    };
}
