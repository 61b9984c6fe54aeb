/*
 * Checks rigid body motion, contacts, ray queries, activation, kinematic carrying and
 * allocation-free stepping. Tests build a small scene, set velocities or queue forces, run fixed
 * steps of 0.02 s and compare with hand-worked mechanics. Forces and torques wait for the next
 * fixed step, whereas a velocity that is set can be read back at once. VelocityLog and ContactLog
 * are components placed in the scenes to record what happens during the steps, since the end state
 * alone can't show a bounce or a brief sinking.
 */
using System.Numerics;
using static GunSim.Tests.Platform.PlatformFixtures;

namespace GunSim.Tests.Platform;

public sealed class PhysicsTests
{
    /// <summary>
    /// Tilted on all three axes, so a force or torque applied in world axes instead of the body's
    /// own would give a clearly different vector.
    /// </summary>
    private static readonly Quaternion Turned = MathEx.Euler(new Vector3(20f, 35f, -60f));

    /// <summary>
    /// Makes a body that nothing but the test's own force or torque should move: no gravity, no
    /// angular drag, and a spin limit high enough not to interfere. The callback must add the
    /// collider and the Rigidbody and return the latter; the settings here are applied after it, so
    /// they override its values.
    /// </summary>
    private static (GameHost host, Rigidbody rb) Floating(Func<GameObject, Rigidbody> make)
    {
        Rigidbody? rb = null;
        var host = Host(s =>
        {
            new GameObject("Clock").AddComponent<FixedCounter>();
            var go = new GameObject("Body");
            go.Transform.Position = new Vector3(0f, 2f, 0f);
            go.Transform.Rotation = Turned;
            rb = make(go);
            rb.useGravity = false;
            rb.angularDrag = 0f;
            rb.maxAngularVelocity = 1000f;
        });
        return (host, rb!);
    }

    [Theory]
    [InlineData(2f, 90f, 70f, 0f)]
    [InlineData(0.02f, 90f, -70f, 0f)]
    [InlineData(0.5f, 115f, 132.5f, 0f)]
    public void RelativeForceChangesVelocityByForceTimesStepOverMassInOneStep(float mass, float fx, float fy, float fz)
    {
        var (host, rb) = Floating(go =>
        {
            go.AddComponent<BoxCollider>().size = new Vector3(0.01f, 0.03f, 0.01f);
            var r = go.AddComponent<Rigidbody>();
            r.mass = mass;
            return r;
        });
        var force = new Vector3(fx, fy, fz);
        rb.Velocity = Vector3.Zero;
        rb.AddRelativeForce(force, ForceMode.Force);
        // Setting the velocity afterwards does not cancel the force waiting for the step.
        rb.Velocity = Vector3.Zero;
        Assert.Equal(Vector3.Zero, rb.Velocity);
        FixedSteps(host, 1);
        // The local force is turned into world axes, then multiplied by step over mass. For mass 2
        // and force (90, 70, 0), of length 114, the speed gained is 114 × 0.02 / 2 = 1.14 m/s.
        var expected = Vector3.Transform(force, Turned) * 0.02f / mass;
        AssertClose(expected, rb.Velocity, expected.Length() * 1e-4f);
        // A second step must leave the velocity as it was: the force is used up by one step, and
        // no drag acts.
        FixedSteps(host, 1);
        AssertClose(expected, rb.Velocity, expected.Length() * 1e-4f);
    }

