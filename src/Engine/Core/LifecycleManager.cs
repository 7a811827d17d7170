/*
 * Drives component callbacks from awakening to destruction, with the state kept in flags on the
 * components and objects themselves. Activating an object tree wakes and enables its components
 * and queues their Start; a frame then calls RunStarts, RunUpdate, RunLateUpdate and finally
 * ProcessDestroys, in that order. The per-frame passes walk one shared list in wake order, and
 * destroyed entries stay in it until Compact runs. Callbacks may re-enter this class by toggling,
 * adding or destroying things, so flags are set before the callback they describe and are checked
 * again after it.
 */
using System.Buffers;

namespace engine;

/// <summary>Runs component callbacks in their documented order and performs deferred destruction.</summary>
internal sealed class LifecycleManager
{
    private readonly EngineContext context;
    private readonly List<Component> live = new();
    /// <summary>
    /// Holds enabled components waiting for their first Start; startQueued on the component keeps
    /// it from being listed twice.
    /// </summary>
    private readonly List<Component> pendingStart = new();
    private readonly List<object> destroyQueue = new();
    /// <summary>
    /// Due is an absolute game time, not a remaining delay: 2.5 seconds requested at 10.0 is stored
    /// as 12.5.
    /// </summary>
    private readonly List<(GameObject Target, double Due)> delayedDestroys = new();
    private bool needsCompaction;

    public LifecycleManager(EngineContext context)
    {
        this.context = context;
    }

    /// <summary>Components that have been awakened and not destroyed, in the order they woke.</summary>
    public IReadOnlyList<Component> Live => live;

    public void ActivateTree(GameObject target)
    {
        // Set before any callback, so a component or child added during an Awake sees an active
        // parent and is activated at once; the loops below then find it already handled.
        target.activeInHierarchy = true;
        var components = target.Components;
        for (var i = 0; i < components.Count && target.activeInHierarchy; i++)
        {
            Activate(components[i]);
        }

        // A callback may move children in or out; walk the children as they were, skipping any that left.
        var count = target.children.Count;
        var children = SnapshotChildren(target);
        try
        {
            for (var i = 0; i < count && target.activeInHierarchy; i++)
            {
                var child = children[i];
                // The child may have been moved away or activated by an earlier callback, or be
                // switched off itself; ComputeActive covers that last case.
                if (ReferenceEquals(child.Parent, target) && !child.activeInHierarchy && child.ComputeActive())
                {
                    ActivateTree(child);
                }
            }
        }
        finally
        {
            ReturnSnapshot(children, count);
        }
    }

    public void DeactivateTree(GameObject target)
    {
        target.activeInHierarchy = false;
        var components = target.Components;

        // A callback that switched the object back on has already re-enabled it whole: stop here.
        for (var i = 0; i < components.Count && !target.activeInHierarchy; i++)
        {
            var component = components[i];
            Disable(component);
            // Checked apart from Disable, which returns early for a component that is already
            // disabled but may still own running coroutines.
            if (component.coroutineCount > 0)
            {
                context.Coroutines.StopAll(component);
            }
        }

        var count = target.children.Count;
        var children = SnapshotChildren(target);
        try
        {
            for (var i = 0; i < count && !target.activeInHierarchy; i++)
            {
                var child = children[i];
                if (ReferenceEquals(child.Parent, target) && child.activeInHierarchy)
                {
                    DeactivateTree(child);
                }
            }
        }
        finally
        {
            ReturnSnapshot(children, count);
        }
    }

    public void Activate(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (!component.awakened)
        {
            // Set before the call, so re-entry cannot run Awake twice and an Awake that throws is
            // not retried. Joining the live list first also keeps a parent ahead of the objects
            // its Awake creates.
            component.awakened = true;
            live.Add(component);
            try
            {
                component.Awake();
            }
            catch (Exception error)
            {
                Report(component, nameof(Component.Awake), error);
            }
        }

        // Awake runs even on a component with Enabled off; only OnEnable depends on it. The state
        // is read again here because Awake may have changed it: if it sets Enabled to false,
        // neither OnEnable nor Start follows.
        if (component.Enabled && !component.enabledState && component.GameObject.activeInHierarchy && !component.IsDestroyed)
        {
            Enable(component);
        }
    }

