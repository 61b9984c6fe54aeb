namespace GunSim.Platform.Kernel;

/// <summary>Base of every behaviour the engine creates with a scene and calls at fixed moments of the frame.</summary>
public abstract class Component
{
    private bool _enabled = true;

    /// <summary>The object this component sits on.</summary>
    public GameObject GameObject { get; private set; } = null!;

    /// <summary>The object's transform.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>Whether the engine calls this component's per-frame methods.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Awoken && GameObject.ActiveInHierarchy && !IsDestroyed && !GameObject.DestroyRequested)
            {
                if (value) Engine.Lifecycle.Enable(this);
                else Engine.Invoke(this, ComponentCall.Disable);
            }
        }
    }

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !IsDestroyed && !GameObject.IsDestroyed;

    /// <summary>True for a live component whose object is active and which is enabled.</summary>
    public bool IsActiveAndEnabled => IsAlive && _enabled && GameObject.ActiveInHierarchy;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool IsDestroyed;
    internal int Order;
    internal ComponentTraits Traits = null!;

    internal Engine Engine => GameObject.EngineRef ?? Engine.Current
        ?? throw new InvalidOperationException("no engine is running");

    internal void SetEnabledSilently(bool value) => _enabled = value;

    internal Component CloneForCopy()
    {
        var c = (Component)MemberwiseClone();
        c.Awoken = c.Started = c.StartQueued = c.IsDestroyed = false;
        c.Order = 0;
        return c;
    }

    internal void Attach(GameObject owner)
    {
        GameObject = owner;
        Traits = ComponentTraits.Of(GetType());
    }

    /// <summary>Another component on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    // ---- calls from the engine; override what you need ----

    /// <summary>Once, at the first activation of the object.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Each time the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Each time the component stops being enabled and active.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Once in the component's life, before its first per-frame call.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Once per frame.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>Once per frame after every component's per-frame call.</summary>
    protected internal virtual void OnLateUpdate() { }

    /// <summary>Once per fixed physics step.</summary>
    protected internal virtual void OnFixedUpdate() { }

    /// <summary>When the application is paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>When the application quits.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>When the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Immediate-mode GUI drawing, after the scene and the canvas.</summary>
    protected internal virtual void OnGui() { }

    /// <summary>After the fixed step in which this object's body or collider began touching another collider.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>After the fixed step in which another collider began overlapping a trigger (either side is told).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>After the fixed step in which another collider stopped overlapping a trigger.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Each fixed step while another collider stays inside one of this object's triggers (or this one inside a trigger).</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>Called on a fresh copy after a template was copied, to reset run-time state that must not be shared.</summary>
    protected internal virtual void OnCopied() { }

    // ---- timed sequences and delayed calls ----

    /// <summary>Takes ownership of a sequence already started by calling its method; it ends with this object.</summary>
    public Seq StartCoroutine(Seq sequence)
    {
        Engine.Sequences.Adopt(sequence, this, null);
        return sequence;
    }

    /// <summary>Starts a sequence method of this component by name (a missing method is logged, nothing starts).</summary>
    public Seq StartCoroutine(string methodName)
    {
        if (SequenceByName(methodName) is not { } m) return default;
        return Adopt(m.NoArg(this), methodName);
    }

    /// <summary>Starts a sequence method of this component by name with one float argument.</summary>
    public Seq StartCoroutine(string methodName, float argument)
    {
        if (SequenceByName(methodName) is not { } m) return default;
        return Adopt(m.FloatArg(this, argument), methodName);
    }

    /// <summary>Starts a sequence method of this component by name with one argument of any type.</summary>
    public Seq StartCoroutine(string methodName, object? argument)
    {
        if (SequenceByName(methodName) is not { } m) return default;
        Seq s;
        try
        {
            s = m.ObjectArg(this, argument);
        }
        catch (ArgumentException e)
        {
            Engine.Log.Error($"Coroutine '{methodName}' of {this} couldn't be started: {e.Message}");
            return default;
        }
        return Adopt(s, methodName);
    }

    private SequenceMethod? SequenceByName(string methodName)
    {
        var m = MethodCache.Sequence(GetType(), methodName);
        if (m is null)
            Engine.Log.Error($"Coroutine '{methodName}' of {this} couldn't be started: {GetType().Name} has no sequence method '{methodName}'");
        else if (!IsAlive || !GameObject.ActiveInHierarchy)
        {
            Engine.Log.Error($"Coroutine '{methodName}' couldn't be started because the object '{GameObject.Name}' is inactive");
            return null;
        }
        return m;
    }

    private Seq Adopt(Seq sequence, string name)
    {
        Engine.Sequences.Adopt(sequence, this, name);
        return sequence;
    }

    /// <summary>Ends every sequence of this component started under that name.</summary>
    public void StopCoroutine(string methodName) => Engine.Sequences.Stop(this, methodName);

    /// <summary>Ends one sequence.</summary>
    public void StopCoroutine(Seq sequence) => Engine.Sequences.Stop(sequence);

    /// <summary>Ends every sequence of this component.</summary>
    public void StopAllCoroutines() => Engine.Sequences.StopAll(this);

    /// <summary>How many of this component's timed sequences are still running (for tests and diagnostics).</summary>
    public int RunningCoroutineCount => Engine.Sequences.CountOwnedBy(this);

    /// <summary>Calls a method of this component by name after a delay in seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Engine.DelayedCalls.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls a method by name after a delay, then again every interval seconds of game time.</summary>
    public void InvokeRepeating(string methodName, float delay, float interval) =>
        Engine.DelayedCalls.Schedule(this, methodName, delay, interval);

    /// <summary>Cancels pending and repeating delayed calls of that name.</summary>
    public void CancelInvoke(string methodName) => Engine.DelayedCalls.Cancel(this, methodName);

    /// <summary>Cancels every pending and repeating delayed call of this component.</summary>
    public void CancelInvoke() => Engine.DelayedCalls.Cancel(this, null);

    /// <summary>How many delayed calls of that name are pending (for tests and diagnostics).</summary>
    public int PendingInvokeCount(string methodName) => Engine.DelayedCalls.CountPending(this, methodName);

    /// <summary>Whether a delayed call of that name is pending.</summary>
    public bool IsInvoking(string methodName) => Engine.DelayedCalls.IsPending(this, methodName);

    // ---- objects ----

    /// <summary>Copies a template (its whole hierarchy) at a position and rotation, optionally under a parent.</summary>
    public static GameObject Instantiate(GameObject template, System.Numerics.Vector3 position,
        System.Numerics.Quaternion rotation, Transform? parent = null) =>
        ObjectCopier.Instantiate(template, position, rotation, parent);

    /// <summary>Copies a template at its own pose.</summary>
    public static GameObject Instantiate(GameObject template) =>
        ObjectCopier.Instantiate(template, template.Transform.LocalPosition, template.Transform.LocalRotation, null);

    /// <summary>Destroys an object at the end of this step, or after a delay in seconds of game time.</summary>
    public static void Destroy(GameObject target, float delay = 0f) =>
        (target.EngineRef ?? Engine.Current)?.Lifecycle.RequestDestroy(target, delay);

    /// <summary>Destroys one component at the end of this step.</summary>
    public static void Destroy(Component target) => target.Engine.Lifecycle.RequestDestroy(target);

    /// <summary>Keeps an object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target)
    {
        var root = target;
        while (root.Transform.Parent is not null) root = root.Transform.Parent.GameObject;
        (root.EngineRef ?? Engine.Current)?.Scenes.MarkSurvivor(root);
    }

    /// <summary>The first live component of a type in the running scenes, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => Engine.Current?.Scenes.FindComponent<T>();

    /// <inheritdoc/>
    public override string ToString() => $"{GameObject?.Name}:{GetType().Name}";
}
