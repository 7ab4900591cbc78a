/*
 * Builds the rate prompt's object tree and hands its parts to the panel component that runs it.
 * The root is hidden first, then scrim, click layer and card are laid in it, and the panel's
 * fields are filled last. Star, later and outside clicks are wired by the panel's Awake from those
 * fields, so they must be set before the root is first shown. The filled star comes from one
 * helper, which Repaint calls again for a new palette.
 */
using System.Numerics;
using Quorble.Platform;

namespace Quorble.Screens;

public sealed partial class RatePanel
{
    public const float StarSize = 100f;

    private static Sprite FilledStar(Palette p) => Sprite.Icon(Icons.Star, p.accent);

    /// <summary>Builds the rate prompt over a dimmed screen: title, five stars, then "later" or the thanks.</summary>
    public static RatePanel Build(SceneObject parent)
    {
        Palette p = Theme.palette;
        SceneObject root = Ui.Node("RatePanel", parent, Vector2.Zero, Scene.canvasSize);
        root.SetActive(false);
        Ui.Scrim("scrim", root, p.scrim);
        // Beside the card: a clear layer that closes the prompt (clear, so a hover cannot lighten the dimming).
        Image beside = Ui.Image("outside", root, Vector2.Zero, Scene.canvasSize * 3f, Sprite.rect, Color.clear, catchesPointer: true);
        FillWindow.On(beside.gameObject, factor: 1.5f);
        Button outside = beside.gameObject.AddComponent<Button>();
        outside.pressedScale = 1f;

        Image card = Ui.Card("card", root, new Vector2(0, 40), new Vector2(620, 500), p.card);
        SceneObject body = card.gameObject.parent!;
        Ui.Text("labRateTitle", body, new Vector2(0, 178), new Vector2(560, 70), "Enjoying Quorble?", Theme.TextTitle, p.cardInk, FontStyle.Bold);
        Ui.Text("labRateTip", body, new Vector2(0, 110), new Vector2(570, 50), "Click a star to rate us", Theme.TextBody, p.softInk);

        var stars = new SceneObject[5];
        for (int i = 0; i < stars.Length; i++)
        {
            // Centres the row on the third star: at a pitch of 112 the five stand at -224, -112,
            // 0, 112 and 224.
            float x = (i - 2) * (StarSize + 12);
            Button star = Ui.Button("btnStar" + (i + 1), body, new Vector2(x, 6), new Vector2(StarSize, StarSize), ButtonLook.Flat, Icons.StarEmpty);
            // The outline takes the soft ink; a given star draws in its own colour.
            Image icon = star.gameObject.Find("icon")!.GetComponent<Image>()!;
            icon.gameObject.size = new Vector2(StarSize * 0.78f, StarSize * 0.78f);
            icon.color = p.softInk;
            Themed.Tag(icon, PaletteRole.SoftInk);
            stars[i] = star.gameObject;
        }

        Button later = Ui.Button("btnLater", body, new Vector2(0, -142), new Vector2(320, Theme.ButtonHeight), ButtonLook.Secondary,
            0, "labLater", "Later");

        // Takes nearly the same place as the later button, so OnEnable and Rate show one and hide
        // the other.
        SceneObject thanks = Ui.Node("thanksContainer", body, new Vector2(0, -136), new Vector2(560, 120));
        Ui.Icon("heart", thanks, new Vector2(0, 34), 48, Icons.Heart, p.badge);
        Ui.Text("labThanks", thanks, new Vector2(0, -30), new Vector2(540, 60), "Thank you!", Theme.TextTitle, p.cardInk, FontStyle.Bold);
        thanks.SetActive(false);

        RatePanel panel = root.AddComponent<RatePanel>();
        panel.popupChild = body;
        // The size OnDisable also leaves, so the first showing pops in from 0.5 like later ones.
        body.scale = new Vector2(ClosedScale, ClosedScale);
        // Array order is the rating: Awake passes each index to Rate, 0 for one star up to 4 for
        // five.
        panel.starBtn = stars;
        panel.unratedSpr = Sprite.Icon(Icons.StarEmpty);
        panel.ratedSpr = FilledStar(p);
        panel.laterBtn = later.gameObject;
        panel.thanksContainer = thanks;
        panel.outside = outside;
        PopupKeys keys = root.AddComponent<PopupKeys>();
        keys.primary = later;
        keys.onBack = panel.ClosePopup;
        // Lets Enter and Space still close the prompt when the thanks have replaced the later
        // button.
        keys.onPrimary = panel.ClosePopup;
        return panel;
    }
}
