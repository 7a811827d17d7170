namespace veltrane.tambola;

/// <summary>The state of the match's puzzle piece on a ticket.</summary>
public enum PuzzlePieceState
{
    Active = 0,
    Collect = 1,
}
