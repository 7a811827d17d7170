namespace veltrane.tambola;

/// <summary>The designer's settings of one level: how many free powerups the start of its matches drops.</summary>
public sealed class LevelSettings
{
    public int MapIndex { get; set; }

#pragma warning disable IDE1006 // the data asset keeps the level's field names
    public int minDrop { get; set; } = 1;

    public int maxDrop { get; set; } = 2;
#pragma warning restore IDE1006
}
