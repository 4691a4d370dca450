using Spotters.Engine;

namespace Spotters.Game.Data.Store;

/// <summary>
/// One background thread at below-normal priority that runs queued jobs one at a time, in queue order. A failing
/// job is logged and dropped; the next one runs. There is no stop: the thread is a background thread and a quit
/// waits for the queue through <see cref="IBackgroundDrain"/>.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A worker lives until the process ends; its events die with it.")]
public sealed class BasicBackgroundWorker : IBackgroundDrain
{
    public const string ThreadName = "BasicBackgroundWorker Thread";

    private readonly Queue<Action> _queue = new();
    private readonly Lock _lock = new();

    // Set exactly while the queue holds jobs.
    private readonly ManualResetEventSlim _wakeUp = new(false);

    // Set while nothing is queued and no job runs; a quit waits on it.
    private readonly ManualResetEventSlim _idle = new(true);
    private readonly Thread _thread;
    private int _failedJobs;

    /// <summary>A worker that the current world's quit waits for (when a world is current).</summary>
    public BasicBackgroundWorker()
        : this(World.HasCurrent ? World.Current : null)
    {
    }

    public BasicBackgroundWorker(World? world)
    {
        _thread = new Thread(Loop)
        {
            Name = ThreadName,
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
        };
        _thread.Start();
        world?.RegisterBackgroundDrain(this);
    }

    /// <summary>Jobs that ended with an exception since start-up.</summary>
    public int FailedJobCount => Volatile.Read(ref _failedJobs);

    public void EnqueueWork(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_lock)
        {
            _queue.Enqueue(work);
            _idle.Reset();
            _wakeUp.Set();
        }
    }

    /// <summary>Waits at most <paramref name="budget"/> until every queued job has run.</summary>
    public bool Drain(TimeSpan budget) => _idle.Wait(budget);

    private void Loop()
    {
        while (true)
        {
            _wakeUp.Wait();
            Action job;
            lock (_lock)
            {
                if (!_queue.TryDequeue(out job!))
                {
                    _wakeUp.Reset();
                    continue;
                }
            }

            try
            {
                job();
            }
            catch (Exception e)
            {
                Interlocked.Increment(ref _failedJobs);
                Log.Exception(e, "[BasicBackgroundWorker] job failed");
            }

            lock (_lock)
            {
                if (_queue.Count == 0)
                {
                    _wakeUp.Reset();
                    _idle.Set();
                }
            }
        }
    }
}
