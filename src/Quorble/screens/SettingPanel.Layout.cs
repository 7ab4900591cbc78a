using System.Numerics;
using Quorble.Platform;

namespace Quorble.Screens;

public sealed partial class SettingPanel
{
    private const float CardWidth = 600f, CardHeight = 1200f;
    // The rows between the title and close: as many as the window has room for, the rest scroll.
    private const float RowWidth = 520f, RowHeight = 64f, RowStep = 72f, FirstRowY = 378f, CloseY = -496f;
    // The card above its first row (icon and title) and below its last (close), and the fewest rows it
    // shows; thirteen rows fit a window of the canvas's own height.
    private const float CardTop = 160f, CardFoot = 150f, FewestRows = 3;
    private const float IconBelowTop = 56f, TitleBelowTop = 116f, CloseAboveBottom = 90f;
    private const float BarX = RowWidth / 2 + 18f, BarWidth = 6f, BarHitWidth = 28f;
    private const float SwitchWidth = 76f, SwitchHeight = 40f, Knob = 30f;
    // Row labels stop before the switch.
    private const float LabelInset = 28f, SwitchRoom = SwitchWidth + 20f;
    // The language row names the current choice at its right end.
    private const float ValueWidth = 200f, OnlineValueWidth = 130f;

    /// <summary>
    /// A veil (opened from the pause screen the board is still there behind it) and a card with the
    /// title, a list of rows (sound, language, text size, reminder or rate, leaderboard, like, follow,
    /// more games, chain by clicks, tile colours, reduce motion, statistics) that scrolls when the
    /// window has not room for all of them, and close.
    /// </summary>
    public static SettingPanel Build(SceneObject parent)
    {
        Palette p = Theme.palette;
        SceneObject root = Ui.Node("SettingPanel", parent, Vector2.Zero, Scene.canvasSize);
        root.SetActive(false);
        Ui.Scrim("veil", root, p.veil);

        SceneObject card = Ui.Card("card", root, Vector2.Zero, new Vector2(CardWidth, CardHeight), p.card).gameObject.parent!;
        Ui.Icon("icon", card, new Vector2(0, 529), 44, Icons.Cog, p.softInk);
        Ui.Text("labSetting", card, new Vector2(0, 465), new Vector2(CardWidth - 2 * Theme.Margin, 80), "Settings", Theme.TextLarge, p.cardInk, FontStyle.Bold);
        SceneObject rows = Ui.Node("rows", card, Vector2.Zero, new Vector2(RowWidth, RowStep));
        // The rows catch the pointer between them too, so the wheel scrolls them anywhere over the list.
        Ui.Picture(rows, Sprite.none, Color.clear, catchesPointer: true);

        Button soundOn = Row(card, "soundOn", 0, Icons.VolumeUp, "labSound", "Sound", switchOn: true);
        Button soundOff = Row(card, "soundOff", 0, Icons.VolumeOff, "labSound", "Sound", switchOn: false);
        soundOff.gameObject.SetActive(false);
        Button language = Row(card, "btnLanguage", 1, Icons.Globe, "labLanguage", "Language", value: true);
        // Next to the language, where a player who cannot read the small print finds it first: the
        // list takes its rows in the order they are made; the index only names the row's place
        // (faces of one switch share it), so each row needs one of its own.
        Button textSize = Row(card, "btnTextSize", 12, Icons.TextHeight, "labTextSize", "Text size", value: true);
        // The third row is the reminder switch on an Android phone and the rate button elsewhere.
        Button notifyOn = Row(card, "notfiOnGo", 2, Icons.Bell, "labNotification", "Daily reminder", switchOn: true);
        Button notifyOff = Row(card, "notfiOffGo", 2, Icons.BellSlash, "labNotification", "Daily reminder", switchOn: false);
        notifyOn.gameObject.SetActive(false);
        notifyOff.gameObject.SetActive(false);
        Button rate = Row(card, "rateGo", 2, Icons.Star, "labRate", "Rate us");
        Button rank = Row(card, "btnRank", 3, Icons.Trophy, "labRank", "Leaderboard");
        Button like = Row(card, "btnFbLike", 4, Icons.ThumbsUp, "labFbLike", "Like us");
        Button follow = Row(card, "btnTwitter", 5, Icons.Users, "labTwitter", "Follow us");
        Button more = Row(card, "btnMoreGame", 6, Icons.Gamepad, "labMoreGame", "More games");
        Button clicksOn = Row(card, "clicksOn", 7, Icons.Mouse, "labChainByClicks", "Chain by clicks", switchOn: true);
        Button clicksOff = Row(card, "clicksOff", 7, Icons.Mouse, "labChainByClicks", "Chain by clicks", switchOn: false);

        Button palette = Row(card, "btnPalette", 8, Icons.Adjust, "labPalette", "Colours", value: true);
        Button motionOn = Row(card, "motionReducedOn", 9, Icons.Tachometer, "labReduceMotion", "Reduce motion", switchOn: true);
        Button motionOff = Row(card, "motionReducedOff", 9, Icons.Tachometer, "labReduceMotion", "Reduce motion", switchOn: false);
        motionOn.gameObject.SetActive(false);
        // The statistics of the games kept on this computer.
        Button stats = Row(card, "btnStats", 10, Icons.BarChart, "labStats", "Statistics");
        // The online leaderboard: its state, and the way to an address when there is none.
        Button online = Row(card, "btnOnline", 11, Icons.Cloud, "labOnline", "Online leaderboard", value: true);
        Label onlineValue = online.gameObject.Find("value")!.GetComponent<Label>()!;
        online.gameObject.AddComponent<OnlineRowValue>().value = onlineValue;
        // Its name is long and its values short: the name gets more of the row.
        onlineValue.gameObject.size = new Vector2(OnlineValueWidth, onlineValue.gameObject.size.Y);
        onlineValue.gameObject.anchoredPosition = new Vector2(RowWidth / 2 - LabelInset - OnlineValueWidth / 2, 0);
        PanelLayout.LabelBesideIcon(online, "labOnline", LabelInset + OnlineValueWidth + 12f, TextAlign.Left);

        Button close = Ui.Button("btnClose", card, new Vector2(0, CloseY), new Vector2(RowWidth, Theme.ButtonHeight + 8),
            ButtonLook.Primary, Icons.Check, "labClose", "Close", Theme.TextTitle).WithKey("Esc", "labClose", "Close");
        Button bar = Ui.Button("scrollBar", card, new Vector2(BarX, 0), new Vector2(BarHitWidth, RowStep), ButtonLook.Flat);
        Ui.Box("track", bar.gameObject, Vector2.Zero, new Vector2(BarWidth, RowStep), p.button, BarWidth / 2);
        Image thumb = Ui.Box("thumb", bar.gameObject, Vector2.Zero, new Vector2(BarWidth, RowStep), p.softInk, BarWidth / 2);
        RowScroll scroll = rows.AddComponent<RowScroll>();
        scroll.step = RowStep;
        scroll.bar = bar;
        scroll.thumb = thumb.gameObject;

        SettingPanel panel = root.AddComponent<SettingPanel>();
        panel.switchAnim = PanelMotion.Enter(root);
        panel.btnClose = close;
        panel.btnSoundOn = soundOn;
        panel.btnSoundOff = soundOff;
        panel.soundOn = soundOn.gameObject;
        panel.soundOff = soundOff.gameObject;
        panel.btnNotifyOn = notifyOn;
        panel.btnNotifyOff = notifyOff;
        panel.notfiOnGo = notifyOn.gameObject;
        panel.notfiOffGo = notifyOff.gameObject;
        panel.btnRate = rate;
        panel.rateGo = rate.gameObject;
        panel.btnRank = rank;
        panel.btnFbLike = like;
        panel.btnTwitter = follow;
        panel.btnMoreGame = more;
        panel.btnStats = stats;
        panel.btnOnline = online;
        panel.btnLanguage = language;
        panel.btnClicksOn = clicksOn;
        panel.btnClicksOff = clicksOff;
        panel.labLangValue = language.gameObject.Find("value")!.GetComponent<Label>()!;
        panel.btnPalette = palette;
        panel.labPaletteValue = palette.gameObject.Find("value")!.GetComponent<Label>()!;
        panel.btnMotionReducedOn = motionOn;
        panel.btnMotionReducedOff = motionOff;
        panel.btnTextSize = textSize;
        panel.labTextSizeValue = textSize.gameObject.Find("value")!.GetComponent<Label>()!;
        panel.card = card;
        panel.rowScroll = scroll;
        FitToWindow.On(root, new Vector2(CardWidth + 24, CardTop + CardFoot + FewestRows * RowStep), panel.Reflow);
        return panel;
    }

