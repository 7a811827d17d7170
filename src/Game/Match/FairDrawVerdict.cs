namespace veltrane.tambola;

/// <summary>The player-facing result of checking a match's draw: the outcome and the line the game-over screen shows.</summary>
public sealed record FairDrawVerdict(FairDrawOutcome Outcome, string Message, int Room, int Match)
{
    public const string VERIFIED = "Draw verified";
    public const string CHECKING = "Checking the draw...";
}
