using System.Numerics;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Services;

namespace Quorble.Screens;

public sealed partial class GamePanel
{
    public const float TopBarHeight = 150f;
    public const float BottomBarHeight = 240f;
    // The bar's top 80 units lie over the board's bottom margin; its buttons sit below that.
    internal const float ItemY = -30f;
    private const float ItemLabelY = -108f;
    // The top bar's theme and reward buttons take the two ends of the item row.
    // Narrower than the slot, so the longest words ("Rückgängig") keep a gap to their neighbours.
    private const float ItemLabelWidth = 110f;
    public const float BarWidth = 680f;
    private const float ItemButton = Theme.RoundButton;
    private static readonly Vector2 HandOffset = new(18, -34);
    private static readonly float[] ItemSlots = [-186f, -62f, 62f, 186f];
    private static readonly Vector2 ClockAt = new(-250, -6), PauseAt = new(270, -6), ClockSize = new(170, 60);
    // The caption stands between the clock and the pause button; a longer one shrinks to fit there.
    private static readonly Vector2 CaptionSize = new(2 * (-ClockAt.X - ClockSize.X / 2 - Theme.Gap), 120);
    private static readonly Vector2 ScoreSize = new(360, 110);

    // A landscape window: the board as tall as the window, the bars stood up as columns beside it.
    private const float WideMargin = 48f;
    private const float WideGap = 40f;
    private const float WideColumnMin = 300f;
    private const float WideColumnMax = 420f;
    private const float WideSlot = 180f;
    // Under the cancel button, clear of the gift's caption at the bar's right end.
    private const float RemoveTipWidth = 400f;

