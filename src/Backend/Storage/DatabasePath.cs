namespace backend.storage;

/// <summary>A validated path of the JSON tree: plain key segments only, so no traversal and no odd characters reach storage.</summary>
public sealed class DatabasePath
{
    public const string Root = "Users";
    public const int MaxSegments = 32;
    public const int MaxSegmentLength = 128;

    private DatabasePath(string[] segments) => Segments = segments;

    /// <summary>The path's keys from the root, in order; empty for the root itself.</summary>
    public IReadOnlyList<string> Segments { get; }

    /// <summary>Parses "a/b/c" (an empty text is the root); false for empty segments, "." or "..", or characters outside letters, digits, '-', '_', ':' and '@'.</summary>
    public static bool TryParse(string? text, out DatabasePath path)
    {
        path = new DatabasePath([]);
        if (string.IsNullOrEmpty(text))
            return true;
        string[] segments = text.Split('/');
        if (segments.Length > MaxSegments)
            return false;
        foreach (string segment in segments)
        {
            if (!IsValidKey(segment))
                return false;
        }
        path = new DatabasePath(segments);
        return true;
    }

    public static bool IsValidKey(string key)
    {
        if (key.Length == 0 || key.Length > MaxSegmentLength)
            return false;
        foreach (char c in key)
        {
            bool ok = c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_' or ':' or '@';
            if (!ok)
                return false;
        }
        return true;
    }

    /// <summary>True when the path is the node "Users/uid" or lies below it.</summary>
    public bool IsWithinUser(string uid) => Segments.Count >= 2 && Segments[0] == Root && Segments[1] == uid;

    public override string ToString() => string.Join('/', Segments);
}
