using System.Numerics;
using Quorble.Content;
using Quorble.Platform;

namespace Quorble.Desktop;

/// <summary>
/// A test scene holding every kind of picture and a label in each script the game ships
/// (Latin, Cyrillic, Japanese kana, Korean Hangul, Chinese), plus a ramp of text sizes, so one
/// screenshot shows whether drawing is right. Shown by the hidden --showcase option.
/// </summary>
public static class ShowcaseScene
{
    private static Color Ink => Theme.palette.ink;
    private static Color SoftInk => Theme.palette.softInk;
    private static Color Card => Theme.palette.card;
    private static Color Accent => Theme.palette.accent;

    public static SceneObject Build(SceneObject root)
    {
        var page = Ui.Node("Showcase", root, Vector2.Zero, new Vector2(720, 1280));
        Ui.Picture(page, Sprite.Gradient(Theme.palette.backdropBottom), Theme.palette.backdropTop);

        Ui.TextOn(Ui.Node("title", page, new Vector2(0, 560), new Vector2(640, 120)), "Quorble", 96, Ink, FontStyle.Bold);

        // Tiles: the face in the first level colours with their values, a ripple and a warning mark.
        string[] values = ["2", "4", "8", "16", "32", "64"];
        for (int i = 0; i < values.Length; i++)
        {
            var tile = Ui.Node("tile" + values[i], page, new Vector2(-264 + i * 96, 420), new Vector2(90, 90));
            Ui.Picture(tile, Sprite.hexagon, Res.LevelColor[i]);
            Ui.TextOn(tile, values[i], 40, Res.LevelLabelColor[i], FontStyle.Bold);
        }
        var ripple = Ui.Node("ripple", page, new Vector2(-264, 420), new Vector2(126, 126));
        Ui.Picture(ripple, Sprite.ripple, Res.LevelColor[0].WithAlpha(0.6f));
        var warn = Ui.Node("warning", page, new Vector2(300, 424), new Vector2(64, 64));
        Ui.Picture(warn, Sprite.warning, Color.Hex("#FF4D4D"));

        // Icons in a rounded tray.
        var tray = Ui.Node("icons", page, new Vector2(0, 290), new Vector2(660, 100));
        Ui.Picture(tray, Sprite.RoundedRect(24), Card);
        int[] icons = [0xF0EB, 0xF0E3, 0xF0E2, 0xF04C, 0xF013, 0xF091, 0xF064, 0xF005, 0xF028];
        for (int i = 0; i < icons.Length; i++)
            Ui.Picture(Ui.Node("icon" + i, tray, new Vector2(-288 + i * 72, 0), new Vector2(52, 52)), Sprite.Icon(icons[i]), i == 7 ? Accent : Ink);

        // Shapes: a card on a soft shadow, a circle, a bar track with its fill, a pill button.
        var shadow = Ui.Node("shadow", page, new Vector2(-230, 150), new Vector2(180, 110));
        Ui.Picture(shadow, Sprite.Shadow(22), Color.black.WithAlpha(0.55f));
        var card = Ui.Node("card", page, new Vector2(-230, 156), new Vector2(180, 110));
        Ui.Picture(card, Sprite.RoundedRect(22), Ink);
        Ui.TextOn(card, "Best", 36, Theme.palette.accentInk, FontStyle.Regular);
        Ui.Picture(Ui.Node("circle", page, new Vector2(-40, 156), new Vector2(110, 110)), Sprite.circle, Res.LevelColor[2]);
        var track = Ui.Node("track", page, new Vector2(190, 186), new Vector2(240, 28));
        Ui.Picture(track, Sprite.bar, Card);
        Ui.Picture(Ui.Node("fill", page, new Vector2(190, 186), new Vector2(240, 28)), Sprite.bar, Res.LevelColor[3]).fillAmount = 0.62f;
        var pill = Ui.Node("pill", page, new Vector2(190, 122), new Vector2(240, 64));
        Ui.Picture(pill, Sprite.RoundedRect(32), Accent);
        Ui.TextOn(pill, "\uF04B  PLAY", 32, Theme.palette.accentInk, FontStyle.Bold);
        var rect = Ui.Node("rect", page, new Vector2(0, 62), new Vector2(660, 4));
        Ui.Picture(rect, Sprite.rect, SoftInk.WithAlpha(0.35f));

        // One label per script, all from the language table's own texts.
        string[] scripts = ["Best 1,536 - NEW BEST!", "ПОТРЯСАЮЩЕ! Рекорд", "すごい！ ベスト", "대단해요! 최고", "太棒了！ 最高分"];
        for (int i = 0; i < scripts.Length; i++)
            Ui.TextOn(Ui.Node("script" + i, page, new Vector2(0, -10 - i * 66), new Vector2(660, 60)), scripts[i], 44, Ink, FontStyle.Regular);

        // Text sizes from 20 to 120 units.
        float[] sizes = [20, 32, 44, 64];
        float x = -330;
        foreach (float s in sizes)
        {
            float w = s * 2.6f;
            Ui.TextOn(Ui.Node("size" + s, page, new Vector2(x + w * 0.5f, -370), new Vector2(w, s * 1.3f)), "1536", s, SoftInk, FontStyle.Bold);
            x += w + 24;
        }
        Ui.TextOn(Ui.Node("size96", page, new Vector2(-150, -500), new Vector2(300, 130)), "4096", 96, Ink, FontStyle.Bold);
        Ui.TextOn(Ui.Node("size120", page, new Vector2(150, -510), new Vector2(330, 150)), "8K", 120, Accent, FontStyle.Bold);

        var foot = Ui.Node("foot", page, new Vector2(0, -600), new Vector2(660, 40));
        Ui.TextOn(foot, "20 / 32 / 44 / 64 / 96 / 120", 24, SoftInk, FontStyle.Regular);
        return page;
    }
}
