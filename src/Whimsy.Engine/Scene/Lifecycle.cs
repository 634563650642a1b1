namespace Whimsy.Engine.Scene;

/// <summary>Runs component callbacks in the engine's order and keeps the start and destroy queues.</summary>
internal sealed class Lifecycle
{
    private readonly GameEngine _engine;
    private List<Component> _pendingStart = new();
    private List<Component> _startingNow = new();
    private readonly Queue<SceneObject> _destroyQueue = new();
    private readonly List<Component> _updateBuffer = new();

    public Lifecycle(GameEngine engine) => _engine = engine;

    /// <summary>
    /// Makes a detached subtree part of the scene: inject every component, then awake the ones
    /// on objects that are active, then enable them. Components on inactive objects awake when
    /// their object first becomes active.
    /// </summary>
    public void BringToLife(SceneObject root, Action<Component>? extraInjection = null)
    {
        var components = new List<Component>();
        MarkLive(root, components);
        using (_engine.Injector?.BeginSubtree())
        {
            foreach (var c in components)
                Inject(c, extraInjection);
        }
        RefreshActive(root);
    }

    public void ComponentAdded(Component component)
    {
        Inject(component, null);
        // On an inactive object only injection happens now; AwakenSubtree wakes the component once
        // the object becomes active.
        if (!component.SceneObject.ActiveInHierarchy) return;
        Awaken(component);
        if (component.IsActiveAndEnabled) Enable(component);
    }

    public void EnabledChanged(Component component, bool enabled)
    {
        if (enabled) Enable(component);
        else Invoke(component, "OnDisable", static x => x.OnDisable());
    }

    /// <summary>Recomputes active-in-hierarchy below and including <paramref name="obj"/>, calling enable/disable where it changed.</summary>
    public void RefreshActive(SceneObject obj)
    {
        // The scene root passes on its live flag, any other parent its computed state; an object
        // without a parent is inactive.
        var parentActive = obj._parent is { } p && (p.IsSceneRoot ? p.IsLive : p.ActiveInHierarchy);
        var now = obj.IsLive && obj.ActiveSelf && parentActive && !obj.IsTearingDown && !obj.IsDestroyed;
        // An unchanged result ends the walk, because descendants depend on this value. A child
        // with ActiveSelf false stays false when its parent activates, so its whole subtree is
        // left alone.
        if (now == obj.ActiveInHierarchy) return;
        // Everything that becomes active awakes before anything of it is enabled.
        if (now) AwakenSubtree(obj);
        // Set only after the Awake calls, so changing Enabled inside Awake raises no callback; the
        // loop below reads the resulting flag instead.
        obj.ActiveInHierarchy = now;
        foreach (var c in obj.ComponentList.ToArray())
        {
            if (!c.IsAwake || !c.Enabled || c.IsDestroyed) continue;
            if (now) Enable(c);
            else Invoke(c, "OnDisable", static x => x.OnDisable());
            // A callback changed this object's state again; the nested refresh has done the rest.
            if (obj.ActiveInHierarchy != now) return;
        }
        foreach (var child in obj.ChildList.ToArray())
        {
            // A callback may have moved the child since the copy was taken; its state then no
            // longer follows from this object.
            if (child._parent != obj) continue;
            RefreshActive(child);
        }
    }

    public void RunStarts()
    {
        (_startingNow, _pendingStart) = (_pendingStart, _startingNow);
        // A component enabled during a Start goes into the other list, so this one is not modified
        // while looping and the newcomer waits for the next call.
        foreach (var c in _startingNow)
        {
            // Cleared even if the start is skipped, so a component disabled while waiting is
            // queued again by its next Enable.
            c.IsStartPending = false;
            if (c.IsStarted || !c.IsActiveAndEnabled) continue;
            // Set before the call, so a Start that throws is not retried and updates still follow.
            c.IsStarted = true;
            Invoke(c, "Start", static x => x.Start());
        }
        _startingNow.Clear();
    }

    public void RunUpdates()
    {
        _updateBuffer.Clear();
        Collect(_engine.SceneRoot, _updateBuffer);
        foreach (var c in _updateBuffer)
        {
            // Checked again because an earlier Update in this pass may have disabled or destroyed
            // the component.
            if (c.IsStarted && c.IsActiveAndEnabled)
                Invoke(c, "Update", static x => x.Update());
        }
        _updateBuffer.Clear();
    }

    public void QueueDestroy(SceneObject obj)
    {
        if (obj.IsDestroying || obj.IsDestroyed) return;
        obj.IsDestroying = true;
        _destroyQueue.Enqueue(obj);
    }

