/*
 * Keeps a 32 by 32 bit table of layer pairs and measures how far a point lies from a collider. The
 * contact filter, the fast-body sweep and the mover's trigger search consult the table. The
 * distance, in scene units rather than the simulation's enlarged ones, serves the sphere query,
 * the mover's triggers and the raycast's test for starting inside a collider.
 */
using System.Numerics;

namespace GunSim.Platform.Physics;

// Layer pairs that pass through each other, and the overlap query: both work on the scene's colliders directly,
// so neither needs Jitter beyond the contact filter.
public sealed partial class PhysicsWorld
{
    // Bit b of row a: layers a and b do not collide. Kept symmetric.
    private readonly uint[] _ignoredLayers = new uint[32];

    internal void IgnoreLayers(int a, int b, bool ignore)
    {
        a &= 31;
        b &= 31;
        if (ignore)
        {
            // Ignoring layers 3 and 5 sets bit 5 in row 3 and bit 3 in row 5, so a lookup works in
            // either order.
            _ignoredLayers[a] |= 1u << b;
            _ignoredLayers[b] |= 1u << a;
        }
        else
        {
            _ignoredLayers[a] &= ~(1u << b);
            _ignoredLayers[b] &= ~(1u << a);
        }
    }

    internal bool LayersIgnored(int a, int b) => (_ignoredLayers[a & 31] & (1u << (b & 31))) != 0;

    internal int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool includeTriggers)
    {
        results.Clear();
        // Pending component changes must be applied first, or the owners tested below would be
        // stale.
        Reconcile();
        // The negated comparison also rejects a NaN radius; zero passes and finds colliders
        // containing the point.
        if (!(radius >= 0f) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        foreach (var b in _shapes.Values)
        {
            var c = b.Collider;
            // A detached collider keeps its entry in _shapes, so a null owner marks it as out of
            // the world.
            if (b.Owner is null || !c.IsAlive || (c.isTrigger && !includeTriggers)) continue;
            if ((layerMask & (1 << (c.GameObject.Layer & 31))) == 0) continue;
            if (DistanceTo(c, center) <= radius) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>Distance from a point to a collider's surface as its transform stands now (0 inside).</summary>
    private static float DistanceTo(Collider c, Vector3 point)
    {
        var t = c.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        var rotation = Quaternion.Normalize(t.Rotation);
        var centre = t.Position + Vector3.Transform(c.center * t.LossyScale, rotation);
        // Only rotation is undone; scale goes into the sizes, so lengths stay in world units.
        var local = Vector3.Transform(point - centre, Quaternion.Inverse(rotation));
        switch (c)
        {
            case BoxCollider box:
            {
                var half = Vector3.Abs(box.size * scale) * 0.5f;
                // Half sizes of 1 and a local point (4, 5, 0) leave (3, 4, 0), a distance of 5.
                var outside = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
                return outside.Length();
            }
            case SphereCollider sphere:
                return MathF.Max(0f, local.Length() - MathF.Abs(sphere.radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
            case CapsuleCollider capsule:
            {
                float r = MathF.Abs(capsule.radius) * MathF.Max(scale.X, scale.Z);
                // Height includes both caps: height 2 and radius 0.5 give h = 0.5, and a height
                // under two radii leaves a sphere.
                float h = MathF.Max(0f, MathF.Abs(capsule.height) * scale.Y * 0.5f - r);
                var onAxis = new Vector3(0f, Math.Clamp(local.Y, -h, h), 0f);
                return MathF.Max(0f, Vector3.Distance(local, onAxis) - r);
            }
            case CharacterController mover:
            {
                float r = MathF.Abs(mover.radius) * MathF.Max(scale.X, scale.Z);
                float h = MathF.Max(0f, MathF.Abs(mover.height) * scale.Y * 0.5f - r);
                var onAxis = new Vector3(0f, Math.Clamp(local.Y, -h, h), 0f);
                return MathF.Max(0f, Vector3.Distance(local, onAxis) - r);
            }
            default:
                return local.Length();
        }
    }
}
