using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using GunSim.Weapons;

namespace GunSim.Benchmarks;

/// <summary>
/// A real pistol scene (infinite ammunition) tapped ten times a second, in cycles of five frames of 1/50 s (one fixed
/// physics step each): a shot on the first frame, four idle frames with shells in flight. Each shot makes a fresh
/// copy of the muzzle effect and destroys the one made 1.5 s earlier (75 frames, fifteen cycles), so the shot frame
/// carries the whole copy and destroy cost. The "Quiet" rows leave the scene alone. BenchmarkDotNet times the cycle
/// per frame; every frame is also timed on its own, and the cleanup prints the shot frame against the idle frames of
/// the same run and against quiet frames of the same scene (min and median). Goals: a shot frame at most 1.5 times an
/// idle frame, no allocation on an idle frame, and no more live objects after the run than before it.
/// </summary>
[MemoryDiagnoser]
[MinColumn, MedianColumn]
public class PistolFireBenchmark
{
    private const double Dt = 1.0 / 50.0;
    private const int Cycle = 5;
    private const int Kept = 1 << 16;

    private GameHost _host = null!;
    private int _rootsBefore, _objectsBefore, _shots;
    private readonly long[] _shotTicks = new long[Kept], _idleTicks = new long[Kept];
    private int _shotCount, _idleCount;

    [Params("9MMwArms", "pistolMark23")]
    public string Scene = "9MMwArms";

    [Params(false, true)]
    public bool Tapping;

    [GlobalSetup]
    public void Setup()
    {
        _host = GameHost.CreateHeadless(new HostOptions { StartScene = Scene });
        _host.Find<PistolScript2>()!.ToggleInfiniteAmmo();
        _host.Step(240, Dt);
        _rootsBefore = _host.Engine.Scenes.ActiveScene.Roots.Count;
        _objectsBefore = CountObjects();
        // Warm up at the working size (fifteen cycles of copies alive, pools and lists grown) and past the JIT's tiers.
        for (int i = 0; i < 600; i++) RunCycle(tap: true, record: false);
        _host.Step(240, Dt);
        for (int i = 0; i < 200; i++) RunCycle(tap: Tapping, record: false);
    }

    [Benchmark(OperationsPerInvoke = Cycle)]
    public void Frame() => RunCycle(Tapping, record: true);

    private void RunCycle(bool tap, bool record)
    {
        _host.Sounds.Clear();
        _host.HapticPulses.Clear();
        for (int f = 0; f < Cycle; f++)
        {
            bool shot = tap && f == 0;
            if (shot) _host.Input.PointerDown(new System.Numerics.Vector2(700f, 420f));
            long t0 = Stopwatch.GetTimestamp();
            _host.Step(1, Dt);
            long ticks = Stopwatch.GetTimestamp() - t0;
            if (shot) _host.Input.PointerUp();
            if (!record) continue;
            if (shot) _shotTicks[_shotCount++ & (Kept - 1)] = ticks;
            else _idleTicks[_idleCount++ & (Kept - 1)] = ticks;
        }
        if (record) _shots += _host.HapticPulses.Count;
    }

    private int CountObjects()
    {
        int n = 0;
        var stack = new Stack<Transform>();
        foreach (var r in _host.Engine.Scenes.ActiveScene.Roots) stack.Push(r.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            n++;
            foreach (var c in t.Children) stack.Push(c);
        }
        return n;
    }

    private static (double Min, double Median) Stats(long[] ticks, int count)
    {
        if (count == 0) return (double.NaN, double.NaN);
        var copy = ticks.AsSpan(0, Math.Min(count, Kept)).ToArray();
        Array.Sort(copy);
        double us = 1e6 / Stopwatch.Frequency;
        return (copy[0] * us, copy[copy.Length / 2] * us);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Input.PointerUp();
        _host.Step(240, Dt); // every copy's 1.5 s is over
        int roots = _host.Engine.Scenes.ActiveScene.Roots.Count, objects = CountObjects();
        // Quiet frames of the same scene as the reference.
        var quiet = new long[2000];
        for (int i = 0; i < quiet.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            _host.Step(1, Dt);
            quiet[i] = Stopwatch.GetTimestamp() - t0;
        }
        bool errors = _host.Logs.Any(l => l.Level == LogLevel.Error);
        _host.Dispose();
        var (qMin, qMed) = Stats(quiet, quiet.Length);
        var (iMin, iMed) = Stats(_idleTicks, _idleCount);
        Console.WriteLine($"// {Scene}, tapping {Tapping}: {_shots} shots measured; live objects {_objectsBefore} before, {objects} after ({_rootsBefore} -> {roots} roots)");
        Console.WriteLine($"// {Scene}: quiet frame min {qMin:F1} us, median {qMed:F1} us; idle frame of the run min {iMin:F1} us, median {iMed:F1} us");
        if (_shotCount > 0)
        {
            var (sMin, sMed) = Stats(_shotTicks, _shotCount);
            Console.WriteLine($"// {Scene}: shot frame min {sMin:F1} us, median {sMed:F1} us; " +
                $"ratio to the idle frames between shots {sMin / iMin:F2} (min) {sMed / iMed:F2} (median), " +
                $"to quiet frames {sMin / qMin:F2} (min) {sMed / qMed:F2} (median)");
        }
        if (objects != _objectsBefore || roots != _rootsBefore)
            throw new InvalidOperationException($"live objects grew from {_objectsBefore} to {objects}");
        if (errors) throw new InvalidOperationException("errors were logged");
    }
}
