using System.Collections;

namespace Quorble.Platform;

/// <summary>
/// Objects kept for reuse, so that play does not allocate: a new one is made only when none waits.
/// The board's tiles and links come back oldest first (they are shown in turn); the engine's own
/// objects newest first, still warm in the cache. The maker is a static lambda (with the state it
/// needs passed in), so taking allocates nothing but what the maker makes.
/// </summary>
public sealed class Pool<T> : IEnumerable<T> where T : class
{
    private T[] items = new T[8];
    private int head, count;
    private readonly bool newestFirst;

    public Pool(bool newestFirst = false) => this.newestFirst = newestFirst;

    public int Count => count;

    public T Take(Func<T> make) => count > 0 ? Next() : make();

    public T Take<TState>(TState state, Func<TState, T> make) => count > 0 ? Next() : make(state);

    public void Put(T item)
    {
        if (count == items.Length) Grow();
        items[(head + count) % items.Length] = item;
        count++;
    }

    public void Clear()
    {
        Array.Clear(items);
        head = count = 0;
    }

    private T Next()
    {
        count--;
        int at = newestFirst ? (head + count) % items.Length : head;
        T item = items[at];
        items[at] = null!;
        if (!newestFirst) head = (head + 1) % items.Length;
        return item;
    }

    private void Grow()
    {
        var bigger = new T[items.Length * 2];
        for (int i = 0; i < count; i++) bigger[i] = items[(head + i) % items.Length];
        items = bigger;
        head = 0;
    }

    /// <summary>Oldest first, allocation-free.</summary>
    public Enumerator GetEnumerator() => new(this);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(Pool<T> pool) : IEnumerator<T>
    {
        private int at = -1;
        public readonly T Current => pool.items[(pool.head + at) % pool.items.Length];
        readonly object IEnumerator.Current => Current;
        public bool MoveNext() => ++at < pool.count;
        public void Reset() => at = -1;
        public readonly void Dispose() { }
    }
}
