using System.Globalization;
using System.Numerics;
using Quorble.Content;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Screens;

/// <summary>
/// The statistics over every screen (from the menu, the result and the settings): the figures of the
/// classic games or the dailies, the scores' distribution and the scores over time, and the history
/// written out as CSV. Like the leaderboard, while it is open the back key is its own.
/// </summary>
public sealed partial class StatsPanel : OverlayPanel
{
    private sealed class RunState
    {
        public StatsPanel? Instance;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    public static StatsPanel? Instance { get => runState.Instance; set => runState.Instance = value; }

    public Button btnClose = null!, btnExport = null!;
    public Button[] tabs = null!;
    public Image[] tabFills = null!;
    public Label[] tabLabels = null!;
    public Label[] figures = null!;
    public SceneObject streakRow = null!;
    public Image[] bars = null!, segments = null!;
    public Label barLow = null!, barHigh = null!, lineHigh = null!, labNoGames = null!;
    /// <summary>The two charts' titles: with no games there is no chart to name, and the empty line takes their place.</summary>
    public Label[] chartTitles = [];
    public SceneObject barPlate = null!, linePlate = null!;
    /// <summary>The figures and both charts: one page, the list of games the other.</summary>
    public SceneObject figuresPage = null!;

    private readonly HistorySummary summary = new();
    private GameMode mode;

    public GameMode Mode => mode;
    public HistorySummary Summary => summary;

    /// <summary>Opens the overlay on <paramref name="on"/>, over whatever screen is in front.</summary>
    public static void Show(GameMode on = GameMode.Classic) => Instance?.Open(on);

    protected internal override void Awake()
    {
        Instance = this;
        primary = btnClose;
        btnClose.onClick += OnClose;
        btnExport.onClick += OnExport;
        tabs[0].onClick += () => OnMode(GameMode.Classic);
        tabs[1].onClick += () => OnMode(GameMode.Daily);
        WireList();
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Opens on the figures of <paramref name="on"/>. A replay opened from the list closes back onto the page it came from.</summary>
    public void Open(GameMode on)
    {
        mode = on;
        Reopen();
        ShowPage(showList: false);
        Refresh();
    }

    public void OnMode(GameMode on)
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        mode = on;
        if (ListShown) RefreshList();
        else Refresh();
    }

    /// <summary>Both pages sit under the mode's tabs, so either page's refresh marks the mode shown.</summary>
    private void PaintModeTabs() => PanelLayout.MarkTabs(tabFills, tabLabels, (int)mode);

    /// <summary>The history as history.csv in the data folder, which then opens as the share picture's does.</summary>
    public void OnExport()
    {
        if (isEnd) return;
        AudioSystem.PlayOneShotEffect(Res.SFX_BTN);
        string? path = Engine.history.ExportCsv(out string problem);
        if (path == null)
        {
            Log.Debug($"history: no CSV written ({problem})");
            UIMessage.Instance?.DisplayMessage(Localization.getLocalString("txtCsvFailed", "The history could not be written out."));
            return;
        }
        UIMessage.Instance?.DisplayMessage(string.Format(CultureInfo.InvariantCulture,
            Localization.getLocalString("txtCsvSaved", "Saved as {0} in the data folder."), Path.GetFileName(path)));
        Engine.app.OpenFolder(Path.GetDirectoryName(path), Engine.app.persistentDataPath);
    }

    protected internal override void OnLanguageChanged()
    {
        if (!gameObject.activeInHierarchy) return;
        if (ListShown) RefreshList();
        else Refresh();
    }

