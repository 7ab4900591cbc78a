using System.Numerics;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// The keyboard's and the pad's place among the buttons: Tab and Shift+Tab go through every button
/// a click could reach now (top to bottom, left to right), the arrows to the nearest one that way,
/// Enter and Space press it. A dark rim under a white line around the button, above everything;
/// it hides when the pointer is used and comes back where it was with the next key.
/// </summary>
public sealed class FocusRing : Component
{
    private const float RimWidth = 13f, CoreWidth = 6f, Gap = 7f;
    private static readonly Color Rim = new(0.06f, 0.06f, 0.08f, 0.9f);

    private readonly SceneObject[] rims = new SceneObject[4];
    private readonly SceneObject[] cores = new SceneObject[4];
    private readonly List<Button> reachable = new(64);
    private static readonly Comparison<Button> readingOrder = ReadingOrder;

    private sealed class RunState
    {
        public FocusRing? instance;
    }

    private static RunState runState => EngineRun.Current.Part<RunState>();

    public static FocusRing? instance => runState.instance;

    /// <summary>The button with the ring, while the ring shows.</summary>
    public Button? target
    {
        get => targetButton;
        private set
        {
            targetButton = value;
            UiFocus.target = value;
        }
    }

    private Button? targetButton;

    public bool shown => target != null;

