using System.Text.Json;
using System.Text.Json.Nodes;

namespace backend.storage;

/// <summary>
/// The JSON tree of one database instance, kept as one document per user node ("Users/uid"). On PostgreSQL the
/// document is jsonb, read under a row lock for a write, and a write that changes one member of existing objects
/// updates that member in place rather than the whole document.
/// </summary>
public sealed class JsonTreeStore(SqlDatabase database)
{
    /// <summary>The deepest user node stored: what a JSON reader with the usual limit (the client's too) reads back.</summary>
    public const int MaxDepth = 64;

    // Nodes stored before the depth was checked on write may be deeper; they are still read, so they can be cleared.
    private static readonly JsonDocumentOptions StoredDocument = new() { MaxDepth = 4 * MaxDepth };

    /// <summary>The node at the path (absent as null); the path must lie within a user node.</summary>
    public JsonNode? Get(string instance, DatabasePath path)
    {
        lock (database.Gate)
        {
            JsonNode? document = Load(instance, path.Segments[1], forUpdate: false);
            return Navigate(document, path.Segments, 2)?.DeepClone();
        }
    }

    /// <summary>Replaces the node; a null value removes it.</summary>
    public void Put(string instance, DatabasePath path, JsonNode? value)
    {
        lock (database.Gate)
        {
            using var transaction = database.BeginTransaction();
            string uid = path.Segments[1];
            // Clearing the whole user node needs nothing of what it holds.
            JsonNode? document = value is null && path.Segments.Count == 2 ? null : Load(instance, uid, forUpdate: true);
            bool inPlace = CanWriteInPlace(document, path.Segments);
            document = Replace(document, path.Segments, 2, Prune(value?.DeepClone()));
            if (inPlace && CanWriteInPlace(document, path.Segments))
                SaveMembers(instance, uid, document!, [path.Segments], adds: value is not null);
            else
                Save(instance, uid, document, adds: value is not null);
            transaction.Commit();
        }
    }

    /// <summary>Sets each given child of the node; a null child removes it.</summary>
    public void Patch(string instance, DatabasePath path, JsonObject children)
    {
        lock (database.Gate)
        {
            using var transaction = database.BeginTransaction();
            string uid = path.Segments[1];
            JsonNode? document = Load(instance, uid, forUpdate: true);
            List<IReadOnlyList<string>> members = [.. children.Select(c => (IReadOnlyList<string>)[.. path.Segments, c.Key])];
            bool inPlace = members.All(m => CanWriteInPlace(document, m));
            var segments = path.Segments.ToList();
            foreach (var (key, child) in children)
            {
                segments.Add(key);
                document = Replace(document, segments, 2, Prune(child?.DeepClone()));
                segments.RemoveAt(segments.Count - 1);
            }
            if (inPlace && members.All(m => CanWriteInPlace(document, m)))
                SaveMembers(instance, uid, document!, members, adds: children.Any(c => c.Value is not null));
            else
                Save(instance, uid, document, adds: children.Any(c => c.Value is not null));
            transaction.Commit();
        }
    }

    public void Delete(string instance, DatabasePath path) => Put(instance, path, null);

    private JsonNode? Load(string instance, string uid, bool forUpdate)
    {
        using var command = database.Command(
            database.IsPostgres
                ? "SELECT json::text FROM nodes WHERE instance = $instance AND uid = $uid" + (forUpdate ? " FOR UPDATE" : "")
                : "SELECT json FROM nodes WHERE instance = $instance AND uid = $uid",
            ("$instance", instance), ("$uid", uid));
        return command.ExecuteScalar() is string json ? JsonNode.Parse(json, documentOptions: StoredDocument) : null;
    }

    /// <summary>
    /// Whether a write of the member at the path can go in place: on PostgreSQL, below the user node, with every
    /// node above the member an object in the stored document (no array turned object, no emptied parent pruned).
    /// </summary>
    private bool CanWriteInPlace(JsonNode? document, IReadOnlyList<string> segments)
    {
        if (!database.IsPostgres || document is null || segments.Count < 3)
            return false;
        JsonNode? node = document;
        for (int i = 2; i < segments.Count - 1; i++)
        {
            if (node is not JsonObject o)
                return false;
            node = o[segments[i]];
        }
        return node is JsonObject;
    }

    /// <summary>Writes only the given members of the stored jsonb document, each set or removed as the document now has it.</summary>
    private void SaveMembers(string instance, string uid, JsonNode document, IEnumerable<IReadOnlyList<string>> members, bool adds)
    {
        if (adds && Depth(document) > MaxDepth)
            throw new NodeTooDeepException();
        if (document.ToJsonString().Length > MaxNodeBytes)
            throw new NodeTooLargeException();
        foreach (IReadOnlyList<string> member in members)
        {
            string[] inside = [.. member.Skip(2)];
            JsonNode? value = Navigate(document, member, 2);
            using var command = value is null
                ? database.Command("UPDATE nodes SET json = json #- $path::text[] WHERE instance = $instance AND uid = $uid",
                    ("$instance", instance), ("$uid", uid), ("$path", inside))
                : database.Command("UPDATE nodes SET json = jsonb_set(json, $path::text[], $value::jsonb, true) WHERE instance = $instance AND uid = $uid",
                    ("$instance", instance), ("$uid", uid), ("$path", inside), ("$value", value.ToJsonString()));
            command.ExecuteNonQuery();
        }
    }

