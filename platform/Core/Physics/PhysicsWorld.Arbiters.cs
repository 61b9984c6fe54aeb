using Jitter2;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace GunSim.Platform.Physics;

// Jitter keeps the contact records of touching pairs (arbiters) and its islands in free lists shared by every world
// of the process, which are not safe for worlds on several threads at once, and a world whose pairs reach a new peak
// takes records from the list or makes new ones. Each world therefore adds its working stock to the list when it is made, so a
// firing scene never allocates a record however its contacts peak or whatever other worlds in the process hold,
// and every use of the shared list is serialised. Each body's own lists of touching pairs are sized when it is made
// for the same reason: a pooled case touching more than ever before would grow them mid-game.
public sealed partial class PhysicsWorld
{
    /// <summary>Arbiters a world adds to Jitter's shared free list: more pairs than a busy scene ever has touching.</summary>
    private const int ArbiterStock = 256;

    private static readonly object JitterShared = new();

    /// <summary>Bodies joined into one island and split again when a world is made: more than ever touch in a pile.</summary>
    private const int IslandStock = 128;

    private static void WarmArbiters(World w)
    {
        lock (JitterShared)
        {
            var bodies = new JBody[IslandStock];
            for (int i = 0; i < bodies.Length; i++) bodies[i] = w.CreateRigidBody();
            var made = new Arbiter[ArbiterStock];
            // Keys no shape ever gets: shape ids count up from small numbers. The first ones chain every body into
            // one island; taking them away splits it again, which sizes the islands and the search lists.
            for (int i = 0; i < made.Length; i++)
            {
                var a = bodies[i % (bodies.Length - 1)];
                var b = bodies[i % (bodies.Length - 1) + 1];
                w.GetOrCreateArbiter(ulong.MaxValue - 2UL * (ulong)i, ulong.MaxValue - 2UL * (ulong)i - 1UL, a, b, out made[i]);
            }
            for (int i = made.Length - 1; i >= 0; i--) w.Remove(made[i]);
            for (int i = 0; i < bodies.Length; i++) w.Remove(bodies[i]);
        }
    }

    /// <summary>Touching pairs a body's own lists hold without growing: a still one carries a pile of cases.</summary>
    private const int MovingReach = 16, StillReach = 64;

    /// <summary>A new Jitter body whose lists of touching pairs already hold as many as it will ever touch.</summary>
    private JBody CreateBody(bool still)
    {
        var w = W;
        lock (JitterShared)
        {
            var body = w.CreateRigidBody();
            var partner = w.CreateRigidBody();
            int reach = still ? StillReach : MovingReach;
            for (int i = 0; i < reach; i++)
            {
                w.GetOrCreateArbiter(ulong.MaxValue - 2UL * (ulong)i, ulong.MaxValue - 2UL * (ulong)i - 1UL, body, partner, out var a);
                _primed.Add(a);
            }
            for (int i = _primed.Count - 1; i >= 0; i--) w.Remove(_primed[i]);
            _primed.Clear();
            w.Remove(partner);
            return body;
        }
    }

    private readonly List<Arbiter> _primed = new(StillReach);

    private bool _shutDown;

    /// <summary>
    /// Ends the simulation with the engine: the world gives its contact records and islands back to Jitter's shared
    /// lists (a world left to the collector keeps them, and every later world in the process would make its own).
    /// </summary>
    internal void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        if (_world is null) return;
        // Components outlive the world: they keep their velocities and forget their bodies.
        for (int i = 0; i < _moving.Count; i++)
        {
            var st = _moving[i];
            var rb = st.Rb!;
            if (st.Body.MotionType != MotionType.Static)
            {
                rb.StoredVelocity = V(st.Body.Velocity) * InvK;
                rb.StoredAngularVelocity = V(st.Body.AngularVelocity);
            }
            st.InWorld = false;
            rb.State = null;
        }
        foreach (var b in _shapes.Values) b.Collider.Binding = null;
        _changedBodies.Clear();
        _changedColliders.Clear();
        lock (JitterShared)
        {
            _world.Clear();
            _world.Dispose();
        }
        _world = null;
        _moving.Clear();
        _statics.Clear();
        _shapes.Clear();
        GC.SuppressFinalize(this);
    }

    private void RemoveBody(JBody body)
    {
        if (_world is null) return;
        lock (JitterShared) _world.Remove(body);
    }
}