    public void FlushDestroyed()
    {
        // Objects queued by callbacks during the flush are handled in this same loop.
        while (_destroyQueue.TryDequeue(out var obj))
            DestroyNow(obj);
    }

    /// <summary>Disables, then destroys, the subtree and removes it from its parent at once.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.IsDestroying = true;
        if (obj.ActiveInHierarchy)
        {
            // Deactivating first gives every enabled component its OnDisable before any OnDestroy.
            obj.IsTearingDown = true;
            RefreshActive(obj);
        }
        var all = new List<SceneObject>();
        Gather(obj, all);
        var dying = new List<Component>();
        foreach (var o in all)
        {
            foreach (var c in o.ComponentList.ToArray())
            {
                if (c.IsDestroyed) continue;
                if (c.IsAwake) Invoke(c, "OnDestroy", static x => x.OnDestroy());
                c.IsDestroyed = true;
                dying.Add(c);
            }
        }
        // The whole subtree is destroyed before any of its work ends, and its subscriptions go
        // first: the end of a run (a node's cancel signal) reaches no listener of the dying
        // subtree, and whatever such an end triggers in it finds its owner destroyed and starts nothing.
        foreach (var c in dying) c.DisposeSubscriptions();
        foreach (var o in all)
        {
            o.IsDestroyed = true;
            o.ActiveInHierarchy = false;
        }
        foreach (var c in dying) c.CancelWork();
        obj._parent?.ChildList.Remove(obj);
        _engine.Scenes.Forget(obj);
    }

    public void Quit()
    {
        var list = new List<Component>();
        // Inactive objects are included because their components may have awoken earlier.
        Collect(_engine.SceneRoot, list, includeInactive: true);
        foreach (var c in list)
            if (c.IsAwake && !c.IsDestroyed) Invoke(c, "OnApplicationQuit", static x => x.OnApplicationQuit());
    }

    public void Invoke(Component component, string callback, Action<Component> action)
    {
        try
        {
            action(component);
        }
        catch (Exception e)
        {
            _engine.Log.LogException(e, $"{component.GetType().Name}.{callback} on {component.SceneObject.Path}");
        }
    }

    /// <summary>As <see cref="Invoke(Component, string, Action{Component})"/>, with the callback's arguments passed along instead of captured.</summary>
    public void Invoke<TState>(Component component, string callback, TState state, Action<Component, TState> action)
    {
        try
        {
            action(component, state);
        }
        catch (Exception e)
        {
            _engine.Log.LogException(e, $"{component.GetType().Name}.{callback} on {component.SceneObject.Path}");
        }
    }

    private void AwakenSubtree(SceneObject obj)
    {
        foreach (var c in obj.ComponentList.ToArray())
            Awaken(c);
        // Goes by ActiveSelf because ActiveInHierarchy is not yet updated at this point.
        foreach (var child in obj.ChildList.ToArray())
            if (child.ActiveSelf && !child.IsTearingDown) AwakenSubtree(child);
    }

    private void Awaken(Component c)
    {
        if (c.IsAwake || c.IsDestroyed) return;
        // Set first, so Awake runs once even if it throws or triggers another refresh.
        c.IsAwake = true;
        Invoke(c, "Awake", static x => x.Awake());
    }

    private void Enable(Component c)
    {
        Invoke(c, "OnEnable", static x => x.OnEnable());
        // Toggling a component twice before RunStarts leaves a single queue entry.
        if (!c.IsStarted && !c.IsStartPending && !c.IsDestroyed)
        {
            c.IsStartPending = true;
            _pendingStart.Add(c);
        }
    }

    private void Inject(Component c, Action<Component>? extra)
    {
        try
        {
            _engine.Injector?.Inject(c);
            // Skipped if the injector throws; the component still goes on to awake.
            extra?.Invoke(c);
        }
        catch (Exception e)
        {
            _engine.Log.LogException(e, $"Injecting {c.GetType().Name} on {c.SceneObject.Path}");
        }
    }

    private static void MarkLive(SceneObject obj, List<Component> components)
    {
        obj.IsLive = true;
        components.AddRange(obj.ComponentList);
        foreach (var child in obj.ChildList)
            MarkLive(child, components);
    }

    private static void Gather(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.ChildList)
            Gather(child, into);
    }

    private static void Collect(SceneObject obj, List<Component> into, bool includeInactive = false)
    {
        if (!includeInactive && !obj.IsSceneRoot && !obj.ActiveInHierarchy) return;
        into.AddRange(obj.ComponentList);
        foreach (var child in obj.ChildList)
            Collect(child, into, includeInactive);
    }
}
