using BenchmarkDotNet.Running;
using GunSim.Benchmarks;

if (args.Length == 1 && args[0] == "--assets-cold")
{
    AssetBenchmark.PrintColdStart();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
