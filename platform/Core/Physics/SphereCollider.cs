using System.Numerics;

namespace GunSim.Platform.Physics;

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in local space.</summary>
    public float radius = 0.5f;
}
