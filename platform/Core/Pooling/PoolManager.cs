using System.Numerics;

namespace GunSim.Platform.Pooling;

/// <summary>Static facade: the pools of the running engine.</summary>
public static class PoolManager
{
    /// <summary>Pools by name.</summary>
    public static PoolRegistry Pools => Engine.Current?.Pools ?? throw new InvalidOperationException("no engine is running");
}
