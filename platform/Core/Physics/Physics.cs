using System.Numerics;

namespace GunSim.Platform;

/// <summary>How a force is applied; every mode takes effect in the next fixed step.</summary>
public enum ForceMode
{
    /// <summary>A force over the next fixed step: Δv = F × step ÷ mass.</summary>
    Force,
    /// <summary>An impulse in the next fixed step: Δv = F ÷ mass.</summary>
    Impulse,
    /// <summary>An acceleration over the next fixed step, whatever the mass: Δv = a × step.</summary>
    Acceleration,
    /// <summary>A change of velocity in the next fixed step, whatever the mass: Δv = v.</summary>
    VelocityChange,
}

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

/// <summary>A box collider.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full extents in local space.</summary>
    public Vector3 size = Vector3.One;
}

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in local space.</summary>
    public float radius = 0.5f;
}

/// <summary>A capsule collider along local y.</summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Radius.</summary>
    public float radius = 0.5f;

    /// <summary>Full height including the caps.</summary>
    public float height = 2f;
}

/// <summary>A body moved by the physics engine, shaped by the colliders on its object and below it.</summary>
public sealed class Rigidbody : Component
{
    /// <summary>Mass in kilograms.</summary>
    public float mass = 1f;

    /// <summary>Whether gravity pulls it.</summary>
    public bool useGravity = true;

    /// <summary>A kinematic body is moved by its transform only; it pushes dynamic bodies but nothing pushes it.</summary>
    public bool isKinematic;

    /// <summary>Linear damping per second.</summary>
    public float drag;

    /// <summary>Angular damping per second.</summary>
    public float angularDrag = 0.05f;

    /// <summary>Highest spin in radians per second; small parts would otherwise spin absurdly fast under torque.</summary>
    public float maxAngularVelocity = 7f;

    /// <summary>Continuous collision detection, for small fast bodies that could pass through thin geometry.</summary>
    public bool continuousCollision;

    internal Vector3 PendingForce, PendingImpulse, PendingTorque, PendingAngularImpulse, PendingAngularAcceleration, PendingAngularChange;
    internal PhysicsWorld.BodyState? State;
    internal Vector3 StoredVelocity, StoredAngularVelocity;

    /// <summary>Linear velocity, metres per second, world axes.</summary>
    public Vector3 Velocity
    {
        get => State is { InWorld: true } s ? s.World.ReadVelocity(s) : StoredVelocity;
        set
        {
            StoredVelocity = value;
            if (State is { InWorld: true } s) s.World.WriteVelocity(s, value);
        }
    }

    /// <summary>Angular velocity, radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => State is { InWorld: true } s ? s.World.ReadAngularVelocity(s) : StoredAngularVelocity;
        set
        {
            StoredAngularVelocity = value;
            if (State is { InWorld: true } s) s.World.WriteAngularVelocity(s, value);
        }
    }

    /// <summary>Whether the body rests asleep (it wakes when pushed, moved or touched).</summary>
    public bool IsSleeping => State is { InWorld: true } s && !s.Body.IsActive;

    /// <summary>Wakes the body so the next step simulates it.</summary>
    public void WakeUp()
    {
        if (State is { InWorld: true } s) s.Body.SetActivationState(true);
    }

    /// <summary>Puts the body to sleep until something disturbs it.</summary>
    public void Sleep()
    {
        if (State is { InWorld: true } s) s.Body.SetActivationState(false);
    }

    /// <summary>Adds a force in world axes, applied during the next fixed step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            case ForceMode.Acceleration: PendingForce += force * mass; break;
            case ForceMode.VelocityChange: PendingImpulse += force * mass; break;
        }
    }

    /// <summary>Adds a force in the body's own axes (as it is turned now), applied during the next fixed step.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>Adds a torque in world axes, applied during the next fixed step: Δω = I⁻¹ × τ × step (inertia from the colliders, scaled to the mass).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.VelocityChange: PendingAngularChange += torque; break;
        }
    }

    /// <summary>Adds a torque in the body's own axes (as it is turned now), applied during the next fixed step.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    internal void ClearPending() =>
        PendingForce = PendingImpulse = PendingTorque = PendingAngularImpulse = PendingAngularAcceleration = PendingAngularChange = Vector3.Zero;

    internal bool HasPending =>
        PendingForce != Vector3.Zero || PendingImpulse != Vector3.Zero || PendingTorque != Vector3.Zero ||
        PendingAngularImpulse != Vector3.Zero || PendingAngularAcceleration != Vector3.Zero || PendingAngularChange != Vector3.Zero;

    /// <inheritdoc/>
    protected internal override void OnEnable() => Engine.Physics.BodyChanged(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Engine.Physics.BodyChanged(this);

    /// <inheritdoc/>
    protected internal override void OnDestroy() => Engine.Physics.BodyDestroyed(this);

    /// <inheritdoc/>
    protected internal override void OnCopied()
    {
        State = null;
        ClearPending();
    }
}

/// <summary>What a ray cast hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The object hit.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The transform of the object hit.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The rigid body of the collider hit, or null for static geometry.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>A contact that began in the last fixed step, as one side sees it. The engine reuses the instance: read it
/// during the call, do not keep it.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other object's transform.</summary>
    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigid body, or null for static geometry.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>A contact point in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>The contact normal in world space, pointing from the other collider toward this one.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>This side's velocity minus the other's at the contact's start; its length is the impact speed.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}

/// <summary>Static facade of the running engine's physics.</summary>
public static class Physics
{
    private static PhysicsWorld W => Engine.Current?.Physics ?? throw new InvalidOperationException("no engine is running");

    /// <summary>Every layer: the default mask of the casts.</summary>
    public const int AllLayers = -1;

    /// <summary>Gravity, metres per second squared.</summary>
    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>The nearest non-trigger collider along a ray within a distance, on the layers of a mask (1 &lt;&lt; layer).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask);

    /// <summary>Whether any non-trigger collider on the layers of a mask lies along a ray within a distance.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        W.Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>Whether anything on the mask lies between two points; the hit is the one nearest to the start.</summary>
    public static bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = AllLayers)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= 0f)
        {
            hit = default;
            return false;
        }
        return W.Raycast(from, d / len, out hit, len, layerMask);
    }

    /// <summary>Whether anything on the mask lies between two points.</summary>
    public static bool Linecast(Vector3 from, Vector3 to, int layerMask = AllLayers) => Linecast(from, to, out _, layerMask);
}
