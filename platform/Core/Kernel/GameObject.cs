namespace GunSim.Platform.Kernel;

/// <summary>A scene object: a named node with a transform and components.</summary>
public sealed class GameObject
{
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;

    /// <summary>Makes an object in the running scene (inactive templates are made by the scene loader).</summary>
    public GameObject(string name = "GameObject")
        : this(name, Engine.Current, Engine.Current?.Scenes.TargetSceneForNewObjects)
    {
        // Objects made while a scene is being built wait for it to go live; others are live at once.
        Created = EngineRef is not null && Engine.Current!.Scenes.BuildTarget is null;
        ActiveInHierarchy = Created;
    }

    /// <summary>Staged objects (scene loader, copier) stay unborn until the lifecycle introduces them.</summary>
    internal GameObject(string name, Engine? engine, Scene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        EngineRef = engine;
        Scene = scene;
        scene?.RootObjects.Add(this);
    }

    /// <summary>The object's name, used by find and by scene data paths.</summary>
    public string Name { get; set; }

    /// <summary>A free label that triggers and searches test.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The layer number (0..31) for ray-cast masks and rendering.</summary>
    public int Layer { get; set; }

    /// <summary>Position, rotation, scale and hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>The components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>False once the object is destroyed (at the end of the frame that destroyed it).</summary>
    public bool IsAlive => !IsDestroyed;

    /// <summary>True while the object lives outside any scene as a template.</summary>
    public bool IsTemplate { get; internal set; }

    internal bool IsDestroyed;
    internal bool DestroyRequested;
    internal bool SurvivesLoads;
    internal Engine? EngineRef;
    internal Scene? Scene;
    internal bool Created;

    /// <summary>Activates or deactivates the object; children follow through their hierarchy state.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshHierarchyState();
    }

    /// <summary>The first component of a type on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>The first component of a type on this object or its descendants (active or not), or null.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GameObject.GetComponentInChildren<T>() is { } found) return found;
        return null;
    }

    /// <summary>All components of a type on this object and its descendants, appended to a list.</summary>
    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(into);
    }

    /// <summary>Adds a component; its created call runs now if the object is active in a running scene.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of a runtime type.</summary>
    public Component AddComponent(Type type) =>
        AddComponent((Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"cannot create component {type.Name}")));

    internal Component AddComponent(Component c)
    {
        c.Attach(this);
        ComponentList.Add(c);
        if (Created && ActiveInHierarchy && EngineRef is not null) EngineRef.Lifecycle.Activate(c);
        return c;
    }

    /// <summary>Calls the named method with one argument on every component that has it; no receiver is fine.</summary>
    public void SendMessage(string method, object? argument = null)
    {
        for (int i = 0; i < ComponentList.Count; i++)
        {
            var c = ComponentList[i];
            if (c.IsDestroyed || MethodCache.Message(c.GetType(), method) is not { } receive) continue;
            try
            {
                receive(c, argument);
            }
            catch (Exception e)
            {
                Engine.ReportException(EngineRef, $"{c} message {method}", e);
            }
        }
    }

    /// <summary>The first live object of the running scenes with this name, or null.</summary>
    public static GameObject? Find(string name) => Engine.Current?.Scenes.FindObject(name);

    internal void OnParentChanged()
    {
        var newScene = Transform.Parent?.GameObject.Scene;
        if (Transform.Parent is not null && Scene != newScene)
        {
            Scene?.RootObjects.Remove(this);
            SetSceneRecursive(newScene);
        }
        else if (Transform.Parent is null && Scene is not null && !Scene.RootObjects.Contains(this))
            Scene.RootObjects.Add(this);
        if (Transform.Parent is not null) Scene?.RootObjects.Remove(this);
        RefreshHierarchyState();
    }

    private void SetSceneRecursive(Scene? s)
    {
        Scene = s;
        foreach (var c in Transform.Children) c.GameObject.SetSceneRecursive(s);
    }

    internal void RefreshHierarchyState()
    {
        bool parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        bool now = _activeSelf && parentActive && !IsTemplate && Created;
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            if (EngineRef is not null && !IsDestroyed && Created)
            {
                if (now) EngineRef.Lifecycle.OnObjectActivated(this);
                else EngineRef.Lifecycle.OnObjectDeactivated(this);
            }
        }
        // Indexed: pooled objects are switched on and off every shot, and a foreach would box the enumerator.
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshHierarchyState();
    }

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    internal void SetHierarchyFlag(bool value) => ActiveInHierarchy = value;

    /// <inheritdoc/>
    public override string ToString() => Name;
}
