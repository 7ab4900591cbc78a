namespace Quorble.Puzzle;

/// <summary>Per-frame step of a shown tile or link; receives the frame's delta time.</summary>
public delegate void OnInvokeUpdate(float tim);

/// <summary>
/// The subscribers of the board's per-frame broadcast, called in subscription order. A pass runs over
/// the list as it stood when it began, so a tile that hides itself mid-pass does not upset it.
/// No allocation once the snapshot buffer has grown to the board's size.
/// </summary>
public sealed class InvokeUpdateList
{
    private readonly List<OnInvokeUpdate> handlers = new();
    private OnInvokeUpdate[] snapshot = new OnInvokeUpdate[64];

    public int Count => handlers.Count;

    public void Add(OnInvokeUpdate handler) => handlers.Add(handler);

    public bool Remove(OnInvokeUpdate handler) => handlers.Remove(handler);

    public bool Contains(OnInvokeUpdate handler) => handlers.Contains(handler);

    public void Clear() => handlers.Clear();

    public void Invoke(float tim)
    {
        int n = handlers.Count;
        if (n == 0) return;
        if (snapshot.Length < n) snapshot = new OnInvokeUpdate[Math.Max(n, snapshot.Length * 2)];
        handlers.CopyTo(snapshot);
        for (int i = 0; i < n; i++)
        {
            OnInvokeUpdate h = snapshot[i];
            snapshot[i] = null!;
            h(tim);
        }
    }
}
