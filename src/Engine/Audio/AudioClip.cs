namespace engine.audio;

/// <summary>A sound by asset key (a path relative to the repository's assets/ folder, such as "audio/click.wav").</summary>
/// <param name="Length">Duration in seconds when known (lets the headless device end one-shots); 0 when unknown.</param>
public sealed record AudioClip(string Key, float Length = 0f)
{
    /// <summary>A sound the game saved under the data directory (downloaded map music).</summary>
    public static AudioClip FromDataFile(string relativePath, float length = 0f) => new(rendering.SpriteRef.DataPrefix + relativePath, length);

    public override string ToString() => Key;
}
