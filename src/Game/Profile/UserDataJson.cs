/*
 * Turns a UserData record into compact JSON text and back. Serialize writes every key by hand,
 * with WriteInts and WriteBools for the arrays. Deserialize parses the text, walks the keys of the
 * root object and passes each known value to a small converter, which gives an empty value for a
 * wrong kind instead of throwing. TryDeserialize wraps it for callers that want a message rather
 * than a JsonException. The key strings stand in both directions and must match exactly, case
 * included, so a new field needs a line in Serialize and a case in Deserialize.
 */
using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace veltrane.tambola;

/// <summary>Reads and writes the user record's JSON: compact, keys in field order, absent values as "" and [].</summary>
/// <remarks>
/// Written by hand rather than by the serializer so that the key order and the forms of absent values stay
/// fixed whatever the runtime's reflection order. Reading accepts any key order and ignores unknown keys.
/// </remarks>
public static class UserDataJson
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        // Keep names and "+" as they are, like the record's other writers; only what JSON requires is escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Throws on a null record, while null strings and arrays inside it are written as empty. A
    /// round trip therefore does not keep the difference between a null array and an empty one.
    /// </summary>
    public static string Serialize(UserData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var buffer = new ArrayBufferWriter<byte>(1024);
        // The writer's block must end before the buffer is read: disposing the writer flushes its
        // pending bytes, and without that the text would come out short or empty.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("UserName", data.UserName ?? string.Empty);
            w.WriteString("UserId", data.UserId ?? string.Empty);
            w.WriteString("FBId", data.FBId ?? string.Empty);
            w.WriteString("AppleId", data.AppleId ?? string.Empty);
            w.WriteNumber("AvatarId", data.AvatarId);
            w.WriteNumber("SerialNumber", data.SerialNumber);
            w.WriteNumber("Gems", data.Gems);
            w.WriteNumber("BingoCredit", data.BingoCredit);
            WriteInts(w, "Powerups", data.Powerups);
            w.WriteNumber("XP", data.XP);
            WriteInts(w, "PuzzlePiecesCollected", data.PuzzlePiecesCollected);
            w.WriteNumber("CurrentMap", data.CurrentMap);
            w.WriteNumber("MapUnlocked", data.MapUnlocked);
            w.WriteStartArray("MapPuzzlePieces");
            foreach (var piece in data.MapPuzzlePieces ?? [])
            {
                // A null piece still gives an object with an empty Collected array, so the pieces
                // after it keep their index.
                w.WriteStartObject();
                WriteBools(w, "Collected", piece?.Collected);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("FirstOpenedDay", data.FirstOpenedDay);
            w.WriteNumber("LastOpenedDay", data.LastOpenedDay);
            WriteBools(w, "DailyBonusCollected", data.DailyBonusCollected);
            w.WriteNumber("MatchesPlayed", data.MatchesPlayed);
            w.WriteNumber("TotalBingos", data.TotalBingos);
            w.WriteNumber("TicketsPlayed", data.TicketsPlayed);
            w.WriteNumber("PowerupUsed", data.PowerupUsed);
            w.WriteNumber("LastBingoSince", data.LastBingoSince);
            w.WriteString("AppVersion", data.AppVersion ?? string.Empty);
            w.WriteNumber("GMTTimeDifference", data.GMTTimeDifference);
            WriteInts(w, "AchievementLevel", data.AchievementLevel);
            WriteInts(w, "AchievementCollectLevel", data.AchievementCollectLevel);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Parses a record; a key that is missing or of the wrong kind leaves its field at the empty default.</summary>
    /// <exception cref="JsonException">The text is not JSON or not an object.</exception>
    public static UserData Deserialize(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        // The document is disposed on leaving the method, so the converters must copy values out
        // into strings, numbers and finished arrays; no JsonElement may end up in the record.
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the user record is not a JSON object");
        }
        var d = new UserData();
        // Keys are taken in the order of the text, so for a repeated key the last one wins, even
        // when its value is of the wrong kind and sets the field back to empty.
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "UserName": d.UserName = Str(v); break;
                case "UserId": d.UserId = Str(v); break;
                case "FBId": d.FBId = Str(v); break;
                case "AppleId": d.AppleId = Str(v); break;
                case "AvatarId": d.AvatarId = Int(v); break;
                case "SerialNumber": d.SerialNumber = Int(v); break;
                case "Gems": d.Gems = Int(v); break;
                case "BingoCredit": d.BingoCredit = Int(v); break;
                case "Powerups": d.Powerups = Ints(v); break;
                case "XP": d.XP = Int(v); break;
                case "PuzzlePiecesCollected": d.PuzzlePiecesCollected = Ints(v); break;
                case "CurrentMap": d.CurrentMap = Int(v); break;
                case "MapUnlocked": d.MapUnlocked = Int(v); break;
                case "MapPuzzlePieces": d.MapPuzzlePieces = Pieces(v); break;
                case "FirstOpenedDay": d.FirstOpenedDay = Long(v); break;
                case "LastOpenedDay": d.LastOpenedDay = Long(v); break;
                case "DailyBonusCollected": d.DailyBonusCollected = Bools(v); break;
                case "MatchesPlayed": d.MatchesPlayed = Int(v); break;
                case "TotalBingos": d.TotalBingos = Int(v); break;
                case "TicketsPlayed": d.TicketsPlayed = Int(v); break;
                case "PowerupUsed": d.PowerupUsed = Int(v); break;
                case "LastBingoSince": d.LastBingoSince = Int(v); break;
                case "AppVersion": d.AppVersion = Str(v); break;
                case "GMTTimeDifference": d.GMTTimeDifference = Int(v); break;
                case "AchievementLevel": d.AchievementLevel = Ints(v); break;
                case "AchievementCollectLevel": d.AchievementCollectLevel = Ints(v); break;
            }
        }
        return d;
    }

    /// <summary>
    /// On failure data is a new, empty record rather than null, so callers must look at the result
    /// before they keep or store it. Only JsonException is turned into false; a null text still
    /// throws ArgumentNullException.
    /// </summary>
    public static bool TryDeserialize(string json, out UserData data, out string? error)
    {
        try
        {
            data = Deserialize(json);
            error = null;
            return true;
        }
        catch (JsonException e)
        {
            data = new UserData();
            error = e.Message;
            return false;
        }
    }

    private static void WriteInts(Utf8JsonWriter w, string name, int[]? values)
    {
        w.WriteStartArray(name);
        foreach (var value in values ?? [])
        {
            w.WriteNumberValue(value);
        }
        w.WriteEndArray();
    }

    private static void WriteBools(Utf8JsonWriter w, string name, bool[]? values)
    {
        w.WriteStartArray(name);
        foreach (var value in values ?? [])
        {
            w.WriteBooleanValue(value);
        }
        w.WriteEndArray();
    }

    private static string Str(JsonElement v) => v.ValueKind == JsonValueKind.String ? v.GetString() ?? string.Empty : string.Empty;

    /// <summary>
    /// Takes whole numbers exactly and falls back to double for forms such as 5.0 or 1e3, which
    /// TryGetInt64 refuses. Other kinds, including a number in quotes, give 0.
    /// </summary>
    private static long Long(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Number) return 0;
        if (v.TryGetInt64(out var l)) return l;
        // A tree database may hand integers back as floating-point numbers.
        var d = v.GetDouble();
        // The cast drops the fraction, so 12.7 gives 12 and -2.9 gives -2. The range test comes
        // first because long.MaxValue becomes 2^63 as a double, one more than a long can hold;
        // such values and infinities give 0.
        return double.IsFinite(d) && Math.Abs(d) < long.MaxValue ? (long)d : 0;
    }

    /// <summary>
    /// A value outside the int range becomes 0 instead of wrapping: 3000000000 gives 0, not a
    /// negative number.
    /// </summary>
    private static int Int(JsonElement v)
    {
        var l = Long(v);
        return l is >= int.MinValue and <= int.MaxValue ? (int)l : 0;
    }

    /// <summary>
    /// Only the literal true counts; 1 and "true" are read as false.
    /// </summary>
    private static bool Bool(JsonElement v) => v.ValueKind == JsonValueKind.True;

    /// <summary>
    /// A bad element becomes 0 but keeps its place, so [1,"x",3] gives [1,0,3] and the later
    /// indexes still fit. A value that is not an array gives null, which Serialize writes as [].
    /// </summary>
    private static int[]? Ints(JsonElement v) =>
        v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().Select(Int).ToArray() : null;

    private static bool[]? Bools(JsonElement v) =>
        v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().Select(Bool).ToArray() : null;

    /// <summary>
    /// Each element yields one piece, even one that is no object or has no Collected key, so a
    /// piece's index stays that of its map entry. ToArray runs the lazy query at once, while the
    /// document is still open.
    /// </summary>
    private static MapPuzzlePiece[]? Pieces(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array) return null;
        return v.EnumerateArray().Select(e =>
        {
            var piece = new MapPuzzlePiece();
            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("Collected", out var c))
            {
                piece.Collected = Bools(c) ?? [];
            }
            return piece;
        }).ToArray();
    }
}