    /// <summary>Reads the history and redraws; on opening and on a tab only.</summary>
    private void Refresh()
    {
        PaintModeTabs();
        int today = DailyStreaks.NumberOfLocalDate(DateOnly.FromDateTime(Engine.clock.Now));
        Engine.history.Summarise(mode, today, summary);
        HistorySummary s = summary;
        CultureInfo c = Localization.NumberCulture;
        bool any = s.games > 0;
        string none = "–";
        figures[0].text = s.games.ToString("N0", c);
        figures[1].text = any ? s.best.ToString("N0", c) : none;
        figures[2].text = any ? Math.Round(s.average).ToString("N0", c) : none;
        figures[3].text = any ? s.median.ToString("N0", c) : none;
        figures[4].text = s.bestLevel >= 0 ? FinishedGame.TileOf(s.bestLevel).ToString("N0", c) : none;
        figures[5].text = any ? s.longestChain.ToString("N0", c) : none;
        figures[6].text = PlayTimeText(s.playSeconds, c);
        figures[7].text = s.helpersUsed.ToString("N0", c);
        figures[8].text = s.currentStreak.ToString("N0", c);
        figures[9].text = s.longestStreak.ToString("N0", c);
        // Streaks are the dailies' own.
        streakRow.SetActive(mode == GameMode.Daily);

        labNoGames.gameObject.SetActive(!any);
        if (!any) labNoGames.text = Localization.getLocalString(labNoGames.gameObject.name, labNoGames.text);
        barPlate.SetActive(any);
        linePlate.SetActive(any);
        barLow.gameObject.SetActive(any);
        barHigh.gameObject.SetActive(any);
        lineHigh.gameObject.SetActive(any);
        foreach (Label title in chartTitles) title.gameObject.SetActive(any);
        if (!any) return;
        DrawBars(s, Theme.palette, c);
        DrawLine(s, c);
    }

    private void DrawBars(HistorySummary s, Palette p, CultureInfo c)
    {
        int most = 1;
        for (int i = 0; i < s.bars; i++) most = Math.Max(most, s.barGames[i]);
        float width = barPlate.size.X - 2 * ChartPad;
        float slot = width / Math.Max(1, s.bars);
        for (int i = 0; i < bars.Length; i++)
        {
            SceneObject bar = bars[i].gameObject;
            bar.SetActive(i < s.bars);
            if (i >= s.bars) continue;
            int n = s.barGames[i];
            // An empty band still shows a sliver, so the bands read as a scale.
            float h = n == 0 ? 4 : 10 + (ChartTall - 10) * n / most;
            bar.size = new Vector2(slot - BarGap, h);
            bar.anchoredPosition = new Vector2(-width / 2 + slot * (i + 0.5f), BarBottom + h * 0.5f);
            bars[i].color = n == most ? p.accent : p.softInk;
        }
        barLow.text = "0";
        long step = s.bars > 1 ? s.barFrom[1] : Math.Max(1, s.best);
        barHigh.text = (step * s.bars).ToString("N0", c);
    }

    private void DrawLine(HistorySummary s, CultureInfo c)
    {
        double high = 1;
        for (int i = 0; i < s.linePoints; i++) high = Math.Max(high, s.line[i]);
        float width = linePlate.size.X - 2 * ChartPad;
        float bottom = -PlateHeight / 2 + ChartPad;
        int points = s.linePoints;
        for (int i = 0; i < segments.Length; i++)
        {
            SceneObject seg = segments[i].gameObject;
            bool used = points >= 2 && i < points - 1;
            // A single game is a short flat stroke in the middle.
            if (points == 1 && i == 0) used = true;
            seg.SetActive(used);
            if (!used) continue;
            Vector2 a, b;
            if (points == 1)
            {
                float y = bottom + (float)(s.line[0] / high) * ChartTall;
                a = new Vector2(-24, y);
                b = new Vector2(24, y);
            }
            else
            {
                a = Point(i);
                b = Point(i + 1);
            }
            Vector2 d = b - a;
            seg.anchoredPosition = (a + b) * 0.5f;
            seg.size = new Vector2(d.Length() + LineThickness, LineThickness);
            seg.rotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        }
        lineHigh.text = Math.Round(high).ToString("N0", c);

        Vector2 Point(int k) => new(
            -width / 2 + width * k / (points - 1),
            bottom + (float)(s.line[k] / high) * ChartTall);
    }

    /// <summary>Hours, minutes and seconds played, the hours as the language groups its numbers.</summary>
    public static string PlayTimeText(double seconds, CultureInfo c)
    {
        long total = double.IsFinite(seconds) && seconds > 0 ? (long)Math.Min(seconds, long.MaxValue / 2) : 0;
        return (total / 3600).ToString("N0", c) + ":" + (total / 60 % 60).ToString("00", c) + ":" + (total % 60).ToString("00", c);
    }
}
