/*
 * Builds the result screen's object tree in code and wires it into a PassPanel component. Build
 * makes an inactive root, hangs the title, score card and buttons on it, then adds the component
 * and hands it the references the rest of the class uses, such as the labels ShowFinishedDaily
 * fills. Nothing is shown from here: the root, the title and the card's two lower lines are left
 * inactive. Positions count from the parent's centre with y upward.
 */
using System.Numerics;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Screens;

public sealed partial class PassPanel
{
    private const float CardWidth = 600f, CardHeight = 380f;
    /// <summary>
    /// The scale track's last key, so PanelMotion.Clip takes it as the length of the whole clip;
    /// the fade is already over at 0.18.
    /// </summary>
    private const float TitleTime = 0.45f;

    // The title lands like a stamp: from nothing, a little past full size, then settles.
    private static readonly AnimationClip titleIn = PanelMotion.Clip("titleIn",
        PanelMotion.Track(AnimProperty.Alpha, Ease.SineOut, (0f, 0f), (0.18f, 1f)),
        PanelMotion.Track(AnimProperty.Scale, Ease.BackOut, (0f, 0.3f), (TitleTime, 1f)));

    /// <summary>
    /// The praise on top, the score card (score, count-up, best score), play again, then share and
    /// leaderboard side by side, and home, settings and more games as round buttons.
    /// </summary>
    public static PassPanel Build(SceneObject parent, Game board)
    {
        Palette p = Theme.palette;
        SceneObject root = Ui.Node("PassPanel", parent, Vector2.Zero, Scene.canvasSize);
        root.SetActive(false);

        // Ink, not the accent, so the praise reads on the light themes' backdrops too; the stars carry the colour.
        Label title = Ui.Text("labTitle", root, new Vector2(0, 420), new Vector2(660, 130), TitleFallback, Theme.TextHuge, p.ink, FontStyle.Bold);
        // The stars are children of the title, so they hide, fade and scale with it.
        Ui.Icon("star", title.gameObject, new Vector2(0, 104), 60, Icons.Star, p.accent);
        Ui.Icon("starLeft", title.gameObject, new Vector2(-80, 88), 40, Icons.Star, p.accent);
        Ui.Icon("starRight", title.gameObject, new Vector2(80, 88), 40, Icons.Star, p.accent);
        Animator titleAnimator = title.gameObject.AddComponent<Animator>();
        titleAnimator.clips[0] = titleIn;
        // ShowFinishedDaily sets the praise and hides the title again before it starts
        // GrowRoutine.
        title.gameObject.SetActive(false);

        // Ui.Card returns something on a child object, so its parent is taken as the node to hang
        // the card's texts on.
        SceneObject card = Ui.Card("card", root, new Vector2(0, 150), new Vector2(CardWidth, CardHeight), p.card).gameObject.parent!;
        Ui.Text("labScore", card, new Vector2(0, 130), new Vector2(CardWidth - 2 * Theme.Margin, 50), "Score", Theme.TextBody, p.softInk);
        Label now = Ui.Text("labNow", card, new Vector2(0, 20), new Vector2(CardWidth - 2 * Theme.Margin, 130), "0", Theme.TextHuge, p.cardInk, FontStyle.Bold);
        Label best = Ui.Text("labBest", card, new Vector2(0, -115), new Vector2(CardWidth - 2 * Theme.Margin, 56), "", Theme.TextTitle, p.softInk);
        best.gameObject.SetActive(false);
        // Spans y -148 to -184, between the best line's lower edge at -143 and the card's at -190,
        // so neither line has room to grow taller.
        Label onlineRank = Ui.Text("labOnlineRank", card, new Vector2(0, -166), new Vector2(CardWidth - 2 * Theme.Margin, 36), "", Theme.TextSmall, p.accent, FontStyle.Bold);
        onlineRank.gameObject.SetActive(false);

        Button goOn = Ui.Button("btnGoOn", root, new Vector2(0, -140), new Vector2(500, Theme.ButtonHeight + 12),
            ButtonLook.Primary, Icons.Play, "labPlayAgain", "Play again", Theme.TextTitle).WithKey("Enter", "labPlayAgain", "Play again");

        // Two buttons of 290 centred at -155 and 155 leave a gap of 20 and together span -300 to
        // 300, the card's width.
        var half = new Vector2(290, Theme.ButtonHeight - 8);
        Button share = Ui.Button("btnShare", root, new Vector2(-155, -272), half, ButtonLook.Secondary, Icons.Share, "labShare", "Share");
        Button rank = Ui.Button("btnRank", root, new Vector2(155, -272), half, ButtonLook.Secondary, Icons.Trophy, "labRank", "Leaderboard");
        // Finds the icon and the label by name among the button's children, so the key must match
        // the one given to Ui.Button above.
        PanelLayout.LabelBesideIcon(share, "labShare", Theme.Gap + 8);
        PanelLayout.LabelBesideIcon(rank, "labRank", Theme.Gap + 8);

        // Five columns centred on 0; captions 132 wide at a step of 136 stay 4 apart, and the row
        // reaches 338 to each side.
        const float rowY = -418, labelY = -504, step = 136;
        var round = new Vector2(Theme.RoundButton, Theme.RoundButton);
        var labelSize = new Vector2(132, 40);
        Button home = Ui.Button("btnHome", root, new Vector2(-2 * step, rowY), round, ButtonLook.Round, Icons.Home);
        Label labHome = Ui.Text("labHome", root, new Vector2(-2 * step, labelY), labelSize, "Home", Theme.TextSmall, p.softInk);
        Button replay = Ui.Button("btnReplay", root, new Vector2(-step, rowY), round, ButtonLook.Round, Icons.Film);
        Label labReplay = Ui.Text("labReplay", root, new Vector2(-step, labelY), labelSize, "Replay", Theme.TextSmall, p.softInk);
        Button setting = Ui.Button("btnSetting", root, new Vector2(0, rowY), round, ButtonLook.Round, Icons.Cog);
        Label labSetting = Ui.Text("labSetting", root, new Vector2(0, labelY), labelSize, "Settings", Theme.TextSmall, p.softInk);
        Button stats = Ui.Button("btnStats", root, new Vector2(step, rowY), round, ButtonLook.Round, Icons.BarChart);
        Label labStats = Ui.Text("labStats", root, new Vector2(step, labelY), labelSize, "Statistics", Theme.TextSmall, p.softInk);
        Button more = Ui.Button("btnMoreGame", root, new Vector2(2 * step, rowY), round, ButtonLook.Round, Icons.Gamepad);
        Label labMore = Ui.Text("labMoreGame", root, new Vector2(2 * step, labelY), labelSize, "More games", Theme.TextSmall, p.softInk);
        // The five captions read as one row: one text size, whatever the language's words.
        Label[] captions = [labHome, labReplay, labSetting, labStats, labMore];
        // Each caption holds the same array, itself included; a sixth caption must join it to
        // share the size.
        foreach (Label l in captions) l.sizeGroup = captions;

        PassPanel panel = root.AddComponent<PassPanel>();
        // This animator moves the whole panel; the title keeps its own, so its stamp can play
        // apart from the entrance.
        panel.switchAnim = PanelMotion.Enter(root);
        // The daily's number, best tile and share text are read from this board, so it must be the
        // one just played.
        panel.board = board;
        panel.labTitle = title;
        panel.titleAnim = titleAnimator;
        panel.labNow = now;
        panel.labBest = best;
        panel.labOnlineRank = onlineRank;
        panel.btnGoOn = goOn;
        panel.btnShare = share;
        panel.btnRank = rank;
        panel.btnHome = home;
        panel.btnSetting = setting;
        panel.btnMoreGame = more;
        panel.btnReplay = replay;
        panel.btnStats = stats;
        return panel;
    }
}
