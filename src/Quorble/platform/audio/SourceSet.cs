namespace Quorble.Platform;

/// <summary>A source that keeps its own time, moved on once a frame.</summary>
public interface ITimedSource
{
    void Advance(float dt);
}

/// <summary>
/// A sound backend's sources: those handed out, advanced every frame, and the released ones, kept
/// for the next CreateSource so that playing sounds all day does not grow.
/// </summary>
public sealed class SourceSet<T> where T : class, ITimedSource
{
    private readonly List<T> live = new();
    private readonly Pool<T> free = new(newestFirst: true);

    /// <summary>Sources handed out and not yet released.</summary>
    public int Count => live.Count;

    public T Take<TState>(TState state, Func<TState, T> make)
    {
        T s = free.Take(state, make);
        live.Add(s);
        return s;
    }

    /// <summary>False when <paramref name="s"/> was released already: a second release changes nothing.</summary>
    public bool Release(T s)
    {
        if (!live.Remove(s)) return false;
        free.Put(s);
        return true;
    }

    public void Advance(float dt)
    {
        for (int i = 0; i < live.Count; i++) live[i].Advance(dt);
    }

    /// <summary>Hands every source, out or waiting, to <paramref name="each"/> once and forgets them all.</summary>
    public void Clear(Action<T> each)
    {
        foreach (T s in live) each(s);
        foreach (T s in free) each(s);
        live.Clear();
        free.Clear();
    }
}
