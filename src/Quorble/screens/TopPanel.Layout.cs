using System.Numerics;
using Quorble.Platform;

namespace Quorble.Screens;

public sealed partial class TopPanel
{
    /// <summary>Height of both groups above the bottom of the canvas while no screen asks for another.</summary>
    public const float RestY = GamePanel.ThemeButtonRestY;
    /// <summary>The groups sit in the bottom corners, this far from the centre line.</summary>
    public const float CornerX = 302f;
    /// <summary>
    /// The buttons inside their groups: on the game screen the groups stand a little above the item
    /// buttons (at the height that screen gives), and the buttons come level with them.
    /// </summary>
    public const float ButtonY = GamePanel.ItemY + GamePanel.ThemeButtonDrop;
    public const float ButtonSize = Theme.SmallRoundButton;
    private const float ShowTime = 0.22f;

    private static readonly AnimationClip groupIn = PanelMotion.Clip("themeIn",
        PanelMotion.Track(AnimProperty.Alpha, Ease.SineOut, (0f, 0f), (ShowTime, 1f)),
        OnButton(PanelMotion.Track(AnimProperty.Scale, Ease.BackOut, (0f, 0.6f), (ShowTime, 1f))));

    // Ends at scale 0, so a hidden button takes no clicks.
    private static readonly AnimationClip groupOut = PanelMotion.Clip("themeOut",
        PanelMotion.Track(AnimProperty.Alpha, Ease.SineOut, (0f, 1f), (ShowTime, 0f)),
        OnButton(PanelMotion.Track(AnimProperty.Scale, Ease.SineOut, (0f, 1f), (ShowTime, 0f))));

    /// <summary>The button scales about its own centre, not the group's.</summary>
    private static AnimationTrack OnButton(AnimationTrack t)
    {
        t.path = "btnTheme";
        return t;
    }

    /// <summary>
    /// Builds the top bar over the bottom edge of the canvas: the theme button in the left corner, the
    /// random reward in the right one. Wires the backdrop's theme pictures to them. Shown from the start.
    /// </summary>
    public static TopPanel Build(SceneObject parent, BkgPanel bkg)
    {
        Palette p = Theme.palette;
        SceneObject root = Ui.Node("TopPanel", parent, new Vector2(0, -Scene.canvasSize.Y / 2), new Vector2(Scene.canvasSize.X, 0));
        root.SetActive(false);

        SceneObject themeGroup = Ui.Node("themeParent", root, new Vector2(-CornerX, RestY), new Vector2(ButtonSize, ButtonSize));
        Button theme = Ui.Button("btnTheme", themeGroup, new Vector2(0, ButtonY), new Vector2(ButtonSize, ButtonSize), ButtonLook.Round, Icons.Sun)
            .WithTip("tipTheme", "Change the colours");
        Animator anim = themeGroup.AddComponent<Animator>();
        anim.clips[ThemeShown] = groupIn;
        anim.clips[ThemeHidden] = groupOut;
        // Hidden until the first screen shows it.
        themeGroup.alpha = 0f;
        theme.gameObject.scale = Vector2.Zero;

        SceneObject videoGroup = Ui.Node("videoParent", root, new Vector2(CornerX, RestY), new Vector2(ButtonSize, ButtonSize));
        Button reward = Ui.Button("btnRandomReward", videoGroup, new Vector2(0, ButtonY), new Vector2(ButtonSize, ButtonSize), ButtonLook.Round, Icons.VideoCamera)
            .WithTip("tipCamera", "Reward video", GamePanel.GetMoreNote);
        // A tag on the button's foot: the reward comes from a video.
        Image tag = Ui.Image("topImg", reward.gameObject, new Vector2(0, -ButtonSize / 2 + 2), new Vector2(52, 28), Sprite.RoundedRect(12f), p.accent);
        Ui.Icon("play", tag.gameObject, new Vector2(2, 0), 18, Icons.Play, p.accentInk);
        SceneObject noti = Ui.Image("notiGo", reward.gameObject, new Vector2(30, 30), new Vector2(24, 24), Sprite.circle, p.badge).gameObject;
        noti.SetActive(false);

        TopPanel panel = root.AddComponent<TopPanel>();
        panel.themeParentAnim = anim;
        panel.videoParent = videoGroup;
        panel.btnTheme = theme;
        panel.btnRandomReward = reward;
        panel.themeIcon = theme.gameObject.Find("icon")!;

        bkg.themeIcon = panel.themeIcon.GetComponent<Image>();
        bkg.videoIcon = reward.gameObject.Find("icon")!.GetComponent<Image>();
        bkg.themeBase = [theme.gameObject.Find("bg")!.GetComponent<Image>()!, reward.gameObject.Find("bg")!.GetComponent<Image>()!];
        bkg.topImg = tag;
        bkg.notiGo = noti;
        return panel;
    }
}
