using System.Runtime.ExceptionServices;

namespace Quorble.Desktop;

/// <summary>
/// One piece of work on a thread of its own, and its result. Lighter than a task for the one job
/// the main thread hands off just before it opens the window: no scheduler or pool to set up there.
/// </summary>
public sealed class Worker<T> where T : class
{
    private readonly Thread thread;
    private readonly Func<T> work;
    private T? result;
    private ExceptionDispatchInfo? failure;

    public Worker(string name, Func<T> work)
    {
        this.work = work;
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    private void Run()
    {
        try { result = work(); }
        catch (Exception e) { failure = ExceptionDispatchInfo.Capture(e); }
    }

    /// <summary>Waits for the work; its exception, if it threw, is thrown here as it was.</summary>
    public T Result()
    {
        thread.Join();
        failure?.Throw();
        return result!;
    }
}
