using System.Numerics;

namespace GunSim.Platform;

/// <summary>Rigid bodies and colliders of the running scenes, stepped by the fixed-step loop.</summary>
public sealed class PhysicsWorld
{
    private readonly Engine _engine;
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly List<Collider> _colliders = new(64);

    internal sealed class BodyState;

    internal PhysicsWorld(Engine engine) => _engine = engine;

    /// <summary>Gravity, metres per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Bodies being simulated.</summary>
    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    internal void AddBody(Rigidbody b) { if (!_bodies.Contains(b)) _bodies.Add(b); }

    internal void RemoveBody(Rigidbody b) => _bodies.Remove(b);

    internal void AddCollider(Collider c) { if (!_colliders.Contains(c)) _colliders.Add(c); }

    internal void RemoveCollider(Collider c) => _colliders.Remove(c);

    internal void Step(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.isKinematic) { b.PendingForce = b.PendingTorque = Vector3.Zero; continue; }
            float invMass = 1f / MathF.Max(b.mass, 1e-6f);
            var v = b.Velocity + b.PendingForce * invMass * dt;
            if (b.useGravity) v += Gravity * dt;
            b.Velocity = v * MathF.Max(0f, 1f - b.drag * dt);
            b.AngularVelocity = (b.AngularVelocity + b.PendingTorque * invMass * dt) * MathF.Max(0f, 1f - b.angularDrag * dt);
            b.PendingForce = b.PendingTorque = Vector3.Zero;
            var t = b.Transform;
            t.Position += b.Velocity * dt;
            var w = b.AngularVelocity;
            float angle = w.Length() * dt;
            if (angle > 1e-7f) t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle) * t.Rotation);
        }
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        return false;
    }

    internal void OnSceneReplaced()
    {
        _bodies.RemoveAll(static b => !b.IsAlive || !b.GameObject.SurvivesLoads);
        _colliders.RemoveAll(static c => !c.IsAlive || !c.GameObject.SurvivesLoads);
    }
}
