using BenchmarkDotNet.Running;
using GunSim.Benchmarks;

if (args.Length == 1 && args[0] == "--assets-cold")
{
    AssetBenchmark.PrintColdStart();
    return;
}
if (args.Length == 1 && args[0] == "--menu-transitions")
{
    MenuTransitionBenchmark.Print();
    return;
}
if (args.Length == 3 && args[0] == "--burst-wav")
{
    MixerBenchmark.WriteBurst(args[1], args[2]);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
