using System.Numerics;

namespace GunSim.Platform;

/// <summary>How a force is applied.</summary>
public enum ForceMode
{
    /// <summary>Applied over the next fixed step: Δv = F × step ÷ mass.</summary>
    Force,
    /// <summary>Applied at once: Δv = F ÷ mass.</summary>
    Impulse,
}

/// <summary>A shape that collides; static scene geometry when its object has no rigid body.</summary>
public abstract class Collider : Component
{
    /// <summary>Centre in the object's local space.</summary>
    public Vector3 center;

    /// <summary>A trigger reports overlaps and does not push.</summary>
    public bool isTrigger;

    /// <summary>Bounciness 0..1.</summary>
    public float bounciness = 0.3f;

    /// <summary>Friction 0..1.</summary>
    public float friction = 0.5f;

    /// <inheritdoc/>
    protected internal override void OnEnable() => Engine.Physics.AddCollider(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Engine.Physics.RemoveCollider(this);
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

/// <summary>A body moved by the physics engine.</summary>
public sealed class Rigidbody : Component
{
    /// <summary>Mass in kilograms.</summary>
    public float mass = 1f;

    /// <summary>Whether gravity pulls it.</summary>
    public bool useGravity = true;

    /// <summary>A kinematic body is moved by its transform only.</summary>
    public bool isKinematic;

    /// <summary>Linear damping per second.</summary>
    public float drag;

    /// <summary>Angular damping per second.</summary>
    public float angularDrag = 0.05f;

    internal Vector3 PendingForce, PendingTorque;
    internal PhysicsWorld.BodyState? Body;

    /// <summary>Linear velocity, metres per second, world axes.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Angular velocity, radians per second, world axes.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Adds a force in world axes.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.Impulse) Velocity += force / MathF.Max(mass, 1e-6f);
        else PendingForce += force;
    }

    /// <summary>Adds a force in the body's own axes (as it is turned now).</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>Adds a torque in world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (mode == ForceMode.Impulse) AngularVelocity += torque / MathF.Max(mass, 1e-6f);
        else PendingTorque += torque;
    }

    /// <summary>Adds a torque in the body's own axes (as it is turned now).</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <inheritdoc/>
    protected internal override void OnEnable() => Engine.Physics.AddBody(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Engine.Physics.RemoveBody(this);

    /// <inheritdoc/>
    protected internal override void OnCopied()
    {
        Body = null;
        PendingForce = PendingTorque = Vector3.Zero;
    }
}

/// <summary>What a ray cast hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    /// <summary>The object hit.</summary>
    public GameObject GameObject => Collider.GameObject;
}

/// <summary>Static facade of the running engine's physics.</summary>
public static class Physics
{
    private static PhysicsWorld W => Engine.Current?.Physics ?? throw new InvalidOperationException("no engine is running");

    /// <summary>Gravity, metres per second squared.</summary>
    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>The nearest collider along a ray within a distance, on the layers of a mask.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask);

    /// <summary>Whether anything on the mask lies between two points.</summary>
    public static bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = -1)
    {
        var d = to - from;
        float len = d.Length();
        return W.Raycast(from, len > 0 ? d / len : Vector3.UnitZ, out hit, len, layerMask);
    }
}
