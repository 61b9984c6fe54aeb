using System.Numerics;

namespace GunSim.Platform.Physics;

/// <summary>A capsule collider along local y.</summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Radius.</summary>
    public float radius = 0.5f;

    /// <summary>Full height including the caps.</summary>
    public float height = 2f;
}
