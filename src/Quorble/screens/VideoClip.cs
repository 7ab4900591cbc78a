using System.Numerics;
using Quorble.Content;
using Quorble.Platform;
using Quorble.Puzzle;

namespace Quorble.Screens;

/// <summary>
/// The desktop's five-second video: eleven tiles, 2, 2, 4 … 1024, pop onto a small board, a chain
/// runs through them with the game's chain sounds, and they merge into one 2048. Every frame is a
/// pure function of the clip time, so a seek shows the same picture as playing up to it.
/// </summary>
public sealed class VideoClip : Component
{
    public const float Length = 5f;
    public const int TileCount = 11;
    public const float CellHeight = 148f;
    /// <summary>The merged tile settles in the middle, this much larger.</summary>
    public const float FinalScale = 1.7f;

    private const float PopStart = 0.1f, PopStep = 0.05f, PopTime = 0.3f;
    private const float ChainStart = 0.9f, LinkStep = 0.24f, LinkGrow = 0.12f;
    private const float ReleaseAt = 3.35f, GlideTime = 0.35f;
    private const float MergeAt = ReleaseAt + GlideTime;
    private const float PulseTime = 0.4f, WaveTime = 0.6f, SettleTime = 0.5f;
    private const float TitleAt = 3.9f, TitleTime = 0.4f;
    private const int MergedLevel = TileCount - 1;

    // The snake path through a 4 × 3 board: each cell is the neighbour of the one before.
    private static readonly (int x, int y)[] path =
        [(0, 0), (1, 0), (2, 0), (3, 0), (3, 1), (2, 1), (1, 1), (0, 1), (0, 2), (1, 2), (2, 2)];

    public SceneObject[] tiles = new SceneObject[TileCount];
    public Image[] faces = new Image[TileCount];
    public Label[] values = new Label[TileCount];
    /// <summary>Each tile's level cue, as the board's tiles show it.</summary>
    public Image[][] levelCues = new Image[TileCount][];
    private float cellWidth;
    public SceneObject[] links = new SceneObject[TileCount - 1];
    public Image[] linkCores = new Image[TileCount - 1];
    public SceneObject hand = null!;
    public Image wave = null!;
    public SceneObject title = null!;
    private readonly Vector2[] centres = new Vector2[TileCount];
    private Vector2 finalCentre;

    private float shownTime = -1f;
    private int nextCue;

    // Sounds by clip time, in order: the press, every growth of the chain, the merge, the new tile.
    private static readonly (float time, string sound)[] cues = BuildCues();

    /// <summary>Level of tile <paramref name="i"/> before the merge: 2, 2, 4, 8 … 1024.</summary>
    public static int LevelOf(int i) => i == 0 ? 0 : i - 1;

    /// <summary>Shows the clip at <paramref name="t"/> seconds; sounds whose time was passed since the last call play once.</summary>
    public void Seek(float t, bool withSound = true)
    {
        if (t < shownTime) nextCue = 0;
        while (nextCue < cues.Length && cues[nextCue].time <= t)
        {
            if (withSound) AudioSystem.PlayOneShotEffect(cues[nextCue].sound);
            nextCue++;
        }
        shownTime = t;
        for (int i = 0; i < TileCount; i++) PoseTile(i, t);
        for (int i = 0; i < links.Length; i++) PoseLink(i, t);
        PoseHand(t);
        PoseWave(t);
        PoseTitle(t);
    }

    /// <summary>Back to the first frame, all sounds owed again.</summary>
    public void Rewind()
    {
        shownTime = -1f;
        nextCue = 0;
        Seek(0f, withSound: false);
        nextCue = 0;
        shownTime = -1f;
    }

    private static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;

    private static float Progress(float t, float start, float length) => Clamp01((t - start) / length);

    /// <summary>When tile <paramref name="i"/> joins the chain.</summary>
    private static float JoinTime(int i) => i == 0 ? ChainStart - LinkStep * 0.5f : ChainStart + LinkStep * (i - 1) + LinkGrow;