    public void Enable(Component component)
    {
        if (component.enabledState)
        {
            return;
        }

        // Reached when Enabled is switched on before the component's turn in ActivateTree.
        // Activate runs Awake first, then comes back here with awakened set, so the recursion
        // ends.
        if (!component.awakened)
        {
            Activate(component);
            return;
        }

        // Set ahead of OnEnable so that a callback which switches the component off again gets its
        // matching OnDisable.
        component.enabledState = true;
        if (!component.started && !component.startQueued)
        {
            component.startQueued = true;
            pendingStart.Add(component);
        }

        try
        {
            component.OnEnable();
        }
        catch (Exception error)
        {
            Report(component, nameof(Component.OnEnable), error);
        }
    }

    public void Disable(Component component)
    {
        if (!component.enabledState)
        {
            return;
        }

        // The pendingStart entry is left in place; RunStarts skips it if the component is still
        // disabled by then.
        component.enabledState = false;
        try
        {
            component.OnDisable();
        }
        catch (Exception error)
        {
            Report(component, nameof(Component.OnDisable), error);
        }
    }

    public void RunStarts()
    {
        // Count is read on each turn, so components enabled by a Start are appended and started in
        // this same pass.
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var component = pendingStart[i];
            // Cleared even when the entry is skipped, so that a component disabled before its
            // Start is queued again by the next Enable.
            component.startQueued = false;
            if (component.started || component.IsDestroyed || !component.enabledState)
            {
                continue;
            }

            // A Start that throws still counts as done: it is not repeated, and Update runs from
            // then on.
            component.started = true;
            try
            {
                component.Start();
            }
            catch (Exception error)
            {
                Report(component, nameof(Component.Start), error);
            }
        }

