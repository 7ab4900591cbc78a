using System.Numerics;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>Layout steps the pause, settings and result screens share.</summary>
public static class PanelLayout
{
    /// <summary>Space between a button's icon and its label.</summary>
    public const float IconGap = 14f;

    /// <summary>
    /// Gives the label of an icon-and-label button the room between the icon and the button's right
    /// end (less <paramref name="rightInset"/>), so a long translation shrinks instead of touching the icon.
    /// </summary>
    public static Label LabelBesideIcon(Button b, string labelKey, float rightInset, TextAlign align = TextAlign.Center)
    {
        SceneObject o = b.gameObject;
        SceneObject icon = o.Find("icon")!;
        SceneObject label = o.Find(labelKey)!;
        float left = icon.anchoredPosition.X + icon.size.X / 2 + IconGap;
        float right = o.size.X / 2 - rightInset;
        label.size = new Vector2(right - left, label.size.Y);
        label.anchoredPosition = new Vector2((left + right) / 2, label.anchoredPosition.Y);
        Label text = label.GetComponent<Label>()!;
        text.alignment = align;
        return text;
    }

    /// <summary>Marks tab <paramref name="chosen"/> of a row of tabs in the accent colour and the others as plain buttons.</summary>
    public static void MarkTabs(Image[] fills, Label[] labels, int chosen)
    {
        Palette p = Theme.palette;
        for (int i = 0; i < fills.Length; i++)
        {
            bool on = i == chosen;
            fills[i].color = on ? p.accent : p.button;
            labels[i].color = on ? p.accentInk : p.buttonInk;
        }
    }

    /// <summary>
    /// A one-line text as two lines, broken at the space nearest its middle, for a box too narrow for
    /// it in one; a text without a space (or already on two lines) stays as it is.
    /// </summary>
    public static string InTwoLines(string text)
    {
        if (text.Contains('\n')) return text;
        int middle = text.Length / 2, best = -1;
        for (int i = 0; i < text.Length; i++)
            if (text[i] == ' ' && (best < 0 || Math.Abs(i - middle) < Math.Abs(best - middle))) best = i;
        return best <= 0 || best == text.Length - 1 ? text : string.Concat(text.AsSpan(0, best), "\n", text.AsSpan(best + 1));
    }
}
