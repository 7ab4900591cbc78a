/*
 * Builds the on-screen keyboard and lays out its keys. Build creates all KeyCount keys and the
 * control row under an inactive root, then hooks Open into TextField. PlaceKeys arranges these
 * same pieces for a given number of keys, so it decides the final positions and the card's height.
 * Positions inside the card are measured from its centre, and the card grows upwards from a fixed
 * foot.
 */
using System.Numerics;
using Quorble.Platform;

namespace Quorble.Screens;

public sealed partial class PadKeyboard
{
    /// <summary>Keys for letters and digits: the most any language's alphabet and the ten digits need.</summary>
    public const int KeyCount = 96;
    private const int Columns = 12;
    /// <summary>
    /// Twelve columns take 11 * 55 + 50 = 655 of the card's 700 units; the steps leave 5 units
    /// between keys and 6 between rows.
    /// </summary>
    private const float CardWidth = 700f, KeyWidth = 50f, KeyHeight = 56f, ColumnStep = 55f, RowStep = 62f;
    private const float PreviewHeight = 72f, Edge = 24f, Bottom = -620f;

    public SceneObject card = null!;
    public Image cardBody = null!, cardShadow = null!;
    public SceneObject previewBox = null!, controls = null!;

    /// <summary>
    /// Over everything, at the bottom of the window: a card with the text so far, the keys in rows of
    /// twelve, and a row of capitals, space, back and done.
    /// </summary>
    public static PadKeyboard Build(SceneObject parent)
    {
        Palette p = Theme.palette;
        SceneObject root = Ui.Node("PadKeyboard", parent, Vector2.Zero, Scene.canvasSize);
        root.SetActive(false);
        Ui.Scrim("veil", root, p.scrim.WithAlpha(0.35f));

        Image body = Ui.Card("card", root, Vector2.Zero, new Vector2(CardWidth, 400), p.card);
        SceneObject card = body.gameObject.parent!;
        // Looked up by name because Ui.Card returns only the body; PlaceKeys has to resize the
        // shadow along with it.
        Image shadow = card.Find("shadow")!.GetComponent<Image>()!;
        SceneObject previewBox = Ui.Box("previewBox", card, Vector2.Zero, new Vector2(CardWidth - 2 * Edge, PreviewHeight), p.backdropBottom, Theme.RadiusSmall).gameObject;
        Label preview = Ui.Text("preview", previewBox, Vector2.Zero, new Vector2(CardWidth - 2 * Edge - 2 * Theme.Gap, PreviewHeight - 12), "", Theme.TextBody, p.ink);

        var keys = new Button[KeyCount];
        var labels = new Label[KeyCount];
        for (int i = 0; i < KeyCount; i++)
        {
            keys[i] = Ui.Button("key" + i, card, Vector2.Zero, new Vector2(KeyWidth, KeyHeight), ButtonLook.Secondary, labelText: " ", fontSize: Theme.TextBody);
            labels[i] = keys[i].gameObject.Find("label")!.GetComponent<Label>()!;
            labels[i].style = FontStyle.Regular;
            labels[i].gameObject.size = new Vector2(KeyWidth - 6, KeyHeight - 8);
            labels[i].gameObject.anchoredPosition = Vector2.Zero;
        }

        SceneObject controls = Ui.Node("controls", card, Vector2.Zero, new Vector2(CardWidth - 2 * Edge, KeyHeight));
        // Slot centres are worked out from the row's ends, 326 either side of the middle: shift
        // begins at -326 and done ends at 326.
        float w = CardWidth - 2 * Edge;
        // Capitals, space, back, done across the row.
        (float width, float x)[] slots = [(100, -w / 2 + 50), (280, -w / 2 + 100 + Theme.Gap + 140), (100, w / 2 - 170 - Theme.Gap - 50), (170, w / 2 - 85)];
        Button shift = Ui.Button("btnShift", controls, new Vector2(slots[0].x, 0), new Vector2(slots[0].width, KeyHeight), ButtonLook.Secondary, Icons.ArrowUp);
        Button space = Ui.Button("btnSpace", controls, new Vector2(slots[1].x, 0), new Vector2(slots[1].width, KeyHeight), ButtonLook.Secondary,
            labelKey: "labPadSpace", labelText: "Space bar", fontSize: Theme.TextSmall);
        Button back = Ui.Button("btnBack", controls, new Vector2(slots[2].x, 0), new Vector2(slots[2].width, KeyHeight), ButtonLook.Secondary, Icons.ArrowLeft);
        Button done = Ui.Button("btnDone", controls, new Vector2(slots[3].x, 0), new Vector2(slots[3].width, KeyHeight), ButtonLook.Primary, Icons.Check,
            "labPadDone", "Done", Theme.TextSmall + 4);

        PadKeyboard k = root.AddComponent<PadKeyboard>();
        k.switchAnim = PanelMotion.Enter(root);
        k.keys = keys;
        k.keyLabels = labels;
        k.btnShift = shift;
        k.btnSpace = space;
        k.btnBack = back;
        k.btnDone = done;
        k.preview = preview;
        k.card = card;
        k.cardBody = body;
        k.cardShadow = shadow;
        k.previewBox = previewBox;
        k.controls = controls;
        runState.instance = k;
        // Text fields reach the keyboard through this static hook, so Build has to run before one
        // of them needs it.
        TextField.padKeyboard = Open;
        return k;
    }

    /// <summary>Lays <paramref name="count"/> keys in rows under the preview and sizes the card to them, its foot near the window's.</summary>
    private void PlaceKeys(int count)
    {
        // Rounds up: 26 keys give 37 / 12 = 3 rows, 24 keys give 2. A count above keys.Length
        // would reserve rows for keys that do not exist.
        int rows = (count + Columns - 1) / Columns;
        float height = Edge + PreviewHeight + Theme.Gap + rows * RowStep + KeyHeight + 2 * Edge;
        // The centre rises by half the height, so the foot stays at Bottom however many rows there
        // are.
        card.anchoredPosition = new Vector2(0, Bottom + height / 2);
        cardBody.gameObject.size = new Vector2(CardWidth, height);
        cardShadow.gameObject.size = new Vector2(CardWidth + 24, height + 24);
        float top = height / 2 - Edge;
        previewBox.anchoredPosition = new Vector2(0, top - PreviewHeight / 2);
        float firstRow = top - PreviewHeight - Theme.Gap - KeyHeight / 2;
        float left = -(Columns - 1) * ColumnStep / 2;
        // Goes through all keys, not just the first count, so that those left showing by a larger
        // layout are hidden.
        for (int i = 0; i < keys.Length; i++)
        {
            SceneObject o = keys[i].gameObject;
            bool shown = i < count;
            if (o.activeSelf != shown) o.SetActive(shown);
            if (!shown) continue;
            // A short last row sits in the middle.
            int row = i / Columns, col = i % Columns;
            // With 26 keys the third row holds min(12, 26 - 24) = 2, so it shifts by 10 * 55 / 2 =
            // 275 and its keys land at -27.5 and 27.5.
            int inRow = Math.Min(Columns, count - row * Columns);
            float x = left + col * ColumnStep + (Columns - inRow) * ColumnStep / 2;
            o.anchoredPosition = new Vector2(x, firstRow - row * RowStep);
        }
        // One row step and 12 units below the last row, which leaves 18 units free above the
        // controls and 36 between them and the card's foot.
        controls.anchoredPosition = new Vector2(0, firstRow - rows * RowStep - Edge / 2);
    }
}
