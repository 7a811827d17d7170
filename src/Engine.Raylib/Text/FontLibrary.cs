using engine.raylib.assets;
using engine.rendering;

namespace engine.raylib.text;

/// <summary>
/// The fonts of the game by asset key, loaded on first use, with the bundled default for an empty key or a
/// font that cannot be read; also the real text measurer, so layout matches what the window draws.
/// </summary>
public sealed class FontLibrary : ITextMeasurer
{
    /// <summary>The font used when a text names none.</summary>
    public const string DefaultFontKey = "fonts/DejaVuSans.ttf";

    private readonly AssetLocator assets;
    private readonly Action<string> warn;
    private readonly Dictionary<string, FontFace> faces = new(StringComparer.Ordinal);
    private FontFace? defaultFace;
    private string? lastKey;
    private FontFace? lastFace;

    public FontLibrary(AssetLocator assets, Action<string>? warn = null)
    {
        this.assets = assets;
        this.warn = warn ?? (_ => { });
    }

    /// <summary>The face for a font reference; falls back to the default font (with one warning) when the key is unusable.</summary>
    /// <exception cref="FileNotFoundException">Not even the bundled default font can be read.</exception>
    public FontFace Get(FontRef font)
    {
        if (font.IsDefault)
        {
            return Default;
        }

        // Texts mostly repeat the same key frame after frame.
        if (ReferenceEquals(font.Key, lastKey) && lastFace is not null)
        {
            return lastFace;
        }

        if (!faces.TryGetValue(font.Key, out var face))
        {
            face = TryLoad(font.Key) ?? Default;
            faces[font.Key] = face;
        }

        lastKey = font.Key;
        lastFace = face;
        return face;
    }

    public FontFace Default => defaultFace ??= TryLoad(DefaultFontKey)
        ?? throw new FileNotFoundException($"The bundled font {DefaultFontKey} is missing under {assets.Root}.");

    public float MeasureWidth(FontRef font, float size, ReadOnlySpan<char> text) => Get(font).MeasureWidth(text, size);

    public float LineHeight(FontRef font, float size) => size;

    private FontFace? TryLoad(string key)
    {
        if (!assets.TryResolve(key, out var path))
        {
            warn($"Font key \"{key}\" is not a file under the assets folder; using the default font.");
            return null;
        }

        try
        {
            return FontFace.Load(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            warn($"Font \"{key}\" could not be loaded ({e.Message}); using the default font.");
            return null;
        }
    }
}
