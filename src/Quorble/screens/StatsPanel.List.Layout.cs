/*
 * Lays out the games page of the statistics card: two tabs, a fixed set of ten row buttons and a
 * line for an empty list. Build calls BuildList once the panel component exists, and BuildList
 * stores the page's parts in that panel's fields. The rows are made once with empty texts, in the
 * daily arrangement, and each is kept as a GameRow so its labels and tile can be reached without
 * searching the tree.
 */
using System.Numerics;
using Quorble.Platform;

namespace Quorble.Screens;

public sealed partial class StatsPanel
{
    /// <summary>Games in the list: a screenful, read with one indexed query.</summary>
    public const int ListRows = 10;
    /// <summary>
    /// Rows of 66 every 74 leave 8 between them. The tenth is centred at 256 - 9 * 74 = -410 and
    /// ends at -443, 23 above the bottom buttons, so an eleventh row would run into them.
    /// </summary>
    internal const float ListTabsY = 334f, FirstRowY = 256f, RowStep = 74f, RowHeight = 66f;
    internal const float TileSize = 54f;
    // Where a row's parts sit: the daily's number takes the right end, a classic row gives it to the score and tile.
    internal const float DateX = -180f, DateWidth = 184f;
    /// <summary>
    /// Centres, measured from the row's centre; the row's right edge is at 286. A daily row reads
    /// score up to 77, tile 91 to 145, number 154 to 270. In a classic row the score ends at 145
    /// and the tile spans 197 to 251, over the number's place.
    /// </summary>
    internal const float DailyScoreX = -8f, ClassicScoreX = 60f, ScoreWidth = 170f;
    internal const float DailyTileX = 118f, ClassicTileX = 224f, DailyLabelX = 212f, DailyLabelWidth = 116f;

    /// <summary>
    /// Index 0 is recent and 1 is best, the same order as listTabTexts and the panel's listTabs.
    /// </summary>
    private static readonly string[] listTabKeys = ["labRecentGames", "labBestGames"];
    private static readonly string[] listTabTexts = ["Recent", "Best"];

    /// <summary>The list's page: recent and best as two tabs, the rows, and a line when there are none.</summary>
    private static void BuildList(SceneObject card, StatsPanel panel)
    {
        Palette p = Theme.palette;
        // As large as the card and centred on it, so offsets here mean the same as on the figures
        // page.
        SceneObject page = Ui.Node("gamesPage", card, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        page.SetActive(false);

        var tabs = new Button[2];
        var fills = new Image[2];
        var labels = new Label[2];
        for (int i = 0; i < 2; i++)
        {
            tabs[i] = Ui.Button("btnList" + i, page, new Vector2((i - 0.5f) * (CellWidth + 12), ListTabsY), new Vector2(CellWidth, 58),
                ButtonLook.Secondary, labelKey: listTabKeys[i], labelText: listTabTexts[i], fontSize: Theme.TextSmall);
            // Same child names as for the mode tabs: "bg" and the label key must exist under the
            // button.
            fills[i] = tabs[i].gameObject.Find("bg")!.GetComponent<Image>()!;
            labels[i] = tabs[i].gameObject.Find(listTabKeys[i])!.GetComponent<Label>()!;
        }
        foreach (Label l in labels) l.sizeGroup = labels;

        var rows = new GameRow[ListRows];
        for (int i = 0; i < ListRows; i++)
        {
            // The row itself is the button and its parts are its children, so they move and hide
            // with it.
            Button b = Ui.Button("game" + i, page, new Vector2(0, FirstRowY - i * RowStep), new Vector2(Inner, RowHeight), ButtonLook.Secondary);
            SceneObject o = b.gameObject;
            Label date = Ui.Text("date", o, new Vector2(DateX, 13), new Vector2(DateWidth, 28), "", Theme.TextSmall, p.buttonInk, align: TextAlign.Left);
            Label time = Ui.Text("time", o, new Vector2(DateX, -16), new Vector2(DateWidth, 24), "", Theme.TextSmall - 4, p.softInk, align: TextAlign.Left);
            Label score = Ui.Text("score", o, new Vector2(DailyScoreX, 0), new Vector2(ScoreWidth, 40), "", Theme.TextBody, p.buttonInk, FontStyle.Bold, TextAlign.Right);
            Image tile = Ui.Image("tile", o, new Vector2(DailyTileX, 0), new Vector2(TileSize, TileSize * 0.9f), Sprite.hexagon, Color.white);
            // A child of the tile, so the value follows when the tile is moved.
            Label tileValue = Ui.Text("value", tile.gameObject, Vector2.Zero, new Vector2(TileSize - 8, 30), "", Theme.TextSmall - 6, Color.white, FontStyle.Bold);
            Label daily = Ui.Text("daily", o, new Vector2(DailyLabelX, 12), new Vector2(DailyLabelWidth, 28), "", Theme.TextSmall, p.buttonInk, FontStyle.Bold, TextAlign.Right);
            Label practice = Ui.Text("practice", o, new Vector2(DailyLabelX, -16), new Vector2(DailyLabelWidth, 24), "", Theme.TextSmall - 4, p.softInk, align: TextAlign.Right);
            rows[i] = new GameRow(b, date, time, score, tile, tileValue, daily, practice);
        }

        // Takes the third row's place, at 256 - 148 = 108.
        Label empty = Ui.Text("labNoGames", page, new Vector2(0, FirstRowY - 2 * RowStep), new Vector2(Inner, 60), "No games yet", Theme.TextBody, p.softInk);

        panel.gamesPage = page;
        panel.listTabs = tabs;
        panel.listTabFills = fills;
        panel.listTabLabels = labels;
        panel.gameRows = rows;
        panel.labNoListGames = empty;
    }

    /// <summary>One row of the list: a button over its game's date, score, best tile and daily number.</summary>
    public sealed record GameRow(Button button, Label date, Label time, Label score, Image tile, Label tileValue, Label daily, Label practice);
}
