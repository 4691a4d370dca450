using System.Runtime.InteropServices;
using Spotters.Content.Formats;
using Spotters.Content.Pictures;

namespace Spotters.Server.Content;

/// <summary>
/// Draws the pool pictures of a tree whose configuration is already served, on threads of its own (never the shared
/// pool, where it would starve request handling and the game in the same process) at lowered priority, in the order
/// the levels need them. A picture asked for before its turn is drawn at once, for that request.
/// </summary>
public sealed partial class PictureDrawing : IDisposable
{
    private readonly IncrementalContent _tree;
    private readonly Lock _lock = new();
    private readonly Queue<PictureSpec> _queue = new();
    private readonly Dictionary<int, PictureSpec> _pool = [];
    private readonly Dictionary<int, TaskCompletionSource> _claimed = [];
    private readonly HashSet<int> _drawn = [];
    private readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Action<Exception> _report;
    private volatile bool _stopped;

    public PictureDrawing(IncrementalContent tree, int threads, Action<Exception> report)
    {
        _tree = tree;
        _report = report;
        foreach (var spec in tree.Order)
        {
            _pool[spec.Id] = spec;
            var (info, texture) = tree.FilesOf(spec.Id);
            if (File.Exists(info) && File.Exists(texture))
                _drawn.Add(spec.Id);
            else
                _queue.Enqueue(spec);
        }

        if (_drawn.Count == _pool.Count)
        {
            Finish();
            return;
        }

        for (var i = 0; i < threads; i++)
        {
            var thread = new Thread(Work) { IsBackground = true, Name = "picture drawing " + i, Priority = ThreadPriority.BelowNormal };
            thread.Start();
        }
    }

    /// <summary>At most half the cores draw, and never more than this: each drawing holds tens of MB.</summary>
    public const int MaxThreads = 2;

    public static int ThreadsFor(int cores) => Math.Clamp(cores / 2, 1, MaxThreads);

    /// <summary>Completes once every picture is drawn and the tree is marked complete.</summary>
    public Task Finished => _finished.Task;

    public int Drawn
    {
        get
        {
            lock (_lock)
                return _drawn.Count;
        }
    }

    /// <summary>Whether <paramref name="id"/> is a picture of this pool.</summary>
    public bool Holds(int id) => _pool.ContainsKey(id);

    /// <summary>Completes once picture <paramref name="id"/> is on disk; drawn now when no drawer has it yet.</summary>
    public Task DrawNowAsync(int id)
    {
        PictureSpec spec;
        TaskCompletionSource claim;
        lock (_lock)
        {
            if (_drawn.Contains(id) || !_pool.TryGetValue(id, out spec!))
                return Task.CompletedTask;
            if (_claimed.TryGetValue(id, out var running))
                return running.Task;
            claim = Claim(id);
        }

        // A request waits on it: normal priority, and a thread of its own so no drawer's queue stands in front.
        var thread = new Thread(() => Draw(spec, claim)) { IsBackground = true, Name = "picture drawing " + id };
        thread.Start();
        return claim.Task;
    }

    public void Dispose() => _stopped = true;

    private TaskCompletionSource Claim(int id)
    {
        var claim = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _claimed[id] = claim;
        return claim;
    }

    private void Work()
    {
        LowerThisThread();
        while (!_stopped)
        {
            PictureSpec? next = null;
            TaskCompletionSource? claim = null;
            lock (_lock)
            {
                while (_queue.TryDequeue(out var spec))
                {
                    if (_drawn.Contains(spec.Id) || _claimed.ContainsKey(spec.Id))
                        continue;
                    next = spec;
                    claim = Claim(spec.Id);
                    break;
                }
            }

            if (next is null)
                return;
            Draw(next, claim!);
        }
    }

    private void Draw(PictureSpec spec, TaskCompletionSource claim)
    {
        try
        {
            ContentBuilder.DrawPoolPicture(_tree, spec);
        }
        catch (Exception e)
        {
            // A thread of ours must not take the process down; the request sees the failure, a later one tries again.
            lock (_lock)
                _claimed.Remove(spec.Id);
            _report(e);
            claim.TrySetException(e);
            return;
        }

        bool all;
        lock (_lock)
        {
            _claimed.Remove(spec.Id);
            _drawn.Add(spec.Id);
            all = _drawn.Count == _pool.Count;
        }

        claim.TrySetResult();
        if (all)
            Finish();
    }

    private void Finish()
    {
        try
        {
            if (!_tree.Complete)
                ContentBuilder.FinishIncremental(_tree);
            _finished.TrySetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _report(e);
            _finished.TrySetException(e);
        }
    }

    // The thread's priority is a no-op on Linux for an unprivileged process; its nice value is not.
    internal static void LowerThisThread()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = SetPriority(0, GetTid(), 10);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetTid();

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int priority);
}
