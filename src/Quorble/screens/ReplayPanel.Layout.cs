using System.Numerics;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Screens;

public sealed partial class ReplayPanel
{
    public const float BarWidth = 600f;
    private const float BarHeight = 14f, KnobSize = 40f, BarHitHeight = 72f;
    private const float ColumnWidth = 660f;
    // The part of a portrait canvas the board may take: between the score and the scrub bar.
    private const float BoardRoomWidth = 680f, BoardRoomHeight = 690f, BoardY = 20f;
    private const float WideMargin = 48f, WideGap = 48f;
    private static readonly Vector2 HeaderAt = new(0, 560), InfoAt = new(0, 430), BarAt = new(0, -390), ControlsAt = new(0, -500);
    private static readonly Vector2 SpeedSize = new(120, 76);

    /// <summary>
    /// Over every screen: the title with close, the score and move, the replayed board (a board of
    /// its own, drawn like the game's), the scrub bar, and the controls: speed, one move back,
    /// play or pause, one move on, save.
    /// </summary>
    public static ReplayPanel Build(SceneObject parent)
    {
        Palette p = Theme.palette;
        SceneObject root = Ui.Node("ReplayPanel", parent, Vector2.Zero, Scene.canvasSize);
        root.SetActive(false);
        // Opaque: the screen beneath does not show through the replay.
        Ui.Scrim("scrim", root, p.backdropBottom);

        SceneObject header = Ui.Node("header", root, HeaderAt, new Vector2(ColumnWidth, 100));
        Button close = Ui.Button("btnClose", header, new Vector2(-ColumnWidth / 2 + Theme.SmallRoundButton / 2, 0),
            new Vector2(Theme.SmallRoundButton, Theme.SmallRoundButton), ButtonLook.Round, Icons.Times).WithKey("Esc", "labClose", "Close");
        // Between the close button and its mirror place on the right, so the title stays centred.
        Ui.Text("labReplay", header, Vector2.Zero, new Vector2(ColumnWidth - 2 * Theme.SmallRoundButton - 2 * Theme.Gap, 70), "Replay",
            Theme.TextTitle, p.ink, FontStyle.Bold);

        SceneObject info = Ui.Node("info", root, InfoAt, new Vector2(ColumnWidth, 160));
        Label score = Ui.Text("labReplayScore", info, new Vector2(0, 30), new Vector2(ColumnWidth, 100), "0", Theme.TextLarge + 8, p.ink, FontStyle.Bold);
        Label move = Ui.Text("labReplayMove", info, new Vector2(0, -45), new Vector2(ColumnWidth, 44), "", Theme.TextBody, p.softInk);

        Game board = BoardScene.BuildViewer(root);
        board.gameObject.anchoredPosition = new Vector2(0, BoardY);

        SceneObject bar = Ui.Node("scrub", root, BarAt, new Vector2(BarWidth + KnobSize, BarHitHeight));
        Image hit = Ui.Image("hit", bar, Vector2.Zero, bar.size, Sprite.none, Color.clear, catchesPointer: true);
        Ui.Box("track", bar, Vector2.Zero, new Vector2(BarWidth, BarHeight), p.button, BarHeight / 2);
        Image fill = Ui.Box("fill", bar, new Vector2(-BarWidth / 2, 0), new Vector2(0, BarHeight), p.accent, BarHeight / 2);
        Image knob = Ui.Image("knob", bar, new Vector2(-BarWidth / 2, 0), new Vector2(KnobSize, KnobSize), Sprite.circle, p.accent);

        SceneObject controls = Ui.Node("controls", root, ControlsAt, new Vector2(ColumnWidth, 140));
        var round = new Vector2(Theme.RoundButton - 8, Theme.RoundButton - 8);
        Button speed = Ui.Button("btnSpeed", controls, new Vector2(-265, 0), SpeedSize, ButtonLook.Secondary, labelText: "\u00d71", fontSize: Theme.TextBody)
            .WithKey("\u2191 \u2193", "tipReplaySpeed", "Speed");
        Label speedText = speed.gameObject.Find("label")!.GetComponent<Label>()!;
        Button back = Ui.Button("btnStepBack", controls, new Vector2(-135, 0), round, ButtonLook.Round, Icons.StepBackward)
            .WithKey("\u2190", "tipReplayBack", "One move back");
        Button play = Ui.Button("btnPlay", controls, Vector2.Zero, new Vector2(124, 124), ButtonLook.Primary, Icons.Pause)
            .WithKey("Space", "tipReplayPlay", "Play or pause");
        Image playIcon = play.gameObject.Find("icon")!.GetComponent<Image>()!;
        Button forward = Ui.Button("btnStepForward", controls, new Vector2(135, 0), round, ButtonLook.Round, Icons.StepForward)
            .WithKey("\u2192", "tipReplayForward", "One move on");
        Button save = Ui.Button("btnSaveReplay", controls, new Vector2(265, 0), round, ButtonLook.Round, Icons.Save)
            .WithTip("tipReplaySave", "Save the replay");

        ReplayPanel panel = root.AddComponent<ReplayPanel>();
        panel.switchAnim = PanelMotion.Enter(root);
        panel.board = board;
        panel.header = header;
        panel.info = info;
        panel.scrub = bar;
        panel.controls = controls;
        panel.scrubHit = hit.gameObject;
        panel.scrubFill = fill.gameObject;
        panel.scrubKnob = knob.gameObject;
        panel.labScore = score;
        panel.labMove = move;
        panel.labSpeed = speedText;
        panel.btnClose = close;
        panel.btnSpeed = speed;
        panel.btnStepBack = back;
        panel.btnPlay = play;
        panel.btnStepForward = forward;
        panel.btnSave = save;
        panel.playIcon = playIcon;
        panel.playSprite = Sprite.Icon(Icons.Play);
        panel.pauseSprite = Sprite.Icon(Icons.Pause);
        // Found before it is first shown (its Awake waits for that): a replay may open it at start.
        Instance = panel;
        return panel;
    }

