/*
 * Builds the statistics card once, hidden, and hands its parts to a StatsPanel component. Build
 * places everything by offsets from the card's centre, with y growing upward, and creates the
 * number labels with empty text and the chart pieces at starting sizes, so no results are read
 * here. After the component is added, BuildList adds the second page, the remaining fields are
 * filled, and Instance is set last. The figures page starts shown and the games page hidden, which
 * the two page buttons match.
 */
using System.Numerics;
using Quorble.Platform;

namespace Quorble.Screens;

public sealed partial class StatsPanel
{
    public const float CardWidth = 640f, CardHeight = 1180f;
    /// <summary>
    /// Two 280-wide cells centred at -146 and 146 leave a gap of 12 and fill Inner exactly: 2 * 280
    /// + 12 = 572. Changing one of these means changing the others. Five figure rows stepping down
    /// by 66 from 334 end at 70, just above the bar chart's title.
    /// </summary>
    private const float Inner = 572f, CellWidth = 280f, CellX = 146f, FirstFigureY = 334f, FigureStep = 66f;
    /// <summary>
    /// Plate centres on the page. The bar plate spans -29 to -179 and the line plate -263 to -413;
    /// the 84 units between them hold the bar chart's axis labels and the line chart's title, so
    /// moving one plate alone can make them overlap.
    /// </summary>
    internal const float BarPlateY = -104f, LinePlateY = -338f, PlateHeight = 150f, ChartPad = 14f;
    /// <summary>
    /// Measured from a plate's own centre, not the card's: the floor is -75 + 14 = -61 and the
    /// usable height 150 - 28 = 122, so a full-height value reaches +61 and keeps the same padding
    /// above as below.
    /// </summary>
    internal const float BarBottom = -PlateHeight / 2 + ChartPad, ChartTall = PlateHeight - 2 * ChartPad, LineThickness = 5f, BarGap = 10f;

    /// <summary>
    /// Paired by index with tabTexts and with the tabs, fills and labels made in Build: 0 is
    /// classic, 1 is daily.
    /// </summary>
    private static readonly string[] tabKeys = ["labClassic", "labDaily"];
    private static readonly string[] tabTexts = ["Classic", "Daily"];

    /// <summary>The figures in reading order: caption key and its English text.</summary>
    internal static readonly (string key, string text)[] figureKeys =
    [
        ("labGamesPlayed", "Games played"), ("txtBest", "Best"),
        ("labAverage", "Average"), ("labMedian", "Median"),
        ("labBestTile", "Best tile"), ("labLongestChain", "Longest chain"),
        ("labPlayTime", "Time played"), ("labHelpersUsed", "Helpers used"),
        ("labCurrentStreak", "Current streak"), ("labLongestStreak", "Longest streak"),
    ];

