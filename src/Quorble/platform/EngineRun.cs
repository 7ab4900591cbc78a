namespace Quorble.Platform;

/// <summary>
/// Everything one run of the engine owns: its services, frame clock, input, window facts, scene,
/// routines, tweens, delayed calls, store and random generator. The static faces (<see cref="Time"/>,
/// <see cref="Input"/>, <see cref="Engine"/>, ...) read the current run, so a host that ends leaves
/// nothing behind: disposing the run is the reset.
/// </summary>
public sealed class EngineRun : IDisposable
{
    // A run begun by a host flows with its code (into tasks, threads and awaits it starts) as an
    // AsyncLocal does; reading one costs several times a thread static, read all over each frame, so
    // the AsyncLocal's change notice keeps a thread static in step and the frame reads that.
    private static readonly AsyncLocal<EngineRun?> flowing = new(change => onThread = change.CurrentValue);
    [ThreadStatic] private static EngineRun? onThread;
    // The window's run: one per process, seen by its start-up workers too.
    private static EngineRun? processWide = new();

    /// <summary>The run this thread works for.</summary>
    public static EngineRun Current => onThread ?? processWide ?? throw NoRun();

    /// <summary>The run this thread works for, or null outside every run (for what has a sound answer without one).</summary>
    public static EngineRun? CurrentOrNone => onThread ?? processWide;

    /// <summary>
    /// From now on only begun runs exist: code that runs outside one fails at once instead of
    /// sharing the process's run (tests running side by side call this first).
    /// </summary>
    public static void RefuseProcessRun() => processWide = null;

    private static InvalidOperationException NoRun() =>
        new("no run of the game here: begin one (EngineRun.Begin, a headless host) before touching its state");

    public ApplicationFacts app = new();
    public IClipboard clipboard = new HeadlessClipboard();
    public IAudioBackend audio = new HeadlessAudio();
    public IClock clock = new SystemClock();
    public IScreenCapture capture = new HeadlessCapture();
    public INativeLayer native = new HeadlessNative();
    public INativeLayer nativeAds = new HeadlessNative();
    public IAdNetwork ads = new HeadlessAds();
    public IVideoPackage videoPackage = new HeadlessVideoPackage();
    public IAnalytics analytics = new HeadlessAnalytics();
    public IPlayRecords records = new HeadlessPlayRecords();
    public IGameHistory history = new NoGameHistory();
    public IOnlineBoards online = new NoOnlineBoards();
    public PrefsStore prefs = PrefsStore.InMemory();
    /// <summary>Colours of the running theme.</summary>
    public Palette palette = Palette.Dark;
    /// <summary>A locale code the command line chose over the system's.</summary>
    public string? localeOverride;
    /// <summary>Where the game's files (fonts, sounds, tables) are read from.</summary>
    public string assetsRoot = Path.Combine(AppContext.BaseDirectory, "assets");

    internal readonly Time.State time = new();
    internal readonly Input.State input = new();
    internal readonly InputQueue.State inputQueue = new();
    internal readonly Screen.State screen = new();
    internal readonly Engine.LoopState loop = new();
    internal readonly Routines.State routines = new();
    internal readonly DelayedCalls.State delayed = new();
    internal readonly Tweens.State tweens = new();
    internal readonly UiEvents.State ui = new();
    internal readonly PlayHold.State hold = new();
    internal readonly NativeCallbacks.State callbacks = new();
    internal readonly GameRandom.State random = new(Environment.TickCount);
    internal readonly Log.State log = new();
    internal SceneObject? root;

    // The game's own state, one object per kind, made on first use (see Part).
    private object?[] parts = new object?[16];
    private static int nextSlot;

    private EngineRun? previous;
    private bool begun;
    private readonly object partGate = new();

    /// <summary>
    /// A fresh run, current on this thread until disposed (a headless host, a test). It prints where
    /// the run around it prints and reads the same files; everything else starts anew.
    /// </summary>
    public static EngineRun Begin()
    {
        EngineRun? outer = onThread ?? processWide;
        var run = new EngineRun { previous = flowing.Value, begun = true };
        if (outer != null)
        {
            run.assetsRoot = outer.assetsRoot;
            run.log.debugWriter = outer.log.debugWriter;
            run.log.noticeWriter = outer.log.noticeWriter;
            run.log.printDebug = outer.log.printDebug;
        }
        flowing.Value = run;
        return run;
    }

    /// <summary>
    /// This run's one <typeparamref name="T"/>: the home of a layer's state above the platform
    /// (its single instances and switches), made on first use and gone with the run.
    /// </summary>
    public T Part<T>() where T : class, new()
    {
        int i = Slot<T>.index;
        object?[] p = parts;
        if (i < p.Length && p[i] is T part) return part;
        return MakePart<T>(i);
    }

    // Once per kind and run; a worker thread may ask at the same moment as the frame thread.
    private T MakePart<T>(int i) where T : class, new()
    {
        lock (partGate)
        {
            if (i < parts.Length && parts[i] is T made) return made;
            // Made before the slot is taken: making it may make other parts, and grow the slots.
            var part = new T();
            object?[] p = parts;
            if (i >= p.Length) Array.Resize(ref p, Math.Max(i + 1, p.Length * 2));
            p[i] = part;
            parts = p;
            return part;
        }
    }

    private static class Slot<T>
    {
        public static readonly int index = Interlocked.Increment(ref nextSlot) - 1;
    }

    public void Dispose()
    {
        parts = new object?[parts.Length];
        if (begun && flowing.Value == this) flowing.Value = previous;
    }
}
