/*
 * Builds the leaderboard card in code and hands its parts to the panel component, whose Refresh
 * later fills them. Build makes a hidden root, places the parts by offsets from the card's centre
 * with y growing upwards, then attaches the component and assigns its fields. Texts start empty or
 * with English defaults. Refresh only switches rows and bars on or off, writes texts and colours
 * and resizes bars, so the array lengths chosen here limit what can be shown.
 */
using System.Numerics;
using Quorble.Platform;

namespace Quorble.Screens;

public sealed partial class LeaderboardPanel
{
    public const float CardWidth = 640f, CardHeight = 1160f;
    private const float RowHeight = 54f, FirstRowY = 262f, RowWidth = 572f;
    private const float ChartY = -432f, ChartWidth = 572f, ChartPlate = 176f;
    /// <summary>
    /// Measured from the plate's centre and shared with Refresh, which sets a bar to 6 + 134 *
    /// score / max. A score of 0 still shows as 6, and the highest gives 140, from -72 up to 68,
    /// inside the plate's edges at -88 and 88.
    /// </summary>
    internal const float ChartHeight = 140f, ChartMinBar = 6f, ChartBottom = -72f;

    /// <summary>
    /// The order must follow BoardScope: Awake binds the tabs by index and Refresh marks the one at
    /// (int)scope. Each key is also the name by which Build finds the tab's label.
    /// </summary>
    private static readonly string[] tabKeys = ["labToday", "labThisWeek", "labAllTime"];
    private static readonly string[] tabTexts = ["Today", "This week", "All time"];