    [Fact]
    public void RelativeTorqueChangesSpinByInverseInertiaInOwnAxes()
    {
        // A sphere has the same inertia about every axis, so the spin must point along the torque.
        // For a long box the two directions could differ.
        const float r = 0.5f, m = 2f;
        var (host, rb) = Floating(go =>
        {
            go.AddComponent<SphereCollider>().radius = r;
            var b = go.AddComponent<Rigidbody>();
            b.mass = m;
            return b;
        });
        var torque = new Vector3(0f, 0f, 1f);
        rb.AddRelativeTorque(torque);
        FixedSteps(host, 1);
        // A solid sphere's inertia is 2/5 m r², here 0.2, so a torque of 1 for 0.02 s gives 0.1
        // rad/s.
        float inertia = 0.4f * m * r * r;
        var expected = Vector3.Transform(torque, Turned) * 0.02f / inertia;
        AssertClose(expected, rb.AngularVelocity, expected.Length() * 1e-3f);
        // The body turns about that world axis, and the transform follows.
        var before = rb.Transform.Rotation;
        FixedSteps(host, 1);
        // After times inverse of before is the step's turn in world axes. The reversed order would
        // give it in the body's own axes.
        var turn = rb.Transform.Rotation * Quaternion.Inverse(before);
        // q and -q are the same rotation, so the sign of W is applied to make the vector part
        // point along the true axis. The turn is only 0.002 rad, hence the normalising.
        var axis = Vector3.Normalize(new Vector3(turn.X, turn.Y, turn.Z) * MathF.Sign(turn.W));
        AssertClose(Vector3.Normalize(expected), axis, 1e-3f);
    }

    [Fact]
    public void SpinIsCappedByMaxAngularVelocity()
    {
        var (host, rb) = Floating(go =>
        {
            go.AddComponent<BoxCollider>().size = new Vector3(0.01f, 0.045f, 0.01f);
            return go.AddComponent<Rigidbody>();
        });
        // Replaces the limit of 1000 from Floating. The lower bound below makes sure the spin is
        // held at 7 rather than cut to something smaller.
        rb.maxAngularVelocity = 7f;
        rb.AddRelativeTorque(new Vector3(500f, 20f, 800f));
        FixedSteps(host, 1);
        Assert.InRange(rb.AngularVelocity.Length(), 6.99f, 7.001f);
    }

