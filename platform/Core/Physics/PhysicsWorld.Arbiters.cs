using Jitter2;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace GunSim.Platform.Physics;

// Jitter keeps the contact records of touching pairs (arbiters) and its islands in free lists shared by every world
// of the process, which are not safe for worlds on several threads at once, and a world whose pairs reach a new peak
// takes records from the list or makes new ones. Each world therefore adds its working stock to the list when it is made, so a
// firing scene never allocates a record however its contacts peak or whatever other worlds in the process hold,
// and every use of Jitter that reaches its shared lists (steps, bodies made, removed or switched between still and
// moving) is serialised across the process. Each body's own lists of touching pairs are sized when it is made
// for the same reason: a pooled case touching more than ever before would grow them mid-game.
public sealed partial class PhysicsWorld
{
    /// <summary>Arbiters a world adds to Jitter's shared free list: more pairs than a busy scene ever has touching.</summary>
    private const int ArbiterStock = 256;

    private static readonly object JitterShared = new();

    /// <summary>Bodies joined into one island and split again when a world is made: more than ever touch in a pile.</summary>
    private const int IslandStock = 128;

    /// <summary>Islands a new world grows so that a pile of cases finds each island's lists large enough.</summary>
    private const int GrownIslands = 32, IslandReach = 16;

    private static void WarmArbiters(World w)
    {
        lock (JitterShared)
        {
            var bodies = new JBody[IslandStock];
            for (int i = 0; i < bodies.Length; i++) bodies[i] = w.CreateRigidBody();
            var made = new Arbiter[ArbiterStock];
            // Keys no shape ever gets: shape ids count up from small numbers. The first ones chain every body into
            // one island; cutting the chain in the middle first splits it in halves, which sizes the search lists.
            int links = bodies.Length - 1;
            for (int i = 0; i < made.Length; i++)
            {
                int k = i % links;
                w.GetOrCreateArbiter(Key(i), Key(i) - 1UL, bodies[k], bodies[k + 1], out made[i]);
            }
            for (int i = made.Length - 1; i >= links; i--) w.Remove(made[i]);
            var cut = new bool[links];
            for (int step = links; step >= 1; step /= 2)
                for (int k = step / 2; k < links; k += Math.Max(1, step))
                    if (!cut[k])
                    {
                        cut[k] = true;
                        w.Remove(made[k]);
                    }
            for (int k = 0; k < links; k++)
                if (!cut[k]) w.Remove(made[k]);
            // Then one island after another gathers a pile and lets it go, so the islands handed out later have
            // room for one.
            for (int g = 0; g < GrownIslands; g++)
            {
                for (int k = 1; k < IslandReach; k++)
                    w.GetOrCreateArbiter(Key(k), Key(k) - 1UL, bodies[g], bodies[(g + k * 3) % bodies.Length], out made[k]);
                for (int k = 1; k < IslandReach; k++) w.Remove(made[k]);
            }
            for (int i = 0; i < bodies.Length; i++) w.Remove(bodies[i]);
        }
    }

    private static ulong Key(int i) => ulong.MaxValue - 2UL * (ulong)i;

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
