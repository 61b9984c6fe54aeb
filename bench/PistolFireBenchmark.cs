using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using GunSim.Weapons;

namespace GunSim.Benchmarks;

/// <summary>
/// One frame of a real pistol scene (infinite ammunition) tapped ten times a second: the frame of a shot, an idle frame
/// of the same cycle (the frame before the next shot; shells still fly), and an idle frame of the scene left alone.
/// Frames are 1/50 s, one fixed physics step each, so every measured frame has the same physics work. Each shot makes a
/// fresh copy of the muzzle effect and destroys one made 1.5 s earlier (75 frames, fifteen cycles), so the shot frame
/// carries the whole copy and destroy cost; the other frames of a cycle run unmeasured. Goals: a shot frame at most 1.5 times an idle frame, no allocation on an idle frame, and no more live
/// objects after the run than before it.
/// </summary>
[MemoryDiagnoser]
[MinColumn, MedianColumn]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 40, iterationCount: 400, invocationCount: 1)]
public class PistolFireBenchmark
{
    private const double Dt = 1.0 / 50.0;
    private const int Cycle = 5;

    private GameHost _host = null!;
    private int _rootsBefore, _objectsBefore, _shots;

    [Params("9MMwArms", "pistolMark23")]
    public string Scene = "9MMwArms";

    /// <summary>Which frame is measured.</summary>
    public enum Measured { Quiet, BetweenShots, ShotFrame }

    [Params(Measured.Quiet, Measured.BetweenShots, Measured.ShotFrame)]
    public Measured Kind;

    [GlobalSetup]
    public void Setup()
    {
        _host = GameHost.CreateHeadless(new HostOptions { StartScene = Scene });
        _host.Find<PistolScript2>()!.ToggleInfiniteAmmo();
        _host.Step(240, Dt);
        _rootsBefore = _host.Engine.Scenes.ActiveScene.Roots.Count;
        _objectsBefore = CountObjects();
        // Warm up at the working size: fifteen cycles of copies alive, pools and lists grown.
        for (int i = 0; i < 300; i++)
        {
            BeforeFrame();
            _host.Step(1, Dt);
        }
    }

    [IterationSetup]
    public void BeforeFrame()
    {
        _host.Sounds.Clear();
        _host.HapticPulses.Clear();
        if (Kind == Measured.BetweenShots)
        {
            // The shot comes first in the cycle, the measured frame is the last before the next one.
            Press();
            _host.Step(1, Dt);
            _host.Input.PointerUp();
            _host.Step(Cycle - 2, Dt);
        }
        else
        {
            _host.Input.PointerUp();
            _host.Step(Cycle - 1, Dt);
            if (Kind == Measured.ShotFrame) Press();
        }
        _host.HapticPulses.Clear();
    }

    private void Press() => _host.Input.PointerDown(new System.Numerics.Vector2(700f, 420f));

    [Benchmark]
    public void Frame()
    {
        _host.Step(1, Dt);
        _shots += _host.HapticPulses.Count;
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

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Input.PointerUp();
        _host.Step(240, Dt); // every copy's 1.5 s is over
        int roots = _host.Engine.Scenes.ActiveScene.Roots.Count, objects = CountObjects();
        bool errors = _host.Logs.Any(l => l.Level == LogLevel.Error);
        _host.Dispose();
        Console.WriteLine($"// {Scene}: {_shots} shots in measured frames; live objects {_objectsBefore} before, {objects} after ({_rootsBefore} -> {roots} roots)");
        if (objects != _objectsBefore || roots != _rootsBefore)
            throw new InvalidOperationException($"live objects grew from {_objectsBefore} to {objects}");
        if (errors) throw new InvalidOperationException("errors were logged");
    }
}
