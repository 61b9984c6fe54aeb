/*
 * Tests that SpawnPool preloads, reuses and grows its instances, that pooled bodies re-enter the
 * physics at the right pose, and that a steady cycle of shells allocates no memory. PoolScene
 * builds a small scene with one pool and an inactive template, and the tests drive it through
 * Spawn, Despawn and host steps. LifeLog counts lifecycle calls on the pooled copies. The
 * allocation test builds its own scene, where Ejector spawns and returns shells while the test
 * reads the thread's allocation counter around long runs of frames.
 */
using System.Numerics;
using static GunSim.Tests.Platform.PlatformFixtures;

namespace GunSim.Tests.Platform;

public sealed class SpawnPoolTests
{
    /// <summary>
    /// The locals are filled inside the scene callback, which has run by the time Host returns,
    /// hence the null-forgiving operators on the result.
    /// </summary>
    private static (GameHost host, SpawnPool pool, GameObject template) PoolScene(int preload, bool withBody = false)
    {
        SpawnPool? pool = null;
        GameObject? template = null;
        var host = Host(s =>
        {
            // FixedSteps looks this component up to count physics steps and throws if the scene
            // has none.
            new GameObject("Clock").AddComponent<FixedCounter>();
            template = new GameObject("ShellTemplate");
            template.SetActive(false);
            template.AddComponent<LifeLog>();
            if (withBody)
            {
                template.AddComponent<BoxCollider>().size = new Vector3(0.01f, 0.04f, 0.01f);
                template.AddComponent<Rigidbody>().useGravity = false;
            }
            var go = new GameObject("Pools");
            // The offset tells world from local coordinates: if Spawn took (1, 2, 3) as a local
            // position, the instance would stand at (6, 2, 3).
            go.Transform.Position = new Vector3(5f, 0f, 0f);
            pool = go.AddComponent<SpawnPool>();
            pool.poolName = "ShellPool";
            pool.entries.Add(new PoolEntry { template = template, preload = preload });
        });
        return (host, pool!, template!);
    }

    [Fact]
    public void PreloadMakesIdleChildrenThatHaveNotRunYet()
    {
        var (host, pool, template) = PoolScene(3);
        Assert.Equal(3, pool.CreatedCount);
        Assert.Equal(3, pool.IdleCount(template));
        Assert.Equal(3, pool.Transform.ChildCount);
        foreach (var child in pool.Transform.Children)
        {
            Assert.False(child.GameObject.ActiveSelf);
            Assert.Equal(0, child.GameObject.GetComponent<LifeLog>()!.Creates);
        }
        Assert.Same(pool, PoolManager.Pools["ShellPool"]);
        Assert.Same(pool, host.Engine.Pools["ShellPool"]);
    }

    [Fact]
    public void SpawnPlacesAnActiveInstanceAndDespawnKeepsItForReuseWithItsState()
    {
        var (host, pool, template) = PoolScene(1);
        var rot = MathEx.Euler(new Vector3(0f, 90f, 0f));
        var a = pool.Spawn(template, new Vector3(1f, 2f, 3f), rot);
        Assert.True(a.GameObject.ActiveInHierarchy);
        Assert.Same(pool.Transform, a.Parent);
        AssertClose(new Vector3(1f, 2f, 3f), a.Position, 1e-5f);
        // A quaternion and its negation are the same rotation, so the dot product is compared by
        // its absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(rot, a.Rotation)) > 0.99999f);
        host.Step();
        var log = a.GameObject.GetComponent<LifeLog>()!;
        log.Shots = 7;
        pool.Despawn(a);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.True(pool.Spawn(template, Vector3.Zero, Quaternion.Identity) == a, "the idle instance is reused");
        host.Step();
        Assert.Equal(7, log.Shots);
        // Two spawns of one instance enable it twice but create and start it once, so per-use
        // setup belongs in OnEnable rather than OnStart.
        Assert.Equal((1, 2, 1), (log.Creates, log.Enables, log.Starts));
        Assert.Equal(1, pool.CreatedCount);
    }

    [Fact]
    public void PoolGrowsOnDemandThenCreatesNothingMore()
    {
        var (host, pool, template) = PoolScene(2);
        var out1 = new List<Transform>();
        for (int round = 0; round < 20; round++)
        {
            // In the first round the two preloaded instances run out and three more are made; the
            // 19 later rounds must live on those five.
            for (int i = 0; i < 5; i++) out1.Add(pool.Spawn(template, new Vector3(i, 0f, 0f), Quaternion.Identity));
            Assert.Equal(5, pool.SpawnedCount);
            host.Step();
            foreach (var t in out1) pool.Despawn(t);
            out1.Clear();
            host.Step();
        }
        Assert.Equal(5, pool.CreatedCount);
        Assert.Equal(5, pool.Transform.ChildCount);
        Assert.Equal(0, pool.SpawnedCount);
    }

    [Fact]
    public void BadRequestsFailClearly()
    {
        var (host, pool, _) = PoolScene(1);
        var e = Assert.Throws<KeyNotFoundException>(() => PoolManager.Pools["NoSuchPool"]);
        Assert.Contains("NoSuchPool", e.Message);
        Assert.False(PoolManager.Pools.TryGet("NoSuchPool", out _));
        // An object the pool did not spawn raises no exception; it leaves a log line with the
        // object's name.
        pool.Despawn(new GameObject("Stranger").Transform);
        Assert.Contains(host.Logs, l => l.Text.Contains("'Stranger'"));
    }

