using System.Numerics;

namespace GunSim.Platform.Pooling;

/// <summary>The pools of the running scenes, by name.</summary>
public sealed class PoolRegistry
{
    private readonly Dictionary<string, SpawnPool> _pools = new(StringComparer.Ordinal);

    /// <summary>The pool of that name; throws when the scene holds none.</summary>
    public SpawnPool this[string name] => _pools.TryGetValue(name, out var p) && p.IsAlive
        ? p : throw new KeyNotFoundException($"no pool named '{name}' in the running scene");

    /// <summary>Whether a pool of that name exists.</summary>
    public bool TryGet(string name, out SpawnPool pool) => _pools.TryGetValue(name, out pool!) && pool.IsAlive;

    internal void Register(SpawnPool p) => _pools[p.poolName] = p;

    internal void Unregister(SpawnPool p)
    {
        if (_pools.TryGetValue(p.poolName, out var cur) && cur == p) _pools.Remove(p.poolName);
    }
}
