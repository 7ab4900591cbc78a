using System.Numerics;
using Quorble.Platform;

namespace Quorble.Screens;

public sealed partial class ControlsPanel
{
    private const float CardWidth = 640f, CardHeight = 1240f;
    private const float RowWidth = 580f, RowStep = 50f, FirstRowY = 440f;
    private const float KeyWidth = 230f, KeyHeight = 44f;
    // Above the first row (icon and title) and below the last (close); the gap between two columns.
    private const float CardTop = 155f, CardFoot = 135f, ColumnGap = 60f;

    /// <summary>What each row does (a language-table key and its English text) and the keys or mouse action that do it.</summary>
    /// <summary>
    /// What each row does (a language-table key and its English text), the keys or mouse action that
    /// do it, and the pad's button for it (shown instead once the pad was used).
    /// </summary>
    private static readonly (string key, string text, string? inputKey, string input, string pad)[] Rows =
    [
        ("ctlChain", "Draw a chain", "ctlDrag", "Drag", "A"),
        ("ctlDrop", "Drop the chain", "ctlRightClick", "Right click", "B"),
        ("ctlClickChain", "Chain by clicks (Settings)", "ctlClickTiles", "Click tiles", PadNames.None),
        ("ctlFocus", "Move on the board", null, "QWE  ASD", "Stick  D-pad"),
        ("ctlKeypad", "Or the arrows, the keypad", null, "\u2191\u2193\u2190\u2192  789  123", PadNames.None),
        ("ctlLink", "Start or add a tile", null, "Space", "A"),
        ("ctlMerge", "Merge the chain", null, "Enter", "A  A"),
        ("ctlUnlink", "Take back the last tile", null, "Backspace", "B"),
        ("ctlPress", "Press a button", "ctlClick", "Click", "A"),
        ("ctlButtons", "Move between buttons", null, "Tab  Shift+Tab", "Stick  D-pad"),
        ("labLight", "Hint", null, "L", "X"),
        ("labRemove", "Remove", null, "R", "LB  RB"),
        ("labUndo", "Undo", null, "U  Ctrl+Z", "Y"),
        ("tipPause", "Pause", null, "P", "Start"),
        ("ctlBack", "Back, pause", null, "Esc", "B"),
        ("ctlPrimary", "Main button", null, "Enter  Space", "A"),
        ("ctlFullscreen", "Full screen", null, "F11  Alt+Enter", PadNames.None),
        ("ctlHelp", "This card", null, "F1  ?", "Select"),
        ("ctlQuit", "Save and quit", null, QuitKeys, PadNames.None),
    ];

    /// <summary>The keys that save and quit, as this computer names them.</summary>
    public static string QuitKeys => ApplicationFacts.CurrentOs == HostOs.MacOS ? "Cmd+Q" : "Ctrl+Q";

    /// <summary>A card over a veil listing what the mouse and the keys do, with close.</summary>
    public static ControlsPanel Build(SceneObject parent)
    {
        Palette p = Theme.palette;
        SceneObject root = Ui.Node("ControlsPanel", parent, Vector2.Zero, Scene.canvasSize);
        root.SetActive(false);
        Ui.Scrim("veil", root, p.veil);

        SceneObject card = Ui.Card("card", root, Vector2.Zero, new Vector2(CardWidth, CardHeight), p.card).gameObject.parent!;
        Ui.Icon("icon", card, new Vector2(0, 570), 40, Icons.Keyboard, p.softInk);
        Ui.Text("labControls", card, new Vector2(0, 516), new Vector2(CardWidth - 2 * Theme.Margin, 64), "Controls", Theme.TextTitle, p.cardInk, FontStyle.Bold);

        float keyX = RowWidth / 2 - KeyWidth / 2;
        float nameWidth = RowWidth - KeyWidth - Theme.Gap;
        var rows = new SceneObject[Rows.Length];
        for (int i = 0; i < Rows.Length; i++)
        {
            var (key, text, inputKey, input, pad) = Rows[i];
            SceneObject row = rows[i] = Ui.Node("row" + i, card, new Vector2(0, FirstRowY - i * RowStep), new Vector2(RowWidth, RowStep));
            Ui.Text(key, row, new Vector2(-RowWidth / 2 + nameWidth / 2, 0), new Vector2(nameWidth, RowStep * 0.8f), text,
                Theme.TextBody - 6, p.cardInk, align: TextAlign.Left);
            Ui.Box("keycap", row, new Vector2(keyX, 0), new Vector2(KeyWidth, KeyHeight), p.button, Theme.RadiusSmall);
            Ui.Text(inputKey ?? "keys", row, new Vector2(keyX, 0), new Vector2(KeyWidth - Theme.Gap, KeyHeight * 0.8f), input,
                Theme.TextSmall, p.buttonInk, FontStyle.Bold);
            Ui.Text("padKeys", row, new Vector2(keyX, 0), new Vector2(KeyWidth - Theme.Gap, KeyHeight * 0.8f), pad,
                Theme.TextSmall, p.buttonInk, FontStyle.Bold).gameObject.SetActive(false);
        }

        Button close = Ui.Button("btnClose", card, new Vector2(0, -546), new Vector2(RowWidth, Theme.ButtonHeight),
            ButtonLook.Primary, Icons.Check, "labClose", "Close", Theme.TextTitle).WithKey("Esc", "labClose", "Close");

        ControlsPanel panel = root.AddComponent<ControlsPanel>();
        panel.switchAnim = PanelMotion.Enter(root);
        panel.btnClose = close;
        FitToWindow.On(root, arrange: room => Arrange(card, rows, close.gameObject, room));
        return panel;
    }

    /// <summary>
    /// One column of rows, or two side by side where the window is wide but too short for one, so
    /// the card keeps its texts large rather than shrinking whole into a short window.
    /// </summary>
    private static void Arrange(SceneObject card, SceneObject[] rows, SceneObject close, Vector2 window)
    {
        Vector2 room = window - new Vector2(2 * FitToWindow.Margin);
        float oneHeight = CardTop + CardFoot + rows.Length * RowStep;
        float twoWidth = 2 * RowWidth + ColumnGap + (CardWidth - RowWidth);
        float twoHeight = CardTop + CardFoot + (rows.Length + 1) / 2 * RowStep;
        // Two columns where they let the card be drawn larger than one does.
        float one = MathF.Min(1f, MathF.Min(room.X / CardWidth, room.Y / oneHeight));
        float both = MathF.Min(1f, MathF.Min(room.X / twoWidth, room.Y / twoHeight));
        bool two = both > one;
        int perColumn = two ? (rows.Length + 1) / 2 : rows.Length;
        var size = new Vector2(two ? twoWidth : CardWidth, CardTop + CardFoot + perColumn * RowStep);
        float top = size.Y / 2;
        card.size = size;
        card.Find("body")!.size = size;
        card.Find("shadow")!.size = size + new Vector2(24, 24);
        card.Find("icon")!.anchoredPosition = new Vector2(0, top - 50);
        card.Find("labControls")!.anchoredPosition = new Vector2(0, top - 104);
        for (int i = 0; i < rows.Length; i++)
        {
            int column = i / perColumn, slot = i % perColumn;
            float x = two ? (column == 0 ? -1 : 1) * (RowWidth + ColumnGap) / 2 : 0;
            rows[i].anchoredPosition = new Vector2(x, top - CardTop - RowStep / 2 - slot * RowStep);
        }
        close.anchoredPosition = new Vector2(0, -top + 74);
    }
}
