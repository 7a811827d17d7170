using System.Text.Json;
using veltrane.tambola;

namespace helper.firebase;

/// <summary>The encryption passwords of the save file, the stored database endpoint and the daily quests, read from a settings file.</summary>
/// <remarks>
/// The defaults are the values every existing save was written with, so a missing settings file still reads old
/// saves. The values are secrets: never log them. <see cref="ToString"/> hides them.
/// </remarks>
public sealed record GameSecrets
{
    /// <summary>The settings file looked for in the data directory, then next to the executable.</summary>
    public const string FILE_NAME = "game_secrets.json";

    private static GameSecrets current = new();

    /// <summary>The secrets in use by this process; the host (or the first persistence controller) sets them from <see cref="Load"/>.</summary>
    public static GameSecrets Current
    {
        get => current;
        set
        {
            current = value ?? throw new ArgumentNullException(nameof(value));
            IsLoaded = true;
        }
    }

    /// <summary>True once <see cref="Current"/> was set in this process.</summary>
    public static bool IsLoaded { get; private set; }

    public string SaveFilePassword { get; init; } = "Lw3!gaQ$vv_Ne8%zuM5hT";

    public string EndpointPassword { get; init; } = "Hb4%nuRe_9wKj";

    public string DailyQuestPassword { get; init; } = "Tj&&weN71zo";

    /// <summary>Reads the first settings file found in <paramref name="directories"/>; keys it lacks keep their defaults.</summary>
    /// <param name="log">Receives one line saying where the settings came from (never their values).</param>
    public static GameSecrets Load(IEnumerable<string> directories, Action<string>? log = null)
    {
        foreach (var directory in directories)
        {
            var path = Path.Combine(directory, FILE_NAME);
            if (!File.Exists(path)) continue;
            try
            {
                var loaded = JsonSerializer.Deserialize<GameSecrets>(File.ReadAllText(path), DataAssetJson.Options);
                if (loaded is not null && loaded.IsComplete)
                {
                    log?.Invoke("Secrets loaded from " + path);
                    return loaded;
                }
                log?.Invoke("Secrets file " + path + " has an empty value; using the built-in secrets");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                log?.Invoke("Secrets file " + path + " could not be read (" + e.GetType().Name + "); using the built-in secrets");
            }
        }
        return new GameSecrets();
    }

    private bool IsComplete =>
        !string.IsNullOrEmpty(SaveFilePassword) && !string.IsNullOrEmpty(EndpointPassword) && !string.IsNullOrEmpty(DailyQuestPassword);

    public override string ToString() => nameof(GameSecrets) + " { (hidden) }";

    internal static void ResetForTests()
    {
        current = new GameSecrets();
        IsLoaded = false;
    }
}
