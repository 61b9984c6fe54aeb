using System.Numerics;

namespace GunSim.Platform.Pooling;

/// <summary>A named object pool: spawns copies of templates and keeps despawned ones for reuse.</summary>
public sealed class SpawnPool : Component
{
    /// <summary>The name the pool is found by.</summary>
    public string poolName = "Pool";

    /// <summary>Templates to preload.</summary>
    public List<PoolEntry> entries = new();

    private readonly Dictionary<GameObject, Stack<Transform>> _idle = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, GameObject> _templateOf = new(ReferenceEqualityComparer.Instance);

    /// <summary>Instances made so far (preloaded and grown on demand).</summary>
    public int CreatedCount { get; private set; }

    /// <summary>Spawned instances not yet despawned.</summary>
    public int SpawnedCount { get; private set; }

    /// <inheritdoc/>
    protected internal override void OnCreate()
    {
        Engine.Pools.Register(this);
        foreach (var e in entries)
            if (e.template is not null) Preload(e.template, e.preload);
    }

    /// <summary>Makes idle instances of a template until at least count wait in the pool.</summary>
    public void Preload(GameObject template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        var idle = Idle(template);
        while (idle.Count < count) idle.Push(Make(template));
    }

    /// <summary>Idle instances of a template waiting in the pool.</summary>
    public int IdleCount(GameObject template) => _idle.TryGetValue(template, out var s) ? s.Count : 0;

    /// <summary>An active instance of a template given by its transform.</summary>
    public Transform Spawn(Transform template, Vector3 position, Quaternion rotation) =>
        Spawn(template.GameObject, position, rotation);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => Engine.Pools.Unregister(this);

    /// <summary>An active instance of the template at a position and rotation; a reused one keeps its components' state.</summary>
    public Transform Spawn(GameObject template, Vector3 position, Quaternion rotation)
    {
        if (template is null) throw new ArgumentNullException(nameof(template), $"pool '{poolName}' was asked to spawn no template");
        var idle = Idle(template);
        Transform t;
        do t = idle.Count > 0 ? idle.Pop() : Make(template);
        while (!t.GameObject.IsAlive);
        t.Position = position;
        t.Rotation = rotation;
        t.GameObject.SetActive(true);
        SpawnedCount++;
        return t;
    }

    /// <summary>Deactivates an instance and keeps it for reuse; an instance already idle is left alone.</summary>
    public void Despawn(Transform instance)
    {
        var obj = instance.GameObject;
        if (!_templateOf.TryGetValue(obj, out var template))
        {
            Engine.Log.Error($"Pool '{poolName}' cannot despawn '{obj.Name}': it did not come from this pool");
            return;
        }
        if (!obj.IsAlive || !obj.ActiveSelf) return;
        obj.SetActive(false);
        SpawnedCount--;
        Idle(template).Push(instance);
    }

    /// <summary>Deactivates an instance given by its object.</summary>
    public void Despawn(GameObject instance) => Despawn(instance.Transform);

    /// <summary>Whether the instance came from this pool and is out.</summary>
    public bool IsSpawned(Transform instance) =>
        _templateOf.ContainsKey(instance.GameObject) && instance.GameObject.ActiveSelf;

    private Stack<Transform> Idle(GameObject template)
    {
        if (!_idle.TryGetValue(template, out var s)) _idle[template] = s = new Stack<Transform>();
        return s;
    }

    private Transform Make(GameObject template)
    {
        // Copies are born inactive, so nothing of theirs runs before their first spawn.
        bool wasActive = template.ActiveSelf;
        template.SetActiveSilently(false);
        GameObject copy;
        try { copy = Instantiate(template, template.Transform.Position, template.Transform.Rotation, Transform); }
        finally { template.SetActiveSilently(wasActive); }
        _templateOf[copy] = template;
        CreatedCount++;
        return copy.Transform;
    }
}