    /// <summary>Builds the game screen around the board: the score bar above, the item bar below, the guide hand over it.</summary>
    public static GamePanel Build(SceneObject parent, Base counters)
    {
        Palette p = Theme.palette;
        SceneObject root = Ui.Node("GamePanel", parent, Vector2.Zero, Scene.canvasSize);
        root.SetActive(false);

        Game game = BoardScene.Build(root);
        SceneObject board = game.gameObject;

        // ---- above the board: clock, score (or the guide's caption), pause ----
        SceneObject top = Ui.Node("topRect", root, new Vector2(0, 480), new Vector2(BarWidth, TopBarHeight));
        SceneObject clock = Ui.Node("costTimeGo", top, ClockAt, ClockSize);
        Ui.Box("bg", clock, Vector2.Zero, clock.size, p.card, 30);
        Ui.Icon("icon", clock, new Vector2(-52, 0), 30, Icons.Clock, p.softInk);
        Label clockText = Ui.Text("labCostTim", clock, new Vector2(18, 0), new Vector2(110, 50), "00:00", Theme.TextBody, p.ink, FontStyle.Bold);

        Label score = Ui.Text("labNow", top, new Vector2(0, 0), new Vector2(360, 110), "0", Theme.TextHuge, p.ink, FontStyle.Bold);
        Label caption = Ui.Text("txtGuide", top, new Vector2(0, 0), CaptionSize, "Join the numbers\nas the hand shows", Theme.TextBody, p.ink);
        caption.gameObject.SetActive(false);

        Button pause = Ui.Button("btnPause", top, new Vector2(270, -6), new Vector2(Theme.SmallRoundButton, Theme.SmallRoundButton), ButtonLook.Round, Icons.Pause)
            .WithKey("Esc", "tipPause", "Pause");

        // ---- below the board: the three items, the tip button, and remove mode's cancel ----
        SceneObject bottom = Ui.Node("bottomRect", root, new Vector2(0, -446), new Vector2(BarWidth, BottomBarHeight));
        float[] slots = ItemSlots;
        (Button light, Label lightCount, SceneObject lightVideo) = ItemButtonOf(bottom, "light", "labLight", "Hint", Icons.Lightbulb, slots[0]);
        (Button remove, Label removeCount, SceneObject removeVideo) = ItemButtonOf(bottom, "remove", "labRemove", "Remove", Icons.Gavel, slots[1]);
        (Button undo, Label undoCount, SceneObject undoVideo) = ItemButtonOf(bottom, "undo", "labUndo", "Undo", Icons.Undo, slots[2]);
        Image undoIcon = undo.gameObject.Find("icon")!.GetComponent<Image>()!;
        light.WithKey("L", "labLight", "Hint");
        remove.WithKey("R", "labRemove", "Remove");
        undo.WithKey("Ctrl+Z", "labUndo", "Undo");

        Button tips = Ui.Button("btnTips", bottom, new Vector2(slots[3], ItemY), new Vector2(ItemButton, ItemButton), ButtonLook.Round);
        Image tip0 = Ui.Icon("tipStatus0", tips.gameObject, Vector2.Zero, 46, Icons.Gift, p.buttonInk);
        Image tip1 = Ui.Icon("tipStatus1", tips.gameObject, Vector2.Zero, 52, Icons.Gift, p.accent);
        tip1.gameObject.SetActive(false);
        Label tipCount = Ui.Text("labTipCount", tips.gameObject, Vector2.Zero, new Vector2(96, 40), "", Theme.TextSmall, p.buttonInk, FontStyle.Bold);
        Image tipDot = Ui.Image("tipImg", tips.gameObject, new Vector2(36, 36), new Vector2(26, 26), Sprite.circle, p.badge);
        tipDot.gameObject.SetActive(false);
        Label free = Ui.Text("labFree", bottom, new Vector2(slots[3], ItemLabelY), new Vector2(ItemLabelWidth, 36), "Free", Theme.TextSmall, p.softInk);

        SceneObject cancelRow = Ui.Node("cancelGo", bottom, new Vector2(-82, 0), new Vector2(500, BottomBarHeight));
        Button cancel = Ui.Button("btnCancel", cancelRow, new Vector2(0, ItemY), new Vector2(300, 84), ButtonLook.Secondary, Icons.Times, "labCancel", "Cancel");
        Label removeTip = Ui.Text("labRemoveTip", cancelRow, new Vector2(0, ItemLabelY), new Vector2(RemoveTipWidth, 40), "Click a tile to remove it",
            Theme.TextSmall, p.softInk);
        cancelRow.SetActive(false);

        // ---- the guide's hand, in the board's own coordinates (the board is centred on the screen) ----
        SceneObject hand = Ui.Node("guideHand", root, Vector2.Zero, new Vector2(90, 90));
        Ui.Image("shadow", hand, new Vector2(3, -4), new Vector2(92, 92), Sprite.Icon(Icons.HandPointer), p.shadow);
        Ui.Image("icon", hand, Vector2.Zero, new Vector2(90, 90), Sprite.Icon(Icons.HandPointer), Color.white);
        hand.SetActive(false);

        GamePanel panel = root.AddComponent<GamePanel>();
        panel.switchAnim = PanelMotion.Enter(root);
        panel.game = game;
        panel.gameGo = board;
        panel.topRect = top;
        panel.bottomRect = bottom;
        panel.costTimeGo = clock;
        panel.labCostTim = clockText;
        panel.labNow = score;
        panel.txtGuide = caption;
        panel.btnPause = pause;
        panel.btnLight = light;
        panel.btnRemove = remove;
        panel.btnUndo = undo;
        panel.btnCancel = cancel;
        panel.btnTips = tips;
        panel.lightGo = light.gameObject.parent!;
        panel.removeGo = remove.gameObject.parent!;
        panel.undoGo = undo.gameObject.parent!;
        panel.cancelGo = cancelRow;
        panel.labRemoveTip = removeTip;
        panel.undoImg = undoIcon;
        panel.undoEnable = Sprite.Icon(Icons.Undo);
        panel.undoDisable = DisabledUndo(p);
        panel.labFreeGo = free.gameObject;
        panel.tipImg = tipDot;
        panel.tipStatus0 = tip0;
        panel.tipStatus1 = tip1;
        panel.labTipCount = tipCount;
        panel.guideHand = hand;
        panel.pinkActiveColor = p.badge;

        counters.lightVideo = lightVideo;
        counters.removeVideo = removeVideo;
        counters.undoViedo = undoVideo;
        counters.ligtCount = lightCount;
        counters.removeCount = removeCount;
        counters.undoCount = undoCount;
        return panel;
    }

