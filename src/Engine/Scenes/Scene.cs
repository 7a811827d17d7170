namespace engine;

/// <summary>One loaded scene: a name and its ordered root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, EngineContext context, bool persistent)
    {
        Name = name;
        Context = context;
        IsPersistent = persistent;
    }

    public string Name { get; }

    public EngineContext Context { get; }

    /// <summary>True for the scene that holds the objects kept across loads.</summary>
    public bool IsPersistent { get; }

    /// <summary>False while the builder runs (objects stay dormant) and after the scene is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    internal bool IsLive => IsLoaded;

    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>Creates a root object in this scene.</summary>
    public GameObject CreateRoot(string name)
    {
        var root = new GameObject(name, Context, detached: true);
        root.AttachAsRoot(this);
        return root;
    }

    /// <summary>Finds an object by a path whose first name is a root of this scene.</summary>
    public GameObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);
        foreach (var root in roots)
        {
            if (root.IsDestroyed || !rootName.SequenceEqual(root.Name))
            {
                continue;
            }

            if (slash < 0)
            {
                return root;
            }

            var found = root.Find(path[(slash + 1)..]);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public override string ToString() => Name;
}
