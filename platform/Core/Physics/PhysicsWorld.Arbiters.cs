using Jitter2;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace GunSim.Platform.Physics;

// Jitter keeps the contact records of touching pairs (arbiters) in one free list shared by every world of the
// process, which is not safe for steps on several threads at once, and a world whose pairs reach a new peak takes
// records from it or makes new ones. Each world therefore adds its working stock to the list when it is made, so a
// firing scene never allocates a record however its contacts peak or whatever other worlds in the process hold,
// and every use of the shared list is serialised.
public sealed partial class PhysicsWorld
{
    /// <summary>Arbiters a world adds to Jitter's shared free list: more pairs than a busy scene ever has touching.</summary>
    private const int ArbiterStock = 256;

    private static readonly object JitterShared = new();

    private static void WarmArbiters(World w)
    {
        lock (JitterShared)
        {
            var a = w.CreateRigidBody();
            var b = w.CreateRigidBody();
            var made = new Arbiter[ArbiterStock];
            // Keys no shape ever gets: shape ids count up from small numbers.
            for (int i = 0; i < made.Length; i++)
                w.GetOrCreateArbiter(ulong.MaxValue - 2UL * (ulong)i, ulong.MaxValue - 2UL * (ulong)i - 1UL, a, b, out made[i]);
            for (int i = 0; i < made.Length; i++) w.Remove(made[i]);
            w.Remove(a);
            w.Remove(b);
        }
    }

    private void RemoveBody(JBody body)
    {
        if (_world is null) return;
        lock (JitterShared) _world.Remove(body);
    }
}
