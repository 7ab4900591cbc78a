using System.Numerics;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// Runs the engine without a window for tests: fixed frame time, a temporary data directory, headless
/// audio/capture/native services, and a scripted pointer and keys that go through the same input
/// queue and state the desktop host fills (so, as there, a press while the button is held is no new press).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>What this host's game owns; current on the thread that made the host.</summary>
    public readonly EngineRun run;
    public readonly string dataDir;
    public float frameTime = 1f / 60f;
    public readonly HeadlessAudio audio = new();
    public readonly HeadlessCapture capture = new();
    public readonly HeadlessNative native = new();
    public readonly HeadlessNative nativeAds = new();
    public readonly HeadlessAds ads = new();
    public readonly HeadlessVideoPackage videoPackage = new();
    public readonly HeadlessAnalytics analytics = new();
    public readonly HeadlessPlayRecords records = new();
    public readonly HeadlessClipboard clipboard = new();
    public readonly ManualClock clock;
    /// <summary>The run's game controller: none is connected until a button of it is held.</summary>
    public readonly VirtualPad pad = new();
    public readonly ApplicationFacts app = new();
    /// <summary>Report the pointer as a touch screen's first finger instead of a mouse.</summary>
    public bool touchMode;
    private readonly bool ownsDataDir;

    public HeadlessHost(int windowWidth = 720, int windowHeight = 1280, int seed = 12345, string? dataDirectory = null)
    {
        run = EngineRun.Begin();
        ownsDataDir = dataDirectory == null;
        dataDir = dataDirectory ?? Path.Combine(Path.GetTempPath(), "quorble-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        clock = new ManualClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        app.persistentDataPath = dataDir;
        app.internetReachable = true;
        Engine.app = app;
        Engine.audio = audio;
        Engine.capture = capture;
        Engine.native = native;
        Engine.nativeAds = nativeAds;
        Engine.ads = ads;
        Engine.videoPackage = videoPackage;
        Engine.analytics = analytics;
        Engine.records = records;
        Engine.clipboard = clipboard;
        Engine.clock = clock;
        Pad.source = pad;
        Prefs.Open(dataDir);
        Screen.SetSize(windowWidth, windowHeight);
        capture.width = windowWidth;
        capture.height = windowHeight;
        GameRandom.InitState(seed);
    }

    /// <summary>The window takes a new size, as a player dragging its edge would; the next frame sees it.</summary>
    public void Resize(int windowWidth, int windowHeight)
    {
        Screen.SetSize(windowWidth, windowHeight);
        capture.width = windowWidth;
        capture.height = windowHeight;
    }

    /// <summary>Steps frames with the input as it stands (a held button stays held).</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Input.BeginFrame();
            // A finger that rests reports Stationary, as a touch screen does.
            if (touchMode && Input.touchCount > 0 &&
                (Input.firstTouch.phase == TouchPhase.Began || Input.firstTouch.phase == TouchPhase.Moved))
                Input.firstTouch = Input.firstTouch with { phase = TouchPhase.Stationary };
            InputQueue.TakeFrame(Input.mouseHeld);
            RunFrame();
        }
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / frameTime - 1e-4f);
        Step(Math.Max(1, frames));
    }

    private void RunFrame()
    {
        Engine.Frame(frameTime);
        audio.Update(frameTime);
        clock.Advance(TimeSpan.FromSeconds(frameTime));
        Engine.EndOfFrame();
    }

    // ---- pointer at screen pixels ----

    public void PressScreen(Vector2 px) => PointerFrame(px, TouchPhase.Began, true);

    public void MoveScreen(Vector2 px) => PointerFrame(px, TouchPhase.Moved, null);

    public void ReleaseScreen(Vector2 px) => PointerFrame(px, TouchPhase.Ended, false);

    /// <summary>One frame with the pointer at <paramref name="px"/>; <paramref name="button"/> is the mouse button's change, null for none.</summary>
    private void PointerFrame(Vector2 px, TouchPhase phase, bool? button)
    {
        Input.BeginFrame();
        Input.mousePosition = px;
        // A move without a finger down is no touch at all.
        if (touchMode && (phase != TouchPhase.Moved || Input.touchCount > 0)) SetTouch(px, phase);
        else if (!touchMode && button is bool down) InputQueue.Pointer(down, px);
        InputQueue.TakeFrame(Input.mouseHeld);
        RunFrame();
    }

    /// <summary>
    /// Presses and releases the button <paramref name="taps"/> times at one place, all before the
    /// next frame (a touchpad's tap, a double tap), then steps until the frames have taken them.
    /// </summary>
    public void TapScreen(Vector2 px, int taps = 1)
    {
        Input.mousePosition = px;
        for (int i = 0; i < taps; i++)
        {
            InputQueue.Pointer(true, px);
            InputQueue.Pointer(false, px);
        }
        do MoveScreen(px); while (InputQueue.PendingPointer > 0);
    }

    private static void SetTouch(Vector2 px, TouchPhase phase)
    {
        Input.touchCount = 1;
        Input.firstTouch = new Touch { position = px, phase = phase };
    }

    // ---- pointer at canvas units (origin at the canvas centre, y up) ----

    public void PressCanvas(Vector2 canvas) => PressScreen(Screen.CanvasToScreen(canvas));
    public void MoveCanvas(Vector2 canvas) => MoveScreen(Screen.CanvasToScreen(canvas));
    public void ReleaseCanvas(Vector2 canvas) => ReleaseScreen(Screen.CanvasToScreen(canvas));

    /// <summary>Press at the first point, move through the others (one frame each), release at the last.</summary>
    public void DragCanvas(params Vector2[] points)
    {
        if (points.Length == 0) return;
        PressCanvas(points[0]);
        for (int i = 1; i < points.Length; i++) MoveCanvas(points[i]);
        ReleaseCanvas(points[^1]);
    }

    /// <summary>
    /// Clicks a button through the real input path, found by its name or a path of names
    /// ("PausePanel/btnResume": each name anywhere below the one before). The path must name exactly
    /// one shown object, and a press at its centre must reach its button; otherwise this throws
    /// ("covered by X") instead of clicking something else.
    /// </summary>
    public void Click(string path)
    {
        Vector2 px = ButtonCentre(path);
        PressScreen(px);
        Step();
        ReleaseScreen(px);
    }

    /// <summary>Like <see cref="Click"/>, but every press and release reaches the window between two frames.</summary>
    public void Tap(string path, int taps = 1) => TapScreen(ButtonCentre(path), taps);

    private static Vector2 ButtonCentre(string path)
    {
        SceneObject target = Resolve(path);
        Vector2 px = target.LocalToScreenPoint(Vector2.Zero);
        Button? wanted = UiRaycaster.ButtonOf(target);
        SceneObject? hit = UiRaycaster.HitAt(px);
        Button? reached = UiRaycaster.ButtonOf(hit);
        if (wanted == null) throw new InvalidOperationException($"'{path}' is no button");
        if (!ReferenceEquals(wanted, reached))
            throw new InvalidOperationException($"'{path}' is covered by {(hit == null ? "nothing that takes the pointer" : PathOf(hit))}");
        return px;
    }

    /// <summary>The one shown object a path names.</summary>
    public static SceneObject Resolve(string path)
    {
        string[] names = path.Split('/');
        var matches = new List<SceneObject>();
        CollectActive(Scene.root, names[0], matches);
        for (int i = 1; i < names.Length; i++)
        {
            var next = new List<SceneObject>();
            foreach (SceneObject m in matches) CollectActive(m, names[i], next);
            matches = next;
        }
        if (matches.Count == 0) throw new InvalidOperationException($"no shown object at '{path}'");
        if (matches.Count > 1)
            throw new InvalidOperationException($"'{path}' names {matches.Count} shown objects: {string.Join(", ", matches.ConvertAll(PathOf))}");
        return matches[0];
    }

    private static void CollectActive(SceneObject from, string objectName, List<SceneObject> into)
    {
        for (int i = 0; i < from.childCount; i++)
        {
            SceneObject c = from.GetChild(i);
            if (!c.activeSelf) continue;
            if (c.name == objectName) into.Add(c);
            CollectActive(c, objectName, into);
        }
    }

    public static string PathOf(SceneObject o)
    {
        string p = o.name;
        for (SceneObject? q = o.parent; q != null && q.parent != null; q = q.parent) p = q.name + "/" + p;
        return p;
    }

    public static SceneObject? FindActive(SceneObject from, string objectName)
    {
        for (int i = 0; i < from.childCount; i++)
        {
            SceneObject c = from.GetChild(i);
            if (!c.activeSelf) continue;
            if (c.name == objectName) return c;
            SceneObject? deeper = FindActive(c, objectName);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>One frame in which the secondary (right) button goes down where the pointer is.</summary>
    public void RightClick()
    {
        Input.BeginFrame();
        Input.secondaryDown = true;
        InputQueue.TakeFrame(Input.mouseHeld);
        RunFrame();
    }

    /// <summary>One frame in which the wheel turns <paramref name="notches"/> (positive away from the player) where the pointer is.</summary>
    public void Wheel(float notches)
    {
        Input.BeginFrame();
        Input.scrollDelta = notches;
        InputQueue.TakeFrame(Input.mouseHeld);
        RunFrame();
    }

    /// <summary>One frame in which the key is pressed (with a Control key held when <paramref name="ctrl"/>).</summary>
    public void PressKey(Key key, bool ctrl = false, bool shift = false)
    {
        InputQueue.KeyDown(key, ctrl, shift);
        do Step(); while (InputQueue.PendingKeys > 0);
    }

    /// <summary>The keys go down and up, in this order, all before the next frame; steps until the frames have taken them.</summary>
    public void TapKeys(bool ctrl, params Key[] keys)
    {
        foreach (Key k in keys) InputQueue.KeyDown(k, ctrl);
        do Step(); while (InputQueue.PendingKeys > 0);
    }

    /// <summary>Types the text's characters (code points), as a keyboard's layout and input method deliver them; steps until the frames have taken them.</summary>
    public void Type(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])
                ? char.ConvertToUtf32(text[i], text[++i])
                : text[i];
            InputQueue.Typed(cp);
            // The queue holds 64; a long text goes in as the frames take it.
            if (InputQueue.PendingKeys >= 32) Step(16);
        }
        while (InputQueue.PendingKeys > 0) Step();
    }

    /// <summary>A pad button goes down for a frame and up again the next.</summary>
    public void PadTap(PadButton b)
    {
        pad.Hold(b, true);
        Step();
        pad.Hold(b, false);
        Step();
    }

    /// <summary>The stick pushed to <paramref name="to"/> for a frame, then let go.</summary>
    public void PadStick(Vector2 to)
    {
        pad.state.connected = true;
        pad.state.stick = to;
        Step();
        pad.state.stick = Vector2.Zero;
        Step();
    }

    /// <summary>The application goes to the background; the notice arrives with the next frame.</summary>
    public void Pause()
    {
        Engine.SetPaused(true);
        Step();
    }

    public void Resume()
    {
        Engine.SetPaused(false);
        Step();
    }

    public void Dispose()
    {
        Scene.Reset();
        // Everything the game kept goes with its run: the next host starts from nothing.
        run.Dispose();
        if (!ownsDataDir) return;
        try { Directory.Delete(dataDir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
