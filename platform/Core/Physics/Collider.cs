using System.Numerics;

namespace GunSim.Platform.Physics;

/// <summary>A shape that collides: part of the nearest rigid body above it, or static scene geometry without one.</summary>
public abstract class Collider : Component
{
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center;

    /// <summary>A trigger reports overlaps and does not push.</summary>
    public bool isTrigger;

    /// <summary>Bounciness 0..1.</summary>
    public float bounciness = 0.3f;

    /// <summary>Friction, 0 for ice and about 1 for rubber.</summary>
    public float friction = 0.5f;

    internal PhysicsWorld.ShapeBinding? Binding;

    /// <summary>The rigid body this collider moves with, or null for static geometry.</summary>
    public Rigidbody? AttachedRigidbody => Binding?.Owner?.Rb;

    /// <inheritdoc/>
    protected internal override void OnEnable() => Engine.Physics.ColliderChanged(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Engine.Physics.ColliderChanged(this);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => Engine.Physics.ColliderDestroyed(this);

    /// <inheritdoc/>
    protected internal override void OnCopied() => Binding = null;
}
