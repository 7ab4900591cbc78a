using System.Numerics;
using Quorble.Content;
using Quorble.Platform;

namespace Quorble.Puzzle;

/// <summary>
/// The tile and link templates, built in code and found by resource name. Each is built once and
/// lives outside the scene; the board clones it when its pool runs dry.
/// </summary>
public static class PuzzleTemplates
{
    /// <summary>
    /// The face is wider than the tile square: columns stand 0.75 of a full-tiling face apart, so at
    /// 1.22 the faces nearly interlock and leave a narrow, even gap (about 8 units) all round.
    /// </summary>
    public const float FaceScale = 1.22f;
    private const float HexHeightRatio = 0.866f;
    public const float LinkHeight = 20f;
    /// <summary>The link's light rim keeps it visible where it crosses a tile of its own colour.</summary>
    private const float LinkRim = 3f;
    private static readonly Color LinkRimColor = new(1f, 1f, 1f, 0.92f);
    public const float DefaultCell = 103.92f;
    /// <summary>The cue's marks, as parts of the tile's width: size, distance apart, centre below the value.</summary>
    private const float CueMark = 0.13f, CueStep = 0.185f, CueY = -0.31f;

    // What one run of the game keeps here; a new run starts from these values.
    private sealed class RunState
    {
        public Dictionary<string, SceneObject> built = new(StringComparer.Ordinal);
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    private static Dictionary<string, SceneObject> built => runState.built;

    /// <summary>The template named <paramref name="path"/>; unknown names are a programming error.</summary>
    public static SceneObject Load(string path)
    {
        if (built.TryGetValue(path, out SceneObject? template)) return template;
        template = path switch
        {
            Res.GAME_DOT => BuildDot(),
            Res.GAME_LINE => BuildLine(),
            _ => throw new ArgumentException("no puzzle template named " + path, nameof(path)),
        };
        built[path] = template;
        return template;
    }

    public static Vector2 FaceSize(float cellWidth)
    {
        float w = cellWidth * FaceScale;
        return new Vector2(w, w * HexHeightRatio);
    }

    /// <summary>Value label inside the face: bold, shrinking to fit "524K" on the narrowest tile.</summary>
    public static void LayoutLabel(Label label, float cellWidth)
    {
        Vector2 face = FaceSize(cellWidth);
        label.gameObject.size = new Vector2(face.X * 0.72f, face.Y * 0.6f);
        label.gameObject.anchoredPosition = Vector2.Zero;
        label.fontSize = MathF.Round(cellWidth * 0.4f);
    }

    /// <summary>
    /// The warning mark sits in the band between the number and the face's top edge, so the value
    /// the player is about to remove stays readable.
    /// </summary>
    public static void LayoutWarning(SceneObject warn, float cellWidth)
    {
        float s = cellWidth * 0.26f;
        warn.size = new Vector2(s, s);
        warn.anchoredPosition = new Vector2(0f, cellWidth * 0.36f);
    }

    /// <summary>
    /// The cue's first <paramref name="count"/> marks in a row centred in the band between the value
    /// and the face's lower edge, clear of the warning mark above the value.
    /// </summary>
    public static void LayoutCue(Image[] marks, int count, float cellWidth)
    {
        float s = cellWidth * CueMark, step = cellWidth * CueStep;
        float x0 = -(count - 1) * step * 0.5f;
        for (int i = 0; i < marks.Length && i < count; i++)
        {
            SceneObject m = marks[i].gameObject;
            m.size = new Vector2(s, s);
            m.anchoredPosition = new Vector2(x0 + i * step, cellWidth * CueY);
        }
    }

    /// <summary>The cue's marks on a tile (hidden until <see cref="ShowCue"/>), drawn over what is already there.</summary>
    public static Image[] BuildCue(SceneObject tile)
    {
        var cue = new Image[DotLevels.CueCounts];
        for (int i = 0; i < cue.Length; i++) cue[i] = AddImage(tile, CueNames[i], Sprite.Mark(MarkShape.Dot));
        return cue;
    }

    /// <summary>Shows the cue of <paramref name="level"/> in <paramref name="ink"/> (the value's ink); changes only what differs.</summary>
    public static void ShowCue(Image[] marks, int level, Color ink, float cellWidth)
    {
        int count = DotLevels.CueCount(level);
        Sprite mark = Sprite.Mark(DotLevels.CueShape(level));
        for (int i = 0; i < marks.Length; i++)
        {
            Image m = marks[i];
            bool shown = i < count;
            if (m.gameObject.activeSelf != shown) m.gameObject.SetActive(shown);
            if (!shown) continue;
            if (m.sprite != mark) m.sprite = mark;
            if (m.color != ink) m.color = ink;
        }
        LayoutCue(marks, count, cellWidth);
    }

    private static SceneObject BuildDot()
    {
        SceneObject root = SceneObject.CreateTemplate("GameDot");
        root.SetActive(false);
        root.size = new Vector2(DefaultCell, DefaultCell);

        Image wave = AddImage(root, "wave", Sprite.ripple);
        Image face = AddImage(root, "face", Sprite.hexagon);
        Image[] cue = BuildCue(root);

        Label label = Ui.Text("num", root, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, "", Theme.TextBody, Color.white, FontStyle.Bold);
        label.autoShrink = true;

        Image warn = AddImage(root, "warn", Sprite.warning);

        Dot dot = root.AddComponent<Dot>();
        dot.waveDot = wave;
        dot.imgDot = face;
        dot.labDot = label;
        dot.warnDot = warn;
        dot.cueMarks = cue;

        face.gameObject.size = FaceSize(DefaultCell);
        wave.gameObject.size = FaceSize(DefaultCell);
        LayoutLabel(label, DefaultCell);
        LayoutWarning(warn.gameObject, DefaultCell);
        wave.gameObject.SetActive(false);
        warn.gameObject.SetActive(false);
        return root;
    }

    private static SceneObject BuildLine()
    {
        SceneObject root = SceneObject.CreateTemplate("GameLine");
        root.SetActive(false);
        // A light rim under every link, then the coloured cores over all rims: joints merge cleanly.
        Image bar = AddImage(root, "bar", Sprite.bar);
        bar.color = LinkRimColor;
        Image core = Ui.Picture(bar.gameObject, Sprite.InsetBar(LinkRim), Color.white);
        core.layer = 1;
        bar.gameObject.size = new Vector2(0, LinkHeight);
        Line line = root.AddComponent<Line>();
        line.baseLineTran = bar.gameObject;
        line.baseLineImg = core;
        return root;
    }

    private static readonly string[] CueNames = ["cue0", "cue1", "cue2", "cue3"];

    // Board pictures never catch the pointer: the board reads it itself.
    private static Image AddImage(SceneObject parent, string name, Sprite sprite) =>
        Ui.Image(name, parent, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, sprite, Color.white);
}
