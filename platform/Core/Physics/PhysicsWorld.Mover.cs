using System.Numerics;

namespace GunSim.Platform.Physics;

// The character mover works on the scene's colliders directly, like the overlap query: the capsule is a row of
// spheres along its axis, each pushed out of what it sinks into, a little at a time so that fast moves cannot
// tunnel through thin walls. A push from below on ground flat enough to stand on grounds it; a push off a steeper
// face only slides it sideways, so walking into a steep slope never climbs it.
public sealed partial class PhysicsWorld
{
    private const int MaxMoverParts = 32, MoverIterations = 3;

    /// <summary>The character movers alive in the world, for their trigger overlaps.</summary>
    private readonly List<ShapeBinding> _movers = new(4);

    internal CollisionFlags MoveCharacter(CharacterController cc, Vector3 motion, float dt)
    {
        Reconcile();
        var t = cc.Transform;
        var start = t.Position;
        if (!float.IsFinite(motion.X + motion.Y + motion.Z) || !float.IsFinite(start.X + start.Y + start.Z))
        {
            cc.velocity = Vector3.Zero;
            return cc.collisionFlags;
        }
        var shape = MoverShape(cc);
        float step = MathF.Max(shape.Radius * 0.5f, 0.01f);
        int parts = Math.Clamp((int)MathF.Ceiling(motion.Length() / step), 1, MaxMoverParts);
        var part = motion / parts;
        float cosLimit = MathF.Cos(Math.Clamp(cc.slopeLimit, 0f, 90f) * MathEx.Deg2Rad);
        // Steps are climbed only while walking on the ground, not while falling past a ledge or jumping into it.
        bool mayStep = cc.isGrounded && motion.Y <= 0.0001f;
        var flags = CollisionFlags.None;
        var pos = start;
        for (int i = 0; i < parts; i++)
        {
            pos += part;
            for (int k = 0; k < MoverIterations; k++)
            {
                var f = Depenetrate(cc, shape, ref pos, cosLimit, mayStep);
                flags |= f;
                if (f == CollisionFlags.None) break;
            }
        }
        t.Position = pos;
        cc.collisionFlags = flags;
        cc.isGrounded = (flags & CollisionFlags.Below) != 0;
        cc.velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        return flags;
    }

    private readonly record struct Mover(Vector3 Centre, float Radius, float HalfSegment);

    /// <summary>The capsule in world units relative to the object's origin (its feet): centre offset, radius, half axis.</summary>
    private static Mover MoverShape(CharacterController cc)
    {
        var s = Vector3.Abs(cc.Transform.LossyScale);
        float r = MathF.Max(0.01f, MathF.Abs(cc.radius) * MathF.Max(s.X, s.Z));
        float h = MathF.Max(2f * r, MathF.Abs(cc.height) * s.Y);
        return new Mover(cc.center * cc.Transform.LossyScale, r, h * 0.5f - r);
    }

