namespace engine.rendering;

/// <summary>A sprite's asset key: a path relative to the repository's assets/ folder, such as "sprites/ball.png".</summary>
public readonly record struct SpriteRef(string Key)
{
    /// <summary>No sprite: an image without one draws a plain (or rounded) panel.</summary>
    public static readonly SpriteRef None = default;

    public bool IsNone => string.IsNullOrEmpty(Key);

    public override string ToString() => Key ?? string.Empty;

    public static implicit operator SpriteRef(string key) => new(key);
}
