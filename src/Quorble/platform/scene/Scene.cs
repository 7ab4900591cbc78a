namespace Quorble.Platform;

/// <summary>The one scene: a canvas of 720×1280 units with its origin at the centre, y up.</summary>
public static class Scene
{
    public static readonly System.Numerics.Vector2 canvasSize = new(720, 1280);
    public static SceneObject root => EngineRun.Current.root ??= NewRoot();

    private static SceneObject NewRoot()
    {
        SceneObject r = SceneObject.CreateRoot("Canvas");
        r.size = canvasSize;
        return r;
    }

    /// <summary>Throws the scene away (destroying everything in it) and starts an empty one.</summary>
    public static void Reset()
    {
        while (root.childCount > 0) SceneObject.Destroy(root.GetChild(root.childCount - 1));
        EngineRun.Current.root = NewRoot();
        Tweens.Reset();
        Routines.Reset();
        DelayedCalls.Reset();
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        root.GetComponentInChildren<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        root.GetComponentsInChildren<T>(includeInactive);
}
