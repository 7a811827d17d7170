namespace engine.rendering;

/// <summary>
/// A sprite's asset key: a path relative to the repository's assets/ folder, such as "sprites/ball.png", or, for
/// pictures the game fetches at run time (profile pictures), "data:" and a path relative to the data directory.
/// </summary>
public readonly record struct SpriteRef(string Key)
{
    /// <summary>Marks a key as relative to the persistent data directory rather than the assets.</summary>
    public const string DataPrefix = "data:";

    /// <summary>No sprite: an image without one draws a plain (or rounded) panel.</summary>
    public static readonly SpriteRef None = default;

    public bool IsNone => string.IsNullOrEmpty(Key);

    /// <summary>True for a picture stored in the data directory.</summary>
    public bool IsData => Key is not null && Key.StartsWith(DataPrefix, StringComparison.Ordinal);

    /// <summary>The path below the assets folder, or below the data directory for <see cref="IsData"/> keys.</summary>
    public string RelativePath => IsData ? Key[DataPrefix.Length..] : Key ?? string.Empty;

    /// <summary>A sprite loaded from a file the game saved under the data directory (a downloaded picture).</summary>
    public static SpriteRef FromDataFile(string relativePath) => new(DataPrefix + relativePath);

    public override string ToString() => Key ?? string.Empty;

    public static implicit operator SpriteRef(string key) => new(key);
}
