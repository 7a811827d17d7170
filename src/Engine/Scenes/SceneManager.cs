namespace engine;

/// <summary>Registers scenes by name and switches between them at frame boundaries, keeping objects marked to survive.</summary>
public sealed class SceneManager
{
    private readonly EngineContext context;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<GameObject> heldRoots = new();
    private Scene? sceneBeingBuilt;
    private PendingLoad? pending;

    internal SceneManager(EngineContext context)
    {
        this.context = context;
        ActiveScene = new Scene(string.Empty, context, persistent: false) { IsLoaded = true };
        PersistentScene = new Scene("DontDestroyOnLoad", context, persistent: true) { IsLoaded = true };
    }

    public Scene ActiveScene { get; private set; }

    public string ActiveSceneName => ActiveScene.Name;

    /// <summary>Holds the roots marked with <see cref="GameObject.DontDestroyOnLoad"/>.</summary>
    public Scene PersistentScene { get; }

    /// <summary>True between a load request and the frame boundary where it switches.</summary>
    public bool IsLoading => pending is not null;

    /// <summary>Raised after a new scene has been built and woken.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised after the previous scene's objects have been destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        builders[name] = builder;
    }

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Replaces the active scene at the end of the current frame (or of the next one, between frames).</summary>
    public void LoadScene(string name) => Request(name, new SceneLoadOperation(name), framesToWait: 0);

    /// <summary>Like <see cref="LoadScene"/>, but reports progress and switches one frame later.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var operation = new SceneLoadOperation(name);
        Request(name, operation, framesToWait: 1);
        return operation;
    }

    /// <summary>Finds an object by path from a root of the active scene, then of the persistent scene.</summary>
    public GameObject? Find(string path) => ActiveScene.Find(path) ?? PersistentScene.Find(path);

    /// <summary>The first active component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public T? FindObjectOfType<T>()
        where T : class
    {
        var live = context.Lifecycle.Live;
        for (var i = 0; i < live.Count; i++)
        {
            if (live[i] is T match && live[i].GameObject.ActiveInHierarchy && !live[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Appends every active component of type <typeparamref name="T"/> in the loaded scenes.</summary>
    public void FindObjectsOfType<T>(List<T> results)
        where T : class
    {
        var live = context.Lifecycle.Live;
        for (var i = 0; i < live.Count; i++)
        {
            if (live[i] is T match && live[i].GameObject.ActiveInHierarchy && !live[i].IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>Walks the active objects depth first in draw order: the active scene's roots, then the persistent ones.</summary>
    /// <remarks>Allocation-free for struct visitors; children are visited only when <see cref="ISceneVisitor.Enter"/> returns true.</remarks>
    public void Visit<TVisitor>(ref TVisitor visitor)
        where TVisitor : ISceneVisitor
    {
        VisitRoots(ActiveScene.roots, ref visitor);
        VisitRoots(PersistentScene.roots, ref visitor);
    }

    internal Scene SceneForNewRoots => sceneBeingBuilt ?? ActiveScene;

    internal void AdoptRoot(GameObject root) => root.AttachAsRoot(SceneForNewRoots);

    internal void MoveToPersistent(GameObject root)
    {
        if (root.IsDestroyed || ReferenceEquals(root.scene, PersistentScene))
        {
            return;
        }

        // Marked while its scene is still being built: it wakes with that scene, once the scene is complete.
        var wasBeingBuilt = sceneBeingBuilt is not null && ReferenceEquals(root.scene, sceneBeingBuilt);
        root.Detach();
        root.scene = PersistentScene;
        PersistentScene.roots.Add(root);
        if (wasBeingBuilt)
        {
            root.heldUntilSceneLoaded = true;
            heldRoots.Add(root);
            return;
        }

        root.RefreshActive();
    }

    /// <summary>Frame boundary: performs the load that is due, if any.</summary>
    internal void ProcessPending()
    {
        if (pending is null)
        {
            return;
        }

        var load = pending;
        if (load.FramesToWait > 0)
        {
            load.FramesToWait--;
            load.Operation.Progress = 0.9f;
            return;
        }

        if (!load.Operation.AllowSceneActivation)
        {
            load.Operation.Progress = 0.9f;
            return;
        }

        pending = null;
        SwitchTo(load.Name);
        load.Operation.Complete();
    }

    /// <summary>Destroys every scene object, persistent ones included (application shutdown).</summary>
    internal void UnloadAll()
    {
        DestroyRoots(ActiveScene);
        DestroyRoots(PersistentScene);
    }

    private void Request(string name, SceneLoadOperation operation, int framesToWait)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!builders.ContainsKey(name))
        {
            throw new InvalidOperationException($"Scene '{name}' is not registered.");
        }

        if (pending is not null)
        {
            context.Log.Warning($"Loading scene '{name}' replaces the pending load of '{pending.Name}'.");
            pending.Operation.WasSuperseded = true;
            pending.Operation.IsDone = true;
        }

        pending = new PendingLoad(name, operation, framesToWait);
    }

    private void SwitchTo(string name)
    {
        var previous = ActiveScene;
        DestroyRoots(previous);
        previous.IsLoaded = false;
        try
        {
            SceneUnloaded?.Invoke(previous);
        }
        catch (Exception error)
        {
            context.Log.Error($"A scene-unloaded handler failed for '{previous.Name}'.", error);
        }

        var scene = new Scene(name, context, persistent: false);
        sceneBeingBuilt = scene;
        try
        {
            builders[name](scene);
        }
        catch (Exception error)
        {
            context.Log.Error($"Building scene '{name}' failed; it opens with what was built.", error);
        }
        finally
        {
            sceneBeingBuilt = null;
        }

        ActiveScene = scene;
        scene.IsLoaded = true;
        for (var i = 0; i < scene.roots.Count; i++)
        {
            scene.roots[i].RefreshActive();
        }

        for (var i = 0; i < heldRoots.Count; i++)
        {
            heldRoots[i].heldUntilSceneLoaded = false;
            heldRoots[i].RefreshActive();
        }

        heldRoots.Clear();

        try
        {
            SceneLoaded?.Invoke(scene);
        }
        catch (Exception error)
        {
            context.Log.Error($"A scene-loaded handler failed for '{name}'.", error);
        }
    }

    private void DestroyRoots(Scene scene)
    {
        // Until empty: an OnDestroy may create new roots in the scene being torn down.
        while (scene.roots.Count > 0)
        {
            context.Lifecycle.DestroyImmediate(scene.roots[^1]);
        }

        context.Lifecycle.Compact();
    }

    private static void VisitRoots<TVisitor>(List<GameObject> roots, ref TVisitor visitor)
        where TVisitor : ISceneVisitor
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.ActiveInHierarchy)
            {
                VisitTree(root, ref visitor);
            }
        }
    }

    private static void VisitTree<TVisitor>(GameObject node, ref TVisitor visitor)
        where TVisitor : ISceneVisitor
    {
        if (!visitor.Enter(node))
        {
            return;
        }

        var children = node.children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.ActiveInHierarchy)
            {
                VisitTree(child, ref visitor);
            }
        }

        visitor.Exit(node);
    }

    private sealed class PendingLoad(string name, SceneLoadOperation operation, int framesToWait)
    {
        public string Name { get; } = name;

        public SceneLoadOperation Operation { get; } = operation;

        public int FramesToWait { get; set; } = framesToWait;
    }
}
