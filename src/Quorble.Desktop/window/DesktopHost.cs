using Quorble.Platform;
using Raylib_cs;

namespace Quorble.Desktop;

/// <summary>
/// The window and its frame loop: input, the game's frame step, drawing, end of frame. Focus loss
/// or minimising pauses the game (its frames stop), coming back resumes it; closing the window
/// pauses, quits and leaves the store written. Escape never closes: it is the game's back key.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string Title = "Quorble";

    private readonly DesktopOptions options;
    private readonly string dataDir;
    private readonly CanvasView view = new();
    private Graphics graphics;
    // A language whose atlas could not be made: not tried again at every frame.
    private int atlasRefused = FontSet.EveryLanguage;
    private readonly RaylibAudio audio;
    private readonly RaylibCapture capture;
    private WindowPlacement placement;
    private bool windowOpen;
    private bool hadFocus;
    private bool paused;
    private bool lastFocused;
    private bool recorded, drawing;
    private int framesDrawn, framesDrawnInPart;
    private ExposeWatch? expose;
    private readonly NetworkWatch? network;

    public DesktopHost(DesktopOptions options)
    {
        this.options = options;
        dataDir = options.dataDir ?? ApplicationFacts.DefaultDataDir();
        StartTrace.Mark("host");
        placement = WindowPlacement.Load(dataDir) ?? new WindowPlacement { x = int.MinValue, y = int.MinValue };
        // The stored place fits the screen before the window exists, so a huge stored size never
        // gets a framebuffer; a size asked for on the command line is taken as asked.
        if (DisplayCheck.ScreenSize is (int sw, int sh)) placement.FitTo(0, 0, sw, sh);
        // X11's free part spans every monitor; Windows' is the main monitor's alone, so it only places a first window.
        if (DisplayCheck.UsableArea is ScreenArea free && placement.HasUsableSize) placement.FitInside(free);
        ScreenArea? usable = DisplayCheck.UsableArea ?? ScreenArea.FromWindows();
        if (options.window is (int w, int h)) { placement.width = w; placement.height = h; }
        bool firstOnUnknownScreen = false;
        if (!placement.HasUsableSize)
        {
            // A first start: the default size where it fits the screen's free part, smaller where not.
            if (usable is ScreenArea area) TakeFirstWindow(area);
            else
            {
                placement.width = DesktopOptions.DefaultWidth;
                placement.height = DesktopOptions.DefaultHeight;
                firstOnUnknownScreen = true; // fitted to its monitor once the window is open
            }
        }
        (placement.width, placement.height) = CanvasView.Legible(placement.width, placement.height);
        StartTrace.Mark("placement read");

        // Opening the window is most of the start and needs none of the game, so everything else
        // (the atlas, the sound device, stores, texts, scene) is started from one worker meanwhile,
        // and this thread goes straight to the window. The game sees the window's size from the
        // placement; the first frame corrects it should the framebuffer differ.
        view.Update(placement.width, placement.height, placement.width, placement.height);
        capture = new RaylibCapture(view) { beforeRead = DrawBeforeCapture };
        RaylibCapture gameCapture = capture;
        CanvasView gameView = view;
        var started = new Worker<StartedGame>("game start", () => StartGame(options, dataDir, gameView, gameCapture));
        StartTrace.Mark("workers started");

        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            // No HighDpiWindow: on Linux it leaves the window size in physical pixels after a resize.
            // We scale from the framebuffer size ourselves instead.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
            Raylib.InitWindow(placement.width, placement.height, Title);
            StartTrace.Mark("window open");
            DisplayCheck.Release();
            if (!Raylib.IsWindowReady()) throw new StartupException("the window could not be opened (no OpenGL 3.3?)");
            windowOpen = true;
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(CanvasView.MinWindowWidth, CanvasView.MinWindowHeight);
            if (firstOnUnknownScreen) FitFirstWindowToMonitor();
            else if (options.window == null && FitSizeToMonitor()) Raylib.SetWindowSize(placement.width, placement.height);
            RestorePosition();
            // As it was left; a size asked for on the command line asks for a window.
            if (placement.fullscreen && options.window == null) Raylib.ToggleBorderlessWindowed();

            StartedGame game = started.Result();
            (audio, network) = (game.audio, game.network);
            StartTrace.Mark("game built");
            graphics = game.graphics;
            graphics.Upload();
            StartTrace.Mark("atlas uploaded");
            GlfwMouseHook.Install(game.mouseHook, view);
            RaylibGamepad.Install(Resources.root, dataDir);
            UpdateView();
        }
        catch
        {
            // The workers may still be building the game: they end before the sound and the window go.
            var (builtAudio, builtNetwork) = audio == null ? Settled(started) : (audio, network);
            builtNetwork?.Dispose();
            builtAudio?.Dispose();
            if (windowOpen) Raylib.CloseWindow();
            windowOpen = false;
            throw;
        }
    }

    /// <summary>What the workers made while the window opened.</summary>
    private sealed class StartedGame(Graphics graphics, RaylibAudio audio, NetworkWatch network, GlfwMouseHook.Located? mouseHook)
    {
        public readonly Graphics graphics = graphics;
        public readonly RaylibAudio audio = audio;
        public readonly NetworkWatch network = network;
        public readonly GlfwMouseHook.Located? mouseHook = mouseHook;
    }

    /// <summary>
    /// Starts the JSON warm-up on a worker of its own and, as soon as the game's language is known,
    /// that language's atlas on another; builds the game here, then the painters over the finished
    /// atlas; no window calls.
    /// </summary>
    private static StartedGame StartGame(DesktopOptions options, string dataDir, CanvasView view, RaylibCapture capture)
    {
        // Here rather than on the window's thread, whose start it would hold up; what is said meanwhile waits for it.
        LogFile.Open(dataDir);
        LogEnding.Watch();
        StartTrace.Mark("log opened");
        JsonWarmup.Start();
        Screen.SetSize(view.renderWidth, view.renderHeight);
        // Only the glyphs of the game's language: the others' would cost megabytes of atlas the
        // whole session. Made on a worker of its own from the moment the language is known; a
        // change of language (or a table that says otherwise) makes another in the frame loop.
        Task<PreparedAtlas>? atlas = null;
        var (audio, network) = BuildGame(options, dataDir, capture, language =>
        {
            atlas = AtlasLoader.Start(Resources.root, AtlasCache.DefaultDir(), language);
            StartTrace.Mark("atlas started");
        });
        try
        {
            var graphics = new Graphics(atlas != null ? AtlasLoader.Finish(atlas) : AtlasLoader.Prepare(Resources.root, AtlasCache.DefaultDir(), FontSet.EveryLanguage));
            StartTrace.Mark("atlas ready");
            // Text fields measure with the fonts drawn, and refuse what they cannot draw.
            Engine.textMetrics = graphics.scene;
            // Reading the atlas cache and the game's files left megabytes of garbage. Collected
            // here, while the main thread waits in native code for the window, it stays out of the
            // memory peak that the first drawn frame makes.
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            StartTrace.Mark("start garbage collected");
            // Recorded once here and thrown away: the window's thread then records its first frame warm.
            graphics.Rehearse(view, Scene.root);
            StartTrace.Mark("painters ready");
            GlfwMouseHook.Located? mouseHook = GlfwMouseHook.Locate();
            StartTrace.Mark("mouse hook located");
            return new StartedGame(graphics, audio, network, mouseHook);
        }
        catch
        {
            network.Dispose();
            audio.Dispose();
            throw;
        }
    }

    /// <summary>Opens the sound device and builds the game; runs on a worker while the window opens, so no window calls here.</summary>
    private static (RaylibAudio, NetworkWatch) BuildGame(DesktopOptions options, string dataDir, RaylibCapture capture, Action<int> languageKnown)
    {
        RaylibAudio audio = RaylibAudio.Open();
        StartTrace.Mark("audio open");
        NetworkWatch network = NetworkWatch.Start();
        try
        {
            StartupWiring.Run(options, dataDir, audio, capture, languageKnown);
            FirstStep(audio);
            return (audio, network);
        }
        catch
        {
            network.Dispose();
            audio.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The game's first step, made here while the window is still opening: components start, the
    /// first screen lays itself out. There is no pointer yet; the loop's first turn then only draws.
    /// </summary>
    private static void FirstStep(RaylibAudio audio)
    {
        float dt = 1f / FrameRate;
        Input.BeginFrame();
        Input.mousePresent = false;
        Engine.Frame(dt);
        audio.Update(dt);
        StartTrace.Mark("first step");
    }

    private static int FrameRate => Engine.app.targetFrameRate > 0 ? Engine.app.targetFrameRate : 60;

    private static (RaylibAudio?, NetworkWatch?) Settled(Worker<StartedGame> started)
    {
        try
        {
            StartedGame game = started.Result();
            return (game.audio, game.network);
        }
        catch (Exception) { return (null, null); } // its failure is not the one being reported
    }

    /// <summary>Runs until the window is closed (or --frames is reached); returns the exit code.</summary>
    public int Run()
    {
        // The loop keeps its own beat: raylib's wait would spin, and frames that are not drawn still step.
        var clock = new FrameClock(FrameRate);
        int frame = 0;
        bool stepped = true; // the first step was made while the window opened
        bool screenshotTaken = false;
        bool redraw = true;
        // With --report-frames, what the second half of the frames allocated on this thread.
        int measureFrom = options.frames / 2;
        long allocatedAtStart = 0, allocated = 0;
        AutoPlay? autoplay = options.autoplay ? new AutoPlay() : null;
        // With --report-frames: how long the frames took on the wall and in CPU time, measured outside the frames.
        TimeSpan cpuAtStart = options.reportFrames ? Environment.CpuUsage.TotalTime : TimeSpan.Zero;
        long wallAtStart = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!Raylib.WindowShouldClose() && !Engine.app.quitRequested)
        {
            if (RaylibInput.CollectKeys()) { ToggleFullscreen(); redraw = true; }
            bool wasPaused = paused;
            bool nowPaused = UpdatePause();
            // What reaches the window of a paused game is no move in it.
            if (nowPaused) InputQueue.Clear();
            if (nowPaused && Raylib.IsWindowMinimized())
            {
                // Minimised: no game frames and nothing to draw, just keep the window alive.
                Raylib.PollInputEvents();
                clock.Rest(50);
                redraw = true;
                continue;
            }
            if (paused != wasPaused || FocusChanged() || Raylib.IsWindowResized()) redraw = true;
            if (expose != null && expose.Poll()) redraw = true;
            if (UpdateView()) redraw = true;
            RememberPlacement();

            float dt = clock.Step();
            if (!paused && !stepped)
            {
                RaylibInput.Poll(view);
                DroppedReplay.Poll();
                autoplay?.Drive();
                Engine.Frame(dt);
                RaylibInput.UpdateCursor();
                audio.Update(dt);
            }
            stepped = false;

            if (LanguageAtlasChanged()) redraw = true;

            // Build the frame's draw data first; it reaches the GPU only when it differs from what
            // the window shows, when the window needs its picture again, or when a capture reads it.
            graphics.Record(view, Scene.root);
            recorded = true;
            frame++;
            if (frame == measureFrom) allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
            bool last = options.frames > 0 && frame >= options.frames;
            if (redraw || graphics.Changed || (last && options.screenshot != null)) BeginFrameDrawing(whole: redraw);
            redraw = false;
            // The end of the frame runs before the swap, so captures read this very frame.
            if (!paused) Engine.EndOfFrame();
            if (last && options.screenshot != null)
                screenshotTaken = capture.Capture(options.screenshot, canvasOnly: false);
            recorded = false;
            if (drawing)
            {
                Raylib.EndDrawing(); // swaps and polls the input
                drawing = false;
                if (framesDrawn == 1)
                {
                    StartTrace.Mark("first frame shown");
                    if (options.reportFirstFrame) FirstFrameNote.Write();
                    WindowIcon.Apply(); // decoding six pictures need not hold up the first frame
                    // Nor need finding our window among the display's. What happened to the window
                    // before it is watched is made good by drawing the next frame whole.
                    WatchWindowEvents();
                    redraw = true;
                }
            }
            else Raylib.PollInputEvents();
            if (last)
            {
                allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart;
                break;
            }
            clock.WaitForNextTick();
        }
        Engine.Quit();
        StartTrace.Mark("quit");
        if (options.reportMemory) ReportMemory();
        if (options.reportFrames)
        {
            double wall = System.Diagnostics.Stopwatch.GetElapsedTime(wallAtStart).TotalSeconds;
            double cpuMs = (Environment.CpuUsage.TotalTime - cpuAtStart).TotalMilliseconds;
            Console.WriteLine($"frames: {frame} stepped, {framesDrawn} drawn ({framesDrawnInPart} in part), {allocated} bytes allocated in the last {frame - measureFrom}");
            Console.WriteLine(FormattableString.Invariant(
                $"time: {wall:F3} s on the wall for {frame} frames ({frame / (double)FrameRate:F3} s at {FrameRate} Hz), cpu {cpuMs:F0} ms, {cpuMs / Math.Max(1, framesDrawn):F2} ms per drawn frame"));
        }
        return options.screenshot != null && options.frames > 0 && !screenshotTaken ? 1 : 0;
    }

    /// <summary>
    /// When the game's language changed, the atlas of the new one takes the old one's place before
    /// the frame is recorded: made from its cache, else baked here (a moment, once per language).
    /// Should that fail, the old atlas stays and the new language's own characters show as "?".
    /// </summary>
    private bool LanguageAtlasChanged()
    {
        int language = Quorble.Content.Localization.instance.curIndex;
        if (graphics.language == FontSet.EveryLanguage || language == graphics.language || language == atlasRefused) return false;
        Graphics? next = null;
        try
        {
            next = new Graphics(AtlasLoader.Prepare(Resources.root, AtlasCache.DefaultDir(), language));
            next.Upload();
        }
        catch (Exception e) when (e is StartupException or IOException or UnauthorizedAccessException)
        {
            next?.Dispose();
            atlasRefused = language;
            Log.Notice($"the characters of the new language cannot be made ready ({e.Message}); its texts may show \"?\"");
            return false;
        }
        graphics.Dispose();
        graphics = next;
        StartTrace.Mark("language atlas");
        return true;
    }

    private void WatchWindowEvents()
    {
        expose = ExposeWatch.Open();
        if (expose == null && OperatingSystem.IsLinux()) Log.Debug("window events are not watched; an uncovered window redraws when the game next changes");
    }

    private void BeginFrameDrawing(bool whole)
    {
        framesDrawn++;
        Raylib.BeginDrawing();
        graphics.Submit(whole);
        if (graphics.lastWasPartial) framesDrawnInPart++;
        drawing = true;
    }

    /// <summary>A capture in a frame that was not going to be drawn draws it first (the same picture the window shows).</summary>
    private void DrawBeforeCapture()
    {
        if (recorded && !drawing) BeginFrameDrawing(whole: false);
    }

    private bool FocusChanged()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused == lastFocused) return false;
        lastFocused = focused;
        return true;
    }

    /// <summary>Pause while the window is minimised or has lost the focus it once had.</summary>
    private bool UpdatePause()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused) hadFocus = true;
        bool shouldPause = Raylib.IsWindowMinimized() || (hadFocus && !focused);
        if (shouldPause != paused)
        {
            paused = shouldPause;
            if (paused) Engine.NotifyPauseNow(true); // frames stop now, so tell the game at once
            else Engine.SetPaused(false);          // the notice comes with the next frame
            Log.Debug(paused ? (Raylib.IsWindowMinimized() ? "paused: window minimised" : "paused: focus lost") : "resumed");
        }
        return paused;
    }

    /// <summary>Fits the canvas to the framebuffer; true when its size changed.</summary>
    private bool UpdateView()
    {
        int w = view.renderWidth, h = view.renderHeight;
        view.Update(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Screen.SetSize(view.renderWidth, view.renderHeight);
        return w != view.renderWidth || h != view.renderHeight;
    }

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) RememberPlacement();
        Raylib.ToggleBorderlessWindowed();
    }

    private void RememberPlacement()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen() || Raylib.IsWindowMinimized()) return;
        var pos = Raylib.GetWindowPosition();
        placement.x = (int)pos.X;
        placement.y = (int)pos.Y;
        placement.width = Raylib.GetScreenWidth();
        placement.height = Raylib.GetScreenHeight();
    }

    /// <summary>
    /// Holds the size to the window's monitor (where the screen was not known before the window
    /// opened, and before the size is written back). The place is left to <see cref="RestorePosition"/>.
    /// </summary>
    private bool FitSizeToMonitor()
    {
        int m = Raylib.GetCurrentMonitor();
        var size = new WindowPlacement { x = int.MinValue, y = int.MinValue, width = placement.width, height = placement.height };
        if (!size.FitTo(0, 0, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m))) return false;
        placement.width = size.width;
        placement.height = size.height;
        return true;
    }

    /// <summary>The size and place of a first window in <paramref name="area"/>; a stored place (with an unusable size) is kept.</summary>
    private void TakeFirstWindow(ScreenArea area)
    {
        WindowPlacement first = WindowPlacement.FirstWindow(area);
        placement.width = first.width;
        placement.height = first.height;
        if (placement.x != int.MinValue && placement.y != int.MinValue) return;
        placement.x = first.x;
        placement.y = first.y;
    }

    /// <summary>Where the free part of the screen was not known before the window opened: its monitor, less the usual bars.</summary>
    private void FitFirstWindowToMonitor()
    {
        int m = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(m);
        ScreenArea guessed = ScreenArea.Guessed(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
        if (guessed.width < WindowPlacement.MinSide || guessed.height < WindowPlacement.MinSide) return;
        TakeFirstWindow(guessed with { x = (int)origin.X, y = (int)origin.Y });
        (placement.width, placement.height) = CanvasView.Legible(placement.width, placement.height);
        Raylib.SetWindowSize(placement.width, placement.height);
    }

    /// <summary>Puts the window back where it was, when that place is still on a monitor.</summary>
    private void RestorePosition()
    {
        if (placement.x == int.MinValue) return;
        int monitors = Raylib.GetMonitorCount();
        for (int m = 0; m < monitors; m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            // The title bar must stay reachable: the top-left corner has to be on this monitor.
            if (placement.x >= origin.X && placement.y >= origin.Y && placement.x < origin.X + mw - 40 && placement.y < origin.Y + mh - 40)
            {
                Raylib.SetWindowPosition(placement.x, placement.y);
                return;
            }
        }
    }

    private static void ReportMemory()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) Console.WriteLine(line);
        }
        catch (IOException) { }
    }

    public void Dispose()
    {
        if (!windowOpen) return;
        placement.fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        // Never remember more than the screen: the next start would pay for it.
        FitSizeToMonitor();
        placement.Save(dataDir);
        // Before any device closes: a device that hangs (a sound server that died) must not cost the log.
        LogFile.Flush();
        expose?.Dispose();
        network?.Dispose();
        graphics?.Dispose();
        Raylib.CloseWindow();
        windowOpen = false;
        StartTrace.Mark("window closed");
        // Last: even a sound server that is well takes most of a second to let the device go, and the
        // player should not watch the window wait for it.
        audio?.Dispose();
        StartTrace.Mark("sound closed");
    }
}
