using System.Text.Json;

namespace veltrane.tambola;

/// <summary>The tips shown in the lobby while a match is awaited, read from the data asset tips.json.</summary>
public sealed class LobbyTips
{
    /// <summary>The asset's file name under the data folder.</summary>
    public const string FILE_NAME = "tips.json";

    public string[] Tips { get; set; } = [];

    /// <summary>Reads the asset's JSON; blank tips are dropped; on a fault gives no tips and the reason.</summary>
    public static bool TryParse(string json, out LobbyTips tips, out string? error)
    {
        tips = new LobbyTips();
        try
        {
            var parsed = JsonSerializer.Deserialize<LobbyTips>(json, DataAssetJson.Options);
            if (parsed?.Tips is null)
            {
                error = "tips data has no \"tips\" list";
                return false;
            }

            tips.Tips = Array.FindAll(parsed.Tips, t => !string.IsNullOrWhiteSpace(t));
            error = null;
            return true;
        }
        catch (JsonException e)
        {
            error = "tips data is not valid JSON: " + e.Message;
            return false;
        }
    }

    /// <summary>Reads the asset file; a missing or damaged file gives no tips and the reason.</summary>
    public static bool TryLoad(string path, out LobbyTips tips, out string? error)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            tips = new LobbyTips();
            error = $"tips data could not be read from {path}: {e.Message}";
            return false;
        }

        return TryParse(json, out tips, out error);
    }
}
