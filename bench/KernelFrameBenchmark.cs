using BenchmarkDotNet.Attributes;

namespace GunSim.Benchmarks;

/// <summary>A component with per-frame work, looping timed and next-frame sequences, short sequences started
/// every tenth frame, and a repeating delayed call.</summary>
public sealed class BusyComponent : Component
{
    private float _angle, _accumulated;
    private int _ticks, _frames, _calls, _updates, _blinks;

    protected override void OnStart()
    {
        StartCoroutine(Pulse(0.05f));
        StartCoroutine("EveryFrame");
        InvokeRepeating(nameof(Tick), 0.1f, 0.1f);
    }

    protected override void OnUpdate()
    {
        _angle += 90f * Time.DeltaTime;
        Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, _angle, 0f);
        _accumulated += Rand.Range(0f, 1f);
        // Short sequences start and finish all the time (a muzzle flash, a recoil): their state is pooled.
        if (++_updates % 10 == 0) StartCoroutine(Blink(0.02f));
    }

    private async Seq Blink(float hold)
    {
        await Wait.Seconds(hold);
        await Wait.NextFrame;
        _blinks++;
    }

    private async Seq Pulse(float every)
    {
        while (true)
        {
            await Wait.Seconds(every);
            _ticks++;
        }
    }

    private async Seq EveryFrame()
    {
        while (true)
        {
            await Wait.NextFrame;
            _frames++;
        }
    }

    private void Tick() => _calls++;
}

/// <summary>One steady-state frame of a scene of 200 busy objects (goal: 0 bytes allocated).</summary>
[MemoryDiagnoser]
public class KernelFrameBenchmark
{
    private const int Objects = 200;
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = GameHost.CreateHeadless(new HostOptions
        {
            ContentFolder = "none",
            StartScene = "Busy",
            CodeScenes = new Dictionary<string, ISceneSource>
            {
                ["Busy"] = new CodeScene(_ =>
                {
                    for (int i = 0; i < Objects; i++) new GameObject("Busy" + i).AddComponent<BusyComponent>();
                }),
            },
        });
        // Warm up: every sequence parked, pools and lists at their steady sizes.
        _host.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame.</summary>
    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>One frame, reported per object.</summary>
    [Benchmark(OperationsPerInvoke = Objects)]
    public void FramePerObject() => _host.Step();
}