    /// <summary>A card over a scrim, over every screen: title and close, mode tabs, the figures, both charts and the export.</summary>
    public static StatsPanel Build(SceneObject parent)
    {
        Palette p = Theme.palette;
        SceneObject root = Ui.Node("StatsPanel", parent, Vector2.Zero, Scene.canvasSize);
        // Hidden before its children are added, so a half-built card doesn't show.
        root.SetActive(false);
        Ui.Scrim("scrim", root, p.scrim);
        // Ui.Card returns a component on a child; the parent of that child is the node the rest of
        // the card hangs from.
        SceneObject card = Ui.Card("card", root, Vector2.Zero, new Vector2(CardWidth, CardHeight), p.card).gameObject.parent!;

        float top = CardHeight * 0.5f;
        Ui.Icon("icon", card, new Vector2(-CardWidth * 0.5f + 62, top - 76), 40, Icons.BarChart, p.accent);
        Ui.Text("labStats", card, new Vector2(-20, top - 76), new Vector2(380, 70), "Statistics", Theme.TextTitle, p.cardInk, FontStyle.Bold);
        Button close = Ui.Button("btnClose", card, new Vector2(CardWidth * 0.5f - 66, top - 76),
            new Vector2(Theme.SmallRoundButton, Theme.SmallRoundButton), ButtonLook.Round, Icons.Times);

        var tabs = new Button[2];
        var fills = new Image[2];
        var tabLabels = new Label[2];
        for (int i = 0; i < 2; i++)
        {
            // (i - 0.5) * 292 gives -146 and 146, so the tabs line up with the two figure columns
            // below.
            tabs[i] = Ui.Button("btnMode" + i, card, new Vector2((i - 0.5f) * (CellWidth + 12), top - 168), new Vector2(CellWidth, 68),
                ButtonLook.Secondary, labelKey: tabKeys[i], labelText: tabTexts[i], fontSize: Theme.TextSmall + 4);
            // Relies on Ui.Button naming its background "bg" and its label after the label key; a
            // renamed child makes Find return null and Build throws here.
            fills[i] = tabs[i].gameObject.Find("bg")!.GetComponent<Image>()!;
            tabLabels[i] = tabs[i].gameObject.Find(tabKeys[i])!.GetComponent<Label>()!;
        }

        // The figures and charts make one page; the list of games is the other.
        SceneObject figuresPage = Ui.Node("figuresPage", card, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        var figures = new Label[figureKeys.Length];
        var captions = new Label[figureKeys.Length];
        // Two figures to a row, so figureKeys needs an even count: 10 entries make 5 rows. With 11
        // there would still be 5, the last caption would stay null, and the sizeGroup loop further
        // down would fail on it.
        var figureRows = new SceneObject[figureKeys.Length / 2];
        for (int row = 0; row < figureRows.Length; row++)
        {
            SceneObject r = figureRows[row] = Ui.Node("figures" + row, figuresPage, new Vector2(0, FirstFigureY - row * FigureStep), new Vector2(Inner, FigureStep));
            for (int col = 0; col < 2; col++)
            {
                // Reading order, left to right and then down: row 3, column 1 is index 7, "Helpers
                // used".
                int i = row * 2 + col;
                float x = col == 0 ? -CellX : CellX;
                captions[i] = Ui.Text(figureKeys[i].key, r, new Vector2(x, 17), new Vector2(CellWidth, 30), figureKeys[i].text, Theme.TextSmall, p.softInk);
                figures[i] = Ui.Text("figure" + i, r, new Vector2(x, -15), new Vector2(CellWidth, 40), "", Theme.TextBody, p.cardInk, FontStyle.Bold);
            }
        }

        Label bandsTitle = Ui.Text("labScoreBands", figuresPage, new Vector2(0, BarPlateY + PlateHeight / 2 + 26), new Vector2(Inner, 36), "Scores", Theme.TextSmall, p.softInk);
        SceneObject barPlate = Ui.Box("barChart", figuresPage, new Vector2(0, BarPlateY), new Vector2(Inner, PlateHeight), p.board, Theme.RadiusMedium).gameObject;
        var bars = new Image[HistorySummary.Bars];
        // The plate's inner width, 572 - 28 = 544, is shared evenly among the bars. Each bar is
        // centred in its slot, half a slot in from the left padding for the first, and is 10
        // narrower than the slot to leave a gap.
        float slot = (Inner - 2 * ChartPad) / bars.Length;
        for (int i = 0; i < bars.Length; i++)
        {
            float x = -Inner * 0.5f + ChartPad + slot * (i + 0.5f);
            bars[i] = Ui.Box("bar" + i, barPlate, new Vector2(x, BarBottom), new Vector2(slot - 10, 4), p.softInk, 6);
        }
        float axisY = BarPlateY - PlateHeight / 2 - 20;
        Label barLow = Ui.Text("barLow", figuresPage, new Vector2(-Inner / 2 + 90, axisY), new Vector2(180, 30), "", Theme.TextSmall - 4, p.softInk, align: TextAlign.Left);
        Label barHigh = Ui.Text("barHigh", figuresPage, new Vector2(Inner / 2 - 90, axisY), new Vector2(180, 30), "", Theme.TextSmall - 4, p.softInk, align: TextAlign.Right);

        Label overTimeTitle = Ui.Text("labScoresOverTime", figuresPage, new Vector2(0, LinePlateY + PlateHeight / 2 + 26), new Vector2(Inner, 36), "Scores over time", Theme.TextSmall, p.softInk);
        SceneObject linePlate = Ui.Box("lineChart", figuresPage, new Vector2(0, LinePlateY), new Vector2(Inner, PlateHeight), p.board, Theme.RadiusMedium).gameObject;
        // A line through n points has n - 1 pieces. They start as 1-wide stubs at the plate's
        // centre, since their ends depend on scores not known at build time.
        var segments = new Image[HistorySummary.LinePoints - 1];
        for (int i = 0; i < segments.Length; i++)
            segments[i] = Ui.Box("segment" + i, linePlate, Vector2.Zero, new Vector2(1, LineThickness), p.accent, LineThickness / 2);
        // The line's top value, on its title's line at the right.
        Label lineHigh = Ui.Text("lineHigh", figuresPage, new Vector2(Inner / 2 - 80, LinePlateY + PlateHeight / 2 + 26), new Vector2(160, 30), "", Theme.TextSmall - 4, p.softInk, align: TextAlign.Right);

        // Midway between the two plates: (-104 - 338) / 2 = -221.
        Label empty = Ui.Text("labNoGames", figuresPage, new Vector2(0, (BarPlateY + LinePlateY) / 2), new Vector2(Inner, 60), "No games yet", Theme.TextBody, p.softInk);

        // The page switch and the export share the bottom row; the switch shows one face at a time, in one place.
        var bottomButton = new Vector2(CellWidth, 80);
        // With top at 590 the row sits at -506, its buttons reaching up to -466. The switch is at
        // -146 and the export at 146, under the same two columns as the tabs.
        float bottomY = -top + 84, switchX = -(CellWidth + 12) / 2;
        Button games = Ui.Button("btnGames", card, new Vector2(switchX, bottomY), bottomButton, ButtonLook.Secondary,
            Icons.Bars, "labGamesList", "Games", Theme.TextSmall + 4);
        Button figuresButton = Ui.Button("btnFigures", card, new Vector2(switchX, bottomY), bottomButton, ButtonLook.Secondary,
            Icons.BarChart, "labFigures", "Overview", Theme.TextSmall + 4);
        // The figures page is the one shown first, so the button leading back to it starts hidden
        // behind its twin.
        figuresButton.gameObject.SetActive(false);
        Button export = Ui.Button("btnExport", card, new Vector2(-switchX, bottomY), bottomButton, ButtonLook.Secondary,
            Icons.Share, "labExportCsv", "Export as CSV", Theme.TextSmall + 4);
        Label[] bottomLabels =
        [
            PanelLayout.LabelBesideIcon(games, "labGamesList", Theme.Gap),
            PanelLayout.LabelBesideIcon(figuresButton, "labFigures", Theme.Gap),
            PanelLayout.LabelBesideIcon(export, "labExportCsv", Theme.Gap),
        ];
        // All three hold the same array, the hidden button's label included, so the group stays
        // the same when the switch changes face.
        foreach (Label l in bottomLabels) l.sizeGroup = bottomLabels;

        // The component's fields are still unset at this point; they are filled in the lines
        // below, and BuildList needs the panel to exist.
        StatsPanel panel = root.AddComponent<StatsPanel>();
        panel.switchAnim = PanelMotion.Enter(root);
        panel.btnClose = close;
        panel.btnExport = export;
        panel.btnGames = games;
        panel.btnFigures = figuresButton;
        panel.figuresPage = figuresPage;
        BuildList(card, panel);
        panel.tabs = tabs;
        panel.tabFills = fills;
        panel.tabLabels = tabLabels;
        foreach (Label l in tabLabels) l.sizeGroup = tabLabels;
        // The captions read as one table: one size for all, whatever the language's words.
        foreach (Label l in captions) l.sizeGroup = captions;
        panel.figures = figures;
        // Takes the last row to be the streaks, so the two streak entries must stay the final pair
        // in figureKeys.
        panel.streakRow = figureRows[^1];
        panel.bars = bars;
        panel.barLow = barLow;
        panel.barHigh = barHigh;
        panel.segments = segments;
        panel.lineHigh = lineHigh;
        panel.labNoGames = empty;
        panel.chartTitles = [bandsTitle, overTimeTitle];
        panel.barPlate = barPlate;
        panel.linePlate = linePlate;
        // Set last, so whoever reads Instance gets a panel with its fields filled. A second Build
        // replaces it.
        Instance = panel;
        return panel;
    }
}
