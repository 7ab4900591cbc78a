using System.Globalization;
using System.Numerics;
using Quorble.Platform;

namespace Quorble.Screens;

/// <summary>
/// A vertical scroll list that recycles a few item views over any number of data items: only the
/// window of indices in sight is placed, and a view is refilled only when it shows another index.
/// Item i sits i item heights below the top of the content.
/// </summary>
public sealed class ListView : Component
{
    public delegate void OnItemShow(SceneObject item, int index);

    /// <summary>Far out of sight: where unused item views wait.</summary>
    public const float Hidden = 1048575f;

    public SceneObject child = null!;
    public OnItemShow? onItemShow;
    public int maxNum;
    public int minAllShowIndex;
    public int maxAllShowIndex;
    public readonly List<SceneObject> childs = new();
    public ScrollView? sr;
    public int startIndex;
    public float childSize;
    public float viewSize;
    public float totalSize;

    private Action<float>? scrolled;

    public void Init(int startIndex, int dataNum, OnItemShow onItemShow)
    {
        Clear();
        child.SetActive(false);
        sr = gameObject.GetComponent<ScrollView>();
        scrolled ??= y => OnScrollValueChange(new Vector2(0, y));
        if (sr != null) sr.onValueChanged += scrolled;
        this.startIndex = startIndex;
        this.onItemShow += onItemShow;
        childSize = child.size.Y;
        viewSize = gameObject.size.Y;
        int views = childSize > 0 ? (int)MathF.Floor(viewSize / childSize) + 2 : 2;
        SceneObject parent = sr?.content ?? gameObject;
        for (int i = 0; i < views; i++)
        {
            SceneObject view = SceneObject.Instantiate(child, parent);
            view.anchoredPosition = child.anchoredPosition;
            view.scale = child.scale;
            view.SetActive(true);
            childs.Add(view);
        }
        ResetNum(dataNum);
        ScrollTo(startIndex);
    }

    public void ResetNum(int maxNum)
    {
        this.maxNum = maxNum;
        totalSize = childSize * maxNum;
        SceneObject? content = sr?.content;
        if (content != null) content.size = new Vector2(content.size.X, totalSize);
    }

    /// <summary>The scroll view reports its position: place the views for the indices now in sight.</summary>
    public void OnScrollValueChange(Vector2 pos)
    {
        float offset = (1f - pos.Y) * (totalSize - viewSize);
        int first = childSize > 0 ? (int)MathF.Floor(offset / childSize) : 0;
        if (first < 0) first = 0;
        int last = childSize > 0 ? (int)MathF.Floor((offset + viewSize) / childSize) : 0;
        minAllShowIndex = first;
        maxAllShowIndex = last;
        for (int i = 0; i < childs.Count; i++)
            childs[i].anchoredPosition = new Vector2(childs[i].anchoredPosition.X, Hidden);
        if (childs.Count == 0) return;
        for (int i = first; i <= last; i++)
        {
            if (i < 0 || i >= maxNum) continue;
            SceneObject view = childs[i % childs.Count];
            view.anchoredPosition = new Vector2(view.anchoredPosition.X, ItemY(i));
            string indexName = i.ToString(CultureInfo.InvariantCulture);
            if (view.name == indexName) continue;
            view.name = indexName;
            onItemShow?.Invoke(view, i);
        }
    }

    /// <summary>Every view is refilled; with an index other than -1 the list first scrolls to it.</summary>
    public void RefreshView(int index)
    {
        for (int i = 0; i < childs.Count; i++) childs[i].name = "";
        if (index != -1) ScrollTo(index);
        OnScrollValueChange(new Vector2(0, sr?.normalizedPosition ?? 1f));
    }

    public void Clear()
    {
        maxNum = 0;
        if (sr != null && scrolled != null) sr.onValueChanged -= scrolled;
        for (int i = 0; i < childs.Count; i++) SceneObject.Destroy(childs[i]);
        childs.Clear();
    }

    protected internal override void OnDestroy() => Clear();

    /// <summary>Centre of item i in the content, i item heights below its top edge.</summary>
    public float ItemY(int i)
    {
        float top = (sr?.content?.size.Y ?? totalSize) * 0.5f;
        return top - childSize * 0.5f - childSize * i;
    }

    private void ScrollTo(int index)
    {
        if (sr == null) return;
        float offset = MathF.Min(childSize * index, childSize + totalSize - viewSize);
        float overflow = totalSize - viewSize;
        sr.normalizedPosition = overflow > 0 ? 1f - offset / overflow : 1f;
    }

    protected override void AfterClone()
    {
        scrolled = null;
        onItemShow = null;
    }
}
