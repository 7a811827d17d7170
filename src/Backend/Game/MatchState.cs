namespace backend.game;

/// <summary>The room's match cycle, sent as the room variable "MatchState".</summary>
public enum MatchState
{
    Init = 0,
    Countdown = 1,
    Start = 2,
    Running = 3,
    End = 4,
}