    private CollisionFlags Depenetrate(CharacterController cc, Mover shape, ref Vector3 pos, float cosLimit, bool mayStep)
    {
        var flags = CollisionFlags.None;
        float r = shape.Radius;
        float feet = pos.Y + shape.Centre.Y - shape.HalfSegment - r;
        int spheres = Math.Max(2, (int)MathF.Ceiling(2f * shape.HalfSegment / (r * 0.5f)) + 1);
        var middle = pos + shape.Centre;
        float reach = shape.HalfSegment + r;
        foreach (var b in _shapes.Values)
        {
            var c = b.Collider;
            if (b.Owner is null || c == cc || c.isTrigger || c is CharacterController || !c.IsAlive) continue;
            if ((cc.collisionMask & (1 << (c.GameObject.Layer & 31))) == 0) continue;
            // Most of a scene is far away: a test of bounding spheres skips it before any closest-point work.
            var (bc, br) = Bounds(c);
            float near = br + reach;
            if (Vector3.DistanceSquared(bc, middle) > near * near) continue;
            for (int i = 0; i < spheres; i++)
            {
                float y = -shape.HalfSegment + 2f * shape.HalfSegment * i / (spheres - 1);
                var centre = pos + shape.Centre + new Vector3(0f, y, 0f);
                if (!Closest(c, centre, out var point)) continue;
                var away = centre - point;
                float d = away.Length();
                if (d >= r) continue;
                Vector3 normal;
                if (d > 1e-6f) normal = away / d;
                else
                {
                    // The sphere's centre is inside: leave along the collider's nearest face.
                    normal = InsideNormal(c, centre, out float depth);
                    d = -depth;
                }
                float push = r - d;
                if (normal.Y >= cosLimit && normal.Y > 0f)
                {
                    // Ground: lift straight up by what keeps the sphere on the contact, so it does not creep downhill.
                    pos.Y += push / normal.Y;
                    flags |= CollisionFlags.Below;
                }
                else if (mayStep && i == 0 && point.Y - feet <= cc.stepOffset && point.Y < centre.Y && IsLedge(c, point, normal, r))
                {
                    // A low ledge under the foot sphere: step up onto it.
                    float dxz = new Vector2(centre.X - point.X, centre.Z - point.Z).Length();
                    float lift = MathF.Sqrt(MathF.Max(0f, r * r - dxz * dxz)) - (centre.Y - point.Y);
                    pos.Y += MathF.Max(0f, lift);
                    flags |= CollisionFlags.Below;
                }
                else if (normal.Y < -0.5f)
                {
                    pos += normal * push;
                    flags |= CollisionFlags.Above;
                }
                else
                {
                    // A wall or a steep face pushes only sideways.
                    var side = new Vector3(normal.X, 0f, normal.Z);
                    float len = side.Length();
                    if (len > 1e-4f) pos += side / len * (push * len);
                    else pos += normal * push;
                    flags |= CollisionFlags.Sides;
                }
                // The rest of the spheres see where this push left the capsule.
                feet = pos.Y + shape.Centre.Y - shape.HalfSegment - r;
            }
        }
        return flags;
    }

