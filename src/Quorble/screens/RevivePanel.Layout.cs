/*
 * Assembles the revive offer and hands the panel the parts it changes while running. Update counts
 * the time down and ShowCount writes it to the dial's label and the bar, while the two buttons
 * lead to OnRevive and OnClose through the handlers set in Awake. The root stays inactive until
 * the panel is shown, and OnEnable then restarts the countdown.
 */
using System.Numerics;
using Quorble.Platform;

namespace Quorble.Screens;

public sealed partial class RevivePanel
{
    public const float CardWidth = 600f;
    public const float CardHeight = 800f;
    private const float Dial = 220f;

    /// <summary>Builds the revive screen: a card over the dimmed board with the title, the countdown, the video button and "No thanks".</summary>
    public static RevivePanel Build(SceneObject parent)
    {
        Palette p = Theme.palette;
        SceneObject root = Ui.Node("RevivePanel", parent, Vector2.Zero, Scene.canvasSize);
        root.SetActive(false);
        Ui.Scrim("scrim", root, p.scrim);

        Image card = Ui.Card("card", root, new Vector2(0, 20), new Vector2(CardWidth, CardHeight), p.card);
        SceneObject c = card.gameObject;
        // Heights are given as distances down from the card's top edge at 400, so top - 730 puts
        // the close button at -330, its lower edge 34 above the card's.
        float top = CardHeight * 0.5f;

        Ui.Text("labReviveTitle", c, new Vector2(0, top - 90), new Vector2(CardWidth - 2 * Theme.Margin, 70),
            "Continue?", Theme.TextLarge, p.cardInk, FontStyle.Bold);

        // The countdown: a dial with the seconds and a bar that drains with them.
        SceneObject dial = Ui.Node("dial", c, new Vector2(0, top - 300), new Vector2(Dial, Dial));
        Ui.Image("ring", dial, Vector2.Zero, dial.size, Sprite.circle, p.accent);
        // The face is 20 smaller than the ring beneath it, which leaves a rim 10 wide showing.
        Ui.Image("face", dial, Vector2.Zero, dial.size - new Vector2(20, 20), Sprite.circle, p.button);
        Label count = Ui.Text("labCount", dial, new Vector2(0, 4), new Vector2(170, 130), "10", Theme.TextHuge, p.buttonInk, FontStyle.Bold);
        var barSize = new Vector2(360, 12);
        Ui.Box("track", c, new Vector2(0, top - 450), barSize, p.button, 6);
        // Same size and place as the track, which shows through as fillAmount falls; with 4 of 10
        // seconds left it is 0.4.
        Image bar = Ui.Box("countBar", c, new Vector2(0, top - 450), barSize, p.accent, 6);

        Ui.Text("labReviveTip", c, new Vector2(0, top - 520), new Vector2(CardWidth - 2 * Theme.Margin, 50),
            "Watch a video to keep playing", Theme.TextBody, p.softInk);

        Button revive = Ui.Button("btnRevive", c, new Vector2(0, top - 630), new Vector2(440, Theme.ButtonHeight),
            ButtonLook.Primary, Icons.VideoCamera, "labRevive", "Revive", Theme.TextTitle);
        Image videoIcon = revive.gameObject.Find("icon")!.GetComponent<Image>()!;
        Button close = Ui.Button("btnClose", c, new Vector2(0, top - 730), new Vector2(340, 72),
            ButtonLook.Flat, 0, "labNoThanks", "No thanks", Theme.TextBody);

        RevivePanel panel = root.AddComponent<RevivePanel>();
        panel.switchAnim = PanelMotion.Enter(root);
        panel.labCount = count;
        panel.imgVideo = videoIcon;
        // OnEnable puts the first entry on imgVideo at each showing, so it has to match the icon
        // the button was built with.
        panel.spVideoStatus = [Sprite.Icon(Icons.VideoCamera)];
        panel.countBar = bar;
        panel.btnRevive = revive;
        panel.btnClose = close;
        return panel;
    }
}