    internal SceneObject card = null!;
    internal RowScroll rowScroll = null!;

    /// <summary>
    /// The card as tall as the window lets it be: every row when they fit, otherwise as many as
    /// there is room for (at least three) with the others a scroll away.
    /// </summary>
    internal void Reflow(Vector2 room)
    {
        int rows = rowScroll.LiveCount;
        float spare = room.Y - 2 * FitToWindow.Margin - CardTop - CardFoot;
        int shown = Math.Clamp((int)MathF.Floor(spare / RowStep), (int)FewestRows, Math.Max((int)FewestRows, rows));
        float height = CardTop + CardFoot + shown * RowStep;
        float top = height / 2;
        card.size = new Vector2(CardWidth, height);
        card.Find("body")!.size = card.size;
        card.Find("shadow")!.size = card.size + new Vector2(24, 24);
        card.Find("icon")!.anchoredPosition = new Vector2(0, top - IconBelowTop);
        card.Find("labSetting")!.anchoredPosition = new Vector2(0, top - TitleBelowTop);
        SceneObject list = rowScroll.gameObject;
        list.anchoredPosition = new Vector2(0, top - CardTop - shown * RowStep / 2);
        btnClose.gameObject.anchoredPosition = new Vector2(0, -top + CloseAboveBottom);
        rowScroll.Show(shown);
    }