    /// <summary>
    /// Places the board and its bars for the window as it is now: above and below the board on a
    /// portrait window, in columns at its sides on a landscape one. Safe at any moment of play: the
    /// board keeps its cells and the chain, only where it is drawn changes.
    /// </summary>
    internal void Arrange()
    {
        arrangedVersion = Screen.version;
        wide = Screen.landscape;
        // At a large interface scale the board and its bars stop short where the canvas fills the
        // window: the board stays whole and playable, laid out in the room the shrunk screen has.
        float fit = Screen.canvasFit;
        gameObject.fit = fit;
        room = Screen.extent / fit;
        Vector2 board = gameGo.size;
        float s = 1f;
        if (wide && board.X > 0 && board.Y > 0)
        {
            s = MathF.Min((room.Y - 2 * WideMargin) / board.Y, (room.X - 2 * (WideColumnMin + WideGap)) / board.X);
            s = MathF.Max(s, 0.5f);
        }
        boardScale = s;
        gameGo.scale = new Vector2(s, s);
        gameGo.anchoredPosition = Vector2.Zero;
        guideHand.scale = new Vector2(s, s);

        if (wide) ArrangeColumns(board * s);
        else ArrangeRows(board);
    }

    private void ArrangeRows(Vector2 board)
    {
        topRect.size = new Vector2(BarWidth, TopBarHeight);
        topRect.anchoredPosition = new Vector2(0, board.Y / 2 + TopBarHeight / 2);
        costTimeGo.anchoredPosition = ClockAt;
        labNow.gameObject.anchoredPosition = Vector2.Zero;
        labNow.gameObject.size = ScoreSize;
        txtGuide.gameObject.anchoredPosition = Vector2.Zero;
        txtGuide.gameObject.size = CaptionSize;
        btnPause.gameObject.anchoredPosition = PauseAt;

        bottomRect.size = new Vector2(BarWidth, BottomBarHeight);
        bottomRect.anchoredPosition = new Vector2(0, -board.Y / 2 - BottomBarHeight / 2 + BottomOverlap);
        lightGo.anchoredPosition = new Vector2(ItemSlots[0], 0);
        removeGo.anchoredPosition = new Vector2(ItemSlots[1], 0);
        undoGo.anchoredPosition = new Vector2(ItemSlots[2], 0);
        btnTips.gameObject.anchoredPosition = new Vector2(ItemSlots[3], ItemY);
        labFreeGo.anchoredPosition = new Vector2(ItemSlots[3], ItemLabelY);
        cancelGo.anchoredPosition = new Vector2(-82, 0);
        cancelGo.size = new Vector2(500, BottomBarHeight);
        labRemoveTip.gameObject.size = new Vector2(RemoveTipWidth, 40);
        btnCancel.gameObject.scale = Vector2.One;
        FitRemoveTip();

        float canvasHeight = (UIManager.selfInstance?.canvas ?? Scene.root).size.Y;
        TopPanel? top = UIManager.selfInstance?.topPanel;
        top?.UpdateThemeBtn(bottomRect.anchoredPosition.Y + canvasHeight / 2 - ThemeButtonDrop);
    }

