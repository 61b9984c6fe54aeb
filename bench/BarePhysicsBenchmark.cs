using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using GunSim.Weapons;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace GunSim.Benchmarks;

/// <summary>
/// The floor under <see cref="WeaponFireBenchmark"/>: a bare Jitter world holding the same bodies as a firing weapon
/// scene (every collider of the scene, the pool's shells with the launches the scene gave them), stepped once per
/// fixed step and nothing else. The firing frame's cost over this one is what the game adds on top of the physics.
/// </summary>
[MemoryDiagnoser]
public class BarePhysicsBenchmark
{
    private BareWorld _bare = null!;

    [Params("AK47", "M64C")]
    public string Scene = "AK47";

    [GlobalSetup]
    public void Setup() => _bare = BareWorld.Record(Scene);

    [Benchmark(OperationsPerInvoke = BareWorld.FramesPerOperation)]
    public void StepTenSecondsOfGameTime() => _bare.Run(BareWorld.FramesPerOperation);

    [GlobalCleanup]
    public void Cleanup() => _bare.Dispose();

    /// <summary>
    /// Interleaves rounds of the firing scene and of its bare world in one process and prints per-frame times and
    /// their ratio (min and median): absolute times drift on a shared machine, the ratio much less.
    /// </summary>
    public static void PrintRatio(string scene, int rounds)
    {
        using var host = GameHost.CreateHeadless(new HostOptions { StartScene = scene });
        host.Input.SetButton("Fire1", true);
        host.Step(900);
        using var bare = BareWorld.Record(scene);
        bare.Run(3000);
        // Untimed rounds of both first: the tiered JIT goes on promoting methods for about ten rounds (the first
        // timed rounds ran three times slower than the last, on both sides), and a ratio of half-warmed code says
        // little.
        for (int r = 0; r < WarmRounds; r++)
        {
            ClearRecords(host);
            host.Step(BareWorld.FramesPerOperation);
            bare.Run(BareWorld.FramesPerOperation);
        }
        var fire = new double[rounds];
        var floor = new double[rounds];
        var sw = new Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            ClearRecords(host);
            sw.Restart();
            host.Step(BareWorld.FramesPerOperation);
            fire[r] = sw.Elapsed.TotalMicroseconds / BareWorld.FramesPerOperation;
            sw.Restart();
            bare.Run(BareWorld.FramesPerOperation);
            floor[r] = sw.Elapsed.TotalMicroseconds / BareWorld.FramesPerOperation;
        }
        var ratio = fire.Zip(floor, (a, b) => a / b).ToArray();
        Console.WriteLine($"{scene}: firing frame {Min(fire):F1}/{Median(fire):F1} µs, bare world {Min(floor):F1}/{Median(floor):F1} µs " +
                          $"(min/median); ratio of mins {Min(fire) / Min(floor):F2}, median of ratios {Median(ratio):F2}; " +
                          $"{bare.Bodies} moving and {bare.Statics} static bodies");
    }

    private const int WarmRounds = 20;

    // The host records every sound, force and pulse for tests; a long run would only grow those lists.
    private static void ClearRecords(GameHost host)
    {
        host.Sounds.Clear();
        host.SoundStops.Clear();
        host.Forces.Clear();
        host.HapticPulses.Clear();
    }

    private static double Min(double[] a) => a.Min();

    private static double Median(double[] a)
    {
        var s = a.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }
}

/// <summary>A bare Jitter world replaying the shell launches recorded from a firing scene.</summary>
internal sealed class BareWorld : IDisposable
{
    public const int FramesPerOperation = 600;
    private const float K = 10f, Fixed = 0.02f, Frame = 1f / 60f;

    private readonly World _world = new() { Gravity = new JVector(0f, -9.81f * K, 0f) };
    private readonly List<JBody> _shells = new();
    // A launch puts body `index` in flight with the pose and velocity the scene gave its shell; a take-back (no pose)
    // parks it again, as the pool does.
    private readonly List<(int frame, int index, bool launch, Vector3 p, Quaternion q, Vector3 v, Vector3 w)> _launches = new();
    private int _recordedFrames, _frame, _next;
    private float _accumulator;

    public int Bodies => _shells.Count;
    public int Statics { get; private set; }

