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
    private static readonly Color Ink = Color.Hex("#F4F1EA");
    private static readonly Color SoftInk = Color.Hex("#AEB6C8");
    private static readonly Color Card = Color.Hex("#2E3A52");
    private static readonly Color Accent = Color.Hex("#FFB627");

    public static SceneObject Build(SceneObject root)
    {
        var page = Make("Showcase", root, Vector2.Zero, new Vector2(720, 1280));
        Picture(page, Sprite.Gradient(Color.Hex("#161C2A")), Color.Hex("#27324A"));

        Text(Make("title", page, new Vector2(0, 560), new Vector2(640, 120)), "Quorble", 96, Ink, FontStyle.Bold);

        // Tiles: the face in the first level colours with their values, a ripple and a warning mark.
        string[] values = ["2", "4", "8", "16", "32", "64"];
        for (int i = 0; i < values.Length; i++)
        {
            var tile = Make("tile" + values[i], page, new Vector2(-264 + i * 96, 420), new Vector2(90, 90));
            Picture(tile, Sprite.hexagon, Res.LevelColor[i]);
            Text(tile, values[i], 40, Res.LevelLabelColor[i], FontStyle.Bold);
        }
        var ripple = Make("ripple", page, new Vector2(-264, 420), new Vector2(126, 126));
        Picture(ripple, Sprite.ripple, Res.LevelColor[0].WithAlpha(0.6f));
        var warn = Make("warning", page, new Vector2(300, 424), new Vector2(64, 64));
        Picture(warn, Sprite.warning, Color.Hex("#FF4D4D"));

        // Icons in a rounded tray.
        var tray = Make("icons", page, new Vector2(0, 290), new Vector2(660, 100));
        Picture(tray, Sprite.RoundedRect(24), Card);
        int[] icons = [0xF0EB, 0xF0E3, 0xF0E2, 0xF04C, 0xF013, 0xF091, 0xF064, 0xF005, 0xF028];
        for (int i = 0; i < icons.Length; i++)
            Picture(Make("icon" + i, tray, new Vector2(-288 + i * 72, 0), new Vector2(52, 52)), Sprite.Icon(icons[i]), i == 7 ? Accent : Ink);

        // Shapes: a card on a soft shadow, a circle, a bar track with its fill, a pill button.
        var shadow = Make("shadow", page, new Vector2(-230, 150), new Vector2(180, 110));
        Picture(shadow, Sprite.Shadow(22), Color.black.WithAlpha(0.55f));
        var card = Make("card", page, new Vector2(-230, 156), new Vector2(180, 110));
        Picture(card, Sprite.RoundedRect(22), Color.Hex("#F4F1EA"));
        Text(card, "Best", 36, Color.Hex("#1B1D26"), FontStyle.Regular);
        Picture(Make("circle", page, new Vector2(-40, 156), new Vector2(110, 110)), Sprite.circle, Res.LevelColor[2]);
        var track = Make("track", page, new Vector2(190, 186), new Vector2(240, 28));
        Picture(track, Sprite.bar, Card);
        Picture(Make("fill", page, new Vector2(190, 186), new Vector2(240, 28)), Sprite.bar, Res.LevelColor[3]).fillAmount = 0.62f;
        var pill = Make("pill", page, new Vector2(190, 122), new Vector2(240, 64));
        Picture(pill, Sprite.RoundedRect(32), Accent);
        Text(pill, "\uF04B  PLAY", 32, Color.Hex("#1B1D26"), FontStyle.Bold);
        var rect = Make("rect", page, new Vector2(0, 62), new Vector2(660, 4));
        Picture(rect, Sprite.rect, SoftInk.WithAlpha(0.35f));

        // One label per script, all from the language table's own texts.
        string[] scripts = ["Best 1,536 - NEW BEST!", "ПОТРЯСАЮЩЕ! Рекорд", "すごい！ ベスト", "대단해요! 최고", "太棒了！ 最高分"];
        for (int i = 0; i < scripts.Length; i++)
            Text(Make("script" + i, page, new Vector2(0, -10 - i * 66), new Vector2(660, 60)), scripts[i], 44, Ink, FontStyle.Regular);

        // Text sizes from 20 to 120 units.
        float[] sizes = [20, 32, 44, 64];
        float x = -330;
        foreach (float s in sizes)
        {
            float w = s * 2.6f;
            Text(Make("size" + s, page, new Vector2(x + w * 0.5f, -370), new Vector2(w, s * 1.3f)), "1536", s, SoftInk, FontStyle.Bold);
            x += w + 24;
        }
        Text(Make("size96", page, new Vector2(-150, -500), new Vector2(300, 130)), "4096", 96, Ink, FontStyle.Bold);
        Text(Make("size120", page, new Vector2(150, -510), new Vector2(330, 150)), "8K", 120, Accent, FontStyle.Bold);

        var foot = Make("foot", page, new Vector2(0, -600), new Vector2(660, 40));
        Text(foot, "20 / 32 / 44 / 64 / 96 / 120", 24, SoftInk, FontStyle.Regular);
        return page;
    }

    private static SceneObject Make(string name, SceneObject parent, Vector2 position, Vector2 size) =>
        new(name, parent) { anchoredPosition = position, size = size };

    private static Image Picture(SceneObject o, Sprite sprite, Color color)
    {
        Image img = o.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        img.raycastTarget = false;
        return img;
    }

    private static Label Text(SceneObject o, string text, float size, Color color, FontStyle style)
    {
        Label label = o.AddComponent<Label>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.style = style;
        return label;
    }
}
