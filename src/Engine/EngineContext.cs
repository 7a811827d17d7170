using engine.animation;
using engine.physics;
using engine.tweening;

namespace engine;

/// <summary>One running game: its clock, time, scenes, preferences, platform, random numbers, log and the frame loop.</summary>
/// <remarks>
/// <see cref="Tick(double)"/> runs one frame in this order: time update; pre-update stages (input dispatch);
/// Start for newly enabled components, then Update; coroutines; tweens; animators; 2D triggers; LateUpdate; post-late-update
/// stages; end-of-frame coroutines; deferred destroys; the pending scene switch; saving changed preferences.
/// The host draws after Tick returns.
/// </remarks>
public sealed class EngineContext : IDisposable
{
    private readonly List<Action> preUpdateStages = new();
    private readonly List<Action> postLateUpdateStages = new();
    private readonly List<Action> frameStages = new();
    private readonly Dictionary<Type, object> services = new();
    private double lastRealSeconds;

    public EngineContext(IClock clock, IPlatform platform, Log? log = null, int? randomSeed = null)
    {
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Platform = platform ?? throw new ArgumentNullException(nameof(platform));
        Log = log ?? new Log(() => clock.UtcNow, new ConsoleLogSink());
        Random = new GameRandom(randomSeed ?? unchecked((int)clock.UtcNow.Ticks));
        Time = new Time();
        lastRealSeconds = clock.RealSeconds;
        Time.Start(lastRealSeconds);
        Lifecycle = new LifecycleManager(this);
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneManager(this);
        Tweens = new TweenManager(this);
        Animators = new AnimatorSystem();
        frameStages.Add(Tweens.Update);
        frameStages.Add(() => Animators.Update(Log));
        Triggers = new TriggerSystem(this);
        SetService(Triggers);
        frameStages.Add(Triggers.Update);
        Prefs = new Preferences(Path.Combine(platform.PersistentDataPath, Preferences.FileName), Log, () => clock.UtcNow);
    }

    public IClock Clock { get; }

    public Time Time { get; }

    public SceneManager Scenes { get; }

    public Preferences Prefs { get; }

    public TweenManager Tweens { get; }

    /// <summary>Overlap tracking for 2D trigger areas.</summary>
    public TriggerSystem Triggers { get; }

    /// <summary>The window's size in pixels, kept up to date by the host.</summary>
    public Screen Screen { get; } = new();

    public IPlatform Platform { get; }

    public GameRandom Random { get; }

    public Log Log { get; }

    /// <summary>True while <see cref="Tick(double)"/> runs.</summary>
    public bool InFrame { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsFocused { get; private set; } = true;

    public bool IsShutDown { get; private set; }

    public bool QuitRequested => Platform.QuitRequested;

    internal LifecycleManager Lifecycle { get; }

    internal CoroutineScheduler Coroutines { get; }

    internal AnimatorSystem Animators { get; }

    /// <summary>Number of coroutines currently running (for diagnostics and tests).</summary>
    public int RunningCoroutineCount => Coroutines.Count;

    /// <summary>Adds work that runs each frame before Update (the input dispatcher goes here).</summary>
    public void AddPreUpdateStage(Action stage) => preUpdateStages.Add(stage ?? throw new ArgumentNullException(nameof(stage)));

    public bool RemovePreUpdateStage(Action stage) => preUpdateStages.Remove(stage);

    /// <summary>Adds work that runs each frame after LateUpdate, before end-of-frame coroutines (layout goes here).</summary>
    public void AddPostLateUpdateStage(Action stage) => postLateUpdateStages.Add(stage ?? throw new ArgumentNullException(nameof(stage)));

    public bool RemovePostLateUpdateStage(Action stage) => postLateUpdateStages.Remove(stage);

    /// <summary>Registers a shared engine service (input, audio, ...) under its type.</summary>
    public void SetService<T>(T service)
        where T : class => services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    public T? GetService<T>()
        where T : class => services.TryGetValue(typeof(T), out var service) ? (T)service : null;

    public T RequireService<T>()
        where T : class => GetService<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is registered with the engine.");

    /// <summary>Builds a fresh instance of a prefab under <paramref name="parent"/> (null: a root of the active scene); the tree wakes once complete.</summary>
    public GameObject Instantiate(Prefab prefab, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        var root = new GameObject(prefab.Name, this, detached: true);
        try
        {
            prefab.Build(root);
        }
        catch (Exception error)
        {
            Lifecycle.DestroyImmediate(root);
            throw new InvalidOperationException($"Building an instance of prefab '{prefab.Name}' failed: {error.Message}", error);
        }

        if (parent is not null)
        {
            if (parent.IsDestroyed)
            {
                Lifecycle.DestroyImmediate(root);
                throw new InvalidOperationException($"Cannot instantiate '{prefab.Name}' under the destroyed object '{parent.Name}'.");
            }

            root.AttachTo(parent, parent.ChildCount);
        }
        else
        {
            root.AttachAsRoot(Scenes.SceneForNewRoots);
        }

        return root;
    }

    /// <summary>Runs one frame whose length is the real time elapsed on the clock since the previous frame.</summary>
    public void Tick() => Tick(Clock.RealSeconds - lastRealSeconds);

    /// <summary>Runs one frame that accounts for <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Tick(double realDeltaSeconds)
    {
        if (InFrame)
        {
            throw new InvalidOperationException("A frame cannot start inside another frame.");
        }

        if (IsShutDown)
        {
            throw new InvalidOperationException("The engine has been shut down.");
        }

        InFrame = true;
        try
        {
            lastRealSeconds = Clock.RealSeconds;
            Time.BeginFrame(realDeltaSeconds, lastRealSeconds);
            RunStages(preUpdateStages);
            Lifecycle.RunStarts();
            Lifecycle.RunUpdate();
            Coroutines.RunFrame();
            RunStages(frameStages);
            Lifecycle.RunLateUpdate();
            RunStages(postLateUpdateStages);
            Coroutines.RunEndOfFrame();
            Lifecycle.ProcessDestroys();
            Scenes.ProcessPending();
            Prefs.SaveIfDirty();
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>Tells every active component the application went to the background (true) or came back (false).</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (paused == IsPaused)
        {
            return;
        }

        IsPaused = paused;
        Lifecycle.BroadcastPause(paused);
        if (paused)
        {
            // The process may be killed while in the background.
            Prefs.SaveIfDirty();
        }
    }

    public void SetApplicationFocus(bool focused)
    {
        if (focused == IsFocused)
        {
            return;
        }

        IsFocused = focused;
        Lifecycle.BroadcastFocus(focused);
    }

    /// <summary>Ends the game: OnApplicationQuit, then every object is destroyed and the preferences are saved.</summary>
    public void Shutdown()
    {
        if (IsShutDown)
        {
            return;
        }

        Lifecycle.BroadcastQuit();
        Coroutines.StopEverything();
        Tweens.KillAll();
        Scenes.UnloadAll();
        Prefs.SaveIfDirty();
        IsShutDown = true;
    }

    public void Dispose() => Shutdown();

    /// <summary>Engine subsystems (tweens, animators) that advance between the coroutines and LateUpdate.</summary>
    internal void AddFrameStage(Action stage) => frameStages.Add(stage);

    private void RunStages(List<Action> stages)
    {
        for (var i = 0; i < stages.Count; i++)
        {
            try
            {
                stages[i]();
            }
            catch (Exception error)
            {
                Log.Error($"A frame stage failed: {error.Message}", error);
            }
        }
    }
}