    [Fact]
    public void GravityAcceleratesAFreeBody()
    {
        Rigidbody? rb = null;
        var host = Host(s =>
        {
            new GameObject("Clock").AddComponent<FixedCounter>();
            rb = Ball("Ball", new Vector3(0f, 10f, 0f));
        });
        // 25 steps are 0.5 s, giving 9.81 × 0.5 = 4.9 m/s and a fall of about 1.25 m.
        FixedSteps(host, 25);
        AssertClose(new Vector3(0f, -9.81f * 0.5f, 0f), rb!.Velocity, 1e-3f);
        Assert.True(rb.Transform.Position.Y < 10f - 1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BrassShellBouncesOnTheBenchAndComesToRest(bool capsule)
    {
        Rigidbody? rb = null;
        var bounce = new List<float>();
        var host = Host(s =>
        {
            new GameObject("Clock").AddComponent<FixedCounter>();
            // The top face lies at y = 0, so heights below can be read directly as clearance or as
            // depth sunk in.
            Box("Bench", new Vector3(0f, -0.05f, 0f), new Vector3(2f, 0.1f, 1f));
            var shell = new GameObject("Shell");
            shell.Transform.Position = new Vector3(0f, 0.4f, 0f);
            // 80° leaves the long axis 10° off level, so the shell lands on one end and has to
            // tumble before it lies flat.
            shell.Transform.LocalEulerAngles = new Vector3(0f, 0f, 80f);
            if (capsule)
            {
                var cap = shell.AddComponent<CapsuleCollider>();
                cap.radius = 0.006f;
                cap.height = 0.045f;
            }
            else shell.AddComponent<BoxCollider>().size = new Vector3(0.012f, 0.045f, 0.012f);
            rb = shell.AddComponent<Rigidbody>();
            rb.mass = 0.01f;
            // The log writes into the test's own list, one vertical speed per fixed step.
            shell.AddComponent<VelocityLog>().Ys = bounce;
        });
        rb!.Velocity = new Vector3(0.3f, 0.5f, 0f);
        rb.AngularVelocity = new Vector3(3f, 1f, 5f);
        FixedSteps(host, 200);
        var p = rb.Transform.Position;
        Assert.InRange(p.Y, 0f, 0.02f);
        Assert.InRange(p.X, -1f, 1f);
        Assert.True(rb.Velocity.Length() < 0.02f, $"still moving at {rb.Velocity}");
        // It came back up at least once after first falling, and never sank into the bench.
        int firstDown = bounce.FindIndex(v => v < -1f);
        Assert.True(firstDown >= 0 && bounce.Skip(firstDown).Any(v => v > 0.1f), "no bounce");
        Assert.True(host.Find<VelocityLog>()!.LowestY > -0.003f, $"sank to {host.Find<VelocityLog>()!.LowestY}");
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(8f, false)]
    [InlineData(20f, false)]
    [InlineData(8f, true)]
    [InlineData(20f, true)]
    public void FastShellNeverPassesThroughAThinBenchAndStillBounces(float speed, bool capsule)
    {
        Rigidbody? rb = null;
        var bounce = new List<float>();
        var host = Host(s =>
        {
            new GameObject("Clock").AddComponent<FixedCounter>();
            // 2 cm thick: a shell at 20 m/s covers 40 cm in one fixed step.
            Box("Bench", new Vector3(0f, -0.01f, 0f), new Vector3(2f, 0.02f, 1f));
            var shell = new GameObject("Shell");
            shell.Transform.Position = new Vector3(0f, 0.5f, 0f);
            shell.Transform.LocalEulerAngles = new Vector3(0f, 0f, 80f);
            if (capsule)
            {
                var cap = shell.AddComponent<CapsuleCollider>();
                cap.radius = 0.006f;
                cap.height = 0.045f;
            }
            else shell.AddComponent<BoxCollider>().size = new Vector3(0.012f, 0.045f, 0.012f);
            rb = shell.AddComponent<Rigidbody>();
            rb.mass = 0.01f;
            shell.AddComponent<VelocityLog>().Ys = bounce;
        });
        // Even 8 m/s is 16 cm per step, eight times the bench's thickness. continuousCollision is
        // left at its default here, so the guarantee must not depend on setting it.
        rb!.Velocity = new Vector3(0.3f, -speed, 0.1f);
        FixedSteps(host, 300);
        var log = host.Find<VelocityLog>()!;
        // Never deeper than a case's own thickness, nowhere near the bench's underside.
        Assert.True(log.LowestY > -0.006f, $"sank to {log.LowestY}");
        Assert.InRange(rb.Transform.Position.Y, 0f, 0.03f);
        // The shell starts downwards, so any clearly positive speed is a rebound and no samples
        // need skipping.
        Assert.True(bounce.Any(v => v > 0.1f), "no bounce");
    }

    [Fact]
    public void DeactivatedBodyLeavesTheWorldAndComesBackWhereItsTransformIsWithItsVelocity()
    {
        Rigidbody? rb = null;
        var host = Host(s =>
        {
            new GameObject("Clock").AddComponent<FixedCounter>();
            rb = Ball("Ball", new Vector3(0f, 5f, 0f));
            rb.useGravity = false;
        });
        rb!.Velocity = new Vector3(1f, 0f, 0f);
        FixedSteps(host, 5);
        Assert.Equal(1, host.Engine.Physics.BodyCount);
        rb.GameObject.SetActive(false);
        var parked = rb.Transform.Position;
        // Stepping while the object is inactive shows that the parked body does not drift, though
        // it still reports its velocity of 1 m/s.
        FixedSteps(host, 5);
        Assert.Equal(0, host.Engine.Physics.BodyCount);
        Assert.Equal(parked, rb.Transform.Position);
        AssertClose(new Vector3(1f, 0f, 0f), rb.Velocity, 1e-4f);

        // Moved while out of the world. On activation the body has to take this pose, not the one
        // it left with, and then travel 10 × 0.02 = 0.2 m at its kept velocity.
        rb.Transform.Position = new Vector3(-3f, 1f, 0f);
        rb.GameObject.SetActive(true);
        FixedSteps(host, 10);
        Assert.Equal(1, host.Engine.Physics.BodyCount);
        AssertClose(new Vector3(-3f + 10 * 0.02f, 1f, 0f), rb.Transform.Position, 1e-3f);
    }

    [Fact]
    public void StaticColliderFollowsItsTransform()
    {
        var host = Host(s =>
        {
            new GameObject("Clock").AddComponent<FixedCounter>();
            Box("Wall", new Vector3(0f, 0f, 5f), Vector3.One);
        });
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
        host.FindObject("Wall")!.Transform.Position = new Vector3(0f, 0f, 8f);
        host.FindObject("Wall")!.Transform.LocalScale = new Vector3(1f, 1f, 3f);
        // The new pose is expected in queries after one fixed step. The front face is then at 8 -
        // 3/2 = 6.5, so both the move and the scale must have been taken over.
        FixedSteps(host, 1);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(6.5f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(Physics.AllLayers, true, "Near", 4.5f)]
    [InlineData(1 << 8, true, "Far", 9.5f)]
    [InlineData(1 << 3, false, null, 0f)]
    [InlineData(1 | (1 << 8), true, "Near", 4.5f)]
    public void RaycastHonoursLayerMasksAndSkipsTriggers(int mask, bool hits, string? name, float distance)
    {
        using var host = Host(s =>
        {
            // Nearer than both targets, so a ray that did not skip triggers would report it first.
            var t = Box("Trigger", new Vector3(0f, 0f, 2f), Vector3.One);
            t.GetComponent<BoxCollider>()!.isTrigger = true;
            Box("Near", new Vector3(0f, 0f, 5f), Vector3.One, layer: 0);
            Box("Far", new Vector3(0f, 0f, 10f), Vector3.One, layer: 8);
        });
        Assert.Equal(hits, Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, mask));
        // After a miss there is no hit to examine.
        if (!hits) return;
        Assert.Equal(name, hit.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 3);
        AssertClose(new Vector3(0f, 0f, -1f), hit.Normal, 1e-3f);
        AssertClose(new Vector3(0f, 0f, distance), hit.Point, 1e-3f);
    }

    [Theory]
    [InlineData(4f, false)]
    [InlineData(4.6f, true)]
    public void LinecastStopsAtItsEnd(float end, bool hits)
    {
        // The box's near face is at z = 4.5: a line ending at 4 stops short of it, one ending at
        // 4.6 goes 0.1 inside.
        using var host = Host(s => Box("Near", new Vector3(0f, 0f, 5f), Vector3.One));
        Assert.Equal(hits, Physics.Linecast(Vector3.Zero, new Vector3(0f, 0f, end)));
    }

    [Fact]
    public void ScaledObjectScalesItsCollider()
    {
        // Scaled after the collider was added. Half the width becomes 2, so the ray from x = -10
        // hits at x = -2, after 8 m.
        using var host = Host(s => Box("Wide", new Vector3(0f, 0f, 0f), Vector3.One).Transform.LocalScale = new Vector3(4f, 1f, 1f));
        Assert.True(Physics.Raycast(new Vector3(-10f, 0f, 0f), Vector3.UnitX, out var hit));
        Assert.Equal(8f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(1f, 0.02f, 1f)]
    [InlineData(0.25f, 0.005f, 0.25f)]
    public void SlowMotionSlowsBodiesInRealTime(float scale, float step, float metresPerRealSecond)
    {
        Rigidbody? rb = null;
        using var host = Host(s =>
        {
            rb = Ball("Ball", Vector3.Zero);
            rb.useGravity = false;
        });
        Time.TimeScale = scale;
        // The fixed step shrinks along with the time scale, 0.02 × 0.25 = 0.005, which keeps 50
        // physics steps per real second. 120 frames are 2 s of real time.
        Time.FixedDeltaTime = step;
        rb!.Velocity = Vector3.UnitX;
        float x0 = rb.Transform.Position.X;
        host.Step(120);
        Assert.Equal(2f * metresPerRealSecond, rb.Transform.Position.X - x0, 1);
    }

    [Fact]
    public void CollisionAndTriggerCallbacksReachBothSides()
    {
        var host = Host(s =>
        {
            new GameObject("Clock").AddComponent<FixedCounter>();
            var floor = Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
            floor.AddComponent<ContactLog>();
            var zone = Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(1f, 0.2f, 1f));
            zone.GetComponent<BoxCollider>()!.isTrigger = true;
            zone.AddComponent<ContactLog>();
            var ball = Ball("Ball", new Vector3(0f, 2f, 0f), 0.1f);
            // Without bounce on either collider the ball lands once. A rebound would add a second
            // "collision Floor" and break the exact list compared below.
            ball.GetComponent<SphereCollider>()!.bounciness = 0f;
            floor.GetComponent<BoxCollider>()!.bounciness = 0f;
            ball.GameObject.AddComponent<ContactLog>();
        });
        FixedSteps(host, 100);
        var ballLog = host.FindObject("Ball")!.GetComponent<ContactLog>()!;
        var floorLog = host.FindObject("Floor")!.GetComponent<ContactLog>()!;
        var zoneLog = host.FindObject("Zone")!.GetComponent<ContactLog>()!;
        // The ball falls from y = 2 through the zone, between 0.9 and 1.1, so both trigger events
        // come before the floor contact.
        Assert.Equal(["trigger-enter Zone", "trigger-exit Zone", "collision Floor"], ballLog.Events);
        Assert.Equal(["trigger-enter Ball", "trigger-exit Ball"], zoneLog.Events);
        Assert.Equal(["collision Ball"], floorLog.Events);
        // The ball is told a normal pointing from the floor towards itself, and a relative
        // velocity from before the impact, about -6 m/s after a 1.9 m fall. Read after the contact
        // it would be near zero.
        Assert.True(ballLog.LastNormal.Y > 0.9f, $"normal {ballLog.LastNormal}");
        Assert.True(ballLog.LastRelative.Y < -1f, $"relative velocity {ballLog.LastRelative}");
    }

    [Fact]
    public void ChildColliderJoinsItsParentsBody()
    {
        Rigidbody? rb = null;
        var host = Host(s =>
        {
            new GameObject("Clock").AddComponent<FixedCounter>();
            Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f));
            var root = new GameObject("Root");
            root.Transform.Position = new Vector3(0f, 1f, 0f);
            var foot = Box("Foot", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f));
            // The foot keeps its local pose rather than its world pose, and is then placed half a
            // metre below the root.
            foot.Transform.SetParent(root.Transform, keepWorldPose: false);
            foot.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
            rb = root.AddComponent<Rigidbody>();
        });
        FixedSteps(host, 150);
        Assert.Same(rb, host.FindObject("Foot")!.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(1, host.Engine.Physics.BodyCount);
        // The floor alone is static. The foot must not be counted here too, as it belongs to the
        // root's body.
        Assert.Equal(1, host.Engine.Physics.StaticColliderCount);
        // The root rests with its foot on the floor: 0.5 above the foot's centre, 0.1 above the floor.
        Assert.InRange(rb!.Transform.Position.Y, 0.55f, 0.65f);
    }

