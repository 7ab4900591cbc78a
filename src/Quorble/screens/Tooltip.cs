using System.Numerics;
using Quorble.Content;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// A small label over a button that has a key or a name to show, after the pointer has rested on it a
/// moment: the button's name and its key ("Hint  L"), and under them the button's note where it has
/// one ("None left: ..."), in the player's language. Above everything, never in the way of the pointer.
/// </summary>
public sealed class Tooltip : Component
{
    public const float Delay = 0.6f;
    private const float Height = 52f, NoteLine = 32f, Pad = 22f, Gap = 14f, Edge = 8f;

    public Image box = null!;
    public Label label = null!;
    private Button? target;
    private float rested;
    private bool shown;

    public static Tooltip Build(SceneObject parent)
    {
        Palette p = Theme.palette;
        SceneObject root = Ui.Node("Tooltip", parent, Vector2.Zero, new Vector2(200, Height));
        Image box = Ui.Box("box", root, Vector2.Zero, root.size, p.cardInk, Height / 2);
        Label label = Ui.Text("text", root, Vector2.Zero, root.size, "", Theme.TextSmall, p.card);
        Tooltip t = root.AddComponent<Tooltip>();
        t.box = box;
        t.label = label;
        box.gameObject.SetActive(false);
        label.gameObject.SetActive(false);
        return t;
    }

    protected internal override void Update(float dt)
    {
        // The focus ring's button has the tip as the pointer's has.
        Button? over = FocusRing.instance?.target ?? Button.underPointer;
        if (!ReferenceEquals(over, target) || Input.mouseDown || Input.mouseHeld)
        {
            target = Input.mouseHeld ? null : over;
            rested = 0;
            Show(false);
            return;
        }
        if (target == null || (target.keyName == null && target.tipKey == null) || shown) return;
        rested += dt;
        if (rested >= Delay) ShowFor(target);
    }

    private void ShowFor(Button b)
    {
        string name = b.tipKey == null ? b.tipText : Localization.getLocalString(b.tipKey, b.tipText);
        string? key = Quorble.Platform.Pad.lastUsed ? PadNames.ForKey(b.keyName) : b.keyName;
        string line = OneLine(name) + (key == null ? "" : "  " + key);
        string? note = b.tipNote?.Invoke();
        float w = TextWidth(line, label.fontSize);
        float height = Height;
        if (note != null)
        {
            note = OneLine(note);
            w = MathF.Max(w, TextWidth(note, label.fontSize));
            line += "\n" + note;
            height += NoteLine;
        }
        label.text = line;
        w = MathF.Min(w + 2 * Pad, Screen.extent.X - 2 * Edge);
        SceneObject o = b.gameObject;
        Vector2 centre = o.LocalToWorldPoint(Vector2.Zero);
        float half = MathF.Abs(o.LocalToWorldPoint(new Vector2(0, o.size.Y / 2)).Y - centre.Y);
        Vector2 room = Screen.extent / 2;
        float x, y;
        if (Screen.landscape && MathF.Abs(centre.X) > room.X / 3)
        {
            // A button in a side column of a wide window: the tip stands beside it, towards the
            // middle, so it covers none of the buttons above and below.
            float halfW = MathF.Abs(o.LocalToWorldPoint(new Vector2(o.size.X / 2, 0)).X - centre.X);
            x = centre.X > 0 ? centre.X - halfW - Gap - w / 2 : centre.X + halfW + Gap + w / 2;
            y = Math.Clamp(centre.Y, -room.Y + Edge + height / 2, room.Y - Edge - height / 2);
        }
        else
        {
            y = centre.Y + half + Gap + height / 2;
            // No room above: below the button instead.
            if (y + height / 2 > room.Y - Edge) y = centre.Y - half - Gap - height / 2;
            x = centre.X;
        }
        x = Math.Clamp(x, -room.X + Edge + w / 2, room.X - Edge - w / 2);
        gameObject.anchoredPosition = new Vector2(x, y);
        box.gameObject.size = new Vector2(w, height);
        label.gameObject.size = new Vector2(w - Pad, height);
        Show(true);
    }

    private static string OneLine(string s) => s.Replace('\n', ' ').Replace("\\n", " ", StringComparison.Ordinal);

    private void Show(bool on)
    {
        if (shown == on) return;
        shown = on;
        box.gameObject.SetActive(on);
        label.gameObject.SetActive(on);
    }

    /// <summary>About how wide a line is: the wide CJK characters take a whole em, the others a little over half.</summary>
    private static float TextWidth(string s, float size)
    {
        float em = 0;
        foreach (char c in s) em += c >= '\u2E80' ? 1f : c == ' ' ? 0.3f : 0.56f;
        return em * size;
    }
}