    /// <summary>
    /// Places the parts for the window as it is now: one column on a portrait window; on a landscape
    /// one the board as tall as the window and the rest in a column beside it.
    /// </summary>
    private void Arrange()
    {
        arrangedVersion = Screen.version;
        Vector2 size = board.gameObject.size;
        if (size.X <= 0 || size.Y <= 0) return;
        if (!Screen.landscape)
        {
            float s = MathF.Min(1f, MathF.Min(BoardRoomWidth / size.X, BoardRoomHeight / size.Y));
            board.gameObject.scale = new Vector2(s, s);
            board.gameObject.anchoredPosition = new Vector2(0, BoardY);
            header.anchoredPosition = HeaderAt;
            info.anchoredPosition = InfoAt;
            scrub.anchoredPosition = BarAt;
            controls.anchoredPosition = ControlsAt;
            return;
        }
        float width = Screen.extent.X;
        float wide = MathF.Min((Scene.canvasSize.Y - 2 * WideMargin) / size.Y, (width - 2 * WideMargin - WideGap - ColumnWidth) / size.X);
        wide = MathF.Max(wide, 0.4f);
        board.gameObject.scale = new Vector2(wide, wide);
        float total = size.X * wide + WideGap + ColumnWidth;
        float left = -total / 2;
        board.gameObject.anchoredPosition = new Vector2(left + size.X * wide / 2, 0);
        float column = left + size.X * wide + WideGap + ColumnWidth / 2;
        header.anchoredPosition = new Vector2(column, 330);
        info.anchoredPosition = new Vector2(column, 150);
        scrub.anchoredPosition = new Vector2(column, -60);
        controls.anchoredPosition = new Vector2(column, -190);
    }
}
