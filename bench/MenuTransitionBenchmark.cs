using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace GunSim.Benchmarks;

/// <summary>
/// Wall time of the menus' scene changes, headless: from a weapon button's press on the carousel to the weapon
/// scene's first frame (a background load spread over frames), and from Escape in the weapon scene to the list
/// screen's first frame (an immediate load). "Empty" presses load a one-object scene, the bare baseline.
/// </summary>
[MemoryDiagnoser, MinColumn, MedianColumn, SimpleJob(RunStrategy.Monitoring, iterationCount: 30, warmupCount: 5)]
public class MenuTransitionBenchmark
{
    private GameHost _host = null!;

    /// <summary>The destination: "AK47" (index 11, <c>sceneToLoad</c> 10) or "Empty" (the baseline).</summary>
    [Params("Empty", "AK47")]
    public string Weapon { get; set; } = "AK47";

    [GlobalSetup]
    public void Setup()
    {
        var code = new Dictionary<string, ISceneSource>();
        // The baseline's one-object scenes stand in for the weapon and the list, so both go through the same steps.
        if (Weapon == "Empty")
        {
            code["AK47"] = new CodeScene(_ => new GameObject("Nothing"));
            code["CategoryLight"] = new CodeScene(_ => new GameObject("Nothing"));
        }
        _host = GameHost.CreateHeadless(new HostOptions { CodeScenes = code });
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup(Target = nameof(PressToWeaponFirstFrame))]
    public void OnCarousel()
    {
        _host.LoadScene("Categories_b");
        _host.Step(3);
    }

    /// <summary>Press on the carousel until the weapon scene has run its first frame.</summary>
    [Benchmark]
    public int PressToWeaponFirstFrame()
    {
        _host.FindObject("Controller")!.SendMessage("LoadScene", 10);
        int frames = 0;
        while (_host.ActiveSceneName != "AK47" && frames < 1000) { _host.Step(); frames++; }
        _host.Step();
        return frames;
    }

    [IterationSetup(Target = nameof(EscapeToListFirstFrame))]
    public void InWeapon()
    {
        _host.LoadScene("AK47");
        _host.Step(3);
    }

    /// <summary>Escape pressed and let go in the weapon scene until the light list has run its first frame (the
    /// baseline's stand-in has no back action, so it asks for the list itself).</summary>
    [Benchmark]
    public int EscapeToListFirstFrame()
    {
        _host.Input.KeyDown(Key.Escape);
        _host.Step();
        _host.Input.KeyUp(Key.Escape);
        if (Weapon == "Empty") _host.LoadScene("CategoryLight");
        int frames = 1;
        while (_host.ActiveSceneName != "CategoryLight" && frames < 1000) { _host.Step(); frames++; }
        _host.Step();
        return frames;
    }

    /// <summary>Prints the frames and milliseconds of each change, the real scenes and the baseline, once each.</summary>
    public static void Print()
    {
        foreach (var weapon in new[] { "Empty", "AK47" })
        {
            var b = new MenuTransitionBenchmark { Weapon = weapon };
            b.Setup();
            for (int warm = 0; warm < 3; warm++) { b.OnCarousel(); b.PressToWeaponFirstFrame(); b.InWeapon(); b.EscapeToListFirstFrame(); }
            b.OnCarousel();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            int pressFrames = b.PressToWeaponFirstFrame();
            double press = clock.Elapsed.TotalMilliseconds;
            b.InWeapon();
            clock.Restart();
            int escFrames = b.EscapeToListFirstFrame();
            double esc = clock.Elapsed.TotalMilliseconds;
            Console.WriteLine($"{weapon,-6} press to weapon: {pressFrames} frames, {press:F1} ms; Escape to list: {escFrames} frames, {esc:F1} ms " +
                "(plus one frame each for the first frame itself)");
            b.Cleanup();
        }
    }
}
