using BenchmarkDotNet.Attributes;

namespace GunSim.Benchmarks;

/// <summary>One idle frame of each menu screen (the recycling list, the number themes, the carousel, the category
/// screen, a weapon list, the flat menu), and of an empty scene as the bare baseline (goal: 0 bytes allocated per
/// menu frame).</summary>
[MemoryDiagnoser, MinColumn, MedianColumn]
public class MenuFrameBenchmark
{
    private GameHost _host = null!;

    /// <summary>The screen, or "Empty" (the baseline).</summary>
    [Params("Empty", "WeaponGrid", "NumberThemes", "Categories_b", "Categories", "CategoryLight", "MainMenu")]
    public string Scene { get; set; } = "Empty";

    [GlobalSetup]
    public void Setup()
    {
        _host = GameHost.CreateHeadless(new HostOptions
        {
            CodeScenes = new Dictionary<string, ISceneSource> { ["Empty"] = new CodeScene(_ => new GameObject("Nothing")) },
        });
        _host.LoadScene(Scene);
        // Warm up: views made and filled, the pointer resting over the list, the focus shown.
        _host.Input.PointerMove(new System.Numerics.Vector2(640, 400));
        _host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame with no input.</summary>
    [Benchmark]
    public void IdleFrame() => _host.Step();
}
