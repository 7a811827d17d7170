namespace engine.rendering;

/// <summary>A font's asset key: a path relative to the repository's assets/ folder, such as "fonts/DejaVuSans.ttf".</summary>
public readonly record struct FontRef(string Key)
{
    /// <summary>The window backend's bundled default font.</summary>
    public static readonly FontRef Default = default;

    public bool IsDefault => string.IsNullOrEmpty(Key);

    public override string ToString() => Key ?? string.Empty;

    public static implicit operator FontRef(string key) => new(key);
}
