using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Quorble.Bench -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Quorble.Bench.EngineFrameBenchmarks).Assembly).Run(args);
