namespace engine;

/// <summary>A recipe for an object tree: each instantiation runs the builder on a fresh root, then wakes the whole tree at once.</summary>
public sealed class Prefab
{
    private readonly Action<GameObject> build;

    public Prefab(string name, Action<GameObject> build)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    /// <summary>The name given to the root of each instance.</summary>
    public string Name { get; }

    internal void Build(GameObject root) => build(root);
}
