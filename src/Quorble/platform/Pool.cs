using System.Collections;

namespace Quorble.Platform;

/// <summary>
/// Objects kept for reuse, so that play does not allocate: the one that waited longest is handed
/// out first, and a new one is made only when none waits. The maker is a static lambda (with the
/// state it needs passed in), so taking allocates nothing but what the maker makes.
/// </summary>
public sealed class Pool<T> : IEnumerable<T> where T : class
{
    private readonly Queue<T> waiting = new();

    public int Count => waiting.Count;

    public T Take(Func<T> make) => waiting.Count > 0 ? waiting.Dequeue() : make();

    public T Take<TState>(TState state, Func<TState, T> make) => waiting.Count > 0 ? waiting.Dequeue() : make(state);

    public void Put(T item) => waiting.Enqueue(item);

    public void Clear() => waiting.Clear();

    public Queue<T>.Enumerator GetEnumerator() => waiting.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
