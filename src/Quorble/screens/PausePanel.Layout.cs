/*
 * Assembles the pause screen as a tree of scene objects and returns the panel component that
 * drives it. Build makes the root, lays a veil and a card on it, fills the card from top to
 * bottom, then attaches the component and hands it the buttons. Awake later hooks its handlers to
 * those fields, so a button added here does nothing until it is also assigned and subscribed.
 */
using System.Numerics;
using Quorble.Platform;

namespace Quorble.Screens;

public sealed partial class PausePanel
{
    private const float CardWidth = 580f, CardHeight = 840f;
    private const float WideButton = 480f;

    /// <summary>
    /// A veil over the whole game (the stopped board is not there to be studied) and a card with the
    /// title, resume, restart and home, and below them the settings and sound buttons.
    /// </summary>
    public static PausePanel Build(SceneObject parent)
    {
        Palette p = Theme.palette;
        SceneObject root = Ui.Node("PausePanel", parent, Vector2.Zero, Scene.canvasSize);
        // Hidden before anything is added, because Awake reads button fields that stay null until
        // the assignments at the end of this method.
        root.SetActive(false);
        Ui.Scrim("veil", root, p.veil);

        SceneObject card = Ui.Card("card", root, Vector2.Zero, new Vector2(CardWidth, CardHeight), p.card).gameObject.parent!;
        Ui.Icon("icon", card, new Vector2(0, 338), 44, Icons.Pause, p.softInk);
        Ui.Text("labPause", card, new Vector2(0, 268), new Vector2(CardWidth - 2 * Theme.Margin, 80), "Paused", Theme.TextLarge, p.cardInk, FontStyle.Bold);

        Button resume = Ui.Button("btnResume", card, new Vector2(0, 138), new Vector2(WideButton, Theme.ButtonHeight + 8),
            ButtonLook.Primary, Icons.Play, "labResume", "Resume", Theme.TextTitle).WithKey("Enter", "labResume", "Resume");
        Button restart = Ui.Button("btnRestart", card, new Vector2(0, 12), new Vector2(WideButton, Theme.ButtonHeight),
            ButtonLook.Secondary, Icons.Refresh, "labRestart", "Restart");
        Button home = Ui.Button("btnHome", card, new Vector2(0, -100), new Vector2(WideButton, Theme.ButtonHeight),
            ButtonLook.Secondary, Icons.Home, "labHome", "Home");

        // Offsets run from the card's centre, so its lower edge is at -840 / 2 = -420; the
        // captions, 40 high, end at -344.
        const float rowY = -238, labelY = -324, side = 110;
        var round = new Vector2(Theme.RoundButton, Theme.RoundButton);
        var labelSize = new Vector2(200, 40);
        Button setting = Ui.Button("btnSetting", card, new Vector2(-side, rowY), round, ButtonLook.Round, Icons.Cog);
        Ui.Text("labSetting", card, new Vector2(-side, labelY), labelSize, "Settings", Theme.TextSmall, p.softInk);
        Button soundOn = Ui.Button("soundOn", card, new Vector2(side, rowY), round, ButtonLook.Round, Icons.VolumeUp);
        Button soundOff = Ui.Button("soundOff", card, new Vector2(side, rowY), round, ButtonLook.Round, Icons.VolumeOff);
        // Both faces sit on the same spot, so only one may show; OnEnable and OnSoundSwitch call
        // ShowSoundFace to choose again from the sound setting.
        soundOff.gameObject.SetActive(false);
        Ui.Text("labSound", card, new Vector2(side, labelY), labelSize, "Sound", Theme.TextSmall, p.softInk);

        PausePanel panel = root.AddComponent<PausePanel>();
        panel.switchAnim = PanelMotion.Enter(root);
        panel.btnResume = resume;
        panel.btnRestart = restart;
        panel.btnHome = home;
        panel.btnSetting = setting;
        panel.btnSoundOn = soundOn;
        panel.btnSoundOff = soundOff;
        panel.soundOn = soundOn.gameObject;
        panel.soundOff = soundOff.gameObject;
        return panel;
    }
}