    [Fact]
    public void SteadyStateSteppingAllocatesNothing()
    {
        var host = Host(s =>
        {
            new GameObject("Clock").AddComponent<FixedCounter>();
            Box("Bench", new Vector3(0f, -0.05f, 0f), new Vector3(3f, 0.1f, 2f));
            var zone = Box("Zone", new Vector3(0f, 0.2f, 0f), new Vector3(3f, 0.05f, 2f));
            zone.GetComponent<BoxCollider>()!.isTrigger = true;
            for (int i = 0; i < 24; i++)
            {
                var shell = new GameObject("Shell" + i);
                shell.Transform.Position = new Vector3(-1.2f + i * 0.1f, 0.3f + (i % 4) * 0.1f, 0f);
                shell.AddComponent<BoxCollider>().size = new Vector3(0.012f, 0.045f, 0.012f);
                var rb = shell.AddComponent<Rigidbody>();
                rb.mass = 0.01f;
                rb.Velocity = new Vector3(0.2f, 1f, 0f);
                rb.AngularVelocity = new Vector3(4f, 1f, 6f);
            }
            new GameObject("Kicker").AddComponent<Kicker>();
        });
        // 15 s of warm-up lets lists and pools grow and code be compiled before the count is
        // taken, so start-up allocations are not measured.
        host.Step(900);
        // Counts this thread's allocations alone, so other test threads can't disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    /// <summary>Keeps the shells moving: kicks one every few frames, casts a ray every frame.</summary>
    private sealed class Kicker : Component
    {
        private int _frame;
        /// <summary>
        /// Filled once in OnStart: finding a shell builds a name string, which would show up as an
        /// allocation if done during the measured frames.
        /// </summary>
        private readonly List<Rigidbody> _bodies = new();

        protected override void OnStart()
        {
            for (int i = 0; i < 24; i++) _bodies.Add(GameObject.Find("Shell" + i)!.GetComponent<Rigidbody>()!);
        }

        protected override void OnUpdate()
        {
            _frame++;
            // The result is thrown away; the ray is cast so that queries are part of the
            // allocation measurement.
            Physics.Raycast(new Vector3(0f, 1f, 0f), -Vector3.UnitY, out _, 5f, 1);
            if (_frame % 5 != 0) return;
            // Division comes before the remainder: frame 5 picks shell 1 and frame 120 picks shell
            // 0, so each shell is kicked once in 120 frames.
            var rb = _bodies[_frame / 5 % _bodies.Count];
            // Stops the shell first so that kicks don't add up. The force then gives 1.2 × 0.02 /
            // 0.01 = 2.4 m/s along the shell's own y axis.
            rb.Velocity = Vector3.Zero;
            rb.AddRelativeForce(new Vector3(0.3f, 1.2f, 0f));
            rb.AddRelativeTorque(new Vector3(0.001f, 0f, 0.002f));
        }
    }
}

/// <summary>Records vertical speed and the lowest height over fixed steps.</summary>
public sealed class VelocityLog : Component
{
    /// <summary>
    /// Can be replaced, so a test may hand in a list it already holds and read it after the run.
    /// </summary>
    public List<float> Ys = new();
    /// <summary>
    /// Starts at the largest value so that the first sampled height takes its place.
    /// </summary>
    public float LowestY = float.MaxValue;

