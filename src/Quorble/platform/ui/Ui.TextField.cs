using System.Numerics;

namespace Quorble.Platform;

public static partial class Ui
{
    /// <summary>
    /// A one-line text field on a dark inset: its placeholder (named <paramref name="placeholderKey"/>,
    /// relabelled as any label), a thin frame that lights up while it has the keys, the text clipped to
    /// the box, the selection and the caret. The returned field's object is the one to click.
    /// </summary>
    public static TextField TextField(string name, SceneObject parent, Vector2 pos, Vector2 size, string placeholderKey,
        string placeholderText, float fontSize = Theme.TextBody, int maxLength = Quorble.Rules.DisplayNameRule.MaxLength)
    {
        Palette p = Theme.palette;
        SceneObject o = Node(name, parent, pos, size);
        const float border = 3f;
        Image frame = Image("frame", o, Vector2.Zero, size, Sprite.RoundedRect(Theme.RadiusSmall + border), p.softInk.WithAlpha(0.5f));
        Box("bg", o, Vector2.Zero, size - new Vector2(2 * border), p.backdropBottom, Theme.RadiusSmall);
        // The whole box takes the click, and the focus ring reaches it as it reaches a button.
        Picture(o, Sprite.none, Color.clear, catchesPointer: true);
        Button button = o.AddComponent<Button>();
        button.pressedScale = 1f;
        button.liftsOnHover = false;

        var viewSize = new Vector2(size.X - 2 * Theme.Gap - 2 * border, size.Y - 2 * border);
        SceneObject view = Node("view", o, Vector2.Zero, viewSize);
        view.clipChildren = new ClipMargins(2, 2, 0, 0);
        Image selection = Box("selection", view, Vector2.Zero, new Vector2(0, fontSize * 1.25f), p.accent.WithAlpha(0.35f), 4f);
        selection.gameObject.SetActive(false);
        Label text = Text("text", view, Vector2.Zero, viewSize, "", fontSize, p.ink, align: TextAlign.Left);
        text.autoShrink = false;
        Label hint = Text(placeholderKey, view, Vector2.Zero, viewSize, placeholderText, fontSize, p.softInk, align: TextAlign.Left);
        Image caret = Image("caret", view, Vector2.Zero, new Vector2(3f, fontSize * 1.2f), Sprite.rect, p.accent);
        caret.gameObject.SetActive(false);

        TextField field = o.AddComponent<TextField>();
        field.fontSize = fontSize;
        field.edit.maxLength = maxLength;
        field.button = button;
        field.view = view;
        field.label = text;
        field.placeholder = hint;
        field.caretGo = caret.gameObject;
        field.selectionGo = selection.gameObject;
        field.frame = frame;
        button.onClick += field.OnClicked;
        return field;
    }
}
