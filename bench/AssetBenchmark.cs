using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using GunSim.Weapons.Sounds;

namespace GunSim.Benchmarks;

/// <summary>
/// Time to make every procedural sound and image, spread over all cores as start-up does.
/// The steady-state figure comes from BenchmarkDotNet; <see cref="PrintColdStart"/> measures the
/// first run in a fresh process, JIT included, which is what a player waits for.
/// </summary>
[MemoryDiagnoser]
public class AssetBenchmark
{
    [GlobalSetup]
    public void Setup()
    {
        // Warm the caches' own code paths; the benchmarks below render afresh.
        GameSounds.Register();
        SoundLibrary.PreloadAll();
        ImageLibrary.PreloadAll();
    }

    [Benchmark(Description = "all sounds + images, parallel")]
    public void RenderAll() => Parallel.Invoke(RenderSounds, RenderImages);

    [Benchmark(Description = "all sounds, parallel")]
    public void RenderSounds() => Parallel.ForEach(SoundLibrary.Names, n => SoundLibrary.Synthesise(n));

    [Benchmark(Description = "all images, parallel")]
    public void RenderImages() => Parallel.ForEach(ImageLibrary.Names, n => ImageLibrary.Draw(n));

    /// <summary>Preloads everything once in this (fresh) process and prints the wall-clock time.</summary>
    public static void PrintColdStart()
    {
        GameSounds.Register();
        var clock = Stopwatch.StartNew();
        Parallel.Invoke(SoundLibrary.PreloadAll, ImageLibrary.PreloadAll);
        double cold = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        Parallel.Invoke(
            () => Parallel.ForEach(SoundLibrary.Names, n => SoundLibrary.Synthesise(n)),
            () => Parallel.ForEach(ImageLibrary.Names, n => ImageLibrary.Draw(n)));
        double second = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine($"Assets: {SoundLibrary.Names.Count} sounds + {ImageLibrary.Names.Count} images on {Environment.ProcessorCount} cores: " +
            $"first run {cold:F0} ms (JIT included), second run {second:F0} ms");
    }
}