    private void ArrangeColumns(Vector2 board)
    {
        float side = room.X / 2 - board.X / 2 - WideGap;
        float colW = Math.Clamp(side - WideGap, WideColumnMin, WideColumnMax);
        float colX = board.X / 2 + WideGap + colW / 2;
        float colH = Scene.canvasSize.Y - 2 * WideMargin;

        // Left: pause at the top, the score (or the guide's caption) and the clock below it.
        topRect.size = new Vector2(colW, colH);
        topRect.anchoredPosition = new Vector2(-colX, 0);
        btnPause.gameObject.anchoredPosition = new Vector2(0, colH / 2 - Theme.SmallRoundButton / 2 - WideGap);
        labNow.gameObject.anchoredPosition = new Vector2(0, 90);
        labNow.gameObject.size = new Vector2(colW - Theme.Gap, ScoreSize.Y);
        txtGuide.gameObject.anchoredPosition = new Vector2(0, 90);
        txtGuide.gameObject.size = new Vector2(colW - Theme.Gap, 200);
        costTimeGo.anchoredPosition = new Vector2(0, -40);

        // Right: the three items, the tip button, then the theme and reward buttons, one under another.
        bottomRect.size = new Vector2(colW, colH);
        bottomRect.anchoredPosition = new Vector2(colX, 0);
        float y0 = WideSlot * 2.5f;
        lightGo.anchoredPosition = new Vector2(0, y0 - ItemY);
        removeGo.anchoredPosition = new Vector2(0, y0 - WideSlot - ItemY);
        undoGo.anchoredPosition = new Vector2(0, y0 - 2 * WideSlot - ItemY);
        float tipsY = y0 - 3 * WideSlot;
        btnTips.gameObject.anchoredPosition = new Vector2(0, tipsY);
        labFreeGo.anchoredPosition = new Vector2(0, tipsY + ItemLabelY - ItemY);
        // Remove mode's cancel takes the place of the three items it hides.
        cancelGo.size = new Vector2(colW, 2 * WideSlot);
        cancelGo.anchoredPosition = new Vector2(0, y0 - WideSlot - ItemY);
        // The column is narrower than the hint in most languages: two lines rather than a tiny one.
        labRemoveTip.gameObject.size = new Vector2(colW - Theme.Gap, 80);
        // The narrowest column is the button's own width: it keeps a margin to the window's edge.
        float cancelFit = MathF.Min(1f, (colW - 2 * Theme.Gap) / btnCancel.gameObject.size.X);
        btnCancel.gameObject.scale = new Vector2(cancelFit, cancelFit);
        FitRemoveTip();

        TopPanel? top = UIManager.selfInstance?.topPanel;
        // The top bar's groups hang from the canvas's bottom edge, their buttons a little below the group.
        float lift = Scene.canvasSize.Y / 2 - TopPanel.ButtonY;
        top?.PlaceGroups(new Vector2(colX, y0 - 4 * WideSlot + lift), new Vector2(colX, y0 - 5 * WideSlot + lift));
    }

    /// <summary>The window in the game screen's own units, as of the last arrangement.</summary>
    private Vector2 room = Scene.canvasSize;

    private static Sprite DisabledUndo(Palette p) => Sprite.Icon(Icons.Undo, p.buttonInk.WithAlpha(0.3f));

    /// <summary>
    /// An item: a round button ("btn" + Name) with its name below and a counter badge (or a video
    /// badge) on its shoulder, grouped so the bar shows and hides them together.
    /// </summary>
    private static (Button, Label, SceneObject) ItemButtonOf(SceneObject bar, string name, string labelKey, string labelText, int icon, float x)
    {
        Palette p = Theme.palette;
        SceneObject group = Ui.Node(name + "Go", bar, new Vector2(x, 0), new Vector2(ItemButton + 40, BottomBarHeight));
        string buttonName = "btn" + char.ToUpperInvariant(name[0]) + name[1..];
        Button b = Ui.Button(buttonName, group, new Vector2(0, ItemY), new Vector2(ItemButton, ItemButton), ButtonLook.Round, icon);
        Ui.Text(labelKey, group, new Vector2(0, ItemLabelY), new Vector2(ItemLabelWidth, 36), labelText, Theme.TextSmall, p.softInk);
        SceneObject badge = Ui.Node("badge", b.gameObject, new Vector2(38, 38), new Vector2(44, 44));
        Ui.Image("bg", badge, Vector2.Zero, badge.size, Sprite.circle, p.accent);
        Label count = Ui.Text("count", badge, Vector2.Zero, new Vector2(40, 36), "0", Theme.TextSmall, Color.black, FontStyle.Bold);
        SceneObject video = Ui.Node("video", b.gameObject, new Vector2(38, 38), new Vector2(44, 44));
        Ui.Image("bg", video, Vector2.Zero, video.size, Sprite.circle, p.badge);
        Ui.Icon("icon", video, Vector2.Zero, 22, Icons.VideoCamera, Color.white);
        video.SetActive(false);
        return (b, count, video);
    }
}
