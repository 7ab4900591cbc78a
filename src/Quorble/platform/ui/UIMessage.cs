using System.Numerics;

namespace Quorble.Platform;

/// <summary>A short message that pops up, stays a second and pops away.</summary>
public sealed class UIMessage : Component
{
    public const float PopTime = 0.1f;
    public const float HoldTime = 1f;
    /// <summary>Where a toast stands unless asked otherwise.</summary>
    public const float DefaultY = -420f;
    public const float DefaultWidth = 560f;

    // What one run of the game keeps here; a new run starts from these values.
    private sealed class RunState
    {
        public UIMessage? Instance;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    public static UIMessage? Instance { get => runState.Instance; set => runState.Instance = value; }

    public SceneObject transform_ui_message = null!;
    public Label text_message = null!;
    public SceneObject panel_message = null!;
    private SceneObject bg = null!, shadow = null!;

    private Action? popOut;
    private Action? hide;
    private float holdTime = HoldTime;

    protected internal override void Awake() => Instance = this;

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void DisplayMessage(string message) => DisplayMessage(message, DefaultY, DefaultWidth);

    /// <summary>A toast that stays <paramref name="hold"/> seconds: a sentence the player must read, not a glance.</summary>
    public void DisplayMessageFor(string message, float hold)
    {
        DisplayMessage(message, DefaultY, DefaultWidth);
        holdTime = hold;
    }

    /// <summary>
    /// The toast at height <paramref name="y"/> and <paramref name="width"/> wide, for a message that
    /// must not cover the buttons it answers.
    /// </summary>
    public void DisplayMessage(string message, float y, float width)
    {
        panel_message.anchoredPosition = new Vector2(panel_message.anchoredPosition.X, y);
        bg.size = new Vector2(width, bg.size.Y);
        shadow.size = new Vector2(width + 20, shadow.size.Y);
        text_message.gameObject.size = new Vector2(width - 40, text_message.gameObject.size.Y);
        popOut ??= PopOut;
        hide ??= Hide;
        holdTime = HoldTime;
        text_message.text = message;
        panel_message.scale = Vector2.Zero;
        Tweens.Kill(panel_message);
        Tweens.Scale(panel_message, 1f, PopTime).SetEase(Ease.BackOut).OnComplete(popOut);
        if (!transform_ui_message.activeSelf) transform_ui_message.SetActive(true);
    }

    private void PopOut() =>
        Tweens.Scale(panel_message, 0f, PopTime).SetEase(Ease.BackIn).SetDelay(holdTime).OnComplete(hide!);

    private void Hide()
    {
        if (transform_ui_message.activeSelf) transform_ui_message.SetActive(false);
    }

    /// <summary>Builds the toast: a dark pill near the bottom of the canvas, hidden until a message comes.</summary>
    public static UIMessage Build(SceneObject parent)
    {
        SceneObject root = Ui.Node("UIMessage", parent, Vector2.Zero, Scene.canvasSize);
        UIMessage toast = root.AddComponent<UIMessage>();
        SceneObject body = Ui.Node("panel_message", root, new Vector2(0, DefaultY), new Vector2(560, 96));
        Image shadow = Ui.Image("shadow", body, new Vector2(0, -6), new Vector2(DefaultWidth + 20, 116), Sprite.Shadow(48), Theme.palette.shadow);
        Image bg = Ui.Box("bg", body, Vector2.Zero, new Vector2(DefaultWidth, 96), new Color(0.08f, 0.09f, 0.13f, 0.94f), 48);
        Label text = Ui.Text("text_message", body, Vector2.Zero, new Vector2(520, 80), "", Theme.TextBody, Color.white);
        toast.transform_ui_message = root;
        toast.text_message = text;
        toast.panel_message = body;
        toast.bg = bg.gameObject;
        toast.shadow = shadow.gameObject;
        root.SetActive(false);
        return toast;
    }
}
