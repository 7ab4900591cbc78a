using Raylib_cs;

// Opens a window, draws one frame, closes. With --report-memory prints the peak resident set
// (VmHWM) the same way the game does, so the two can be compared line for line. With --frames N
// it keeps the window for N frames at 60 Hz, drawing the same still picture every frame as a
// plain raylib loop does (the yardstick for what a still window costs). With --report-first-frame
// it says "first frame shown" on stdout the moment its first frame is on screen.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(540, 960, "BareWindow");
int frames = 1;
int at = Array.IndexOf(args, "--frames");
if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int n) && n > 0)
{
    frames = n;
    Raylib.SetTargetFPS(60);
}
bool reportFirst = args.Contains("--report-first-frame");
for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.RayWhite);
    Raylib.EndDrawing();
    if (i == 0 && reportFirst)
    {
        // As the game does it: straight to the stream, flushed, the moment the frame is shown.
        using Stream stdout = Console.OpenStandardOutput();
        stdout.Write(System.Text.Encoding.ASCII.GetBytes("first frame shown\n"));
        stdout.Flush();
    }
}
Raylib.CloseWindow();
if (args.Contains("--report-memory"))
{
    foreach (string line in File.ReadLines("/proc/self/status"))
        if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) Console.WriteLine(line);
}