    /// <summary>A card over a scrim, over every screen: title and close, scope tabs, best line, ten rows, the chart.</summary>
    public static LeaderboardPanel Build(SceneObject parent)
    {
        Palette p = Theme.palette;
        SceneObject root = Ui.Node("LeaderboardPanel", parent, Vector2.Zero, Scene.canvasSize);
        // Hidden before the component is attached, because Awake uses btnClose and tabs, which are
        // assigned only at the end of Build.
        root.SetActive(false);
        Ui.Scrim("scrim", root, p.scrim);
        SceneObject card = Ui.Card("card", root, Vector2.Zero, new Vector2(CardWidth, CardHeight), p.card).gameObject.parent!;

        float top = CardHeight * 0.5f;
        Ui.Icon("icon", card, new Vector2(-CardWidth * 0.5f + 62, top - 76), 44, Icons.Trophy, p.accent);
        Label title = Ui.Text("labRank", card, new Vector2(-20, top - 76), new Vector2(380, 70), "Leaderboard", Theme.TextTitle, p.cardInk, FontStyle.Bold);
        Button close = Ui.Button("btnClose", card, new Vector2(CardWidth * 0.5f - 66, top - 76),
            new Vector2(Theme.SmallRoundButton, Theme.SmallRoundButton), ButtonLook.Round, Icons.Times);

        var tabs = new Button[3];
        var fills = new Image[3];
        var labels = new Label[3];
        const float tabW = 184f, tabGap = 10f;
        for (int i = 0; i < 3; i++)
        {
            // Centres fall at -194, 0 and 194; three tabs of 184 with two gaps of 10 span 572, the
            // same as RowWidth.
            float x = (i - 1) * (tabW + tabGap);
            tabs[i] = Ui.Button("btnScope" + i, card, new Vector2(x, top - 172), new Vector2(tabW, 72), ButtonLook.Secondary,
                labelKey: tabKeys[i], labelText: tabTexts[i], fontSize: Theme.TextSmall + 4);
            fills[i] = tabs[i].gameObject.Find("bg")!.GetComponent<Image>()!;
            labels[i] = tabs[i].gameObject.Find(tabKeys[i])!.GetComponent<Label>()!;
        }

        Label best = Ui.Text("labBestScore", card, new Vector2(0, top - 242), new Vector2(RowWidth, 44), "", Theme.TextBody, p.softInk, FontStyle.Bold);

        var rows = new Row[10];
        for (int i = 0; i < rows.Length; i++)
        {
            SceneObject r = Ui.Node("row" + i, card, new Vector2(0, FirstRowY - i * RowHeight), new Vector2(RowWidth, RowHeight));
            var row = new Row { go = r };
            row.highlight = Ui.Box("highlight", r, Vector2.Zero, new Vector2(RowWidth, RowHeight - 6), p.button, Theme.RadiusSmall);
            row.labPlace = Ui.Text("labPlace", r, new Vector2(-246, 0), new Vector2(56, RowHeight), "", Theme.TextBody, p.softInk, FontStyle.Bold);
            row.mark = Ui.Icon("mark", r, new Vector2(-196, 0), 30, Icons.Star, p.accent);
            row.labScore = Ui.Text("labScore", r, new Vector2(-84, 0), new Vector2(250, RowHeight), "", Theme.TextBody, p.cardInk, FontStyle.Bold, TextAlign.Right);
            row.labDate = Ui.Text("labDate", r, new Vector2(176, 0), new Vector2(200, RowHeight), "", Theme.TextSmall, p.softInk, align: TextAlign.Right);
            rows[i] = row;
        }
        // Centred at 19, halfway between the fifth and sixth rows. Refresh uses this object's name
        // as the localization key, so renaming it changes the lookup.
        Label empty = Ui.Text("labNoScores", card, new Vector2(0, FirstRowY - 4.5f * RowHeight), new Vector2(RowWidth, 60), "No scores yet", Theme.TextBody, p.softInk);

        // The number in this text is fixed and does not follow ChartGames.
        Label lastGames = Ui.Text("labLastGames", card, new Vector2(0, ChartY + ChartPlate * 0.5f + 30), new Vector2(RowWidth, 40), "Last 30 games", Theme.TextSmall, p.softInk);
        SceneObject chart = Ui.Box("chart", card, new Vector2(0, ChartY), new Vector2(ChartWidth, ChartPlate), p.board, Theme.RadiusMedium).gameObject;
        var bars = new Image[IScoreBoard.ChartGames];
        // Bars share the plate's width less a gap at both ends; each is centred in its slot and 5
        // narrower than it.
        float slot = (ChartWidth - 2 * Theme.Gap) / bars.Length;
        for (int i = 0; i < bars.Length; i++)
        {
            float x = -ChartWidth * 0.5f + Theme.Gap + slot * (i + 0.5f);
            // The centre lies half a height above ChartBottom so the foot rests on it; Refresh
            // keeps x and width and repeats this rule for each new height.
            bars[i] = Ui.Box("bar" + i, chart, new Vector2(x, ChartBottom + ChartMinBar * 0.5f), new Vector2(slot - 5, ChartMinBar), p.softInk, 4);
        }

        LeaderboardPanel panel = root.AddComponent<LeaderboardPanel>();
        panel.switchAnim = PanelMotion.Enter(root);
        panel.btnClose = close;
        panel.tabs = tabs;
        panel.tabFills = fills;
        panel.tabLabels = labels;
        // The tabs read as one row: one text size for all three, whatever the language's words.
        foreach (Label l in labels) l.sizeGroup = labels;
        panel.rows = rows;
        panel.labBestScore = best;
        panel.labNoScores = empty;
        panel.bars = bars;
        panel.labTitle = title;
        // The bars are children of the chart, so listing the chart covers them.
        var localOnly = new List<SceneObject> { best.gameObject, empty.gameObject, lastGames.gameObject, chart };
        foreach (Button t in tabs) localOnly.Add(t.gameObject);
        foreach (Row r in rows) localOnly.Add(r.go);
        panel.localOnly = [.. localOnly];
        BuildEveryone(panel, card, top);
        // Awake runs at the first showing; the desktop's native layer finds the panel before that.
        Instance = panel;
        return panel;
    }
}