    private void PoseTile(int i, float t)
    {
        SceneObject o = tiles[i];
        float pop = Easing.Evaluate(Ease.BackOut, Progress(t, PopStart + PopStep * i, PopTime));
        float scale = pop;
        Vector2 pos = centres[i];
        float alpha = 1f;
        bool last = i == TileCount - 1;
        // A small bump when the chain reaches the tile.
        float join = Progress(t, JoinTime(i), 0.2f);
        if (join > 0 && join < 1) scale *= 1f + 0.12f * MathF.Sin(join * MathF.PI);
        if (!last && t >= ReleaseAt)
        {
            float g = Progress(t, ReleaseAt, GlideTime);
            float eased = g * g;
            pos = Vector2.Lerp(centres[i], centres[TileCount - 1], eased);
            scale *= 1f - 0.4f * eased;
            alpha = 1f - Progress(t, ReleaseAt + GlideTime * 0.6f, GlideTime * 0.4f);
        }
        int level = last && t >= MergeAt ? MergedLevel : LevelOf(i);
        if (last && t >= MergeAt)
        {
            float p = Progress(t, MergeAt, PulseTime);
            float settle = Easing.Evaluate(Ease.SineOut, Progress(t, MergeAt, SettleTime));
            pos = Vector2.Lerp(centres[i], finalCentre, settle);
            scale *= (1f + (FinalScale - 1f) * settle) * (1f + 0.3f * MathF.Sin(p * MathF.PI));
        }
        o.anchoredPosition = pos;
        o.scale = new Vector2(scale, scale);
        o.alpha = alpha;
        Color face = DotLevels.ColorOf(level);
        if (faces[i].color != face) faces[i].color = face;
        values[i].text = DotLevels.LabelOf(level);
        values[i].color = DotLevels.LabelColorOf(level);
        PuzzleTemplates.ShowCue(levelCues[i], level, values[i].color, cellWidth);
    }

    private void PoseLink(int i, float t)
    {
        SceneObject o = links[i];
        float start = ChainStart + LinkStep * i;
        float grow = Progress(t, start, LinkGrow);
        float fade = 1f - Progress(t, ReleaseAt, 0.15f);
        bool shown = grow > 0 && fade > 0;
        if (o.activeSelf != shown) o.SetActive(shown);
        if (!shown) return;
        Vector2 a = centres[i], b = Vector2.Lerp(centres[i], centres[i + 1], grow);
        Vector2 d = b - a;
        o.anchoredPosition = (a + b) * 0.5f;
        o.size = new Vector2(d.Length() + PuzzleTemplates.LinkHeight, PuzzleTemplates.LinkHeight);
        o.rotation = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        o.alpha = fade;
    }

    private void PoseHand(float t)
    {
        // The hand leads the chain: it rests on each tile as it joins and slides on to the next.
        float appear = Progress(t, ChainStart - 0.4f, 0.25f);
        float leave = Progress(t, ReleaseAt, 0.2f);
        float alpha = appear * (1f - leave);
        bool shown = alpha > 0;
        if (hand.activeSelf != shown) hand.SetActive(shown);
        if (!shown) return;
        Vector2 at = centres[0];
        for (int i = 0; i < links.Length; i++)
        {
            float grow = Progress(t, ChainStart + LinkStep * i, LinkGrow);
            if (grow <= 0) break;
            at = Vector2.Lerp(centres[i], centres[i + 1], Easing.Evaluate(Ease.SineOut, grow));
        }
        // The hand sits beside the clip, over its values too.
        hand.anchoredPosition = gameObject.anchoredPosition + at + new Vector2(22, -40);
        hand.alpha = alpha;
    }

    private void PoseWave(float t)
    {
        // Ripples keep leaving the new tile until the clip ends.
        float p = t < MergeAt ? 0f : ((t - MergeAt) % WaveTime) / WaveTime;
        bool shown = p > 0;
        if (wave.gameObject.activeSelf != shown) wave.gameObject.SetActive(shown);
        if (!shown) return;
        SceneObject merged = tiles[TileCount - 1];
        float s = merged.scale.X * (1f + 0.8f * Easing.Evaluate(Ease.SineOut, p));
        wave.gameObject.anchoredPosition = merged.anchoredPosition;
        wave.gameObject.scale = new Vector2(s, s);
        wave.color = DotLevels.ColorOf(MergedLevel).WithAlpha(1f - p);
    }

    private void PoseTitle(float t)
    {
        float p = Progress(t, TitleAt, TitleTime);
        bool shown = p > 0;
        if (title.activeSelf != shown) title.SetActive(shown);
        if (!shown) return;
        float s = Easing.Evaluate(Ease.BackOut, p);
        title.scale = new Vector2(s, s);
        title.alpha = Clamp01(p * 2f);
    }

