using System.Numerics;

namespace GunSim.Platform.Pooling;

/// <summary>A template a pool preloads.</summary>
public sealed class PoolEntry
{
    /// <summary>The template to copy.</summary>
    public GameObject? template;

    /// <summary>Instances made when the pool starts.</summary>
    [ValueRange(0, 100000)]
    public int preload = 4;
}
