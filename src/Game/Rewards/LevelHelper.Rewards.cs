using engine;

namespace veltrane.tambola;

// The end-of-match reward rules, read at the profile's level and current map when they are evaluated.
public static partial class LevelHelper
{
    /// <summary>XP for the XP bags of a match: a random amount per bag between 3 and a ceiling that grows with the level.</summary>
    public static int GetXPBagCollectReward(int count, bool win, GameRandom random) =>
        GetXPBagCollectReward(count, win, PlayerProfile.Instance.Level, random);

    public static int GetXPBagCollectReward(int count, bool win, int level, GameRandom random)
    {
        var ceiling = win ? MathF.Max(1.5f * level, 8f) : MathF.Max(1.2f * level, 6f);
        var perBag = random.Range(3f, ceiling);
        return (int)Math.Round((double)perBag * count, MidpointRounding.ToEven);
    }

    /// <summary>One gift box: a puzzle piece (rarer on later maps, never a second one in a match), a powerup or bingo credits.</summary>
    public static GiftBoxReward GetGiftBoxReward(bool bngoWin, bool puzzlePieceWin, GameRandom random)
    {
        var profile = PlayerProfile.Instance;
        return GetGiftBoxReward(bngoWin, puzzlePieceWin, profile.Level, profile.CurrentMap, profile.GetRandomPuzzlePiece(), random);
    }

    /// <param name="randomPiece">A missing piece of the current map, or -1 when the map's puzzle is complete.</param>
    public static GiftBoxReward GetGiftBoxReward(bool bngoWin, bool puzzlePieceWin, int level, int map, int randomPiece, GameRandom random)
    {
        var choice = random.Range(0, 3);
        if (randomPiece == -1 || puzzlePieceWin)
        {
            choice = random.Range(0, 2);
        }
        else if (map >= 2)
        {
            var odds = map >= 6 ? 6 : map >= 4 ? 5 : map == 3 ? 4 : 2;
            if (random.Range(0, odds) != 1)
            {
                choice = random.Range(0, 2);
            }
        }

        var unit = (level / 5) + 1;
        switch (choice)
        {
            case 2:
                return GiftBoxReward.Piece(randomPiece);
            case 1:
                if (random.Range(0, 4) != 1)
                {
                    return GiftBoxReward.OnePowerup((PowerupType)(bngoWin ? random.Range(0, 7) : random.Range(0, 3)));
                }

                return GiftBoxReward.Credits(random.Range(unit, (3 * unit) + 1));
            default:
                return GiftBoxReward.Credits(bngoWin ? random.Range(unit, (3 * unit) + 1) : random.Range(unit, (2 * unit) + 1));
        }
    }
}
