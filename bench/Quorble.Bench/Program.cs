using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Quorble.Bench -- --filter '*'
// dotnet run -c Release --project bench/Quorble.Bench -- side-by-side   (start, memory, still window; see SideBySide)
if (args.Length > 0 && args[0] == "side-by-side") return Quorble.Bench.SideBySide.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Quorble.Bench.EngineFrameBenchmarks).Assembly).Run(args);
return 0;
