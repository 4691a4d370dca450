using System.Collections.Concurrent;

namespace Spotters.Engine;

/// <summary>The one queue through which worker threads, HTTP completions and SDK callbacks reach the main thread.
/// Drained once a frame, before Update.</summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<WorkItem> _queue = new();
    private int _mainThreadId = Environment.CurrentManagedThreadId;
    private const int PollMilliseconds = 2;
    private int _awaited;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public int PendingCount => _queue.Count;

    /// <summary>
    /// Work running elsewhere (a request on the wire) that will post its completion here. A host that drives time
    /// itself can wait for it instead of running frames, so a reply's latency costs no game time.
    /// </summary>
    public int AwaitedCount => Volatile.Read(ref _awaited);

    /// <summary>Notes work that will end with <see cref="PostAwaited"/>.</summary>
    public void BeginAwaited() => Interlocked.Increment(ref _awaited);

    /// <summary>Queues the completion of work noted with <see cref="BeginAwaited"/>.</summary>
    public void PostAwaited(Action action)
    {
        // Queued before the count drops, so a waiter that sees 0 also sees the completion in the queue.
        Post(action);
        Interlocked.Decrement(ref _awaited);
    }

    /// <summary>
    /// Runs <paramref name="work"/> on a worker as work noted with <see cref="BeginAwaited"/>, so a host that drives
    /// time itself waits for it rather than running frames past it; the caller polls the task from its frames.
    /// </summary>
    public Task<T> RunAwaited<T>(Func<T> work)
    {
        BeginAwaited();
        var task = Task.Run(work);
        _ = task.ContinueWith(_ => PostAwaited(static () => { }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(new WorkItem(static s => ((Action)s!)(), action));
    }

    public void Post(SendOrPostCallback callback, object? state) => _queue.Enqueue(new WorkItem(callback, state));

    /// <summary>
    /// For a quit only: runs queued work as it arrives until <paramref name="done"/> holds or <paramref name="limit"/>
    /// of real time has passed; true when done. No frames run meanwhile.
    /// </summary>
    public bool DrainUntil(Func<bool> done, TimeSpan limit)
    {
        ArgumentNullException.ThrowIfNull(done);
        using var deadline = new CancellationTokenSource(limit);
        while (true)
        {
            Drain();
            if (done())
                return true;
            if (deadline.IsCancellationRequested)
                return false;
            if (_queue.IsEmpty)
                deadline.Token.WaitHandle.WaitOne(PollMilliseconds);
        }
    }

    /// <summary>Runs now when already on the main thread, otherwise queues.</summary>
    public void RunOrPost(Action action)
    {
        if (IsMainThread)
            action();
        else
            Post(action);
    }

    internal void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next frame.</summary>
    public void Drain()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            using var timed = FrameProbe.Section("queued", item.State as Delegate ?? (object)item.Callback);
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                Log.Exception(e, "[MainThread] queued work");
            }
        }
    }

    private readonly record struct WorkItem(SendOrPostCallback Callback, object? State);
}
