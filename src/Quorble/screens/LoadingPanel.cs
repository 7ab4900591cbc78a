using System.Collections;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// Moving to another scene. The game has one scene and never asks for another, so a "load" here
/// builds nothing; the panel keeps the order of a real background load for a game that would.
/// </summary>
public sealed class LoadingPanel : BasePanel
{
    // What one run of the game keeps here; a new run starts from these values.
    private sealed class RunState
    {
        public string nextScene = "";
        public string lastLoaded = "";
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    private static new string nextScene { get => runState.nextScene; set => runState.nextScene = value; }
    public SceneLoad? async_operation;

    /// <summary>Loaded scenes so far (one scene game: only remembered).</summary>
    public static string lastLoaded { get => runState.lastLoaded; private set => runState.lastLoaded = value; }

    public static new void NextScene(string nextScene)
    {
        LoadingPanel.nextScene = nextScene;
        lastLoaded = nextScene;
    }

    protected internal override void Start() => StartRoutine("Load", Load());

    private IEnumerator Load()
    {
        async_operation = new SceneLoad(nextScene);
        // A load held back never reports itself done before it is let in: it is ready once it
        // reaches the held-back point, and its progress is reported until then.
        yield return Wait.EndOfFrame;
        while (async_operation.progress < SceneLoad.HeldBack)
        {
            UpdateProgress(async_operation.progress);
            yield return Wait.EndOfFrame;
        }
        UpdateProgress(1f);
        yield return Wait.EndOfFrame;
        async_operation.allowSceneActivation = true;
    }

    /// <summary>Progress of the load, 0..1; nothing shows it in this game.</summary>
    public void UpdateProgress(float pec) { }
}

/// <summary>A scene load held back until activation is allowed; it reports itself done only then.</summary>
public sealed class SceneLoad(string sceneName)
{
    /// <summary>How far a held-back load gets before it is let in.</summary>
    public const float HeldBack = 0.9f;

    public readonly string sceneName = sceneName;
    public bool allowSceneActivation;

    /// <summary>How much of the scene is loaded, up to <see cref="HeldBack"/>; this game's one scene needs nothing loaded.</summary>
    public float loaded = HeldBack;

    public bool isDone => allowSceneActivation && loaded >= HeldBack;
    public float progress => isDone ? 1f : Math.Min(loaded, HeldBack);
}
