namespace engine.automation;

/// <summary>
/// An object path with wildcards, as automation steps name groups of objects: names joined by "/", where "*" in a
/// name stands for any run of characters and "?" for one, and a "**" segment for any number of objects between (none
/// included), so "Level/**/Ticket*/Cells/0_*" names every such cell however deep the tickets sit.
/// </summary>
public sealed class ScenePathPattern
{
    private const string AnyDepth = "**";

    private readonly string[] segments;
    private readonly HashSet<GameObject> found = [];

    public ScenePathPattern(string pattern)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(pattern);
        Text = pattern;
        segments = pattern.Split('/');
    }

    public string Text { get; }

    /// <summary>True when the path holds a wildcard (a plain path names at most one object).</summary>
    public bool HasWildcards => Text.AsSpan().IndexOfAny('*', '?') >= 0;

    /// <summary>Adds to <paramref name="results"/> every live object the pattern names, in draw order (parents first, children in order).</summary>
    public void FindActive(SceneManager scenes, List<GameObject> results)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(results);
        found.Clear();
        foreach (var root in scenes.ActiveScene.RootObjects)
        {
            Collect(root, 0, results);
        }

        foreach (var root in scenes.PersistentScene.RootObjects)
        {
            Collect(root, 0, results);
        }
    }

    /// <summary>Whether one name matches one segment of a pattern ("*" any run, "?" one character).</summary>
    public static bool NameMatches(ReadOnlySpan<char> pattern, ReadOnlySpan<char> name)
    {
        // Greedy match with one backtrack point, enough for "*" and "?".
        int p = 0, n = 0, star = -1, resume = 0;
        while (n < name.Length)
        {
            if (p < pattern.Length && (pattern[p] == '?' || pattern[p] == name[n]))
            {
                p++;
                n++;
            }
            else if (p < pattern.Length && pattern[p] == '*')
            {
                star = p++;
                resume = n;
            }
            else if (star >= 0)
            {
                p = star + 1;
                n = ++resume;
            }
            else
            {
                return false;
            }
        }

        while (p < pattern.Length && pattern[p] == '*')
        {
            p++;
        }

        return p == pattern.Length;
    }

    public override string ToString() => Text;

    private void Add(GameObject node, List<GameObject> results)
    {
        // Several ways through "**" can reach one object; it is named once.
        if (found.Add(node))
        {
            results.Add(node);
        }
    }

    private void Collect(GameObject node, int depth, List<GameObject> results)
    {
        if (!node.ActiveInHierarchy || node.IsDestroyed)
        {
            return;
        }

        if (segments[depth] == AnyDepth)
        {
            if (depth == segments.Length - 1)
            {
                Add(node, results);
            }
            else
            {
                // "**" standing for no object: this node meets the next segment.
                Collect(node, depth + 1, results);
            }

            for (var i = 0; i < node.ChildCount; i++)
            {
                Collect(node.GetChild(i), depth, results);
            }

            return;
        }

        if (!NameMatches(segments[depth], node.Name))
        {
            return;
        }

        if (depth == segments.Length - 1)
        {
            Add(node, results);
            return;
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            Collect(node.GetChild(i), depth + 1, results);
        }
    }
}
