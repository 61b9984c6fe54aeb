using System.Numerics;

namespace GunSim.Platform.Physics;

/// <summary>Static facade of the running engine's physics.</summary>
public static class Physics
{
    private static PhysicsWorld W => Engine.Current?.Physics ?? throw new InvalidOperationException("no engine is running");

    /// <summary>Every layer: the default mask of the casts.</summary>
    public const int AllLayers = -1;

    /// <summary>Gravity, metres per second squared.</summary>
    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>
    /// The nearest non-trigger collider along a ray within a distance, on the layers of a mask (1 &lt;&lt; layer).
    /// Every cast skips a collider whose volume holds its origin: a ray from inside a body sees what is around it.
    /// </summary>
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

    /// <summary>A ray cast that also passes through the colliders of a list (a body's own parts, say).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, IReadOnlyList<Collider>? ignore) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask, ignore);

    /// <summary>A line cast that also passes through the colliders of a list.</summary>
    public static bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask, IReadOnlyList<Collider>? ignore)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= 0f)
        {
            hit = default;
            return false;
        }
        return W.Raycast(from, d / len, out hit, len, layerMask, ignore);
    }
    /// <summary>Makes colliders on two layers pass through each other (or collide again); triggers between them stay silent too.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayers(layer1, layer2, ignore);

    /// <summary>Whether colliders on two layers pass through each other.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.LayersIgnored(layer1, layer2);

    /// <summary>
    /// Fills a list (cleared first) with the colliders on the mask's layers that touch a sphere, and returns their
    /// number; the list is the caller's, so a query allocates nothing once it has grown.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = false) =>
        W.OverlapSphere(center, radius, results, layerMask, includeTriggers);
}
