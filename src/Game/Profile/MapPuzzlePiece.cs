namespace veltrane.tambola;

/// <summary>Which puzzle pieces of one map the player has collected.</summary>
public sealed class MapPuzzlePiece
{
    public bool[] Collected;

    public MapPuzzlePiece()
        : this(0)
    {
    }

    public MapPuzzlePiece(int count)
    {
        Collected = new bool[Math.Max(0, count)];
    }
}
