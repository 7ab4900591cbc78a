/*
 * Assembles the rewarded-video overlay as a hidden object tree and hands its clip, progress bar,
 * countdown label and close button to the component that drives them. Play later rewinds the clip
 * and activates the root, Update moves the clip, bar and label on, and End hides the root again.
 * Build must therefore run before anything calls Play through Instance.
 */
using System.Numerics;
using Quorble.Platform;

namespace Quorble.Screens;

public sealed partial class VideoOverlay
{
    public const float StageWidth = 660f;
    public const float StageHeight = 1040f;

    /// <summary>Builds the video overlay: a near-black scrim, the stage with the clip, its progress and the close button; hidden.</summary>
    public static VideoOverlay Build(SceneObject parent)
    {
        Palette p = Theme.palette;
        SceneObject root = Ui.Node("VideoOverlay", parent, Vector2.Zero, Scene.canvasSize);
        // Inactive before the component is added, so Awake, which subscribes to btnClose, runs
        // only after the fields below are set.
        root.SetActive(false);
        Ui.Scrim("scrim", root, p.video);

        Image stage = Ui.Card("stage", root, Vector2.Zero, new Vector2(StageWidth, StageHeight), p.backdropBottom);
        SceneObject s = stage.gameObject;
        // Offsets run from the stage's centre, y upwards: 1040 / 2 - 70 = 450, the row shared by
        // timer, brand and close button.
        float top = StageHeight * 0.5f - 70f;

        // Seconds left, top left; the close button, top right.
        SceneObject timer = Ui.Node("timer", s, new Vector2(-StageWidth * 0.5f + 70f, top), new Vector2(72, 72));
        Ui.Image("bg", timer, Vector2.Zero, timer.size, Sprite.circle, p.button);
        Label timeLeft = Ui.Text("labTimeLeft", timer, Vector2.Zero, new Vector2(56, 48), "5", Theme.TextBody, p.buttonInk, FontStyle.Bold);
        Ui.Text("brand", s, new Vector2(0, top), new Vector2(360, 60), "Quorble", Theme.TextTitle, p.softInk, FontStyle.Bold);
        Button close = Ui.Button("btnClose", s, new Vector2(StageWidth * 0.5f - 70f, top), new Vector2(72, 72), ButtonLook.Round, Icons.Times);

        VideoClip clip = VideoClip.Build(s, new Vector2(0, -10));

        // The bottom edge is -520, which puts the tip at -390 and the bar at -450.
        float bottom = -StageHeight * 0.5f;
        Ui.Text("labVideoTip", s, new Vector2(0, bottom + 130f), new Vector2(StageWidth - 2 * Theme.Margin, 50),
            "Watch to the end for your reward", Theme.TextBody, p.softInk);
        // Track and fill share this size, 660 - 112 = 548 wide, so a fillAmount of 1 covers the
        // track exactly.
        var barSize = new Vector2(StageWidth - 2 * 56f, 14);
        Ui.Box("track", s, new Vector2(0, bottom + 70f), barSize, p.button, 7);
        Image fill = Ui.Box("fill", s, new Vector2(0, bottom + 70f), barSize, p.accent, 7);
        fill.fillAmount = 0;

        VideoOverlay overlay = root.AddComponent<VideoOverlay>();
        overlay.switchAnim = PanelMotion.Enter(root);
        overlay.clip = clip;
        overlay.progressFill = fill;
        overlay.labTimeLeft = timeLeft;
        overlay.btnClose = close;
        // Registered now: it wakes only when the first video shows it.
        Instance = overlay;
        return overlay;
    }
}
