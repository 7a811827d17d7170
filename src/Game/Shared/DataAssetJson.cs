using System.Text.Json;
using System.Text.Json.Serialization;

namespace veltrane.tambola;

/// <summary>How the game reads its designer data and settings files: forgiving of trailing commas, comments and the case of names, enums by name or number.</summary>
public static class DataAssetJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        PropertyNameCaseInsensitive = true,
        Converters = { new JsonStringEnumConverter() },
    };
}
