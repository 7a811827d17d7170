/*
 * Parses remote configuration text into a dictionary of JSON elements and converts each value only
 * when a getter asks for it. TryParse is the way in from text, and its result does not change
 * afterwards. Each getter looks up its key and returns the caller's default when the key is
 * missing or its value cannot be converted, so callers need no error handling of their own.
 */
using System.Globalization;
using System.Text.Json;

namespace veltrane.tambola;

/// <summary>One set of remote configuration values (a flat JSON object), read through typed getters with defaults.</summary>
/// <remarks>A value of the wrong kind reads as the default, so one bad key never stops the rest from applying.</remarks>
public sealed class RemoteConfigValues
{
    private readonly Dictionary<string, JsonElement> values;

    private RemoteConfigValues(Dictionary<string, JsonElement> values)
    {
        this.values = values;
    }

    public static RemoteConfigValues Empty { get; } = new(new Dictionary<string, JsonElement>(StringComparer.Ordinal));

    public IEnumerable<string> Keys => values.Keys;

    /// <summary>Reads a flat JSON object; anything else is refused with a reason.</summary>
    public static bool TryParse(string json, out RemoteConfigValues config, out string? error)
    {
        // Set before parsing, so both failure paths hand back an empty configuration rather than
        // null.
        config = Empty;
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "remote configuration is not a JSON object";
                return false;
            }
            var map = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            // The clone is needed because the document is disposed on return, which would
            // invalidate its elements. Assigning by index lets the last of duplicate keys win,
            // where Add would throw.
            foreach (var property in document.RootElement.EnumerateObject()) map[property.Name] = property.Value.Clone();
            config = new RemoteConfigValues(map);
            error = null;
            return true;
        }
        catch (JsonException e)
        {
            error = "remote configuration is not valid JSON: " + e.Message;
            return false;
        }
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "")
    {
        if (!values.TryGetValue(key, out var value)) return defaultValue;
        // Numbers and booleans come back as their JSON text, so 8080 reads as "8080"; null, arrays
        // and objects give the default.
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString() ?? defaultValue,
            JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
            _ => defaultValue,
        };
    }

    public long GetLong(string key, long defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var value)) return defaultValue;
        // A fraction such as 2.5 fails here and ends at the default; it is not rounded.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var number)) return number;
        if (value.ValueKind == JsonValueKind.String && long.TryParse(value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out number)) return number;
        return defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        var number = GetLong(key, defaultValue);
        // Checks the range before the cast, so 3000000000 gives the default instead of wrapping to
        // a negative number.
        return number is >= int.MinValue and <= int.MaxValue ? (int)number : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var value)) return defaultValue;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number)) return (float)number;
        // Double parsing accepts the texts "NaN" and "Infinity", so the finite check turns them
        // into the default.
        if (value.ValueKind == JsonValueKind.String
            && double.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out number)
            && double.IsFinite(number))
        {
            return (float)number;
        }
        return defaultValue;
    }

    public bool GetBool(string key, bool defaultValue = false)
    {
        if (!values.TryGetValue(key, out var value)) return defaultValue;
        // Text matches "true" or "false" in any letter case; the number 1 and the text "1" give
        // the default.
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            JsonValueKind.String when bool.TryParse(value.GetString(), out var flag) => flag,
            _ => defaultValue,
        };
    }
}
