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
}
