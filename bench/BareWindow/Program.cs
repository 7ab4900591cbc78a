using Raylib_cs;

// Opens a window, draws one frame, closes. With --report-memory prints the peak resident set
// (VmHWM) the same way the game does, so the two can be compared line for line.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "BareWindow");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.RayWhite);
Raylib.EndDrawing();
Raylib.CloseWindow();
if (args.Contains("--report-memory"))
{
    foreach (string line in File.ReadLines("/proc/self/status"))
        if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) Console.WriteLine(line);
}
