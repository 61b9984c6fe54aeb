using System.Numerics;

namespace GunSim.Platform.Physics;

/// <summary>A body moved by the physics engine, shaped by the colliders on its object and below it.</summary>
public sealed class Rigidbody : Component
{
    /// <summary>Mass in kilograms.</summary>
    [ValueRange(0, 1e6, AboveMin = true)]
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

    /// <summary>Whether contacts and torques leave its orientation alone (an orbit camera's or a player's body).</summary>
    public bool freezeRotation;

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
        Engine.Physics.ReportForce(this, force, torque: false, mode);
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
        Engine.Physics.ReportForce(this, torque, torque: true, mode);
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

    /// <summary>
    /// Pushes the body away from an explosion: along the line from the blast (lowered by upwardsModifier, so the
    /// push also lifts) to the body, full strength at the centre and none at the radius or beyond.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var offset = Transform.Position - from;
        float distance = Vector3.Distance(Transform.Position, explosionPosition);
        if (!(explosionRadius > 0f) || distance >= explosionRadius) return;
        float length = offset.Length();
        var direction = length > 1e-6f ? offset / length : Vector3.UnitY;
        AddForce(direction * (explosionForce * (1f - distance / explosionRadius)), mode);
        WakeUp();
    }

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
