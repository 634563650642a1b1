using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Whimsy.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(SaveFlushBenchmark).Assembly).Run(args);
