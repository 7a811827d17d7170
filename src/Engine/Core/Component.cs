using System.Collections;
using engine.tweening;

namespace engine;

/// <summary>Base of every behaviour attached to a game object; the engine calls its lifecycle methods in a fixed order.</summary>
/// <remarks>
/// Order: when the object becomes active in a loaded scene (or the component is added to such an object),
/// Awake then OnEnable run at once, component by component in the order they were added, parents before children.
/// Start runs once, at the beginning of the next Update stage, before that component's first Update.
/// Each frame: Update, then coroutines and tweens, then LateUpdate. Deactivation calls OnDisable and stops the
/// object's coroutines; destruction (at the end of the frame) calls OnDisable if needed, then OnDestroy.
/// A lifecycle method that throws is logged and the frame goes on.
/// </remarks>
public abstract class Component
{
    internal GameObject? gameObject;
    internal bool awakened;
    internal bool enabledState;
    internal bool started;
    internal bool startQueued;
    internal bool destroyQueued;
    internal int coroutineCount;
    private bool enabled = true;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("This component is not attached to an object yet.");

    public Transform Transform => GameObject.Transform;

    public EngineContext Context => GameObject.Context;

    public string Name => GameObject.Name;

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether Update and LateUpdate run; switching it calls OnEnable/OnDisable while the object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (gameObject is not null && gameObject.ActiveInHierarchy && !IsDestroyed)
            {
                if (value)
                {
                    Context.Lifecycle.Enable(this);
                }
                else
                {
                    Context.Lifecycle.Disable(this);
                }
            }
        }
    }

    /// <summary>True while the component is enabled on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabledState;

    public Time Time => Context.Time;

    public IClock Clock => Context.Clock;

    public SceneManager Scenes => Context.Scenes;

    public Preferences Prefs => Context.Prefs;

    public IPlatform Platform => Context.Platform;

    public GameRandom Random => Context.Random;

    public Log Log => Context.Log;

    public TweenManager Tweens => Context.Tweens;

    public Screen Screen => Context.Screen;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    public T AddComponent<T>()
        where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Starts a coroutine owned by this component; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Context.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();

    /// <summary>Stops the coroutine started from this enumerator, if it still runs.</summary>
    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is not null)
        {
            Context.Coroutines.Stop(this, routine);
        }
    }

    public void StopAllCoroutines() => Context.Coroutines.StopAll(this);

    public GameObject Instantiate(Prefab prefab, GameObject? parent = null) => Context.Instantiate(prefab, parent);

    public virtual void Awake()
    {
    }

    public virtual void OnEnable()
    {
    }

    public virtual void Start()
    {
    }

    public virtual void Update()
    {
    }

    public virtual void LateUpdate()
    {
    }

    public virtual void OnDisable()
    {
    }

    public virtual void OnDestroy()
    {
    }

    /// <summary>True when the application goes to the background, false when it comes back.</summary>
    public virtual void OnApplicationPause(bool paused)
    {
    }

    public virtual void OnApplicationFocus(bool focused)
    {
    }

    /// <summary>Called on active components when the application shuts down, before they are destroyed.</summary>
    public virtual void OnApplicationQuit()
    {
    }

    public override string ToString() => gameObject is null ? GetType().Name : $"{gameObject.Path} ({GetType().Name})";

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        enabledState = false;
    }
}
