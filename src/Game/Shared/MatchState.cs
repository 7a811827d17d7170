namespace veltrane.tambola;

/// <summary>The room's match phase, as the room variable "MatchState" carries it.</summary>
public enum MatchState
{
    Init = 0,
    Countdown = 1,
    Start = 2,
    Running = 3,
    End = 4,
}
