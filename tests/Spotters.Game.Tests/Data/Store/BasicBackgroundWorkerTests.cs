/*
 * Pins down how BasicBackgroundWorker treats its queue: jobs run in order on one named thread,
 * exceptions are counted and don't end it, and a world's shutdown waits for what is queued. Jobs
 * run on another thread, so each test calls Drain or Shutdown before it reads what they wrote. The
 * 30-second limits only stop a broken worker from hanging the run.
 */
using Spotters.Engine;
using Spotters.Game.Data.Store;

namespace Spotters.Game.Tests.Data.Store;

public sealed class BasicBackgroundWorkerTests
{
    [Fact]
    public void Jobs_run_in_order_and_a_failing_job_does_not_stop_the_next()
    {
        var worker = new BasicBackgroundWorker(null);
        var ran = new List<int>();

        worker.EnqueueWork(() => ran.Add(1));
        worker.EnqueueWork(() => throw new InvalidOperationException("boom"));
        worker.EnqueueWork(() => ran.Add(3));
        worker.EnqueueWork(() => throw new IOException("disk"));
        worker.EnqueueWork(() => ran.Add(5));

        Assert.True(worker.Drain(TimeSpan.FromSeconds(30)));
        // Jobs 2 and 4 throw, so three of the five leave a number, and their order shows the queue
        // was kept.
        Assert.Equal([1, 3, 5], ran);
        Assert.Equal(2, worker.FailedJobCount);
    }

    [Fact]
    public void A_quit_waits_for_queued_jobs()
    {
        using var world = new World(new ManualTimeSource());
        var worker = new BasicBackgroundWorker(world);
        using var gate = new ManualResetEventSlim(false);
        var done = false;
        // Holds the worker thread, so the second job is certain to be still queued when Drain and
        // Shutdown are called.
        worker.EnqueueWork(() => gate.Wait(TimeSpan.FromSeconds(30)));
        worker.EnqueueWork(() => done = true);

        // A zero timeout asks without waiting, and false confirms that work is pending before the
        // shutdown.
        Assert.False(worker.Drain(TimeSpan.Zero));
        gate.Set();

        Assert.True(world.Shutdown(TimeSpan.FromSeconds(30)));
        Assert.True(done);
    }

    [Fact]
    public void The_thread_is_a_low_priority_background_thread()
    {
        var worker = new BasicBackgroundWorker(null);
        Thread? seen = null;
        worker.EnqueueWork(() => seen = Thread.CurrentThread);

        Assert.True(worker.Drain(TimeSpan.FromSeconds(30)));
        Assert.Equal(BasicBackgroundWorker.ThreadName, seen!.Name);
        Assert.True(seen.IsBackground);
        Assert.Equal(ThreadPriority.BelowNormal, seen.Priority);
    }
}
