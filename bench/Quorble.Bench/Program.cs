using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Quorble.Bench -- --filter '*'
// dotnet run -c Release --project bench/Quorble.Bench -- side-by-side   (start, memory, still window; see SideBySide)
// dotnet run -c Release --project bench/Quorble.Bench -- returning-player DIR [THEME]   (a data directory past the guide, in a stored theme)
// dotnet run -c Release --project bench/Quorble.Bench -- game-over-player DIR   (the same with a saved board that has no move left)
if (args.Length > 0 && args[0] == "side-by-side") return Quorble.Bench.SideBySide.Run(args[1..]);
if (args.Length is 2 or 3 && args[0] == "returning-player")
{
    int theme = 0;
    if (args.Length == 3 && !Quorble.Bench.SideBySide.TryTheme(args[2], out theme))
    {
        Console.Error.WriteLine($"no theme '{args[2]}': {string.Join(", ", Quorble.Bench.SideBySide.ThemeNames)} or 0 to 4");
        return 2;
    }
    Quorble.Bench.SideBySide.PrepareReturningPlayer(Path.GetFullPath(args[1]), theme);
    return 0;
}
if (args.Length == 2 && args[0] == "game-over-player")
{
    Quorble.Bench.SideBySide.PrepareGameOver(Path.GetFullPath(args[1]));
    return 0;
}
BenchmarkSwitcher.FromAssembly(typeof(Quorble.Bench.EngineFrameBenchmarks).Assembly).Run(args);
return 0;
