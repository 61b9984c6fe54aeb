/*
 * Turns changes in the object tree into component calls and keeps the lists of components that
 * have been created. A component's first activation gives it an order number, enters it in the
 * lists its traits ask for and queues its first-run call, which RunStarts makes later. Destruction
 * has two phases: requests wait in queues until FlushDestroys makes the disable and destroy calls,
 * then EndFrame marks the objects destroyed and purges the lists. Between the two, a destroyed
 * object still tests as alive although its components are already gone.
 */
namespace GunSim.Platform.Kernel;

internal enum ComponentCall { Create, Enable, Disable, Start, Destroy }

/// <summary>Keeps the live components in creation order and runs their lifecycle calls.</summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    internal readonly List<Component> All = new(512);
    internal readonly List<Component> Updates = new(256);
    internal readonly List<Component> LateUpdates = new(128);
    internal readonly List<Component> FixedUpdates = new(128);
    internal readonly List<Component> Guis = new(16);
    private readonly List<Component> _startQueue = new(128);
    private readonly List<GameObject> _destroyQueue = new(64);
    private readonly List<Component> _componentDestroyQueue = new(8);
    /// <summary>
    /// Holds absolute due times on the game clock: a delay of 2 asked for at 10 is due at 12.
    /// </summary>
    private readonly List<(GameObject obj, double due)> _timedDestroys = new(64);
    private readonly List<GameObject> _destroyedThisFrame = new(64);
    private int _nextOrder;

    internal Lifecycle(Engine engine) => _engine = engine;

    /// <summary>Brings objects built outside the live scene (loader, copier) to life, parents first.</summary>
    internal void Introduce(GameObject root)
    {
        // The whole tree is marked before the refresh, because an object without the created mark
        // counts as inactive and its components would get no calls.
        MarkCreated(root);
        root.RefreshHierarchyState();
    }

    private static void MarkCreated(GameObject obj)
    {
        obj.Created = true;
        foreach (var c in obj.Transform.Children) MarkCreated(c.GameObject);
    }

    internal void OnObjectActivated(GameObject obj)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            // Tested before each component, since the previous one's calls may have deactivated or
            // destroyed the object. Components not reached are created at the next activation.
            if (obj.DestroyRequested || !obj.ActiveInHierarchy) return;
            Activate(list[i]);
        }
    }

    internal void Activate(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Awoken)
        {
            // Set before the create call, so that a call which switches its own object off and on
            // does not create the component a second time.
            c.Awoken = true;
            c.Order = _nextOrder++;
            All.Add(c);
            if (c.Traits.Update) Updates.Add(c);
            if (c.Traits.LateUpdate) LateUpdates.Add(c);
            if (c.Traits.FixedUpdate) FixedUpdates.Add(c);
            if (c.Traits.Gui) Guis.Add(c);
            Engine.Invoke(c, ComponentCall.Create);
            if (c.GameObject.DestroyRequested || c.IsDestroyed) return;
        }
        // A disabled component still gets its create call above, but no enable call and no place
        // in the start queue.
        if (c.Enabled && c.GameObject.ActiveInHierarchy) Enable(c);
    }

    /// <summary>The enabled call; a component not yet run is queued for its first-run call.</summary>
    internal void Enable(Component c)
    {
        Engine.Invoke(c, ComponentCall.Enable);
        // The queued flag prevents a second entry when a component is switched off and on before
        // its first run.
        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    internal void OnObjectDeactivated(GameObject obj)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // The object's hierarchy flag is already false here, so the component's own flags
            // decide who gets the call.
            if (c.Awoken && c.Enabled && !c.IsDestroyed) Engine.Invoke(c, ComponentCall.Disable);
        }
        _engine.Sequences.StopObject(obj);
    }

    /// <summary>First-run calls for components that have not run yet, in creation order (frame step 4).</summary>
    internal void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // The queue is in order of enabling, which can differ: a component of order 3 enabled
        // after one of order 7 must still run first.
        _startQueue.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        // Components made by first-run calls join the end of the queue and run in this same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled || c.GameObject.DestroyRequested) continue;
            c.Started = true;
            Engine.Invoke(c, ComponentCall.Start);
        }
        // Those disabled or deactivated before their first run wait here until they are enabled again.
        int write = 0;
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            // Dropping an inactive entry clears its flag, so a later Enable can queue it again.
            // What stays is active but was skipped, such as a component whose object awaits
            // destruction.
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) c.StartQueued = false;
            else _startQueue[write++] = c;
        }
        _startQueue.RemoveRange(write, _startQueue.Count - write);
    }

    internal void RequestDestroy(GameObject obj, float delay)
    {
        if (obj.DestroyRequested || obj.IsDestroyed) return;
        if (delay > 0f)
        {
            // The object is not marked yet, so it lives on normally and an immediate request can
            // still overtake this one.
            _timedDestroys.Add((obj, _engine.Time.GameTimeD + delay));
            return;
        }
        obj.DestroyRequested = true;
        _destroyQueue.Add(obj);
    }

    internal void RequestDestroy(Component c)
    {
        if (!c.IsDestroyed) _componentDestroyQueue.Add(c);
    }

    /// <summary>Delayed destructions whose time has come (frame step 8).</summary>
    internal void RunTimedDestroys()
    {
        double now = _engine.Time.GameTimeD;
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            // The tolerance absorbs rounding in summed time: an entry due at 2.0 counts as reached
            // at 1.9999999995.
            if (_timedDestroys[i].due > now + 1e-9) continue;
            var obj = _timedDestroys[i].obj;
            _timedDestroys.RemoveAt(i);
            RequestDestroy(obj, 0f);
        }
    }

    /// <summary>Carries out destruction requested during the step that just ended.</summary>
    internal void FlushDestroys()
    {
        // The count is read again on each pass, so component requests made by these calls are
        // carried out in the same flush.
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            var c = _componentDestroyQueue[i];
            if (c.IsDestroyed) continue;
            if (c.Awoken && c.Enabled && c.GameObject.ActiveInHierarchy) Engine.Invoke(c, ComponentCall.Disable);
            if (c.Awoken) Engine.Invoke(c, ComponentCall.Destroy);
            c.IsDestroyed = true;
            _engine.DelayedCalls.Cancel(c, null);
            _engine.Sequences.StopAll(c);
            c.GameObject.ComponentList.Remove(c);
        }
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    /// <summary>Destroys an object and its descendants at once: disabled and destroyed calls, sequences and delayed calls end.</summary>
    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        obj.DestroyRequested = true;
        // Descendants go first, so their destroy calls run before the parent's.
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--) DestroyNow(obj.Transform.GetChild(i).GameObject);
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // An object can come here twice in a frame, by its own request and through its parent;
            // this check keeps the calls from repeating.
            if (c.IsDestroyed) continue;
            if (c.Awoken && c.Enabled && obj.ActiveInHierarchy) Engine.Invoke(c, ComponentCall.Disable);
        }
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (c.Awoken) Engine.Invoke(c, ComponentCall.Destroy);
            c.IsDestroyed = true;
            _engine.DelayedCalls.Cancel(c, null);
            _engine.Sequences.StopAll(c);
        }
        _engine.Sequences.StopObject(obj);
        // Sets the flag directly, because a refresh would report a deactivation and repeat work
        // done above.
        obj.SetHierarchyFlag(false);
        if (obj.Transform.Parent is null) obj.Scene?.RootObjects.Remove(obj);
        _destroyedThisFrame.Add(obj);
    }

    /// <summary>End of frame: destroyed objects now test as missing and leave the call lists.</summary>
    internal void EndFrame()
    {
        if (_destroyedThisFrame.Count == 0) return;
        foreach (var obj in _destroyedThisFrame)
        {
            obj.IsDestroyed = true;
            // Detaching waits until now, so destroy calls still see the object under its parent.
            if (obj.Transform.Parent is { } p && !p.GameObject.IsDestroyed) obj.Transform.DetachSilently();
        }
        _destroyedThisFrame.Clear();
        All.RemoveAll(static c => c.IsDestroyed);
        Updates.RemoveAll(static c => c.IsDestroyed);
        LateUpdates.RemoveAll(static c => c.IsDestroyed);
        FixedUpdates.RemoveAll(static c => c.IsDestroyed);
        Guis.RemoveAll(static c => c.IsDestroyed);
        for (int i = _startQueue.Count - 1; i >= 0; i--)
            if (_startQueue[i].IsDestroyed) { _startQueue[i].StartQueued = false; _startQueue.RemoveAt(i); }
        // Drops timers of objects that were destroyed by another route before their time came.
        _timedDestroys.RemoveAll(static t => t.obj.DestroyRequested);
    }
}
