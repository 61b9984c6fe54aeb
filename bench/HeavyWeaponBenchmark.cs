using BenchmarkDotNet.Attributes;
using GunSim.Weapons;

namespace GunSim.Benchmarks;

/// <summary>
/// The heavy weapons' scenes, per frame of 1/60 s, against a bare frame (an empty scene): each weapon at rest, the rotary gun spinning and firing,
/// the flame thrower with a full jet splashing on its backstop, and a rocket every second with its explosions.
/// A burning frame should cost at most twice an idle one; steady frames allocate nothing (rockets and their
/// explosions are copies made per shot).
/// </summary>
[MemoryDiagnoser, MinColumn, MedianColumn]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public class HeavyWeaponBenchmark
{
    private const int Frames = 300;

    private GameHost _host = null!;
    private int _frame;

    [Params("Bare", "Minigun", "FlameThrower", "RocketLauncher")]
    public string Scene = "FlameThrower";

    [Params(false, true)]
    public bool Firing;

    [GlobalSetup]
    public void Setup()
    {
        _host = Scene == "Bare"
            ? GameHost.CreateHeadless(new HostOptions
            {
                ContentFolder = "none",
                StartScene = "Bare",
                CodeScenes = new Dictionary<string, ISceneSource> { ["Bare"] = new CodeScene(_ => new GameObject("Nothing")) },
            })
            : GameHost.CreateHeadless(new HostOptions { StartScene = Scene, Seed = 1 });
        if (Firing)
        {
            _host.Find<Minigun2>()?.ToggleInfiniteAmmo();
            _host.Find<flamethrower>()?.ToggleInfiniteAmmo();
            _host.Find<RPG>()?.ToggleInfiniteAmmo();
        }
        _host.Input.SetButton("Fire1", Firing);
        Run(1200);
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The launcher fires once a second: a press on every 60th frame.
            if (Firing && Scene == "RocketLauncher")
            {
                if (_frame % 60 == 0) _host.Input.KeyDown(Key.Space);
                else if (_frame % 60 == 1) _host.Input.KeyUp(Key.Space);
            }
            _host.Step();
            _frame++;
        }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        _host.Sounds.Clear();
        _host.HapticPulses.Clear();
        _host.SoundStops.Clear();
        Run(Frames);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        if (_host.Logs.Any(l => l.Level == LogLevel.Error))
            throw new InvalidOperationException("errors were logged: " + _host.Logs.First(l => l.Level == LogLevel.Error).Text);
    }
}
