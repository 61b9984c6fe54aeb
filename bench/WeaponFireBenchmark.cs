using BenchmarkDotNet.Attributes;
using GunSim.Weapons;

namespace GunSim.Benchmarks;

/// <summary>
/// A real weapon scene firing without pause: 10 s of game time per operation (600 frames of 1/60 s), shells and
/// muzzle effects cycling through the pool, shells bouncing on the bench, a reload whenever the magazine runs dry.
/// The figures are per frame. Steady state must allocate nothing and create no pooled object.
/// </summary>
[MemoryDiagnoser]
public class WeaponFireBenchmark
{
    private const int FramesPerOperation = 600;

    private GameHost _host = null!;
    private SpawnPool _pool = null!;
    private int _createdAfterWarmUp;
    private int _shots;

    [Params("AK47", "M64C", "ShotGun")]
    public string Scene = "AK47";

    [Params(false, true)]
    public bool SlowMotion;

    [GlobalSetup]
    public void Setup()
    {
        _host = GameHost.CreateHeadless(new HostOptions { StartScene = Scene });
        _pool = PoolManager.Pools[ShellEjection.PoolName];
        if (SlowMotion) _host.Find<GenericShooter2>()!.SlowMoToggle();
        _host.Input.SetButton("Fire1", true);
        // Long enough for the pool to reach its working size and for a few reloads.
        _host.Step(SlowMotion ? 2400 : 900);
        _createdAfterWarmUp = _pool.CreatedCount;
    }

    [Benchmark(OperationsPerInvoke = FramesPerOperation)]
    public void FireForTenSecondsOfGameTime()
    {
        // The host's recorders keep their capacity when cleared, so they do not count as the game's allocation.
        _host.Sounds.Clear();
        _host.SoundStops.Clear();
        _host.Forces.Clear();
        _host.HapticPulses.Clear();
        _host.Step(FramesPerOperation);
        _shots += _host.HapticPulses.Count;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        int created = _pool.CreatedCount;
        _host.Dispose();
        Console.WriteLine($"// pool: {_createdAfterWarmUp} instances after warm-up, {created} at the end; {_shots} shots measured");
        if (created != _createdAfterWarmUp)
            throw new InvalidOperationException($"the pool grew from {_createdAfterWarmUp} to {created} instances in steady state");
        if (_host.Logs.Any(l => l.Level == LogLevel.Error))
            throw new InvalidOperationException("errors were logged: " + _host.Logs.First(l => l.Level == LogLevel.Error).Text);
    }
}