    /// <summary>A sphere round a collider as its transform stands now.</summary>
    private static (Vector3 Centre, float Radius) Bounds(Collider c)
    {
        var t = c.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var centre = t.Position + Vector3.Transform(c.center * t.LossyScale, t.Rotation);
        float radius = c switch
        {
            BoxCollider box => (Vector3.Abs(box.size) * scale).Length() * 0.5f,
            SphereCollider sphere => MathF.Abs(sphere.radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)),
            CapsuleCollider capsule => MathF.Max(MathF.Abs(capsule.height) * scale.Y * 0.5f, MathF.Abs(capsule.radius) * MathF.Max(scale.X, scale.Z)),
            _ => 0f,
        };
        return (centre, radius);
    }

    /// <summary>
    /// Whether a low contact is the edge of a flat top (a step) rather than a steep face: just inside and above the
    /// contact, the surface lies straight below.
    /// </summary>
    private static bool IsLedge(Collider c, Vector3 point, Vector3 normal, float radius)
    {
        var flat = new Vector3(normal.X, 0f, normal.Z);
        float len = flat.Length();
        if (len < 1e-4f) return false;
        var probe = point - flat / len * 0.05f + new Vector3(0f, radius, 0f);
        if (!Closest(c, probe, out var top)) return false;
        var d = probe - top;
        float dl = d.Length();
        return dl > 1e-5f && d.Y > 0.95f * dl;
    }

    /// <summary>The point of a collider's volume nearest to a point (the point itself when inside).</summary>
    private static bool Closest(Collider c, Vector3 point, out Vector3 closest)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var rotation = Quaternion.Normalize(t.Rotation);
        var centre = t.Position + Vector3.Transform(c.center * scale, rotation);
        var local = Vector3.Transform(point - centre, Quaternion.Inverse(rotation));
        var abs = Vector3.Abs(scale);
        Vector3 near;
        switch (c)
        {
            case BoxCollider box:
            {
                var half = Vector3.Abs(box.size * abs) * 0.5f;
                near = Vector3.Clamp(local, -half, half);
                break;
            }
            case SphereCollider sphere:
            {
                float r = MathF.Abs(sphere.radius) * MathF.Max(abs.X, MathF.Max(abs.Y, abs.Z));
                float len = local.Length();
                near = len <= r ? local : local / len * r;
                break;
            }
            case CapsuleCollider capsule:
            {
                float r = MathF.Abs(capsule.radius) * MathF.Max(abs.X, abs.Z);
                float h = MathF.Max(0f, MathF.Abs(capsule.height) * abs.Y * 0.5f - r);
                var axis = new Vector3(0f, Math.Clamp(local.Y, -h, h), 0f);
                var off = local - axis;
                float len = off.Length();
                near = len <= r ? local : axis + off / len * r;
                break;
            }
            default:
                closest = default;
                return false;
        }
        closest = centre + Vector3.Transform(near, rotation);
        return true;
    }

    /// <summary>For a point inside a box, the world normal of its nearest face and the depth to it; up otherwise.</summary>
    private static Vector3 InsideNormal(Collider c, Vector3 point, out float depth)
    {
        depth = 0f;
        if (c is not BoxCollider box) return Vector3.UnitY;
        var t = c.Transform;
        var rotation = Quaternion.Normalize(t.Rotation);
        var centre = t.Position + Vector3.Transform(c.center * t.LossyScale, rotation);
        var local = Vector3.Transform(point - centre, Quaternion.Inverse(rotation));
        var half = Vector3.Abs(box.size * t.LossyScale) * 0.5f;
        var gap = half - Vector3.Abs(local);
        Vector3 n;
        if (gap.Y <= gap.X && gap.Y <= gap.Z) { n = new Vector3(0f, MathF.Sign(local.Y) is 0 ? 1f : MathF.Sign(local.Y), 0f); depth = gap.Y; }
        else if (gap.X <= gap.Z) { n = new Vector3(MathF.Sign(local.X) is 0 ? 1f : MathF.Sign(local.X), 0f, 0f); depth = gap.X; }
        else { n = new Vector3(0f, 0f, MathF.Sign(local.Z) is 0 ? 1f : MathF.Sign(local.Z)); depth = gap.Z; }
        return Vector3.Transform(n, rotation);
    }

    /// <summary>Adds to this step's overlaps every trigger a character mover's capsule touches.</summary>
    private void FindMoverOverlaps()
    {
        if (_movers.Count == 0) return;
        for (int m = _movers.Count - 1; m >= 0; m--)
        {
            var mb = _movers[m];
            if (mb.Owner is null || !mb.Collider.IsAlive || mb.Shape is null)
            {
                if (!mb.Collider.IsAlive) _movers.RemoveAt(m);
                continue;
            }
            var cc = (CharacterController)mb.Collider;
            var shape = MoverShape(cc);
            var basePos = cc.Transform.Position + shape.Centre;
            foreach (var b in _shapes.Values)
            {
                var c = b.Collider;
                if (b.Owner is null || !c.isTrigger || !c.IsAlive || b.Shape is null) continue;
                if (LayersIgnored(c.GameObject.Layer, cc.GameObject.Layer)) continue;
                bool touching = false;
                for (int i = 0; i < 3 && !touching; i++)
                {
                    var p = basePos + new Vector3(0f, shape.HalfSegment * (i - 1), 0f);
                    touching = DistanceTo(c, p) <= shape.Radius;
                }
                if (!touching) continue;
                ulong ka = mb.Shape.ShapeId, kb = b.Shape.ShapeId;
                _overlapsNext.Add(ka < kb ? (ka, kb) : (kb, ka));
            }
        }
    }

    private void TrackMover(ShapeBinding b)
    {
        if (b.Collider is CharacterController && !_movers.Contains(b)) _movers.Add(b);
    }
}