        pendingStart.Clear();
    }

    public void RunUpdate()
    {
        // An indexed loop tolerates components woken by an Update; they are appended and visited,
        // but skipped until RunStarts has started them.
        for (var i = 0; i < live.Count; i++)
        {
            var component = live[i];
            if (!component.enabledState || !component.started)
            {
                continue;
            }

            try
            {
                component.Update();
            }
            catch (Exception error)
            {
                Report(component, nameof(Component.Update), error);
            }
        }
    }

    public void RunLateUpdate()
    {
        for (var i = 0; i < live.Count; i++)
        {
            var component = live[i];
            if (!component.enabledState || !component.started)
            {
                continue;
            }

            try
            {
                component.LateUpdate();
            }
            catch (Exception error)
            {
                Report(component, nameof(Component.LateUpdate), error);
            }
        }
    }

    public void BroadcastPause(bool paused)
    {
        for (var i = 0; i < live.Count; i++)
        {
            var component = live[i];
            // Unlike the update passes, this does not require started, so a component can be told
            // of a pause before its Start.
            if (!component.enabledState)
            {
                continue;
            }

            try
            {
                component.OnApplicationPause(paused);
            }
            catch (Exception error)
            {
                Report(component, nameof(Component.OnApplicationPause), error);
            }
        }
    }

    public void BroadcastFocus(bool focused)
    {
        for (var i = 0; i < live.Count; i++)
        {
            var component = live[i];
            if (!component.enabledState)
            {
                continue;
            }

            try
            {
                component.OnApplicationFocus(focused);
            }
            catch (Exception error)
            {
                Report(component, nameof(Component.OnApplicationFocus), error);
            }
        }
    }

    public void BroadcastQuit()
    {
        for (var i = 0; i < live.Count; i++)
        {
            var component = live[i];
            if (!component.enabledState)
            {
                continue;
            }

            try
            {
                component.OnApplicationQuit();
            }
            catch (Exception error)
            {
                Report(component, nameof(Component.OnApplicationQuit), error);
            }
        }
    }

    /// <summary>
    /// Takes both objects and components; GameObject.Destroy filters repeats through destroyQueued
    /// before calling.
    /// </summary>
    public void QueueDestroy(object target) => destroyQueue.Add(target);

    public void QueueDelayedDestroy(GameObject target, float delaySeconds) =>
        delayedDestroys.Add((target, context.Time.SecondsAsDouble + delaySeconds));

    /// <summary>End of frame: destroys everything queued during the frame, including what OnDestroy queues.</summary>
    public void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            var now = context.Time.SecondsAsDouble + Time.Epsilon;
            // Walks backwards so RemoveAt does not shift unvisited entries. Destroy only appends
            // to destroyQueue here, so due targets are destroyed in the loop below, during this
            // same call.
            for (var i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].Due <= now)
                {
                    GameObject.Destroy(delayedDestroys[i].Target);
                    delayedDestroys.RemoveAt(i);
                }
            }
        }

        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject target:
                    DestroyImmediate(target);
                    break;
                case Component component:
                    DestroyImmediate(component);
                    break;
            }
        }

        destroyQueue.Clear();
        Compact();
    }

    public void DestroyImmediate(GameObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        if (target.activeInHierarchy)
        {
            DeactivateTree(target);
        }

        // OnDestroy runs while the tree is still attached and unmarked, so callbacks can use
        // Parent, Scene and Path. Detaching or marking earlier would take that away.
        CallOnDestroy(target);
        target.Detach();
        MarkTreeDestroyed(target);
        needsCompaction = true;
    }

    public void DestroyImmediate(Component component)
    {
        if (component.IsDestroyed || component.gameObject is null)
        {
            return;
        }

        Disable(component);
        if (component.coroutineCount > 0)
        {
            context.Coroutines.StopAll(component);
        }

        // A component that never woke gets no OnDestroy.
        if (component.awakened)
        {
            try
            {
                component.OnDestroy();
            }
            catch (Exception error)
            {
                Report(component, nameof(Component.OnDestroy), error);
            }
        }

        // The gameObject link is kept, so Report can still print the path and AddComponent refuses
        // to reuse the component.
        component.MarkDestroyed();
        component.gameObject.RemoveComponentEntry(component);
        needsCompaction = true;
    }

    public void Compact()
    {
        if (!needsCompaction)
        {
            return;
        }

        // Keeps wake order, but shifts indexes: run inside a pass over live, removing entry 0
        // while at index 3 would make the pass skip the old entry 4.
        live.RemoveAll(static c => c.IsDestroyed);
        needsCompaction = false;
    }

    /// <summary>
    /// Goes through parents before children, and also stops coroutines on objects that were already
    /// inactive and so bypassed DeactivateTree.
    /// </summary>
    private void CallOnDestroy(GameObject target)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.coroutineCount > 0)
            {
                context.Coroutines.StopAll(component);
            }

            if (!component.awakened || component.IsDestroyed)
            {
                continue;
            }

            try
            {
                component.OnDestroy();
            }
            catch (Exception error)
            {
                Report(component, nameof(Component.OnDestroy), error);
            }
        }

        var children = target.children;
        for (var i = 0; i < children.Count; i++)
        {
            CallOnDestroy(children[i]);
        }
    }

    private static void MarkTreeDestroyed(GameObject target)
    {
        target.MarkDestroyed();
        foreach (var child in target.children)
        {
            MarkTreeDestroyed(child);
        }
    }

    private static GameObject[] SnapshotChildren(GameObject target)
    {
        var children = target.children;
        if (children.Count == 0)
        {
            return [];
        }

        // Rent may return a longer array than asked for, so callers must use the child count they
        // took beforehand, not the array's length.
        var copy = ArrayPool<GameObject>.Shared.Rent(children.Count);
        children.CopyTo(copy);
        return copy;
    }

    private static void ReturnSnapshot(GameObject[] snapshot, int count)
    {
        if (snapshot.Length > 0)
        {
            // Clears the used slots so the shared pool does not keep destroyed objects reachable.
            // The empty array was not rented and is not returned.
            Array.Clear(snapshot, 0, count);
            ArrayPool<GameObject>.Shared.Return(snapshot);
        }
    }

    /// <summary>
    /// Logging in place of rethrowing lets the remaining components run; the failing one keeps its
    /// state and is not disabled.
    /// </summary>
    private void Report(Component component, string stage, Exception error) =>
        context.Log.Error($"{component}: {stage} threw {error.GetType().Name}: {error.Message}", error);
}
