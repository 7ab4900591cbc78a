using System.Numerics;
using Quorble.Platform;

namespace Quorble.Screens;

public sealed partial class LanguagePanel
{
    private const float CardWidth = 600f, CardHeight = 1120f;
    private const float RowWidth = 520f, RowHeight = 72f, RowStep = 80f, FirstRowY = 360f;
    /// <summary>Rows in sight at once; the wheel moves the list a row a notch.</summary>
    public const int VisibleRows = 10;
    // The scroll bar beside the rows: a slim track, wide enough to be clicked.
    private const float BarX = RowWidth / 2 + 18f, BarWidth = 8f, BarHitWidth = 30f;
    private const float BarHeight = VisibleRows * RowStep - (RowStep - RowHeight);

    /// <summary>
    /// Over the settings: a card with the title, the list of languages each in its own name (the
    /// computer's language first), the chosen one ticked, a scroll bar that shows where the window
    /// of rows is and pages it when clicked, and close.
    /// </summary>
    public static LanguagePanel Build(SceneObject parent)
    {
        Palette p = Theme.palette;
        SceneObject root = Ui.Node("LanguagePanel", parent, Vector2.Zero, Scene.canvasSize);
        root.SetActive(false);
        Ui.Scrim("veil", root, p.scrim);

        SceneObject card = Ui.Card("card", root, Vector2.Zero, new Vector2(CardWidth, CardHeight), p.card).gameObject.parent!;
        Ui.Icon("icon", card, new Vector2(0, 494), 40, Icons.Globe, p.softInk);
        Ui.Text("labLanguage", card, new Vector2(0, 436), new Vector2(CardWidth - 2 * Theme.Margin, 70), "Language", Theme.TextTitle, p.cardInk, FontStyle.Bold);

        SceneObject list = Ui.Node("list", card, new Vector2(0, FirstRowY - (VisibleRows - 1) * RowStep / 2), new Vector2(RowWidth, VisibleRows * RowStep));
        // The list catches the pointer everywhere, so the wheel scrolls it between rows too.
        Ui.Picture(list, Sprite.none, Color.clear, catchesPointer: true);
        int count = Quorble.Content.Localization.LanguageCodes.Length + 1;
        var rows = new Button[count];
        var ticks = new SceneObject[count];
        var names = new Label[count];
        for (int i = 0; i < count; i++)
        {
            // Row 0 follows the computer; its label is translated, the others are each language's own name.
            Button b = Ui.Button("lang" + i, list, Vector2.Zero, new Vector2(RowWidth, RowHeight), ButtonLook.Secondary,
                labelKey: i == 0 ? "labLangSystem" : "name", labelText: i == 0 ? "System" : "");
            Label name = b.gameObject.Find(i == 0 ? "labLangSystem" : "name")!.GetComponent<Label>()!;
            name.alignment = TextAlign.Left;
            name.gameObject.anchoredPosition = new Vector2(-30, 0);
            name.gameObject.size = new Vector2(RowWidth - 120, RowHeight * 0.8f);
            ticks[i] = Ui.Icon("tick", b.gameObject, new Vector2(RowWidth / 2 - 44, 0), 30, Icons.Check, p.accent).gameObject;
            rows[i] = b;
            names[i] = name;
        }

        Button bar = Ui.Button("scrollBar", card, new Vector2(BarX, list.anchoredPosition.Y), new Vector2(BarHitWidth, BarHeight), ButtonLook.Flat);
        Ui.Box("track", bar.gameObject, Vector2.Zero, new Vector2(BarWidth, BarHeight), p.button, BarWidth / 2);
        float thumbHeight = BarHeight * VisibleRows / count;
        Image thumb = Ui.Box("thumb", bar.gameObject, Vector2.Zero, new Vector2(BarWidth, thumbHeight), p.softInk, BarWidth / 2);
        // A list that fits needs no bar.
        bar.gameObject.SetActive(count > VisibleRows);

        Button close = Ui.Button("btnClose", card, new Vector2(0, -478), new Vector2(RowWidth, Theme.ButtonHeight),
            ButtonLook.Primary, Icons.Check, "labClose", "Close", Theme.TextTitle).WithKey("Esc", "labClose", "Close");

        LanguagePanel panel = root.AddComponent<LanguagePanel>();
        panel.switchAnim = PanelMotion.Enter(root);
        panel.list = list;
        panel.rows = rows;
        panel.ticks = ticks;
        panel.names = names;
        panel.btnClose = close;
        panel.scrollBar = bar;
        panel.scrollThumb = thumb.gameObject;
        return panel;
    }

    /// <summary>Row <paramref name="index"/> of the list at place <paramref name="slot"/> from the top.</summary>
    private static Vector2 RowAt(int slot) => new(0, (VisibleRows - 1) * RowStep / 2 - slot * RowStep);

    /// <summary>The thumb's centre on the bar with <paramref name="first"/> at the top: it runs from the bar's top to its bottom.</summary>
    private static float ThumbY(int first, int rowCount)
    {
        float thumbHeight = BarHeight * VisibleRows / rowCount;
        int lastFirst = Math.Max(1, rowCount - VisibleRows);
        return (BarHeight - thumbHeight) / 2 - (BarHeight - thumbHeight) * first / lastFirst;
    }
}
