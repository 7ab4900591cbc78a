/*
 * Builds the online settings panel: the card, its controls at fixed places measured from the
 * card's centre, and the component that runs them. Build keeps the tree inactive, adds the
 * component last, hands it the controls and registers it as the run's instance, which Show later
 * activates. The state and name labels start empty, and Refresh fills them once the panel is
 * shown.
 */
using System.Numerics;
using Quorble.Platform;

namespace Quorble.Screens;

public sealed partial class OnlinePanel
{
    private const float CardWidth = 600f, CardHeight = 916f, Inner = 520f;
    private const float FieldHeight = 80f, ChangeWidth = 190f;

    /// <summary>
    /// Over the settings: a card with the title and where the online side stands, the switch, the
    /// server's address (caption, field, its problem, a note when the command line set it, save),
    /// the display name with change, and close.
    /// </summary>
    public static OnlinePanel Build(SceneObject parent)
    {
        Palette p = Theme.palette;
        SceneObject root = Ui.Node("OnlinePanel", parent, Vector2.Zero, Scene.canvasSize);
        // Inactive while it is being built: Awake subscribes to the buttons and the address field,
        // so they must be assigned before it runs.
        root.SetActive(false);
        Ui.Scrim("veil", root, p.scrim);

        SceneObject card = Ui.Card("card", root, Vector2.Zero, new Vector2(CardWidth, CardHeight), p.card).gameObject.parent!;
        Ui.Icon("icon", card, new Vector2(0, 385), 40, Icons.Cloud, p.softInk);
        Ui.Text("labOnline", card, new Vector2(0, 327), new Vector2(Inner, 64), "Online leaderboard", Theme.TextTitle, p.cardInk, FontStyle.Bold);
        Label state = Ui.Text("state", card, new Vector2(0, 269), new Vector2(Inner, 44), "", Theme.TextBody - 4, p.softInk);

        // Both faces lie on the same spot and Refresh shows one of them. Pressing the on face
        // switches off and the off face switches on, as Awake wires them.
        Button on = Switch(card, "onlineOn", 189, on: true);
        Button off = Switch(card, "onlineOff", 189, on: false);
        on.gameObject.SetActive(false);

        Caption(card, "labServerAddress", "Server address", 113);
        TextField address = Ui.TextField("addressField", card, new Vector2(0, 59), new Vector2(Inner, FieldHeight), "labServerHint", "https://example.org",
            Theme.TextSmall + 4, maxLength: 256);
        address.padLetters = "abcdefghijklmnopqrstuvwxyz";
        address.padSigns = ":/.-_";
        Label problem = Ui.Text("addressProblem", card, new Vector2(0, -3), new Vector2(Inner, 36), "", Theme.TextSmall, p.badge);
        // Starts at the problem's height and is then moved to y -129, below the save button: the
        // button's lower edge is -71 - 38 = -109, the label's top edge -129 + 18 = -111.
        Label thisRun = Ui.Text("txtAddressThisRun", card, new Vector2(0, -3), new Vector2(Inner, 36),
            "Set on the command line: a change lasts for this run only", Theme.TextSmall - 2, p.softInk);
        thisRun.gameObject.SetActive(false);
        Button save = Ui.Button("btnSaveAddress", card, new Vector2(0, -71), new Vector2(Inner, 76), ButtonLook.Secondary, Icons.Save, "labSave", "Save");
        // Under the problem, when the command line named the address: both can show.
        thisRun.gameObject.anchoredPosition = new Vector2(0, -129);

        Caption(card, "labDisplayName", "Display name", -195);
        // Box and change button share the row whatever Gap is: the box runs from -260 to 70 - Gap,
        // the button from 70 to 260.
        Ui.Box("nameBox", card, new Vector2(-(ChangeWidth + Theme.Gap) / 2, -253), new Vector2(Inner - ChangeWidth - Theme.Gap, 76), p.backdropBottom, Theme.RadiusSmall);
        Label name = Ui.Text("name", card, new Vector2(-(ChangeWidth + Theme.Gap) / 2, -253), new Vector2(Inner - ChangeWidth - Theme.Gap - 2 * Theme.Gap, 60),
            "", Theme.TextBody - 2, p.ink, align: TextAlign.Left);
        Button change = Ui.Button("btnChangeName", card, new Vector2(Inner / 2 - ChangeWidth / 2, -253), new Vector2(ChangeWidth, 76),
            ButtonLook.Secondary, Icons.User, "labChangeName", "Change", Theme.TextSmall + 4);

        // Measured up from the card's foot, so the button's lower edge stays Margin above it when
        // CardHeight changes.
        Button close = Ui.Button("btnClose", card, new Vector2(0, -CardHeight / 2 + Theme.Margin + Theme.ButtonHeight / 2), new Vector2(Inner, Theme.ButtonHeight),
            ButtonLook.Primary, Icons.Check, "labClose", "Close", Theme.TextTitle).WithKey("Esc", "labClose", "Close");

        OnlinePanel panel = root.AddComponent<OnlinePanel>();
        panel.switchAnim = PanelMotion.Enter(root);
        panel.labState = state;
        panel.btnOnlineOn = on;
        panel.btnOnlineOff = off;
        panel.addressField = address;
        panel.labAddressProblem = problem;
        panel.labThisRun = thisRun;
        panel.btnSaveAddress = save;
        panel.labName = name;
        panel.btnChangeName = change;
        panel.btnClose = close;
        runState.instance = panel;
        return panel;
    }

    /// <summary>One face of the switch, as the settings draw theirs: icon and label, the track at the right end, in the accent colour when on.</summary>
    private static Button Switch(SceneObject card, string name, float y, bool on)
    {
        Palette p = Theme.palette;
        const float height = 70f, trackWidth = 76f, trackHeight = 40f, knob = 30f;
        Button b = Ui.Button(name, card, new Vector2(0, y), new Vector2(Inner, height), ButtonLook.Secondary, Icons.Globe, "labOnlineSwitch", "Play online");
        PanelLayout.LabelBesideIcon(b, "labOnlineSwitch", 28f + trackWidth + 20f, TextAlign.Left);
        // Centre of the track: 260 - 24 - 38 = 198, so it spans 160 to 236 and ends 24 short of
        // the button's edge.
        float x = Inner / 2 - 24 - trackWidth / 2;
        Ui.Box("track", b.gameObject, new Vector2(x, 0), new Vector2(trackWidth, trackHeight), on ? p.accent : p.card, trackHeight / 2);
        // The knob sits (76 - 40) / 2 = 18 off the track's centre, at 216 when on and 180 when
        // off, leaving 5 units to the track's end.
        float knobX = x + (on ? 1 : -1) * (trackWidth - trackHeight) / 2;
        Ui.Image("knob", b.gameObject, new Vector2(knobX, 0), new Vector2(knob, knob), Sprite.circle, on ? p.accentInk : p.softInk);
        return b;
    }

    /// <summary>
    /// As wide as the address field and left-aligned, so the text begins at the field's left edge.
    /// </summary>
    private static void Caption(SceneObject card, string key, string text, float y) =>
        Ui.Text(key, card, new Vector2(0, y), new Vector2(Inner, 36), text, Theme.TextSmall, Theme.palette.softInk, FontStyle.Bold, TextAlign.Left);
}
