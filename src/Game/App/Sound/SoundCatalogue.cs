using engine.audio;

namespace veltrane.tambola;

/// <summary>Every sound of the game by name: the one place that knows the files under assets/audio (made by tools/make_sounds.sh).</summary>
/// <remarks>
/// Screens hand these clips to <see cref="SoundController"/>: <c>SoundController.Instance?.PlaySfx(SoundCatalogue.Daub)</c>.
/// Adding a sound means adding it to the script and here; a test keeps both lists equal.
/// </remarks>
public static class SoundCatalogue
{
    /// <summary>The numbers a ball can carry.</summary>
    public const int BALL_COUNT = 75;

    /// <summary>The bingos-left voice clips exist for 0 to this many minus one.</summary>
    public const int BINGOS_LEFT_CLIPS = 10;

    /// <summary>The ranks with a spoken announcement (the top three).</summary>
    public const int RANK_CLIPS = 3;

    // Interface channel.
    public static readonly AudioClip ButtonClick = Clip("ui/button_click");
    public static readonly AudioClip TabSelect = Clip("ui/tab_select");
    public static readonly AudioClip PopupOpen = Clip("ui/popup_open");
    public static readonly AudioClip PopupClose = Clip("ui/popup_close");

    // Match effects.
    public static readonly AudioClip BallRoll = Clip("match/ball_roll");
    public static readonly AudioClip Daub = Clip("match/daub");
    public static readonly AudioClip WrongDaub = Clip("match/wrong_daub");
    public static readonly AudioClip Bingo = Clip("match/bingo");
    public static readonly AudioClip BadBingo = Clip("match/bad_bingo");
    public static readonly AudioClip BingoHint = Clip("match/bingo_hint");
    public static readonly AudioClip TicketBuy = Clip("match/ticket_buy");
    public static readonly AudioClip CountdownTick = Clip("match/countdown_tick");
    public static readonly AudioClip MatchStart = Clip("match/match_start");
    public static readonly AudioClip MatchEnd = Clip("match/match_end");
    public static readonly AudioClip WinnerJoined = Clip("match/winner");
    public static readonly AudioClip PuzzlePlaced = Clip("match/puzzle_placed");

    // Powerup channel.
    public static readonly AudioClip PowerupReady = Clip("powerup/ready");
    public static readonly AudioClip PowerupEnter = Clip("powerup/enter");
    public static readonly AudioClip PowerupPlaced = Clip("powerup/placed");
    public static readonly AudioClip PowerupFired = Clip("powerup/fired");
    public static readonly AudioClip PowerupCollect = Clip("powerup/collect");

    // Rewards, level-up and map menus, the spin wheel.
    public static readonly AudioClip Collect = Clip("reward/collect");
    public static readonly AudioClip CoinCount = Clip("reward/coin");
    public static readonly AudioClip PurseOpen = Clip("reward/purse_open");
    public static readonly AudioClip GiftOpen = Clip("reward/gift_open");
    public static readonly AudioClip PuzzleCollect = Clip("reward/puzzle_collect");
    public static readonly AudioClip LevelUp = Clip("reward/level_up");
    public static readonly AudioClip MapUnlock = Clip("reward/map_unlock");
    public static readonly AudioClip MapCompleted = Clip("reward/map_completed");
    public static readonly AudioClip SpinTick = Clip("reward/spin_tick");
    public static readonly AudioClip SpinWin = Clip("reward/spin_win");

    // Voice.
    public static readonly AudioClip BingoShout = Clip("voice/bingo");
    public static readonly AudioClip GetReady = Clip("voice/get_ready");

    /// <summary>Spoken calls, entry n − 1 for ball n: its column letter, then the number ("B 7").</summary>
    public static readonly IReadOnlyList<AudioClip> Numbers =
        [.. Enumerable.Range(1, BALL_COUNT).Select(n => Clip($"voice/numbers/{n:D2}"))];

    /// <summary>The column letters B, I, N, G, O spoken alone, in that order.</summary>
    public static readonly IReadOnlyList<AudioClip> Letters =
        [.. "bingo".Select(letter => Clip($"voice/letters/{letter}"))];

    /// <summary>"N bingos left", indexed by N (0 says none are left).</summary>
    public static readonly IReadOnlyList<AudioClip> BingosLeft =
        [.. Enumerable.Range(0, BINGOS_LEFT_CLIPS).Select(n => Clip($"voice/bingos_left/{n}"))];

    /// <summary>"First place!", "Second place!", "Third place!": entry r − 1 for rank r.</summary>
    public static readonly IReadOnlyList<AudioClip> Ranks =
        [.. Enumerable.Range(1, RANK_CLIPS).Select(n => Clip($"voice/rank/{n}"))];

    // Music (looped on the music channel).
    public static readonly AudioClip MenuMusic = Clip("music/menu");

    /// <summary>The fanfare when a match ends and the game-over board opens (played once, over the level tune).</summary>
    public static readonly AudioClip GameOverSting = Clip("music/game_over");

    /// <summary>The level tunes; maps take them in turn (see <see cref="LevelMusicFor"/>).</summary>
    public static readonly IReadOnlyList<AudioClip> LevelMusic = [Clip("music/level_1"), Clip("music/level_2")];

    /// <summary>Every clip above, for checks and preloading.</summary>
    public static IEnumerable<AudioClip> All =>
        new[]
        {
            ButtonClick, TabSelect, PopupOpen, PopupClose,
            BallRoll, Daub, WrongDaub, Bingo, BadBingo, BingoHint, TicketBuy, CountdownTick, MatchStart, MatchEnd,
            WinnerJoined, PuzzlePlaced,
            PowerupReady, PowerupEnter, PowerupPlaced, PowerupFired, PowerupCollect,
            Collect, CoinCount, PurseOpen, GiftOpen, PuzzleCollect, LevelUp, MapUnlock, MapCompleted, SpinTick, SpinWin,
            BingoShout, GetReady, MenuMusic, GameOverSting,
        }
        .Concat(Numbers).Concat(Letters).Concat(BingosLeft).Concat(Ranks).Concat(LevelMusic);

    /// <summary>The spoken call for a ball, or null outside 1–75.</summary>
    public static AudioClip? NumberFor(int ball) => ball is >= 1 and <= BALL_COUNT ? Numbers[ball - 1] : null;

    /// <summary>The "bingos left" clip for a count, or null when no clip says it (negative, or ten and more).</summary>
    public static AudioClip? BingosLeftFor(int left) => left >= 0 && left < BINGOS_LEFT_CLIPS ? BingosLeft[left] : null;

    /// <summary>The announcement of a rank, or null outside the top three.</summary>
    public static AudioClip? RankFor(int rank) => rank is >= 1 and <= RANK_CLIPS ? Ranks[rank - 1] : null;

    /// <summary>The level music of a map (1-based); maps cycle through the tunes, and a bad index gets the first.</summary>
    public static AudioClip LevelMusicFor(int mapIndex) => LevelMusic[Math.Max(0, mapIndex - 1) % LevelMusic.Count];

    private static AudioClip Clip(string name) => new($"audio/{name}.ogg");
}