    protected override void OnFixedUpdate()
    {
        // Needs a Rigidbody on the same object; the height comes from the transform, not from the
        // collider's lowest point.
        var rb = GetComponent<Rigidbody>()!;
        Ys.Add(rb.Velocity.Y);
        LowestY = MathF.Min(LowestY, Transform.Position.Y);
    }
}

/// <summary>Records collision and trigger calls in order.</summary>
public sealed class ContactLog : Component
{
    /// <summary>
    /// One list for all kinds of event, so their order relative to each other is kept. Tests
    /// compare these strings exactly, so a change of wording breaks them.
    /// </summary>
    public readonly List<string> Events = new();
    /// <summary>
    /// Hold the latest collision only; trigger events leave them untouched.
    /// </summary>
    public Vector3 LastNormal, LastRelative;

    protected override void OnCollisionEnter(Collision collision)
    {
        Events.Add("collision " + collision.GameObject.Name);
        LastNormal = collision.Normal;
        LastRelative = collision.RelativeVelocity;
    }

    protected override void OnTriggerEnter(Collider other) => Events.Add("trigger-enter " + other.GameObject.Name);

    protected override void OnTriggerExit(Collider other) => Events.Add("trigger-exit " + other.GameObject.Name);
}

public sealed class KinematicTests
{
    [Fact]
    public void KinematicPlatformMovedByItsTransformCarriesABallUp()
    {
        Rigidbody? ball = null;
        GameObject? lift = null;
        var host = PlatformFixtures.Host(s =>
        {
            new GameObject("Clock").AddComponent<FixedCounter>();
            // The top face starts at y = 0, so the ball of radius 0.1 starts out just resting on
            // it.
            lift = PlatformFixtures.Box("Lift", new Vector3(0f, -0.5f, 0f), new Vector3(2f, 1f, 2f));
            lift.AddComponent<Rigidbody>().isKinematic = true;
            ball = PlatformFixtures.Ball("Ball", new Vector3(0f, 0.1f, 0f), 0.1f);
        });
        // Lets the ball settle first, so that any later rise comes from the lift.
        PlatformFixtures.FixedSteps(host, 60);
        Assert.InRange(ball!.Transform.Position.Y, 0.08f, 0.12f);
        for (int i = 0; i < 50; i++)
        {
            // Moved by 1 cm before every fixed step, which is 0.5 m/s. After 50 steps the lift's
            // top is at 0.5 and the ball's centre should be near 0.6.
            lift!.Transform.Position += new Vector3(0f, 0.01f, 0f);
            PlatformFixtures.FixedSteps(host, 1);
        }
        // The lift is where its transform says, and the ball rode up on it.
        Assert.Equal(0f, lift!.Transform.Position.Y, 4);
        Assert.InRange(ball.Transform.Position.Y, 0.55f, 0.65f);
    }
}
