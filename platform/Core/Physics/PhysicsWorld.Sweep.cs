using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace GunSim.Platform.Physics;

// Contacts are found once per step, so a small fast body (a cartridge case thrown at the bench) would be past the
// surface before its contact is seen, and one contact at a tumbling case's corner does not hold it for a whole step
// either. Stepping the whole world in parts until no body moves past its own size cost most of a firing frame, so a
// body in free flight that would travel more than its own size is swept against the still geometry instead; when it
// would hit, it is brought to the moment of impact and the impact is resolved right there, as an impulse at the
// touching point (bounce above the bounce threshold, friction along the surface, the spin the off-centre hit gives).
// Only a fast body already touching something still splits the step, which is rare: a case slides slowly.
public sealed partial class PhysicsWorld
{
    private readonly List<BodyState> _fast = new(16);
    private float _fastest;
    private const int MaxParts = 8;
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private readonly List<(Collider self, Collider other, float lambda, Vector3 point, Vector3 normal)> _hits = new(4);
    private long _sweepStep;
    /// <summary>How much further along its path, as a share of the body's size, another shape's hit counts as the same instant.</summary>
    private const float SameInstant = 0.05f;
    // Pairs whose impact a sweep already told, with the step it did: the contact the step itself then finds (the
    // body rests against what it hit) is the same touch, not a second one.
    private readonly List<(Collider a, Collider b, long step)> _told = new(16);
    private int _sweepLayer;

    private void SweepFastBodies(float dt)
    {
        _sweepStep++;
        for (int i = _told.Count - 1; i >= 0; i--)
            if (_sweepStep - _told[i].step > 2) _told.RemoveAt(i);
        for (int i = 0; i < _fast.Count; i++) Sweep(_fast[i], dt);
        _fast.Clear();
    }

    private void Sweep(BodyState st, float dt)
    {
        var body = st.Body;
        if (st.Kinematic || body.MotionType != MotionType.Dynamic) return;
        var move = body.Velocity * dt;
        float length = move.Length();
        if (!(length > 0f) || !float.IsFinite(length)) return;
        _sweepPre ??= SweepAccepts;
        var position = body.Position;
        var orientation = body.Orientation;
        float first = float.MaxValue;
        int best = -1;
        _hits.Clear();
        for (int i = 0; i < st.Shapes.Count; i++)
        {
            var b = st.Shapes[i];
            if (b.Shape is null || b.Collider.isTrigger) continue;
            _sweepLayer = b.Collider.GameObject.Layer;
            if (!W.DynamicTree.SweepCast(b.Shape, orientation, position, move, 1f, _sweepPre, null,
                    out var proxy, out var pa, out _, out var n, out float lambda) ||
                proxy is not RigidBodyShape hitShape || !_shapes.TryGetValue(hitShape.ShapeId, out var hit)) continue;
            _hits.Add((b.Collider, hit.Collider, lambda, V(pa), V(n)));
            if (lambda < first)
            {
                first = lambda;
                best = _hits.Count - 1;
            }
        }
        // Zero: already touching, which the step sees by itself.
        if (!(first > 0f) || first >= 1f) return;
        var at = position + move * first;
        body.Position = at;
        var centre = V(at);
        var shift = V(move) * first;
        var (self, other, _, point, normal) = _hits[best];
        var before = V(body.Velocity);
        Impact(st, self, other, point + shift, normal, centre);
        // Other shapes of the body that meet the surface in the same instant (a flush face) touch it too.
        float together = first + SameInstant * st.Size * K / length;
        for (int i = 0; i < _hits.Count; i++)
        {
            var h = _hits[i];
            if (i == best || h.lambda > together) continue;
            TellSwept(h.other, h.self, h.point + shift, Vector3.Dot(h.normal, before) > 0f ? -h.normal : h.normal, before);
        }
    }

    /// <summary>Queues a touch the sweep found, as the step queues its own: the still side first.</summary>
    private void TellSwept(Collider still, Collider moving, Vector3 point, Vector3 normal, Vector3 velocity)
    {
        if (!(normal.LengthSquared() > 1e-12f)) return;
        _contacts.Add(new ContactEvent(still, moving, point * InvK, Vector3.Normalize(normal), Vector3.Zero, velocity * InvK));
        _told.Add((still, moving, _sweepStep));
    }

    /// <summary>Resolves one impact of a dynamic body on still geometry as an impulse at the touching point.</summary>
    private void Impact(BodyState st, Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 centre)
    {
        var body = st.Body;
        if (!(normal.LengthSquared() > 1e-12f)) return;
        normal = Vector3.Normalize(normal);
        var v = V(body.Velocity);
        var w = V(body.AngularVelocity);
        // The normal pushes the body away from what it hit.
        if (Vector3.Dot(normal, v) > 0f) normal = -normal;
        // The centre's own speed bounces: a case that hits corner first would put nearly all of it into a spin
        // that it cannot keep (its spin is capped), then fall on through; the off-centre hit still sets it
        // tumbling.
        float vn = Vector3.Dot(v, normal);
        if (vn >= 0f) return;
        float mass = MathF.Max(body.Mass, 1e-6f);
        float bounce = v.Length() >= BounceThreshold * K
            ? Math.Clamp(MathF.Max(self.bounciness, other.bounciness), 0f, 1f)
            : 0f;
        float j = -(1f + bounce) * vn * mass;
        var impulse = normal * j;
        var vt = v - normal * vn;
        float slide = vt.Length();
        if (slide > 1e-6f) impulse -= vt / slide * MathF.Min(slide * mass, MathF.Max(self.friction, other.friction) * j);
        v += impulse / mass;
        w += InverseInertiaWorld(body, Vector3.Cross(point - centre, impulse));
        body.Velocity = J(v);
        body.AngularVelocity = J(ClampSpin(w, st.Rb!.maxAngularVelocity));
        TellSwept(other, self, point, normal, v - impulse / mass);
    }

    private static Vector3 InverseInertiaWorld(JBody body, Vector3 x)
    {
        var rot = Q(body.Orientation);
        var local = Vector3.Transform(x, Quaternion.Inverse(rot));
        var inv = body.InverseInertia;
        var lw = new Vector3(
            inv.M11 * local.X + inv.M12 * local.Y + inv.M13 * local.Z,
            inv.M12 * local.X + inv.M22 * local.Y + inv.M23 * local.Z,
            inv.M13 * local.X + inv.M23 * local.Y + inv.M33 * local.Z);
        return Vector3.Transform(lw, rot);
    }

    /// <summary>Whether a sweep told this pair's touch a moment ago (then the step's own report of it is dropped).</summary>
    private bool AlreadyTold(Collider a, Collider b)
    {
        for (int i = 0; i < _told.Count; i++)
        {
            var t = _told[i];
            if ((t.a == a && t.b == b) || (t.a == b && t.b == a))
            {
                _told.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    private bool SweepAccepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || s.RigidBody is not { } owner || owner.MotionType == MotionType.Dynamic) return false;
        if (!_shapes.TryGetValue(s.ShapeId, out var b) || b.Owner is null || b.Collider.isTrigger) return false;
        return !LayersIgnored(_sweepLayer, b.Collider.GameObject.Layer);
    }

    /// <summary>How many Jitter steps this fixed step takes: enough that no touching body moves past its own size.</summary>
    private int Parts()
    {
        float ratio = _fastest;
        _fastest = 0f;
        return ratio <= 1f ? 1 : Math.Min(MaxParts, (int)MathF.Ceiling(ratio));
    }
}

