namespace veltrane.tambola;

/// <summary>Where the local player is in the match cycle; None until the first change.</summary>
public enum PlayerState
{
    None = -1,
    Ready = 0,
    Waiting = 1,
    Play = 2,
    BingoResult = 3,
    NoMoreMove = 4,
    MatchEnd = 5,
    EndRewardCollectDone = 6,
    BackToMap = 7,
}