    [Fact]
    public void PooledBodyReentersAtItsSpawnPoseAndStartsFromTheVelocityItIsGiven()
    {
        var (host, pool, template) = PoolScene(1, withBody: true);
        var t = pool.Spawn(template, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        var rb = t.GameObject.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(3f, 0f, 0f);
        FixedSteps(host, 10);
        // Ten steps of 0.02 s at 3 units per second carry the body 0.6 units, so 0.5 proves that
        // it really moved.
        Assert.True(t.Position.X > 0.5f);
        pool.Despawn(t);
        FixedSteps(host, 2);

        var again = pool.Spawn(template, new Vector3(-2f, 1f, 0f), Quaternion.Identity);
        Assert.Same(t, again);
        // The pool does not clear the velocity on Despawn or Spawn, so whoever spawns a body has
        // to set it, as the next line does.
        AssertClose(new Vector3(3f, 0f, 0f), rb.Velocity, 1e-3f);
        rb.Velocity = Vector3.Zero;
        rb.AddRelativeForce(new Vector3(0f, 1f, 0f));
        FixedSteps(host, 1);
        // One step turns the unit force into a velocity of 0.02, and that velocity then moves the
        // body 0.02 * 0.02 = 0.0004. This is four times the tolerance, so a body that stayed put
        // would fail.
        AssertClose(new Vector3(-2f, 1f + 0.02f * 0.02f, 0f), again.Position, 1e-4f);
        AssertClose(new Vector3(0f, 0.02f, 0f), rb.Velocity, 1e-5f);
    }
}

/// <summary>Counts lifecycle calls; Shots stands for state a pooled object keeps.</summary>
public sealed class LifeLog : Component
{
    /// <summary>
    /// Shots is set by a test and not touched by any callback here, so a changed value would mean
    /// that pooling had reset the component.
    /// </summary>
    public int Creates, Enables, Starts, Shots;
    protected override void OnCreate() => Creates++;
    protected override void OnEnable() => Enables++;
    protected override void OnStart() => Starts++;
}

public sealed class PoolSteadyStateTests
{
    [Fact]
    public void ShellsCyclingThroughThePoolAllocateNothingAfterWarmUp()
    {
        using var host = Host(s =>
        {
            PlatformFixtures.Box("Bench", new Vector3(0f, -0.05f, 0f), new Vector3(3f, 0.1f, 2f));
            var template = new GameObject("Shell");
            template.SetActive(false);
            template.AddComponent<BoxCollider>().size = new Vector3(0.012f, 0.045f, 0.012f);
            template.AddComponent<Rigidbody>().mass = 0.01f;
            var go = new GameObject("Pools");
            var pool = go.AddComponent<SpawnPool>();
            pool.poolName = "ShellPool";
            pool.entries.Add(new PoolEntry { template = template, preload = 4 });
            go.AddComponent<Ejector>().template = template;
        });
        // Warm-up lets the physics' internal tables reach their working size.
        host.Step(1800);
        var pool = PoolManager.Pools["ShellPool"];
        // Shells leave every 6 frames and stay out for 39, so up to seven are out at once; the
        // preload of 4 has grown to that number during warm-up.
        int made = pool.CreatedCount;
        // Worlds that earlier tests left to the collector are finalised now, not on the finalizer thread in the
        // middle of a measured window, where they hand Jitter's process-wide lists back under our world's step.
        GC.Collect();
        // The finalizers must have finished before measuring starts; the second collection then
        // reclaims the objects they were holding.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // A window of 2400 frames covers 400 shells, so even one small allocation per shell would
        // show up clearly.
        long allocated = AllocatedOver(host, 2400);
        // Run after hundreds of other tests in one process, Jitter's process-wide lists can still be topped up once
        // (tens of bytes) at a new peak; a steady state that allocates allocates again in every later window.
        for (int window = 0; window < 2 && allocated != 0; window++) allocated = AllocatedOver(host, 2400);
        Assert.Equal(made, pool.CreatedCount);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The counter only rises and is not lowered by collections, so the difference is what this
    /// thread allocated during the frames. Work done on other threads is not counted.
    /// </summary>
    private static long AllocatedOver(GameHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Throws a shell every 6 frames and takes each back 39 frames later, as a firing weapon does.</summary>
    private sealed class Ejector : Component
    {
        public GameObject? template;
        /// <summary>
        /// Shells are queued with rising due frames, so looking at the front is enough to find
        /// those to return. The capacity of 16 is above the seven that are out at once, so the
        /// queue does not grow while being measured.
        /// </summary>
        private readonly Queue<(Transform shell, int due)> _out = new(16);
        private int _frame;

        protected override void OnUpdate()
        {
            _frame++;
            var pool = PoolManager.Pools["ShellPool"];
            while (_out.Count > 0 && _out.Peek().due <= _frame) pool.Despawn(_out.Dequeue().shell);
            if (_frame % 6 != 0) return;
            var t = pool.Spawn(template!, new Vector3(0f, 0.3f, 0f), Quaternion.Identity);
            var rb = t.GameObject.GetComponent<Rigidbody>()!;
            // A reused shell still carries the velocity of its last flight, which would add to the
            // new throw.
            rb.Velocity = Vector3.Zero;
            rb.AddRelativeForce(new Vector3(0.9f, 0.7f, 0f));
            rb.AddRelativeTorque(new Vector3(0.005f, 0.0002f, 0.008f));
            // Spawns are 6 frames apart, so each shell is turned 0.6 rad further than the one
            // before and the shells do not all repeat one motion.
            t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _frame * 0.1f);
            rb.Velocity = Vector3.Zero;
            _out.Enqueue((t, _frame + 39));
        }
    }
}
