using BenchmarkDotNet.Running;
using HushHouse.Benchmarks.Fairness;

// dotnet run -c Release --project bench/HushHouse.Benchmarks -- --filter '*'
// dotnet run -c Release --project bench/HushHouse.Benchmarks -- fairness     (how soon a still player is caught)
if (args is ["fairness", ..]) return FairnessReport.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(HushHouse.Benchmarks.TickBenchmarks).Assembly).Run(args);
return 0;