    /// <summary>Fires the scene for a while, noting where and how fast each shell left, then builds the bare world.</summary>
    public static BareWorld Record(string scene)
    {
        var bare = new BareWorld();
        using var host = GameHost.CreateHeadless(new HostOptions { StartScene = scene });
        host.Input.SetButton("Fire1", true);
        host.Step(300);
        var colliders = new List<Collider>();
        foreach (var root in host.Engine.Scenes.Roots) root.GetComponentsInChildren(colliders);
        var bodies = new List<Rigidbody>();
        foreach (var root in host.Engine.Scenes.Roots) root.GetComponentsInChildren(bodies);
        Collider? launched = null;
        var wasActive = new HashSet<Rigidbody>(bodies.Where(b => b.IsActiveAndEnabled && !b.isKinematic));
        var index = new Dictionary<Rigidbody, int>();
        for (int f = 0; f < FramesPerOperation; f++)
        {
            host.Step();
            bodies.Clear();
            foreach (var root in host.Engine.Scenes.Roots) root.GetComponentsInChildren(bodies);
            foreach (var rb in bodies)
            {
                bool active = rb.IsActiveAndEnabled && !rb.isKinematic;
                if (active && wasActive.Add(rb))
                {
                    var t = rb.Transform;
                    if (!index.TryGetValue(rb, out int n)) index[rb] = n = index.Count;
                    bare._launches.Add((f, n, true, t.Position * K, t.Rotation, rb.Velocity * K, rb.AngularVelocity));
                    launched ??= rb.GameObject.GetComponentInChildren<Collider>();
                }
                else if (!active && wasActive.Remove(rb) && index.TryGetValue(rb, out int n))
                    bare._launches.Add((f, n, false, default, Quaternion.Identity, default, default));
            }
        }
        bare._recordedFrames = FramesPerOperation;
        colliders.Clear();
        foreach (var root in host.Engine.Scenes.Roots) root.GetComponentsInChildren(colliders);
        RigidBodyShape? shellShape = launched is null ? null : Shape(launched);
        foreach (var c in colliders)
        {
            if (c.isTrigger || !c.IsActiveAndEnabled) continue;
            if (c.AttachedRigidbody is { } rb)
            {
                if (!rb.isKinematic) continue;
            }
            var body = bare._world.CreateRigidBody();
            body.AddShape(Shape(c));
            body.Position = J(c.Transform.Position * K);
            body.Orientation = JQ(c.Transform.Rotation);
            body.MotionType = MotionType.Static;
            bare.Statics++;
        }
        if (shellShape is null) throw new InvalidOperationException(scene + ": no shell was seen in flight");
        for (int i = 0; i < index.Count; i++)
        {
            var body = bare._world.CreateRigidBody();
            body.AddShape(i == 0 ? shellShape : Clone(shellShape), MassInertiaUpdateMode.Update);
            body.SetMassInertia(0.01f);
            Park(body, i);
            bare._shells.Add(body);
        }
        return bare;
    }

    /// <summary>Runs frames of 1/60 s: each due launch resets the next shell, each fixed step steps the world once.</summary>
    public void Run(int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            int at = _frame % _recordedFrames;
            while (_next < _launches.Count && _launches[_next].frame == at)
            {
                var l = _launches[_next++];
                var body = _shells[l.index];
                if (!l.launch)
                {
                    Park(body, l.index);
                    continue;
                }
                body.MotionType = MotionType.Dynamic;
                body.Position = J(l.p);
                body.Orientation = JQ(l.q);
                body.Velocity = J(l.v);
                body.AngularVelocity = J(l.w);
                body.SetActivationState(true);
            }
            if (at == _recordedFrames - 1) _next = 0;
            _frame++;
            _accumulator += Frame;
            while (_accumulator >= Fixed)
            {
                _accumulator -= Fixed;
                _world.Step(Fixed, multiThread: false);
            }
        }
    }

    public void Dispose() => _world.Dispose();

    private static void Park(JBody body, int i)
    {
        body.MotionType = MotionType.Static;
        body.Position = new JVector(i * 10f, -100f * K, 0f);
    }

    private static RigidBodyShape Shape(Collider c)
    {
        var s = Vector3.Abs(c.Transform.LossyScale) * K;
        RigidBodyShape shape = c switch
        {
            BoxCollider b => new BoxShape(MathF.Max(b.size.X * s.X, 1e-4f), MathF.Max(b.size.Y * s.Y, 1e-4f), MathF.Max(b.size.Z * s.Z, 1e-4f)),
            SphereCollider sp => new SphereShape(MathF.Max(sp.radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-4f)),
            CapsuleCollider cp => new CapsuleShape(MathF.Max(cp.radius * MathF.Max(s.X, s.Z), 1e-4f), MathF.Max(cp.height * s.Y - 2f * cp.radius * MathF.Max(s.X, s.Z), 0f)),
            _ => new BoxShape(K),
        };
        if (c.center == Vector3.Zero) return shape;
        return new TransformedShape(shape, J(c.center * s), JMatrix.Identity);
    }

    private static RigidBodyShape Clone(RigidBodyShape s) => s switch
    {
        BoxShape b => new BoxShape(b.Size),
        SphereShape sp => new SphereShape(sp.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        TransformedShape t => new TransformedShape(Clone((RigidBodyShape)t.OriginalShape), t.Translation, t.Transformation),
        _ => new BoxShape(1f),
    };

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    private static JQuaternion JQ(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        return new JQuaternion(q.X, q.Y, q.Z, q.W);
    }
}