    /// <summary>The largest stored user node, as compact JSON.</summary>
    public const int MaxNodeBytes = 1 << 20;

    /// <param name="adds">False for a write that only removes: it never makes a node deeper, so it may clear part of one stored too deep.</param>
    private void Save(string instance, string uid, JsonNode? document, bool adds)
    {
        if (adds && Depth(document) > MaxDepth)
            throw new NodeTooDeepException();
        string? json = document?.ToJsonString();
        if (json is not null && json.Length > MaxNodeBytes)
            throw new NodeTooLargeException();
        using var command = document is null
            ? database.Command("DELETE FROM nodes WHERE instance = $instance AND uid = $uid", ("$instance", instance), ("$uid", uid))
            : database.Command(
                "INSERT INTO nodes (instance, uid, json) VALUES ($instance, $uid, " + (database.IsPostgres ? "$json::jsonb" : "$json") + ") " +
                "ON CONFLICT (instance, uid) DO UPDATE SET json = excluded.json",
                ("$instance", instance), ("$uid", uid), ("$json", json));
        command.ExecuteNonQuery();
    }

    private static JsonNode? Navigate(JsonNode? node, IReadOnlyList<string> segments, int from)
    {
        for (int i = from; i < segments.Count && node is not null; i++)
        {
            node = node switch
            {
                JsonObject o => o[segments[i]],
                JsonArray a when int.TryParse(segments[i], out int index) && index >= 0 && index < a.Count => a[index],
                _ => null,
            };
        }
        return node;
    }

    /// <summary>Returns the document with the node at segments[from..] replaced; empty objects vanish, as absent nodes do.</summary>
    private static JsonNode? Replace(JsonNode? node, IReadOnlyList<string> segments, int from, JsonNode? value)
    {
        if (from == segments.Count)
            return value;
        string key = segments[from];
        if (node is JsonArray array && int.TryParse(key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index))
        {
            // Keep a stored array an array while the write replaces or appends an element.
            if (index < array.Count)
            {
                JsonNode? element = array[index];
                array[index] = null;
                JsonNode? written = Replace(element, segments, from + 1, value);
                if (written is not null)
                {
                    array[index] = written;
                    return array;
                }
                if (index == array.Count - 1)
                {
                    array.RemoveAt(index);
                    return array.Count == 0 ? null : array;
                }
            }
            else if (index == array.Count)
            {
                JsonNode? appended = Replace(null, segments, from + 1, value);
                if (appended is null)
                    return array;
                array.Add(appended);
                return array;
            }
        }
        JsonObject container = node as JsonObject ?? ArrayAsObject(node as JsonArray) ?? new JsonObject();
        JsonNode? existing = container[key];
        container.Remove(key);
        JsonNode? replaced = Replace(existing, segments, from + 1, value);
        if (replaced is not null)
            container[key] = replaced;
        return container.Count == 0 ? null : container;
    }

    /// <summary>An array addressed by index becomes an object keyed "0", "1", ...: the tree has no array nodes of its own.</summary>
    private static JsonObject? ArrayAsObject(JsonArray? array)
    {
        if (array is null)
            return null;
        var o = new JsonObject();
        for (int i = 0; i < array.Count; i++)
        {
            if (array[i] is JsonNode item)
                o[i.ToString(System.Globalization.CultureInfo.InvariantCulture)] = item.DeepClone();
        }
        return o;
    }

    /// <summary>Drops null members and empty objects, so a stored tree never holds an empty node.</summary>
    private static JsonNode? Prune(JsonNode? node)
    {
        if (node is JsonObject o)
        {
            foreach (var key in o.Select(p => p.Key).ToList())
            {
                JsonNode? child = o[key];
                o.Remove(key);
                JsonNode? pruned = Prune(child);
                if (pruned is not null)
                    o[key] = pruned;
            }
            return o.Count == 0 ? null : o;
        }
        return node;
    }

    /// <summary>How deeply objects and arrays nest in the node (a plain value is 0).</summary>
    private static int Depth(JsonNode? node) => node switch
    {
        JsonObject o => 1 + o.Select(p => Depth(p.Value)).DefaultIfEmpty(0).Max(),
        JsonArray a => 1 + a.Select(Depth).DefaultIfEmpty(0).Max(),
        _ => 0,
    };

    /// <summary>The write would nest the user's node deeper than <see cref="MaxDepth"/>; nothing was stored.</summary>
    public sealed class NodeTooDeepException() : Exception($"The node would be nested more than {MaxDepth} deep.");

    /// <summary>The write would make the user's node larger than <see cref="MaxNodeBytes"/>; nothing was stored.</summary>
    public sealed class NodeTooLargeException() : Exception("The node would be too large.");
}
