namespace engine;

/// <summary>A node of the scene tree: a name, an active flag, ordered children, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    internal readonly List<GameObject> children = new();
    private bool activeSelf = true;
    internal bool activeInHierarchy;
    internal Scene? scene;
    internal bool destroyQueued;
    internal bool heldUntilSceneLoaded;

    /// <summary>Creates a root object in the scene being built, or else the active scene.</summary>
    public GameObject(string name, EngineContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        Name = name ?? string.Empty;
        Context = context;
        Transform = new Transform(this);
        context.Scenes.AdoptRoot(this);
    }

    /// <summary>Creates an object as the last child of <paramref name="parent"/>.</summary>
    public GameObject(string name, GameObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Name = name ?? string.Empty;
        Context = parent.Context;
        Transform = new Transform(this);
        AttachTo(parent, parent.children.Count);
    }

    /// <summary>Creates an object outside every scene (prefab building); it stays dormant until attached.</summary>
    internal GameObject(string name, EngineContext context, bool detached)
    {
        _ = detached;
        Name = name ?? string.Empty;
        Context = context;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public EngineContext Context { get; }

    public Transform Transform { get; }

    public GameObject? Parent { get; private set; }

    public IReadOnlyList<GameObject> Children => children;

    public int ChildCount => children.Count;

    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its parents are active and it belongs to a loaded scene.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public bool IsDestroyed { get; private set; }

    /// <summary>The scene this object's root belongs to (null while detached or after destruction).</summary>
    public Scene? Scene
    {
        get
        {
            var node = this;
            while (node.Parent is not null)
            {
                node = node.Parent;
            }

            return node.scene;
        }
    }

    /// <summary>Names from the scene root down to this object, joined by '/'.</summary>
    public string Path
    {
        get
        {
            if (Parent is null)
            {
                return Name;
            }

            return Parent.Path + "/" + Name;
        }
    }

    public GameObject GetChild(int index) => children[index];

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component, letting <paramref name="configure"/> set its fields before its Awake runs.</summary>
    public T AddComponent<T>(Action<T> configure)
        where T : Component, new()
    {
        var component = new T();
        configure(component);
        return AddComponent(component);
    }

    /// <summary>Adds a component built by the caller (for components whose constructor takes arguments).</summary>
    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        }

        if (component.gameObject is not null)
        {
            throw new InvalidOperationException("This component already belongs to an object.");
        }

        component.gameObject = this;
        components.Add(component);
        if (activeInHierarchy)
        {
            Context.Lifecycle.Activate(component);
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>The first matching component on this object or below it, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeSelf)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every matching component on this object and below it, depth first in child order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeSelf)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in children)
        {
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first matching component on this object or one of its parents.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var node = this; node is not null; node = node.Parent)
        {
            var found = node.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Finds a descendant by a path of child names such as "Main/Daub"; null when any step is missing.</summary>
    public GameObject? Find(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        var node = this;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var segment = slash < 0 ? rest : rest[..slash];
            if (segment.IsEmpty)
            {
                return null;
            }

            node = node.FindChild(segment);
            if (node is null || slash < 0)
            {
                return node;
            }

            rest = rest[(slash + 1)..];
        }
    }

    internal GameObject? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var child in children)
        {
            if (!child.IsDestroyed && name.SequenceEqual(child.Name))
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Turns the object on or off; components get OnEnable/OnDisable when the object's effective state changes.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            activeSelf = value;
            return;
        }

        activeSelf = value;
        RefreshActive();
    }

    /// <summary>Index of this object among its parent's children (or among its scene's roots).</summary>
    public int SiblingIndex
    {
        get
        {
            if (Parent is not null)
            {
                return Parent.children.IndexOf(this);
            }

            return scene?.roots.IndexOf(this) ?? -1;
        }

        set
        {
            var list = Parent?.children ?? scene?.roots;
            if (list is null)
            {
                return;
            }

            var index = Math.Clamp(value, 0, list.Count - 1);
            list.Remove(this);
            list.Insert(index, this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Moves the object under another parent (null: a root of its current scene).</summary>
    public void SetParent(GameObject? parent, bool worldPositionStays = true)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot move the destroyed object '{Name}'.");
        }

        if (ReferenceEquals(parent, Parent) && (parent is not null || scene is not null))
        {
            return;
        }

        if (parent is not null)
        {
            if (parent.IsDestroyed)
            {
                throw new InvalidOperationException($"Cannot move '{Name}' under the destroyed object '{parent.Name}'.");
            }

            if (!ReferenceEquals(parent.Context, Context))
            {
                throw new InvalidOperationException("Objects of different engine contexts cannot be parented.");
            }

            for (var node = parent; node is not null; node = node.Parent)
            {
                if (ReferenceEquals(node, this))
                {
                    throw new InvalidOperationException($"Cannot move '{Name}' under its own descendant '{parent.Name}'.");
                }
            }
        }

        var world = worldPositionStays ? Transform.WorldMatrix : default;
        var targetScene = Scene ?? Context.Scenes.SceneForNewRoots;
        Detach();
        if (parent is null)
        {
            scene = targetScene;
            targetScene.roots.Add(this);
        }
        else
        {
            AttachParentLink(parent, parent.children.Count);
        }

        if (worldPositionStays)
        {
            Transform.SetWorldMatrixKeepingSize(world);
        }

        RefreshActive();
    }

    /// <summary>Marks the object's root to survive scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var root = target;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        root.Context.Scenes.MoveToPersistent(root);
    }

    /// <summary>Destroys the object and its children at the end of the current frame.</summary>
    public static void Destroy(GameObject? target)
    {
        if (target is null || target.IsDestroyed || target.destroyQueued)
        {
            return;
        }

        target.destroyQueued = true;
        target.Context.Lifecycle.QueueDestroy(target);
    }

    /// <summary>Destroys the object once <paramref name="delaySeconds"/> of scaled game time have passed.</summary>
    public static void Destroy(GameObject? target, float delaySeconds)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        if (delaySeconds <= 0f)
        {
            Destroy(target);
            return;
        }

        target.Context.Lifecycle.QueueDelayedDestroy(target, delaySeconds);
    }

    /// <summary>Removes a single component at the end of the current frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed || component.destroyQueued || component.gameObject is null)
        {
            return;
        }

        component.destroyQueued = true;
        component.gameObject.Context.Lifecycle.QueueDestroy(component);
    }

    /// <summary>Builds a fresh copy of <paramref name="prefab"/> under <paramref name="parent"/> (null: a root of the active scene).</summary>
    public static GameObject Instantiate(Prefab prefab, GameObject? parent) =>
        parent is null
            ? throw new ArgumentNullException(nameof(parent), "A root instance needs a context: use EngineContext.Instantiate.")
            : parent.Context.Instantiate(prefab, parent);

    /// <summary>Calls every method named <paramref name="methodName"/> on this object's components (animation hooks).</summary>
    /// <returns>True when at least one component had such a method.</returns>
    public bool SendMessage(string methodName, object? argument = null) => MessageDispatcher.Send(this, methodName, argument);

    public override string ToString() => Path;

    internal bool IsDetachedForBuild => Parent is null && scene is null && !IsDestroyed;

    internal void AttachTo(GameObject parent, int index)
    {
        AttachParentLink(parent, index);
        RefreshActive();
    }

    private void AttachParentLink(GameObject parent, int index)
    {
        Parent = parent;
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    internal void AttachAsRoot(Scene target)
    {
        scene = target;
        target.roots.Add(this);
        RefreshActive();
    }

    internal void Detach()
    {
        if (Parent is not null)
        {
            Parent.children.Remove(this);
            Parent = null;
        }
        else if (scene is not null)
        {
            scene.roots.Remove(this);
            scene = null;
        }
    }

    /// <summary>Recomputes the effective active state and runs the enable/disable callbacks for the change.</summary>
    internal void RefreshActive()
    {
        var shouldBeActive = ComputeActive();
        if (shouldBeActive == activeInHierarchy)
        {
            return;
        }

        if (shouldBeActive)
        {
            Context.Lifecycle.ActivateTree(this);
        }
        else
        {
            Context.Lifecycle.DeactivateTree(this);
        }
    }

    internal bool ComputeActive()
    {
        if (!activeSelf || IsDestroyed)
        {
            return false;
        }

        if (Parent is not null)
        {
            return Parent.activeInHierarchy;
        }

        return scene is not null && scene.IsLive && !heldUntilSceneLoaded;
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        activeInHierarchy = false;
        foreach (var component in components)
        {
            component.MarkDestroyed();
        }
    }

    internal void RemoveComponentEntry(Component component) => components.Remove(component);
}