    /// <summary>
    /// One row of the list: icon and label from the left; a switch shows its state at the right end
    /// (<paramref name="switchOn"/> given), in the accent colour when on; a row with a
    /// <paramref name="value"/> shows it there instead, in soft ink.
    /// </summary>
    private static Button Row(SceneObject card, string name, int index, int icon, string labelKey, string labelText, bool? switchOn = null,
        bool value = false)
    {
        Palette p = Theme.palette;
        // Each row has a place of its own in the list, which its faces (a switch's on and off) share.
        SceneObject rows = card.Find("rows")!;
        string placeName = "row" + index;
        SceneObject place = rows.Find(placeName) ?? Ui.Node(placeName, rows, new Vector2(0, FirstRowY - index * RowStep), new Vector2(RowWidth, RowStep));
        Button b = Ui.Button(name, place, Vector2.Zero, new Vector2(RowWidth, RowHeight),
            ButtonLook.Secondary, icon, labelKey, labelText);
        float valueRoom = value ? ValueWidth + 12f : 0f;
        PanelLayout.LabelBesideIcon(b, labelKey, switchOn == null ? LabelInset + valueRoom : LabelInset + SwitchRoom, TextAlign.Left);
        if (value)
            Ui.Text("value", b.gameObject, new Vector2(RowWidth / 2 - LabelInset - ValueWidth / 2, 0), new Vector2(ValueWidth, RowHeight * 0.7f), "",
                Theme.TextSmall + 4, p.softInk, align: TextAlign.Right);
        if (switchOn is bool on)
        {
            float x = RowWidth / 2 - 24 - SwitchWidth / 2;
            Ui.Box("track", b.gameObject, new Vector2(x, 0), new Vector2(SwitchWidth, SwitchHeight), on ? p.accent : p.card, SwitchHeight / 2);
            float knobX = x + (on ? 1 : -1) * (SwitchWidth - SwitchHeight) / 2;
            Ui.Image("knob", b.gameObject, new Vector2(knobX, 0), new Vector2(Knob, Knob), Sprite.circle, on ? p.accentInk : p.softInk);
        }
        return b;
    }
}
