/*
 * Runs one job chosen by the first argument. Each special switch performs a single measurement or
 * render and then ends the process, while arguments that match no test go unchanged to
 * BenchmarkDotNet's switcher. The tests also check the argument count, so a known switch with too
 * few arguments falls through to the switcher as well.
 */
using BenchmarkDotNet.Running;
using GunSim.Benchmarks;

if (args.Length == 1 && args[0] == "--assets-cold")
{
    AssetBenchmark.PrintColdStart();
    return 0;
}
if (args.Length == 1 && args[0] == "--menu-transitions")
{
    MenuTransitionBenchmark.Print();
    return 0;
}
if (args.Length == 3 && args[0] == "--burst-wav")
{
    MixerBenchmark.WriteBurst(args[1], args[2]);
    return 0;
}
if (args.Length >= 2 && args[0] == "--physics-ratio")
{
    int rounds = args.Length > 2 ? int.Parse(args[2]) : 15;
    foreach (var scene in args[1].Split(',')) BarePhysicsBenchmark.PrintRatio(scene, rounds);
    return 0;
}
// Parsed with the invariant culture so "16.7" reads the same under any locale; left out, the value
// is 1000/60, about 16.67.
if (args.Length is 2 or 3 && args[0] == "--bare-click")
    return BareClick.Run(args[1], args.Length == 3 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1000.0 / 60.0);
if (args.Length >= 2 && args[0] == "--ear-latency")
{
    int rounds = args.Length > 2 ? int.Parse(args[2]) : 6;
    int clicks = args.Length > 3 ? int.Parse(args[3]) : 8;
    return EarLatency.Run(args[1].Split(','), rounds, clicks);
}
if (args.Length >= 3 && args[0] == "--bare-frame")
{
    int shot = Array.IndexOf(args, "--screenshot");
    // A trailing --screenshot with no value after it passes null, just as a missing one does.
    Environment.Exit(BareFrame.Run(args[1], int.Parse(args[2]), args.Contains("--msaa"), shot > 0 && shot + 1 < args.Length ? args[shot + 1] : null,
        args.Contains("--hud")));
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
