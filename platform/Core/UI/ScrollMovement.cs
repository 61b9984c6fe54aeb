using System.Numerics;

namespace GunSim.Platform.UI;

/// <summary>What happens when a scroll view's content is pulled past its edge.</summary>
public enum ScrollMovement
{
    /// <summary>No limit.</summary>
    Unrestricted,
    /// <summary>It stretches with resistance and springs back.</summary>
    Elastic,
    /// <summary>It stops at the edge.</summary>
    Clamped,
}
