using System.Numerics;
using BenchmarkDotNet.Attributes;
using GunSim.Extras;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace GunSim.Benchmarks;

/// <summary>
/// The character mover's cost per frame in the walkable range, against one step of a bare Jitter world holding the
/// same static boxes and one moving body; and a whole walking frame of the range (goal: 0 bytes allocated).
/// </summary>
[MemoryDiagnoser]
public class WalkingBenchmark
{
    private const int Frames = 60;
    private GameHost _host = null!;
    private CharacterController _mover = null!;
    private World _world = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = GameHost.CreateHeadless(new HostOptions { Seed = 1, StartScene = "WalkRange" });
        _host.Step(2);
        _mover = _host.Find<playercontroller>()!.GetComponent<CharacterController>()!;
        _host.Input.SetAxis("Vertical", 1f);
        _host.Input.SetAxis("Mouse X", 0.15f);
        _host.Step(240);

        // The bare baseline: the range's box colliders as static Jitter bodies, and one dynamic capsule walking.
        _world = new World();
        var boxes = new List<BoxCollider>();
        foreach (var root in _host.Engine.Scenes.Roots) root.GetComponentsInChildren(boxes);
        foreach (var b in boxes)
        {
            var body = _world.CreateRigidBody();
            var s = Vector3.Abs(b.size * b.Transform.LossyScale);
            body.AddShape(new BoxShape(MathF.Max(s.X, 0.01f), MathF.Max(s.Y, 0.01f), MathF.Max(s.Z, 0.01f)));
            var p = b.Transform.Position + Vector3.Transform(b.center, b.Transform.Rotation);
            body.Position = new JVector(p.X, p.Y, p.Z);
            var q = b.Transform.Rotation;
            body.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
            body.MotionType = MotionType.Static;
        }
        var walker = _world.CreateRigidBody();
        walker.AddShape(new CapsuleShape(0.4f, 1.2f));
        walker.Position = new JVector(0, 1, -10);
        walker.Velocity = new JVector(0, 0, 4);
        for (int i = 0; i < 120; i++) _world.Step(1f / 60f, multiThread: false);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One step of the bare Jitter world.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void BareJitterStep()
    {
        for (int i = 0; i < Frames; i++) _world.Step(1f / 60f, multiThread: false);
    }

    /// <summary>One walking move of the mover (forward and down, as the player moves it every frame).</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public CollisionFlags MoverMove()
    {
        var flags = CollisionFlags.None;
        for (int i = 0; i < Frames; i++)
        {
            // Back and forth along the range so it never walks into a wall for good.
            float dir = (_frame++ / 240) % 2 == 0 ? 1f : -1f;
            flags |= _mover.Move(new Vector3(0.3f * dir, -0.33f, 4f * dir) / 60f);
        }
        return flags;
    }

    /// <summary>A whole frame of the range while walking and looking round.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void WalkFrame() => _host.Step(Frames);
}
