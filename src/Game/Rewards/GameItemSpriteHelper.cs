using engine.rendering;

namespace veltrane.tambola;

/// <summary>The pictures of the game's reward items and powerups (made by tools/make_powerup_art.py).</summary>
public static class GameItemSpriteHelper
{
    public static readonly SpriteRef XP = "sprites/rewards/xp.png";
    public static readonly SpriteRef XPDisabled = "sprites/rewards/xp_disabled.png";
    public static readonly SpriteRef BingoCredit = "sprites/rewards/credit.png";
    public static readonly SpriteRef BingoCreditDisabled = "sprites/rewards/credit_disabled.png";
    public static readonly SpriteRef PowerupCommon = "sprites/rewards/powerup.png";
    public static readonly SpriteRef PowerupCommonDisabled = "sprites/rewards/powerup_disabled.png";
    public static readonly SpriteRef Purse = "sprites/rewards/purse.png";
    public static readonly SpriteRef GiftBox = "sprites/rewards/gift_box.png";
    public static readonly SpriteRef Rays = "sprites/rewards/rays.png";
    public static readonly SpriteRef Coin = "sprites/rewards/coin.png";

    /// <summary>The powerup box of each tier (common, medium, rare), as the level popup shows what a map pays.</summary>
    public static readonly SpriteRef PowerupBoxCommon = "sprites/rewards/box_common.png";
    public static readonly SpriteRef PowerupBoxMedium = "sprites/rewards/box_medium.png";
    public static readonly SpriteRef PowerupBoxRare = "sprites/rewards/box_rare.png";

    /// <summary>The meter's look while no powerup is drawn.</summary>
    public static readonly SpriteRef PowerupEmpty = "sprites/powerups/empty.png";

    /// <summary>The daub mark a random daub leaves on its cell.</summary>
    public static readonly SpriteRef PowerupDaub = "sprites/powerups/daub_mark.png";

    public static readonly SpriteRef Hand = "sprites/powerups/hand.png";

    private static readonly SpriteRef[] Powerups =
    [
        "sprites/powerups/random_daub.png",
        "sprites/powerups/xp_bag.png",
        "sprites/powerups/gift_box.png",
        "sprites/powerups/double_daub.png",
        "sprites/powerups/double_xp.png",
        "sprites/powerups/instant_bingo.png",
        "sprites/powerups/double_win.png",
    ];

    /// <summary>Every powerup's picture, indexed by type value.</summary>
    public static IReadOnlyList<SpriteRef> PowerupSprites => Powerups;

    public static SpriteRef GetPowerupSprite(PowerupType type) =>
        type >= 0 && (int)type < Powerups.Length ? Powerups[(int)type] : PowerupCommon;
}
