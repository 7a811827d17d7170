/*
 * Holds settings in three in-memory dictionaries, one per value kind, and mirrors them to a JSON
 * file. The constructor loads the file, or a leftover temporary copy when the main one is missing
 * or unreadable; from then on the getters and setters touch memory alone. Setters and deletes
 * raise the dirty flag when something really changes, and the owner has to call Save or
 * SaveIfDirty for the change to reach the disk. Disk errors are logged rather than thrown, so
 * callers learn of a failed save from the returned false.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace engine;

/// <summary>The game's small key-value settings (int, float, string), kept in one JSON file in the data directory.</summary>
/// <remarks>
/// Saving writes a temporary file, flushes it to disk and renames it over the old one, so the file on disk is
/// always either the previous or the new content. A file that cannot be read is moved aside and logged;
/// the game then starts from empty settings instead of crashing.
/// </remarks>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    /// <summary>
    /// The setters keep a key in at most one of these three dictionaries. Ordinal comparison makes
    /// keys case-sensitive, so "Volume" and "volume" are two settings.
    /// </summary>
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Log log;
    /// <summary>
    /// Supplies the timestamp in the name of a file that is set aside; settings themselves carry no
    /// time.
    /// </summary>
    private readonly Func<DateTime> utcNow;

    public Preferences(string filePath, Log log, Func<DateTime>? utcNow = null)
    {
        FilePath = filePath ?? throw new ArgumentNullException(nameof(filePath));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.utcNow = utcNow ?? (static () => DateTime.UtcNow);
        // Must stay last: loading uses the path, the log and possibly the clock assigned above.
        Load();
    }

    public string FilePath { get; }

    public string TempPath => FilePath + ".tmp";

    private bool dirty;
    /// <summary>
    /// Set by a failed Save and cleared by the next change, which is what lets SaveIfDirty try
    /// again. It stays separate from the dirty flag because the data is still unsaved after a
    /// failure.
    /// </summary>
    private bool failedSinceChange;

    /// <summary>True when something changed since the last successful save.</summary>
    public bool IsDirty
    {
        get => dirty;
        private set
        {
            dirty = value;
            // Clearing the dirty flag leaves the failure mark alone; that is harmless, since
            // SaveIfDirty looks at the mark only while dirty, and becoming dirty resets it.
            if (value)
            {
                failedSinceChange = false;
            }
        }
    }

    /// <summary>
    /// Looks among the ints alone and converts nothing: after SetFloat("x", 3f), GetInt("x", 1)
    /// returns 1.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var value) ? value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var value) ? value : defaultValue;

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Runs before the comparison so that a value of another kind under this key is gone even
        // when the int is then stored as new.
        RemoveOtherKinds(key, ints);
        // Writing the value already held leaves the dirty flag untouched, so repeated identical
        // writes cause no disk work and do not re-arm a failed save.
        if (!ints.TryGetValue(key, out var old) || old != value)
        {
            ints[key] = value;
            IsDirty = true;
        }
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        RemoveOtherKinds(key, floats);
        // Equals treats NaN as equal to NaN, whereas the != operator would mark the settings dirty
        // on each repeated write of NaN.
        if (!floats.TryGetValue(key, out var old) || !old.Equals(value))
        {
            floats[key] = value;
            IsDirty = true;
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Null is stored as an empty string, so the key exists afterwards; removing it takes
        // DeleteKey.
        value ??= string.Empty;
        RemoveOtherKinds(key, strings);
        if (!strings.TryGetValue(key, out var old) || old != value)
        {
            strings[key] = value;
            IsDirty = true;
        }
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        // The non-short-circuit | makes all three removals run; with || the first success would
        // skip the rest.
        if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (ints.Count + floats.Count + strings.Count > 0)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            IsDirty = true;
        }
    }

    /// <summary>Writes the settings to disk atomically; returns false (and logs) when the disk refuses.</summary>
    public bool Save()
    {
        try
        {
            // The full path is resolved first because a bare file name has no directory part of
            // its own.
            var directory = Path.GetDirectoryName(Path.GetFullPath(FilePath));
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            // Serializing before the temporary file is opened means a failure here leaves the disk
            // untouched.
            var bytes = Serialize();
            // The stream has to be closed before the move below, hence the inner block. Create
            // mode truncates whatever an earlier interrupted save left behind.
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                // Forces the content to disk before the rename; otherwise a power loss could leave
                // the new name pointing at incomplete data.
                stream.Flush(flushToDisk: true);
            }

            File.Move(TempPath, FilePath, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            failedSinceChange = true;
            log.Error($"Saving preferences to '{FilePath}' failed; they stay in memory and are retried after the next change.", error);
            return false;
        }
    }

    /// <summary>Saves when something changed; after a failed save it waits for the next change instead of retrying every frame.</summary>
    public bool SaveIfDirty() => !IsDirty || (!failedSinceChange && Save());

    /// <summary>
    /// The dictionary to keep is recognised by reference, so callers must pass one of the three
    /// fields; any other instance would get the key removed everywhere.
    /// </summary>
    private void RemoveOtherKinds<T>(string key, Dictionary<string, T> keep)
    {
        // A key holds one kind at a time: writing an int over a string replaces it.
        if (!ReferenceEquals(keep, ints) && ints.Remove(key))
        {
            IsDirty = true;
        }

        if (!ReferenceEquals(keep, floats) && floats.Remove(key))
        {
            IsDirty = true;
        }

        if (!ReferenceEquals(keep, strings) && strings.Remove(key))
        {
            IsDirty = true;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        // The writer buffers its output, so it must be disposed before the bytes are taken from
        // the stream.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", 1);
            writer.WriteStartObject("ints");
            foreach (var (key, value) in ints)
            {
                writer.WriteNumber(WellFormed(key), value);
            }

            writer.WriteEndObject();
            writer.WriteStartObject("floats");
            foreach (var (key, value) in floats)
            {
                // JSON has no number form for NaN or the infinities, and the writer would throw.
                // They are written as text such as "NaN", which TryRead parses back with the same
                // invariant culture.
                if (float.IsFinite(value))
                {
                    writer.WriteNumber(WellFormed(key), value);
                }
                else
                {
                    writer.WriteString(WellFormed(key), value.ToString(CultureInfo.InvariantCulture));
                }
            }

            writer.WriteEndObject();
            writer.WriteStartObject("strings");
            foreach (var (key, value) in strings)
            {
                writer.WriteString(WellFormed(key), WellFormed(value));
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>JSON cannot hold a lone surrogate; it is stored as U+FFFD rather than failing the whole save.</summary>
    private static string WellFormed(string text)
    {
        // The first loop looks for a lone surrogate and returns the same string if there is none,
        // so ordinary text costs no allocation. Otherwise the text is rebuilt from the start: 'a',
        // a lone high surrogate, 'b' becomes 'a', U+FFFD, 'b', while valid pairs are copied whole.
        var span = text.AsSpan();
        for (var i = 0; i < span.Length; i++)
        {
            if (!char.IsSurrogate(span[i]))
            {
                continue;
            }

            if (char.IsHighSurrogate(span[i]) && i + 1 < span.Length && char.IsLowSurrogate(span[i + 1]))
            {
                // Steps over the low half of a valid pair, which would otherwise look like a lone
                // surrogate on the next pass.
                i++;
                continue;
            }

            var builder = new StringBuilder(text.Length);
            for (var j = 0; j < span.Length; j++)
            {
                if (char.IsHighSurrogate(span[j]) && j + 1 < span.Length && char.IsLowSurrogate(span[j + 1]))
                {
                    builder.Append(span[j]).Append(span[j + 1]);
                    j++;
                }
                else
                {
                    builder.Append(char.IsSurrogate(span[j]) ? '\uFFFD' : span[j]);
                }
            }

            return builder.ToString();
        }

        return text;
    }

    private void Load()
    {
        var hasMain = File.Exists(FilePath);
        var hasTemp = File.Exists(TempPath);
        if (hasMain)
        {
            if (!TryRead(FilePath))
            {
                SetAside(FilePath);
                // The main file was unreadable: a complete leftover temp file is the newest good copy.
                if (hasTemp && TryRead(TempPath))
                {
                    log.Warning($"Preferences were recovered from the unfinished save '{TempPath}'.");
                    // The recovered values are not yet in the main file, so they count as unsaved.
                    // Returning here also skips the deletion below, keeping the temporary file as
                    // the copy on disk until the next save.
                    IsDirty = true;
                    return;
                }
            }

            if (hasTemp)
            {
                // The rename never happened, so the main file is the last good save; the temp file may be torn.
                TryDelete(TempPath);
            }

            return;
        }

        if (hasTemp)
        {
            // With no main file the temporary one is the sole candidate, for example when the
            // first save was cut off before its rename.
            if (TryRead(TempPath))
            {
                log.Warning($"Preferences were recovered from the unfinished save '{TempPath}'.");
                IsDirty = true;
            }
            else
            {
                SetAside(TempPath);
            }
        }
    }

    private bool TryRead(string path)
    {
        // Starts from empty because Load may call this twice, and entries from a rejected file
        // must not mix with those of the next.
        ints.Clear();
        floats.Clear();
        strings.Clear();
        try
        {
            var bytes = File.ReadAllBytes(path);
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("The preferences file is not a JSON object.");
            }

            // A missing section is accepted and leaves its dictionary empty, but a malformed
            // entry, such as 1.5 among the ints, throws and rejects the whole file.
            if (root.TryGetProperty("ints", out var intSection))
            {
                foreach (var entry in RequireObject(intSection, "ints"))
                {
                    ints[entry.Name] = entry.Value.GetInt32();
                }
            }

            if (root.TryGetProperty("floats", out var floatSection))
            {
                foreach (var entry in RequireObject(floatSection, "floats"))
                {
                    floats[entry.Name] = entry.Value.ValueKind == JsonValueKind.String
                        ? float.Parse(entry.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                        : entry.Value.GetSingle();
                }
            }

            if (root.TryGetProperty("strings", out var stringSection))
            {
                foreach (var entry in RequireObject(stringSection, "strings"))
                {
                    strings[entry.Name] = entry.Value.GetString() ?? string.Empty;
                }
            }

            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or JsonException
                                          or FormatException or InvalidOperationException or DecoderFallbackException)
        {
            log.Error($"Preferences file '{path}' cannot be read: {error.Message}");
            // Drops sections read before the error, so a failed read never leaves half a file's
            // settings in memory.
            ints.Clear();
            floats.Clear();
            strings.Clear();
            return false;
        }
    }

    private static JsonElement.ObjectEnumerator RequireObject(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object
            ? element.EnumerateObject()
            : throw new FormatException($"The '{name}' section is not a JSON object.");

    private void SetAside(string path)
    {
        // The stamp resolves to seconds, so setting the same path aside twice within one second
        // overwrites the earlier copy.
        var target = $"{path}.bad-{utcNow():yyyyMMddHHmmss}";
        try
        {
            File.Move(path, target, overwrite: true);
            log.Warning($"The unreadable preferences file was kept as '{target}'.");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // If the move fails the bad file stays in place and start-up continues; a later
            // successful save replaces a bad main file.
            log.Error($"The unreadable preferences file '{path}' could not be moved aside.", error);
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A warning is enough, because the next save truncates the leftover file anyway.
            log.Warning($"The leftover file '{path}' could not be removed: {error.Message}");
        }
    }
}
