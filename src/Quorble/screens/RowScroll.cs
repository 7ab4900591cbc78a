using System.Numerics;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// A column of rows shown as many at a time as the screen has room for: each child of this object is
/// one row's place (its faces inside, one shown), rows beyond the window are hidden so none takes a
/// click, and the wheel, a click on the bar and the focus ring bring the others into sight. A place
/// whose faces are all hidden (a row this platform does not have) takes no room.
/// </summary>
public sealed class RowScroll : Component
{
    /// <summary>From one row's centre to the next.</summary>
    public float step = 78f;
    /// <summary>The bar beside the rows (shown only when some are out of sight) and its thumb.</summary>
    public Button? bar;
    public SceneObject? thumb;
    public int first { get; private set; }
    public int visible { get; private set; } = int.MaxValue;
    private readonly List<SceneObject> places = new();
    private readonly List<SceneObject> withFace = new();

    /// <summary>The rows this screen has now.</summary>
    public int LiveCount
    {
        get
        {
            Collect();
            return withFace.Count;
        }
    }

    protected internal override void Awake()
    {
        if (bar != null) bar.onClick += OnBar;
    }

    /// <summary>Shows <paramref name="rows"/> rows at a time, the one at the top kept in sight where it can be.</summary>
    public void Show(int rows)
    {
        Collect();
        visible = Math.Max(1, rows);
        Place();
    }

    protected internal override void Update(float dt)
    {
        if (Input.scrollDelta == 0 || withFace.Count <= visible) return;
        if (!gameObject.HitsPointer() && !(bar != null && bar.gameObject.HitsPointer())) return;
        // Away from the player (positive) shows the rows above.
        ScrollTo(first - Math.Sign(Input.scrollDelta));
    }

    /// <summary>A page towards the click on the bar: up above the thumb, down below it.</summary>
    private void OnBar()
    {
        if (bar == null || thumb == null) return;
        float y = bar.gameObject.ScreenPointToLocal(Input.mousePosition).Y;
        int page = Math.Max(1, visible - 1);
        ScrollTo(y > thumb.anchoredPosition.Y ? first - page : first + page);
    }

    public void ScrollTo(int row)
    {
        int next = Math.Clamp(row, 0, Math.Max(0, withFace.Count - visible));
        if (next == first) return;
        first = next;
        Place();
    }

    /// <summary>The row after (+1) or before (−1) the one holding <paramref name="current"/>, scrolled into sight; null beyond either end or outside the rows.</summary>
    public Button? Beyond(Button current, int direction)
    {
        if (direction == 0) return null;
        Collect();
        int at = PlaceOf(current.gameObject);
        int next = at + Math.Sign(direction);
        if (at < 0 || next < 0 || next >= withFace.Count) return null;
        if (next < first) ScrollTo(next);
        else if (next >= first + visible) ScrollTo(next - visible + 1);
        return FaceOf(withFace[next]);
    }

    /// <summary>The first row (+1) or the last (−1), scrolled into sight.</summary>
    public Button? End(int direction)
    {
        Collect();
        if (withFace.Count == 0) return null;
        int at = direction > 0 ? 0 : withFace.Count - 1;
        ScrollTo(direction > 0 ? 0 : withFace.Count);
        return FaceOf(withFace[at]);
    }

    private int PlaceOf(SceneObject o)
    {
        for (SceneObject? p = o; p != null; p = p.parent)
            if (ReferenceEquals(p.parent, gameObject)) return withFace.IndexOf(p);
        return -1;
    }

    private static Button? FaceOf(SceneObject place)
    {
        for (int i = 0; i < place.childCount; i++)
        {
            SceneObject c = place.GetChild(i);
            if (c.activeSelf && c.GetComponent<Button>() is { enabled: true } b) return b;
        }
        return null;
    }

    /// <summary>The places in the order they were built (top first), and of those the ones with a face shown.</summary>
    private void Collect()
    {
        if (places.Count != gameObject.childCount)
        {
            places.Clear();
            for (int i = 0; i < gameObject.childCount; i++) places.Add(gameObject.GetChild(i));
        }
        withFace.Clear();
        for (int i = 0; i < places.Count; i++)
            if (FaceOf(places[i]) != null) withFace.Add(places[i]);
    }

    private void Place()
    {
        int shown = Math.Min(visible, withFace.Count);
        first = Math.Clamp(first, 0, Math.Max(0, withFace.Count - shown));
        gameObject.size = new Vector2(gameObject.size.X, shown * step);
        float top = (shown - 1) * step / 2;
        for (int i = 0; i < places.Count; i++)
        {
            SceneObject o = places[i];
            int slot = withFace.IndexOf(o) - first;
            bool inSight = slot >= 0 && slot < shown;
            if (o.activeSelf != inSight) o.SetActive(inSight);
            if (inSight) o.anchoredPosition = new Vector2(0, top - slot * step);
        }
        if (bar == null) return;
        bool scrolls = withFace.Count > shown;
        if (bar.gameObject.activeSelf != scrolls) bar.gameObject.SetActive(scrolls);
        if (!scrolls || thumb == null) return;
        float height = shown * step - 8f;
        bar.gameObject.size = new Vector2(bar.gameObject.size.X, height);
        bar.gameObject.anchoredPosition = new Vector2(bar.gameObject.anchoredPosition.X, gameObject.anchoredPosition.Y);
        SceneObject track = bar.gameObject.Find("track")!;
        track.size = new Vector2(track.size.X, height);
        float thumbHeight = height * shown / withFace.Count;
        thumb.size = new Vector2(thumb.size.X, thumbHeight);
        int lastFirst = Math.Max(1, withFace.Count - shown);
        thumb.anchoredPosition = new Vector2(0, (height - thumbHeight) / 2 - (height - thumbHeight) * first / lastFirst);
    }
}