    private static (float, string)[] BuildCues()
    {
        var list = new List<(float, string)> { (JoinTime(0), Res.DotSound(0)) };
        for (int i = 0; i < TileCount - 1; i++) list.Add((ChainStart + LinkStep * i, Res.DotSound(i + 2)));
        list.Add((ReleaseAt, Res.SFX_PAGE_FLIP));
        list.Add((MergeAt, Res.SFX_NEW_LEVEL));
        return list.ToArray();
    }

    /// <summary>The clip's picture: a small board of tiles, their links, the guide's hand, the merge ripple and the 2048 title.</summary>
    public static VideoClip Build(SceneObject parent, Vector2 pos)
    {
        Palette p = Theme.palette;
        float cellWidth = HexGeometry.CellWidthFor(CellHeight);
        Vector2 faceSize = PuzzleTemplates.FaceSize(cellWidth);
        SceneObject root = Ui.Node("clip", parent, pos, new Vector2(4 * cellWidth + faceSize.X, 3 * CellHeight + faceSize.Y));
        // Values over the links, as on the board.
        root.labelsOnTop = true;
        VideoClip clip = root.AddComponent<VideoClip>();
        clip.cellWidth = cellWidth;

        SceneObject tilesGroup = Ui.Node("tiles", root, Vector2.Zero, root.size);
        SceneObject linksGroup = Ui.Node("links", root, Vector2.Zero, root.size);
        for (int i = 0; i < TileCount; i++)
        {
            (int x, int y) = path[i];
            // Odd columns stand half a row higher, as on the board; the whole board is centred.
            clip.centres[i] = new Vector2((x - 1.5f) * cellWidth, (y - 1.25f) * CellHeight + ((x & 1) == 1 ? CellHeight * 0.5f : 0f));
            SceneObject tile = Ui.Node("tile" + i, tilesGroup, clip.centres[i], faceSize);
            int level = LevelOf(i);
            clip.faces[i] = Ui.Picture(tile, Sprite.hexagon, DotLevels.ColorOf(level));
            Label value = Ui.TextOn(tile, DotLevels.LabelOf(level), MathF.Round(cellWidth * 0.4f), DotLevels.LabelColorOf(level), FontStyle.Bold);
            clip.values[i] = value;
            clip.levelCues[i] = PuzzleTemplates.BuildCue(tile);
            PuzzleTemplates.ShowCue(clip.levelCues[i], level, value.color, cellWidth);
            clip.tiles[i] = tile;
        }
        Image wave = Ui.Image("wave", tilesGroup, clip.centres[TileCount - 1], faceSize, Sprite.ripple, DotLevels.ColorOf(MergedLevel));
        wave.gameObject.SetActive(false);
        clip.wave = wave;

        for (int i = 0; i < TileCount - 1; i++)
        {
            SceneObject link = Ui.Node("link" + i, linksGroup, Vector2.Zero, new Vector2(0, PuzzleTemplates.LinkHeight));
            Ui.Picture(link, Sprite.bar, p.ink);
            Image core = Ui.Picture(link, Sprite.InsetBar(3f), DotLevels.ColorOf(LevelOf(i + 1)));
            core.layer = 1;
            link.SetActive(false);
            clip.links[i] = link;
            clip.linkCores[i] = core;
        }

        clip.finalCentre = new Vector2(0, -CellHeight * 0.3f);
        SceneObject hand = Ui.Node("hand", parent, pos + clip.centres[0], new Vector2(84, 84));
        Ui.Image("shadow", hand, new Vector2(3, -4), new Vector2(86, 86), Sprite.Icon(Icons.HandPointer), p.shadow);
        Ui.Image("icon", hand, Vector2.Zero, new Vector2(84, 84), Sprite.Icon(Icons.HandPointer), p.ink);
        hand.SetActive(false);
        clip.hand = hand;

        var top = new Vector2(0, clip.finalCentre.Y + faceSize.Y * FinalScale * 0.5f + 110f);
        SceneObject title = Ui.Node("title", root, top, new Vector2(420, 120));
        Ui.TextOn(title, "2048", Theme.TextHuge, p.accent, FontStyle.Bold);
        title.SetActive(false);
        clip.title = title;
        clip.Rewind();
        return clip;
    }
}
