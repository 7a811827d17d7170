namespace veltrane.tambola.achievements;

/// <summary>The eleven achievements; the value indexes the stored per-achievement arrays.</summary>
public enum AchievementType
{
    BINGOS = 0,
    TICKET_PLAYED = 1,
    DAUBS = 2,
    POWERUP_USED = 3,
    GIFTBOX_OPEN = 4,
    DAYS_PLAYED = 5,
    CORNER_BINGO = 6,
    TOP_3_BINGO = 7,
    TOP_7_BINGO = 8,
    PLAY_4_TICKETS = 9,
    SPIN_WHEEL = 10,
}
