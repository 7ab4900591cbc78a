using System.Numerics;
using Quorble.Platform;

namespace Quorble.Puzzle;

/// <summary>
/// The keyboard's and the pad's place on the board: a six-sided outline around one cell, a dark
/// rim under a white core, so it reads over every tile colour and every theme's board.
/// </summary>
public sealed class FocusMarker : Component
{
    private const float RimWidth = 11f, CoreWidth = 5f;
    private static readonly Color Rim = new(0.06f, 0.06f, 0.08f, 0.9f);

    private readonly SceneObject[] rims = new SceneObject[HexGeometry.Directions];
    private readonly SceneObject[] cores = new SceneObject[HexGeometry.Directions];
    private float builtFor = -1f;

    public static FocusMarker Build(SceneObject parent)
    {
        SceneObject root = Ui.Node("focusMarker", parent, Vector2.Zero, Vector2.Zero);
        FocusMarker m = root.AddComponent<FocusMarker>();
        for (int i = 0; i < HexGeometry.Directions; i++)
            m.rims[i] = Ui.Image("rim" + i, root, Vector2.Zero, Vector2.Zero, Sprite.bar, Rim).gameObject;
        for (int i = 0; i < HexGeometry.Directions; i++)
            m.cores[i] = Ui.Image("core" + i, root, Vector2.Zero, Vector2.Zero, Sprite.bar, Color.white).gameObject;
        root.SetActive(false);
        return m;
    }

    /// <summary>Shows the outline on the cell centred at <paramref name="centre"/>, sized for the face of a tile.</summary>
    public void Show(Vector2 centre, float faceWidth)
    {
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        gameObject.anchoredPosition = centre;
        if (faceWidth != builtFor) Shape(faceWidth);
    }

    public void Hide()
    {
        if (gameObject.activeSelf) gameObject.SetActive(false);
    }

    // A flat-topped hexagon a little outside the face: each side a bar from corner to corner.
    private void Shape(float faceWidth)
    {
        builtFor = faceWidth;
        float r = faceWidth * 0.5f + RimWidth * 0.5f;
        for (int i = 0; i < HexGeometry.Directions; i++)
        {
            float mid = (30f + 60f * i) * (MathF.PI / 180f);
            Vector2 at = new Vector2(MathF.Cos(mid), MathF.Sin(mid)) * (r * 0.866f);
            float angle = 30f + 60f * i + 90f;
            Place(rims[i], at, angle, r + RimWidth * 0.6f, RimWidth);
            Place(cores[i], at, angle, r + CoreWidth * 0.6f, CoreWidth);
        }
    }

    private static void Place(SceneObject bar, Vector2 at, float angle, float length, float width)
    {
        bar.anchoredPosition = at;
        bar.rotation = angle;
        bar.size = new Vector2(length, width);
    }
}
