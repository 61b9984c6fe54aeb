using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace GunSim.Platform.Physics;

/// <summary>
/// Rigid bodies and colliders of the running scenes on one Jitter world, stepped by the fixed-step loop.
/// The only place that knows Jitter: components change state freely between steps; the world reconciles
/// bodies and shapes at the next step or query, so activation order on an object never matters.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Jitter's contact tolerances suit bodies of about a unit; cartridge cases are a centimetre, so the simulation
    // runs ten times larger than the scene (positions, sizes, speeds, gravity) and converts at the boundary.
    private const float K = 10f;
    private const float InvK = 1f / K;

    private readonly Engine _engine;
    private World? _world;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    private readonly List<BodyState> _moving = new(64);
    private readonly List<BodyState> _statics = new(64);
    private readonly List<Rigidbody> _changedBodies = new(32);
    private readonly List<Collider> _changedColliders = new(64);
    private readonly List<Collider> _scratchColliders = new(16);
    private readonly Dictionary<ulong, ShapeBinding> _shapes = new(128);
    private bool _dirty, _stepFailed;
    private const float RestSpeed = 0.1f, RollingResistance = 6f;

    private readonly List<ContactEvent> _contacts = new(32);
    private HashSet<(ulong, ulong)> _overlaps = new(32), _overlapsNext = new(32);
    private readonly List<(ulong, ulong)> _triggerEvents = new(16);
    private readonly Collision _collision = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private int _rayMask;

    /// <summary>One Jitter body: a rigid body's, or a static collider's.</summary>
    internal sealed class BodyState(PhysicsWorld world, JBody body, Rigidbody? rb)
    {
        internal readonly PhysicsWorld World = world;
        internal readonly JBody Body = body;
        internal readonly Rigidbody? Rb = rb;
        internal readonly List<ShapeBinding> Shapes = new(2);
        internal bool InWorld, MassDirty, Kinematic, Fresh;
        internal float Mass = -1f;
        internal bool Frozen;
        internal float Size;
        internal Transform Follow = null!;
        internal Vector3 SyncedLocalPosition;
        internal Quaternion SyncedLocalRotation;
        internal Transform? SyncedParent;

        internal int Touching;

        internal void OnBeginCollide(Arbiter arbiter)
        {
            Touching++;
            World.QueueContact(this, arbiter);
        }

        internal void OnEndCollide(Arbiter arbiter) => Touching = Math.Max(0, Touching - 1);
    }

    /// <summary>A collider's Jitter shape and the body it is attached to.</summary>
    internal sealed class ShapeBinding(Collider collider)
    {
        internal readonly Collider Collider = collider;
        internal RigidBodyShape? Shape;
        internal BodyState? Owner;
        internal BodyState? StaticBody;
        internal Vector4 Built;
        internal Vector3 BuiltOffset;
        internal Quaternion BuiltTurn = Quaternion.Identity;
    }

    private readonly struct ContactEvent(Collider a, Collider b, Vector3 point, Vector3 normal, Vector3 va, Vector3 vb)
    {
        public readonly Collider A = a, B = b;
        public readonly Vector3 Point = point, Normal = normal, VelocityA = va, VelocityB = vb;
    }

    private sealed class TriggerFilter(PhysicsWorld w) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
            ref JVector normal, ref float penetration) => w.OnNarrowPhase(shapeA, shapeB, penetration);
    }

    internal PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _rayPre = RayAccepts;
    }

    /// <summary>Raised for every force and torque added to a body (the test host records these).</summary>
    public event Action<BodyForce>? ForceAdded;

    internal void ReportForce(Rigidbody body, Vector3 value, bool torque, ForceMode mode) =>
        ForceAdded?.Invoke(new BodyForce(body.GameObject.Name, value, torque, mode, _engine.Time.FrameCount));

    /// <summary>Frees the unmanaged memory of the simulation if the engine was never shut down.</summary>
    ~PhysicsWorld()
    {
        // The finalizer thread runs beside the other worlds' steps, and disposing touches Jitter's process-wide
        // lists: it waits its turn like every other use of them.
        lock (JitterShared) _world?.Dispose();
    }

    /// <summary>Gravity, metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
        }
    }

    /// <summary>Relative speed in metres per second below which contacts do not bounce.</summary>
    public float BounceThreshold { get; set; } = 1f;

    /// <summary>Rigid bodies taking part in the simulation now (dynamic and kinematic).</summary>
    public int BodyCount
    {
        get
        {
            Reconcile();
            return _moving.Count;
        }
    }

    /// <summary>Static colliders taking part in the simulation now.</summary>
    public int StaticColliderCount
    {
        get
        {
            Reconcile();
            return _statics.Count;
        }
    }

    private World W
    {
        get
        {
            if (_world is not null) return _world;
            var w = new World { Gravity = JVector.Zero, AllowDeactivation = true };
            w.NarrowPhaseFilter = new TriggerFilter(this);
            WarmArbiters(w);
            _world = w;
            return w;
        }
    }

    // ---- notifications from components (deferred to the next step or query) ----

    internal void BodyChanged(Rigidbody rb)
    {
        if (!_changedBodies.Contains(rb)) _changedBodies.Add(rb);
        _dirty = true;
    }

    internal void ColliderChanged(Collider c)
    {
        if (!_changedColliders.Contains(c)) _changedColliders.Add(c);
        _dirty = true;
    }

    internal void BodyDestroyed(Rigidbody rb)
    {
        lock (JitterShared) ForgetBody(rb);
    }

    private void ForgetBody(Rigidbody rb)
    {
        _changedBodies.Remove(rb);
        var st = rb.State;
        if (st is null) return;
        if (st.InWorld) Leave(st);
        RemoveBody(st.Body);
        rb.State = null;
    }

    internal void ColliderDestroyed(Collider c)
    {
        lock (JitterShared) ForgetCollider(c);
    }

    private void ForgetCollider(Collider c)
    {
        _changedColliders.Remove(c);
        var b = c.Binding;
        if (b is null) return;
        Detach(b);
        if (b.Shape is not null) _shapes.Remove(b.Shape.ShapeId);
        if (b.StaticBody is { } sb)
        {
            _statics.Remove(sb);
            RemoveBody(sb.Body);
        }
        c.Binding = null;
    }

    internal void OnSceneReplaced()
    {
        _changedBodies.RemoveAll(static b => !b.IsAlive);
        _changedColliders.RemoveAll(static c => !c.IsAlive);
        _overlaps.Clear();
        _contacts.Clear();
    }

    // ---- the step ----

    internal void Step(float dt)
    {
        if (dt <= 0f || _shutDown) return;
        // Bad scene data (a NaN pose, a degenerate shape) must not take the frame down with it.
        try
        {
            lock (JitterShared) StepUnguarded(dt);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException or IndexOutOfRangeException)
        {
            if (!_stepFailed) Engine.ReportException(_engine, "physics step", e);
            _stepFailed = true;
        }
    }

    private void StepUnguarded(float dt)
    {
        Reconcile();
        if (_world is null) return;
        var w = _world;
        for (int i = 0; i < _statics.Count; i++) SyncStatic(_statics[i]);
        for (int i = 0; i < _moving.Count; i++) PreStep(_moving[i], dt);
        _overlapsNext.Clear();
        GateBounce();
        SweepFastBodies(dt);
        int parts = Parts();
        float part = dt / parts;
        for (int i = 0; i < parts; i++) w.Step(part, multiThread: false);
        for (int i = 0; i < _moving.Count; i++) PostStep(_moving[i]);
        DispatchContacts();
        DispatchTriggers();
    }

    private void PreStep(BodyState st, float dt)
    {
        var rb = st.Rb!;
        var body = st.Body;
        if (rb.isKinematic != st.Kinematic) SetMotion(st, rb.isKinematic);
        if (body.EnableCcd != rb.continuousCollision) body.EnableCcd = rb.continuousCollision;
        for (int i = 0; i < st.Shapes.Count; i++)
            if (GeometryChanged(st.Shapes[i], st)) Rebuild(st.Shapes[i], st);
        if (st.MassDirty || st.Mass != rb.mass || st.Frozen != rb.freezeRotation) ApplyMass(st);
        if (st.Kinematic)
        {
            rb.ClearPending();
            DriveKinematic(st, dt);
            return;
        }
        FollowTransform(st, force: false);
        // Gravity and forces act over this step, starting from the velocity the game left (Jitter's own force and
        // gravity take effect one step late). A sleeping body stays asleep until something wakes it.
        bool awake = body.IsActive || st.Fresh;
        if (rb.HasPending)
        {
            float m = MathF.Max(rb.mass, 1e-6f);
            var dv = (rb.PendingForce * dt + rb.PendingImpulse) / m;
            var angular = rb.PendingTorque * dt + rb.PendingAngularImpulse;
            var dw = angular == Vector3.Zero ? Vector3.Zero : WorldInverseInertia(st, angular);
            dw += rb.PendingAngularAcceleration * dt + rb.PendingAngularChange;
            rb.ClearPending();
            body.Velocity = J(V(body.Velocity) + dv * K);
            body.AngularVelocity = J(V(body.AngularVelocity) + dw);
            body.SetActivationState(true);
            st.Fresh = awake = true;
        }
        if (!awake) return;
        // Straight into the body's data: the properties would count as a disturbance and keep it awake.
        ref var data = ref body.Data;
        var v = V(data.Velocity);
        bool slow = v.LengthSquared() < RestSpeed * RestSpeed * (K * K);
        if (rb.useGravity) v += _gravity * (dt * K);
        if (rb.drag > 0f) v *= MathF.Max(0f, 1f - rb.drag * dt);
        data.Velocity = J(v);
        var w = V(data.AngularVelocity);
        if (rb.angularDrag > 0f) w *= MathF.Max(0f, 1f - rb.angularDrag * dt);
        // Rolling resistance: a slow body lying on something stops rolling instead of rocking to and fro on its
        // curved side (cases and capsules would otherwise roll for seconds, which real brass does not).
        if (slow && st.Touching > 0)
            w *= MathF.Max(0f, 1f - RollingResistance * dt);
        data.AngularVelocity = J(ClampSpin(w, rb.maxAngularVelocity));
        float travel = v.Length() * InvK * dt;
        if (travel > st.Size && st.Size > 0f)
        {
            if (st.Touching > 0) _fastest = MathF.Max(_fastest, travel / st.Size);
            else _fast.Add(st);
        }
    }

    /// <summary>
    /// Contacts bounce only above the bounce threshold: a resting or rocking body that kept its bounciness would
    /// feed its own wobble and never settle. Jitter combines a pair's bounciness once; this redoes it every step.
    /// </summary>
    private void GateBounce()
    {
        float threshold = BounceThreshold * K;
        float threshold2 = threshold * threshold;
        var contacts = _world!.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var c = ref contacts[i];
            if (!_shapes.TryGetValue(c.Key.Key1, out var a) || !_shapes.TryGetValue(c.Key.Key2, out var b)) continue;
            var rel = c.Body1.Data.Velocity - c.Body2.Data.Velocity;
            c.Restitution = rel.LengthSquared() >= threshold2
                ? Math.Clamp(MathF.Max(a.Collider.bounciness, b.Collider.bounciness), 0f, 1f)
                : 0f;
        }
    }

    private void PostStep(BodyState st)
    {
        var body = st.Body;
        st.Fresh = false;
        if (st.Kinematic) return;
        if (!body.IsActive)
        {
            // Asleep means at rest: drop the last step's gravity kick Jitter left in the sleeping body.
            ref var data = ref body.Data;
            data.Velocity = JVector.Zero;
            data.AngularVelocity = JVector.Zero;
            return;
        }
        var rb = st.Rb!;
        var w = V(body.AngularVelocity);
        if (w.LengthSquared() > rb.maxAngularVelocity * rb.maxAngularVelocity)
            body.AngularVelocity = J(ClampSpin(w, rb.maxAngularVelocity));
        var t = st.Follow;
        t.Position = V(body.Position) * InvK;
        t.Rotation = Q(body.Orientation);
        RememberPose(st);
    }

    /// <summary>
    /// A kinematic body reaches its transform's pose by the end of the step with the velocity that takes it there,
    /// so what it hits is pushed with that speed rather than shoved out of the way; a long jump is a teleport.
    /// </summary>
    private static void DriveKinematic(BodyState st, float dt)
    {
        var body = st.Body;
        var t = st.Follow;
        var target = t.Position * K;
        var turn = Quaternion.Normalize(t.Rotation);
        if (!float.IsFinite(target.X + target.Y + target.Z)) return;
        var move = target - V(body.Position);
        var v = Vector3.Zero;
        var w = Vector3.Zero;
        if (move.LengthSquared() > K * K * 0.25f)
        {
            body.Position = J(target);
            body.Orientation = JQ(turn);
        }
        else
        {
            v = move / dt;
            var dq = turn * Quaternion.Inverse(Q(body.Orientation));
            if (dq.W < 0f) dq = -dq;
            float sin = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
            if (sin > 1e-6f) w = new Vector3(dq.X, dq.Y, dq.Z) / sin * (2f * MathF.Atan2(sin, dq.W) / dt);
        }
        if (V(body.Velocity) != v) body.Velocity = J(v);
        if (V(body.AngularVelocity) != w) body.AngularVelocity = J(w);
        RememberPose(st);
    }

    /// <summary>Moves the body to its transform when the game moved the transform since the last step.</summary>
    private static void FollowTransform(BodyState st, bool force)
    {
        var t = st.Follow;
        if (!force && t.LocalPosition == st.SyncedLocalPosition && t.LocalRotation == st.SyncedLocalRotation &&
            t.Parent == st.SyncedParent) return;
        var world = t.Position;
        if (!float.IsFinite(world.X + world.Y + world.Z))
        {
            RememberPose(st);
            return;
        }
        var p = J(world * K);
        var q = JQ(Quaternion.Normalize(t.Rotation));
        if (!force || p != st.Body.Position) st.Body.Position = p;
        if (!force || q != st.Body.Orientation) st.Body.Orientation = q;
        RememberPose(st);
    }

    private static void RememberPose(BodyState st)
    {
        st.SyncedLocalPosition = st.Follow.LocalPosition;
        st.SyncedLocalRotation = st.Follow.LocalRotation;
        st.SyncedParent = st.Follow.Parent;
    }

    private void SyncStatic(BodyState st)
    {
        if (st.Shapes.Count == 0) return;
        var b = st.Shapes[0];
        if (GeometryChanged(b, st)) Rebuild(b, st);
        FollowTransform(st, force: false);
    }

    private static Vector3 ClampSpin(Vector3 w, float max)
    {
        float len2 = w.LengthSquared();
        return max > 0f && len2 > max * max ? w * (max / MathF.Sqrt(len2)) : w;
    }

    /// <summary>Δω for an angular impulse in world axes, with the inertia in scene units.</summary>
    private static Vector3 WorldInverseInertia(BodyState st, Vector3 angularImpulse)
    {
        var body = st.Body;
        var rot = Q(body.Orientation);
        var local = Vector3.Transform(angularImpulse, Quaternion.Inverse(rot));
        var inv = body.InverseInertia;
        var lw = new Vector3(
            inv.M11 * local.X + inv.M12 * local.Y + inv.M13 * local.Z,
            inv.M12 * local.X + inv.M22 * local.Y + inv.M23 * local.Z,
            inv.M13 * local.X + inv.M23 * local.Y + inv.M33 * local.Z);
        // Inertia grows with the square of the simulation's scale.
        return Vector3.Transform(lw * (K * K), rot);
    }

    // ---- reconciling components with bodies ----

    private void Reconcile()
    {
        if (!_dirty || _shutDown) return;
        lock (JitterShared) ReconcileChanges();
    }

    private void ReconcileChanges()
    {
        _dirty = false;
        for (int i = 0; i < _changedBodies.Count; i++)
        {
            var rb = _changedBodies[i];
            bool want = rb.IsActiveAndEnabled;
            var st = rb.State;
            if (want && st is not { InWorld: true }) Enter(rb);
            else if (!want && st is { InWorld: true }) Leave(st);
            else continue;
            _scratchColliders.Clear();
            rb.GameObject.GetComponentsInChildren(_scratchColliders);
            for (int c = 0; c < _scratchColliders.Count; c++)
                if (!_changedColliders.Contains(_scratchColliders[c])) _changedColliders.Add(_scratchColliders[c]);
        }
        _changedBodies.Clear();
        for (int i = 0; i < _changedColliders.Count; i++) Place(_changedColliders[i]);
        _changedColliders.Clear();
        for (int i = 0; i < _moving.Count; i++)
            if (_moving[i].MassDirty) ApplyMass(_moving[i]);
    }

    private void Enter(Rigidbody rb)
    {
        var st = rb.State;
        if (st is null)
        {
            st = new BodyState(this, CreateBody(still: false), rb);
            st.Body.Tag = st;
            st.Body.MotionType = MotionType.Static;
            st.Body.BeginCollide += st.OnBeginCollide;
            st.Body.EndCollide += st.OnEndCollide;
            rb.State = st;
        }
        st.Follow = rb.Transform;
        st.InWorld = true;
        _moving.Add(st);
        var body = st.Body;
        body.Position = J(rb.Transform.Position * K);
        body.Orientation = JQ(Quaternion.Normalize(rb.Transform.Rotation));
        RememberPose(st);
        st.Kinematic = !rb.isKinematic;
        SetMotion(st, rb.isKinematic);
        body.AffectedByGravity = false;
        body.EnableCcd = rb.continuousCollision;
        body.Damping = (0f, 0f);
        if (!rb.isKinematic)
        {
            body.Velocity = J(rb.StoredVelocity * K);
            body.AngularVelocity = J(rb.StoredAngularVelocity);
        }
        body.SetActivationState(true);
        st.Fresh = true;
        st.MassDirty = true;
    }

    private void Leave(BodyState st)
    {
        var rb = st.Rb!;
        var body = st.Body;
        rb.StoredVelocity = V(body.Velocity) * InvK;
        rb.StoredAngularVelocity = V(body.AngularVelocity);
        while (st.Shapes.Count > 0)
        {
            var b = st.Shapes[^1];
            Detach(b);
            if (b.Collider.IsAlive && !_changedColliders.Contains(b.Collider)) _changedColliders.Add(b.Collider);
        }
        body.MotionType = MotionType.Static;
        st.Touching = 0;
        st.InWorld = false;
        _moving.Remove(st);
        _dirty = true;
    }

    private void SetMotion(BodyState st, bool kinematic)
    {
        if (st.Kinematic == kinematic && st.Body.MotionType != MotionType.Static) return;
        var v = st.Body.MotionType == MotionType.Static ? Vector3.Zero : V(st.Body.Velocity);
        var w = st.Body.MotionType == MotionType.Static ? Vector3.Zero : V(st.Body.AngularVelocity);
        st.Body.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        st.Kinematic = kinematic;
        if (kinematic)
        {
            st.Body.Velocity = JVector.Zero;
            st.Body.AngularVelocity = JVector.Zero;
        }
        else
        {
            st.Body.Velocity = J(v);
            st.Body.AngularVelocity = J(w);
            st.MassDirty = true;
        }
    }

    private static void ApplyMass(BodyState st)
    {
        var rb = st.Rb!;
        st.MassDirty = false;
        st.Mass = rb.mass;
        st.Frozen = rb.freezeRotation;
        float size = float.MaxValue;
        for (int i = 0; i < st.Shapes.Count; i++)
        {
            var g = st.Shapes[i].Built;
            size = MathF.Min(size, g.W > 0f ? g.X : MathF.Min(g.X, MathF.Min(g.Y, g.Z)) * 0.5f);
        }
        st.Size = size == float.MaxValue ? 0f : size * InvK;
        if (st.Kinematic) return;
        try { st.Body.SetMassInertia(MathF.Max(rb.mass, 1e-6f)); }
        catch (ArgumentException) { st.Body.SetMassInertia(JSymmetricMatrix.Identity, MathF.Max(rb.mass, 1e-6f)); }
        // A zero inverse inertia is an infinite inertia: nothing can turn the body, yet it still moves.
        if (rb.freezeRotation)
        {
            st.Body.SetMassInertia(JSymmetricMatrix.Zero, 1f / MathF.Max(rb.mass, 1e-6f), setAsInverse: true);
            st.Body.AngularVelocity = JVector.Zero;
        }
        if (st.Shapes.Count > 0)
        {
            var c = st.Shapes[0].Collider;
            st.Body.Friction = MathF.Max(0f, c.friction);
            st.Body.Restitution = Math.Clamp(c.bounciness, 0f, 1f);
        }
    }

    /// <summary>Puts a collider on the body it belongs to now: its rigid body's, its own static one, or none.</summary>
    private void Place(Collider c)
    {
        if (!c.IsAlive) return;
        var b = c.Binding ??= new ShapeBinding(c);
        BodyState? owner = null;
        if (c.IsActiveAndEnabled)
        {
            var rb = FindRigidbody(c);
            if (rb is null) owner = b.StaticBody ??= MakeStatic(c);
            else if (rb.IsActiveAndEnabled && rb.State is { InWorld: true } rs) owner = rs;
            // A collider under an inactive body waits for the body to come back.
        }
        if (b.Owner == owner) return;
        Detach(b);
        if (owner is not null) Attach(b, owner);
    }

    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null) return rb;
        }
        return null;
    }

    private BodyState MakeStatic(Collider c)
    {
        var st = new BodyState(this, CreateBody(still: true), null) { Follow = c.Transform };
        st.Body.MotionType = MotionType.Static;
        st.Body.Tag = st;
        return st;
    }

    private void Attach(ShapeBinding b, BodyState owner)
    {
        if (b.Shape is null || GeometryChanged(b, owner)) BuildShape(b, owner);
        owner.Body.AddShape(b.Shape!, MassInertiaUpdateMode.Preserve);
        owner.Shapes.Add(b);
        b.Owner = owner;
        TrackMover(b);
        if (owner.Rb is null)
        {
            owner.Body.Friction = MathF.Max(0f, b.Collider.friction);
            owner.Body.Restitution = Math.Clamp(b.Collider.bounciness, 0f, 1f);
            owner.Body.Position = J(owner.Follow.Position * K);
            owner.Body.Orientation = JQ(Quaternion.Normalize(owner.Follow.Rotation));
            RememberPose(owner);
            if (!_statics.Contains(owner)) _statics.Add(owner);
        }
        else owner.MassDirty = true;
    }

    private void Detach(ShapeBinding b)
    {
        var owner = b.Owner;
        if (owner is null) return;
        b.Owner = null;
        owner.Shapes.Remove(b);
        if (b.Shape is not null && b.Shape.RigidBody == owner.Body)
            owner.Body.RemoveShape(b.Shape, MassInertiaUpdateMode.Preserve);
        if (owner.Rb is null)
        {
            if (owner.Shapes.Count == 0) _statics.Remove(owner);
        }
        else owner.MassDirty = true;
    }

    private void Rebuild(ShapeBinding b, BodyState owner)
    {
        owner.Body.RemoveShape(b.Shape!, MassInertiaUpdateMode.Preserve);
        owner.Shapes.Remove(b);
        b.Owner = null;
        Attach(b, owner);
    }

    /// <summary>The collider's size in simulation units, with the scale of its object.</summary>
    private static Vector4 Geometry(Collider c)
    {
        var s = Abs(c.Transform.LossyScale);
        return c switch
        {
            BoxCollider box => new Vector4(Abs(box.size * s) * K, 0f),
            SphereCollider sph => new Vector4(MathF.Abs(sph.radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)) * K, 0f, 0f, 1f),
            CapsuleCollider cap => new Vector4(MathF.Abs(cap.radius) * MathF.Max(s.X, s.Z) * K, MathF.Abs(cap.height) * s.Y * K, 0f, 2f),
            CharacterController cc => new Vector4(MathF.Abs(cc.radius) * MathF.Max(s.X, s.Z) * K, MathF.Abs(cc.height) * s.Y * K, 0f, 2f),
            _ => new Vector4(K, K, K, 0f),
        };
    }

    /// <summary>Where the collider sits in its body's frame, in simulation units.</summary>
    private static (Vector3 offset, Quaternion turn) Placement(Collider c, BodyState owner)
    {
        var scaledCenter = c.center * c.Transform.LossyScale;
        if (c.Transform == owner.Follow) return (scaledCenter * K, Quaternion.Identity);
        var inv = Quaternion.Inverse(owner.Follow.Rotation);
        var turn = Quaternion.Normalize(inv * c.Transform.Rotation);
        var worldCenter = c.Transform.Position + Vector3.Transform(scaledCenter, c.Transform.Rotation);
        var offset = Vector3.Transform(worldCenter - owner.Follow.Position, inv);
        return (offset * K, turn);
    }

    private static bool GeometryChanged(ShapeBinding b, BodyState owner)
    {
        if (b.Shape is null) return true;
        if (Vector4.DistanceSquared(Geometry(b.Collider), b.Built) > 1e-10f) return true;
        if (b.Collider.center == Vector3.Zero && b.Collider.Transform == owner.Follow)
            return b.BuiltOffset != Vector3.Zero || b.BuiltTurn != Quaternion.Identity;
        var (offset, turn) = Placement(b.Collider, owner);
        return Vector3.DistanceSquared(offset, b.BuiltOffset) > 1e-10f || MathF.Abs(Quaternion.Dot(turn, b.BuiltTurn)) < 0.999999f;
    }

    private void BuildShape(ShapeBinding b, BodyState owner)
    {
        if (b.Shape is not null) _shapes.Remove(b.Shape.ShapeId);
        var g = Geometry(b.Collider);
        b.Built = g;
        const float min = 1e-4f;
        RigidBodyShape shape = g.W switch
        {
            1f => new SphereShape(MathF.Max(g.X, min)),
            2f => new CapsuleShape(MathF.Max(g.X, min), MathF.Max(g.Y - 2f * g.X, 0f)),
            _ => new BoxShape(MathF.Max(g.X, min), MathF.Max(g.Y, min), MathF.Max(g.Z, min)),
        };
        var (offset, turn) = Placement(b.Collider, owner);
        b.BuiltOffset = offset;
        b.BuiltTurn = turn;
        if (offset != Vector3.Zero || turn != Quaternion.Identity)
        {
            var m = JMatrix.CreateFromQuaternion(JQ(turn));
            var tr = J(offset);
            shape = new TransformedShape(shape, tr, m);
        }
        b.Shape = shape;
        _shapes[shape.ShapeId] = b;
    }

    // ---- velocities (scene units at the boundary) ----

    internal Vector3 ReadVelocity(BodyState st) => st.Body.MotionType == MotionType.Static ? Vector3.Zero : V(st.Body.Velocity) * InvK;

    internal Vector3 ReadAngularVelocity(BodyState st) => st.Body.MotionType == MotionType.Static ? Vector3.Zero : V(st.Body.AngularVelocity);

    internal void WriteVelocity(BodyState st, Vector3 v)
    {
        if (st.Body.MotionType == MotionType.Static) return;
        st.Body.Velocity = J(v * K);
        if (v != Vector3.Zero) st.Fresh = true;
    }

    internal void WriteAngularVelocity(BodyState st, Vector3 w)
    {
        if (st.Body.MotionType == MotionType.Static) return;
        st.Body.AngularVelocity = J(w);
        if (w != Vector3.Zero) st.Fresh = true;
    }

    // ---- contacts and triggers ----

    private void QueueContact(BodyState self, Arbiter arbiter)
    {
        // Each pair is reported once: by its first body when that one listens (a rigid body), else by the second.
        var first = arbiter.Body1.Tag as BodyState;
        if (first != self && first?.Rb is not null) return;
        ref var data = ref arbiter.Handle.Data;
        if (!_shapes.TryGetValue(data.Key.Key1, out var sa) || !_shapes.TryGetValue(data.Key.Key2, out var sb)) return;
        if (sa.Collider.isTrigger || sb.Collider.isTrigger) return;
        if (_told.Count > 0 && AlreadyTold(sa.Collider, sb.Collider)) return;
        var point = V(arbiter.Body1.Position + data.Contact0.RelativePosition1) * InvK;
        var normal = V(data.Contact0.Normal);
        _contacts.Add(new ContactEvent(sa.Collider, sb.Collider, point, normal,
            V(arbiter.Body1.MotionType == MotionType.Static ? JVector.Zero : arbiter.Body1.Velocity) * InvK,
            V(arbiter.Body2.MotionType == MotionType.Static ? JVector.Zero : arbiter.Body2.Velocity) * InvK));
    }

    private bool OnNarrowPhase(RigidBodyShape a, RigidBodyShape b, float penetration)
    {
        if (!_shapes.TryGetValue(a.ShapeId, out var ba) || !_shapes.TryGetValue(b.ShapeId, out var bb)) return true;
        if (LayersIgnored(ba.Collider.GameObject.Layer, bb.Collider.GameObject.Layer)) return false;
        if (!ba.Collider.isTrigger && !bb.Collider.isTrigger) return true;
        if (penetration >= 0f) _overlapsNext.Add(a.ShapeId < b.ShapeId ? (a.ShapeId, b.ShapeId) : (b.ShapeId, a.ShapeId));
        return false;
    }

    private void DispatchContacts()
    {
        for (int i = 0; i < _contacts.Count; i++)
        {
            var e = _contacts[i];
            // Jitter's normal pushes the second body away from the first.
            Tell(e.B, e.A, e.Point, e.Normal, e.VelocityB - e.VelocityA);
            Tell(e.A, e.B, e.Point, -e.Normal, e.VelocityA - e.VelocityB);
        }
        _contacts.Clear();
    }

    private void Tell(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relative)
    {
        if (!self.IsAlive || !other.IsAlive) return;
        _collision.Collider = other;
        _collision.Point = point;
        _collision.Normal = normal;
        _collision.RelativeVelocity = relative;
        SendCollision(self.GameObject);
        var rbObject = self.AttachedRigidbody?.GameObject;
        if (rbObject is not null && rbObject != self.GameObject) SendCollision(rbObject);
    }

    private void SendCollision(GameObject obj)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.Awoken) continue;
            try { c.OnCollisionEnter(_collision); }
            catch (Exception e) { Engine.ReportException(_engine, c + " collision call", e); }
        }
    }

    private void DispatchTriggers()
    {
        // Character movers are not Jitter bodies that move: their trigger overlaps are measured here.
        FindMoverOverlaps();
        // A pair whose bodies fell asleep is not tested any more, yet still overlaps.
        foreach (var pair in _overlaps)
        {
            if (_overlapsNext.Contains(pair)) continue;
            if (_shapes.TryGetValue(pair.Item1, out var a) && _shapes.TryGetValue(pair.Item2, out var b) &&
                a.Owner is not null && b.Owner is not null && !Awake(a.Owner) && !Awake(b.Owner) &&
                a.Collider is not CharacterController && b.Collider is not CharacterController)
                _overlapsNext.Add(pair);
        }
        _triggerEvents.Clear();
        foreach (var pair in _overlapsNext)
            if (!_overlaps.Contains(pair)) _triggerEvents.Add(pair);
        int enters = _triggerEvents.Count;
        foreach (var pair in _overlaps)
            if (!_overlapsNext.Contains(pair)) _triggerEvents.Add(pair);
        int exits = _triggerEvents.Count;
        // Pairs that overlapped before and still do are told so once per step, after the enters and exits.
        foreach (var pair in _overlapsNext)
            if (_overlaps.Contains(pair)) _triggerEvents.Add(pair);
        (_overlaps, _overlapsNext) = (_overlapsNext, _overlaps);
        for (int i = 0; i < _triggerEvents.Count; i++)
        {
            var (ka, kb) = _triggerEvents[i];
            // A collider that left the world (deactivated, despawned) leaves its overlaps silently.
            if (!_shapes.TryGetValue(ka, out var a) || !_shapes.TryGetValue(kb, out var b)) continue;
            if (a.Owner is null || b.Owner is null) continue;
            var kind = i < enters ? TriggerCall.Enter : i < exits ? TriggerCall.Exit : TriggerCall.Stay;
            SendTrigger(a.Collider, b.Collider, kind);
            SendTrigger(b.Collider, a.Collider, kind);
        }
    }

    private enum TriggerCall { Enter, Exit, Stay }

    private static bool Awake(BodyState st) => st.Rb is not null && st.Body.MotionType != MotionType.Static && st.Body.IsActive;

    private static void SendTrigger(Collider self, Collider other, TriggerCall kind)
    {
        if (!self.IsAlive || !other.IsAlive) return;
        var objA = self.GameObject;
        var rbObject = self.AttachedRigidbody?.GameObject;
        SendTriggerTo(objA, other, kind);
        if (rbObject is not null && rbObject != objA) SendTriggerTo(rbObject, other, kind);
    }

    private static void SendTriggerTo(GameObject obj, Collider other, TriggerCall kind)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed || !c.Awoken) continue;
            try
            {
                switch (kind)
                {
                    case TriggerCall.Enter: c.OnTriggerEnter(other); break;
                    case TriggerCall.Exit: c.OnTriggerExit(other); break;
                    default: c.OnTriggerStay(other); break;
                }
            }
            catch (Exception e) { Engine.ReportException(obj.EngineRef, c + " trigger call", e); }
        }
    }

    // ---- queries ----

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        IReadOnlyList<Collider>? ignore = null)
    {
        hit = default;
        Reconcile();
        if (_world is null || maxDistance <= 0f || float.IsNaN(maxDistance)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        var dir = direction / len;
        // Queries see the scene as it stands now, not as of the last step.
        for (int i = 0; i < _statics.Count; i++) SyncStatic(_statics[i]);
        for (int i = 0; i < _moving.Count; i++) FollowTransform(_moving[i], force: false);
        _rayMask = layerMask;
        _rayOrigin = origin;
        _rayIgnore = ignore;
        float maxLambda = float.IsFinite(maxDistance) ? maxDistance * K : float.MaxValue;
        bool found = _world.DynamicTree.RayCast(J(origin * K), J(dir), maxLambda, _rayPre, null, out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        if (!found) return false;
        if (proxy is not RigidBodyShape shape || !_shapes.TryGetValue(shape.ShapeId, out var b)) return false;
        float distance = lambda * InvK;
        hit = new RaycastHit(b.Collider, origin + dir * distance, Vector3.Normalize(V(normal)), distance);
        return true;
    }

    private bool RayAccepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !_shapes.TryGetValue(s.ShapeId, out var b)) return false;
        var c = b.Collider;
        if (b.Owner is null || c.isTrigger || (_rayMask & (1 << (c.GameObject.Layer & 31))) == 0) return false;
        if (_rayIgnore is not null)
            for (int i = 0; i < _rayIgnore.Count; i++)
                if (ReferenceEquals(_rayIgnore[i], c)) return false;
        // A ray that starts inside a collider does not hit it: a cast from a body's own position (a player looking
        // up for head-room, a camera's target looking back at the camera) sees the world around it, not itself.
        return DistanceTo(c, _rayOrigin) > RayInsideTolerance;
    }

    private const float RayInsideTolerance = 1e-4f;
    private Vector3 _rayOrigin;
    private IReadOnlyList<Collider>? _rayIgnore;

    // ---- conversions ----

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    private static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);

    private static JQuaternion JQ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}