    public static FocusRing Build(SceneObject parent)
    {
        SceneObject root = Ui.Node("FocusRing", parent, Vector2.Zero, Vector2.Zero);
        FocusRing ring = root.AddComponent<FocusRing>();
        for (int i = 0; i < 4; i++) ring.rims[i] = Ui.Image("rim" + i, root, Vector2.Zero, Vector2.Zero, Sprite.bar, Rim).gameObject;
        for (int i = 0; i < 4; i++) ring.cores[i] = Ui.Image("core" + i, root, Vector2.Zero, Vector2.Zero, Sprite.bar, Color.white).gameObject;
        ring.ShowBars(false);
        runState.instance = ring;
        return ring;
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(runState.instance, this)) runState.instance = null;
    }

    /// <summary>Tab (+1) or Shift+Tab (−1): the next reachable button in reading order; false when there is none.</summary>
    public bool Step(int direction)
    {
        Collect();
        if (reachable.Count == 0) return Hide();
        int at = target == null ? -1 : reachable.IndexOf(target);
        Button? beyond = target == null ? null : FrontPanel()?.FocusBeyond(target, direction);
        if (beyond != null) return Focus(beyond);
        int next;
        if (at < 0) next = target == null ? StartIndex(direction) : (direction > 0 ? 0 : reachable.Count - 1);
        else
        {
            next = at + direction;
            // Off either end the game screen gives the keys back to its board.
            if ((next < 0 || next >= reachable.Count) && FrontPanel() is { hasBoardStop: true }) return Hide();
            // Going round, a list that scrolls starts again at its first row rather than where it was left.
            if ((next < 0 || next >= reachable.Count) && FrontPanel()?.FocusRound(direction) is Button round) return Focus(round);
            next = (next % reachable.Count + reachable.Count) % reachable.Count;
        }
        return Focus(reachable[next]);
    }

    /// <summary>An arrow: the nearest reachable button that way, or the ring's first place when it was hidden.</summary>
    public bool Move(Vector2 way)
    {
        Collect();
        if (reachable.Count == 0) return Hide();
        if (target == null || reachable.IndexOf(target) < 0) return Focus(reachable[StartIndex(1)]);
        Button? beyond = FrontPanel()?.FocusBeyond(target, way.Y > 0.5f ? -1 : way.Y < -0.5f ? 1 : 0);
        if (beyond != null && way.X == 0) return Focus(beyond);
        Vector2 from = CentreOf(target);
        Button? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < reachable.Count; i++)
        {
            Button b = reachable[i];
            if (ReferenceEquals(b, target)) continue;
            Vector2 d = CentreOf(b) - from;
            float along = Vector2.Dot(d, way);
            if (along <= 1f) continue;
            float across = MathF.Abs(way.X * d.Y - way.Y * d.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best == null || Focus(best);
    }

    /// <summary>Enter or Space: presses the button with the ring; false when the ring is not on a button a click would reach.</summary>
    public bool Press()
    {
        Button? b = target;
        if (b == null || !Reachable(b)) return false;
        b.Click();
        return true;
    }

    public bool Hide()
    {
        target = null;
        ShowBars(false);
        return false;
    }

    /// <summary>The ring on <paramref name="b"/> (tests, and a screen that keeps it where the player left it).</summary>
    public bool Focus(Button b)
    {
        target = b;
        ShowBars(true);
        Place();
        return true;
    }

    protected internal override void Update(float dt)
    {
        if (target == null) return;
        // The pointer took over, or the button went away: the ring hides until the next key.
        if (Input.mouseDown)
        {
            Hide();
            return;
        }
        if (!target.isActiveAndEnabled || !target.gameObject.activeInHierarchy)
        {
            // A switch shows its other face in the same place: the ring stays on the switch.
            Button? other = StandIn(target);
            if (other == null)
            {
                Hide();
                return;
            }
            target = other;
        }
        // A screen or popup came over the button: the ring is not left drawn on top of it.
        if (!Reachable(target))
        {
            Hide();
            return;
        }
        Place();
    }

    private static Button? StandIn(Button gone)
    {
        SceneObject o = gone.gameObject;
        SceneObject? parent = o.parent;
        if (parent == null || !parent.activeInHierarchy) return null;
        for (int i = 0; i < parent.childCount; i++)
        {
            SceneObject c = parent.GetChild(i);
            if (ReferenceEquals(c, o) || !c.activeSelf || c.anchoredPosition != o.anchoredPosition) continue;
            Button? b = c.GetComponent<Button>();
            if (b != null && b.enabled && b.interactable) return b;
        }
        return null;
    }

    private int StartIndex(int direction)
    {
        Button? primary = FrontPanel()?.primary;
        if (primary != null)
        {
            int i = reachable.IndexOf(primary);
            if (i >= 0) return i;
        }
        return direction > 0 ? 0 : reachable.Count - 1;
    }

    private static BasePanel? FrontPanel() => KeyBoardListener.FrontPanel();

    /// <summary>Every shown button that a click at its centre would press, in reading order.</summary>
    private void Collect()
    {
        reachable.Clear();
        Gather(Scene.root);
        for (int i = reachable.Count - 1; i >= 0; i--)
            if (!Reachable(reachable[i])) reachable.RemoveAt(i);
        reachable.Sort(readingOrder);
    }

    private void Gather(SceneObject o)
    {
        if (!o.activeSelf || ReferenceEquals(o, gameObject)) return;
        IReadOnlyList<Component> comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button b && b.enabled && b.interactable) reachable.Add(b);
        for (int i = 0; i < o.childCount; i++) Gather(o.GetChild(i));
    }

    private static bool Reachable(Button b) =>
        b.isActiveAndEnabled && b.interactable && b.gameObject.activeInHierarchy &&
        UiRaycaster.ButtonOf(UiRaycaster.HitAt(Screen.CanvasToScreen(CentreOf(b)))) == b;

    private static Vector2 CentreOf(Button b) => b.gameObject.LocalToWorldPoint(Vector2.Zero);

    // Rows first (a row is buttons whose centres lie within half a button of each other), then left to right.
    private static int ReadingOrder(Button a, Button b)
    {
        Vector2 pa = CentreOf(a), pb = CentreOf(b);
        float rowTolerance = MathF.Min(a.gameObject.size.Y, b.gameObject.size.Y) * 0.5f;
        if (MathF.Abs(pa.Y - pb.Y) > rowTolerance) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    }

    private void Place()
    {
        if (target == null) return;
        SceneObject o = target.gameObject;
        Vector2 half = o.size * 0.5f;
        Vector2 a = o.LocalToWorldPoint(-half), c = o.LocalToWorldPoint(half);
        Vector2 min = Vector2.Min(a, c) - new Vector2(Gap), max = Vector2.Max(a, c) + new Vector2(Gap);
        Vector2 mid = (min + max) * 0.5f;
        gameObject.anchoredPosition = Vector2.Zero;
        Vector2 size = max - min;
        Side(0, new Vector2(mid.X, max.Y), new Vector2(size.X, 0));
        Side(1, new Vector2(mid.X, min.Y), new Vector2(size.X, 0));
        Side(2, new Vector2(min.X, mid.Y), new Vector2(0, size.Y));
        Side(3, new Vector2(max.X, mid.Y), new Vector2(0, size.Y));
    }

    private void Side(int i, Vector2 at, Vector2 span)
    {
        Vector2 rim = span.X > 0 ? new Vector2(span.X + RimWidth, RimWidth) : new Vector2(RimWidth, span.Y + RimWidth);
        Vector2 core = span.X > 0 ? new Vector2(span.X + CoreWidth, CoreWidth) : new Vector2(CoreWidth, span.Y + CoreWidth);
        rims[i].anchoredPosition = at;
        rims[i].size = rim;
        cores[i].anchoredPosition = at;
        cores[i].size = core;
    }

    private void ShowBars(bool on)
    {
        for (int i = 0; i < 4; i++)
        {
            if (rims[i].activeSelf != on) rims[i].SetActive(on);
            if (cores[i].activeSelf != on) cores[i].SetActive(on);
        }
    }
}
