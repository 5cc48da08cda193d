using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/HushHouse.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(HushHouse.Benchmarks.TickBenchmarks).Assembly).Run(args);
