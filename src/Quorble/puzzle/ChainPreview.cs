using System.Numerics;
using Quorble.Platform;

namespace Quorble.Puzzle;

/// <summary>
/// What the chain would become: a small tile of the merged value on the chain end's top edge,
/// shown from the second tile on, whether the chain is dragged, clicked or built by keys.
/// </summary>
public sealed class ChainPreview : Component
{
    private static readonly Color Rim = new(0.06f, 0.06f, 0.08f, 0.85f);

    private Image face = null!;
    private Image rim = null!;
    private Label label = null!;
    private int shownLevel = -1;
    private float builtFor = -1f;

    public static ChainPreview Build(SceneObject parent)
    {
        SceneObject root = Ui.Node("chainPreview", parent, Vector2.Zero, Vector2.Zero);
        ChainPreview v = root.AddComponent<ChainPreview>();
        v.rim = Ui.Image("rim", root, Vector2.Zero, Vector2.Zero, Sprite.hexagon, Rim);
        v.face = Ui.Image("face", root, Vector2.Zero, Vector2.Zero, Sprite.hexagon, Color.white);
        v.label = Ui.Text("value", root, Vector2.Zero, Vector2.Zero, "", Theme.TextBody, Color.white, FontStyle.Bold);
        v.label.autoShrink = true;
        root.SetActive(false);
        return v;
    }

    /// <summary>Shows <paramref name="level"/> beside the chain end at <paramref name="end"/>; the label changes only with the level.</summary>
    public void Show(int level, Vector2 end, float cellWidth)
    {
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        if (cellWidth != builtFor) Size(cellWidth);
        gameObject.anchoredPosition = end + new Vector2(0f, cellWidth * 0.56f);
        if (level == shownLevel) return;
        shownLevel = level;
        face.color = DotLevels.ColorOf(level);
        label.color = DotLevels.LabelColorOf(level);
        label.text = DotLevels.LabelOf(level);
    }

    public void Hide()
    {
        // The theme may change while it is hidden: the next show paints afresh.
        shownLevel = -1;
        if (gameObject.activeSelf) gameObject.SetActive(false);
    }

    private void Size(float cellWidth)
    {
        builtFor = cellWidth;
        Vector2 f = PuzzleTemplates.FaceSize(cellWidth) * 0.5f;
        face.gameObject.size = f;
        rim.gameObject.size = f + new Vector2(8f, 8f * 0.866f);
        label.gameObject.size = new Vector2(f.X * 0.74f, f.Y * 0.62f);
        label.fontSize = MathF.Round(cellWidth * 0.24f);
    }
}
