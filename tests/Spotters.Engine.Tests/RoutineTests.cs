/*
 * Pins down when routines, delayed calls, awaited frames and posted work go on relative to the
 * frame loop. Each test builds its own HeadlessHost, starts some work, advances the host by whole
 * frames and compares what local iterators and callbacks recorded. Run executes a routine up to
 * its first yield at once, so whatever happens there comes before the next frame. Probe supplies
 * hooks into Update, and FrameFlag uses one to raise a condition from a chosen frame on.
 */
using System.Collections;
using Spotters.Engine.Hosting;

namespace Spotters.Engine.Tests;

public sealed class RoutineTests
{
    /// <summary>
    /// Each value selects what Body yields, and the two WhileTimeStopped values also set the time
    /// scale to 0. A new value needs an arm in the switch of Body, or it ends in the throwing
    /// default.
    /// </summary>
    public enum Kind
    {
        NextFrame,
        Seconds,
        SecondsWhileTimeStopped,
        RealSeconds,
        RealSecondsWhileTimeStopped,
        UntilAlreadyTrue,
        UntilTrueFromFrame3,
        WhileTrueUntilFrame3,
        NestedOneFrame,
        NestedImmediate,
        SceneLoad,
        FinishedTask,
    }

    /// <summary>The frame in which the code after the yield runs; started before frame 1, step 0.125 s.
    /// -1: still waiting after 20 frames; 0: went on without yielding a frame.</summary>
    [Theory]
    [InlineData(Kind.NextFrame, 1)]
    [InlineData(Kind.Seconds, 4)]
    [InlineData(Kind.SecondsWhileTimeStopped, -1)]
    [InlineData(Kind.RealSeconds, 4)]
    [InlineData(Kind.RealSecondsWhileTimeStopped, 4)]
    [InlineData(Kind.UntilAlreadyTrue, 0)]
    [InlineData(Kind.UntilTrueFromFrame3, 3)]
    [InlineData(Kind.WhileTrueUntilFrame3, 3)]
    [InlineData(Kind.NestedOneFrame, 1)]
    [InlineData(Kind.NestedImmediate, 0)]
    [InlineData(Kind.SceneLoad, 1)]
    [InlineData(Kind.FinishedTask, 0)]
    public void EachYieldResumesInItsFrame(Kind kind, int expectedFrame)
    {
        // The step decides the expected numbers: a wait of 0.5 s takes 0.5 / 0.125 = 4 frames. The
        // real-time waits expect 4 as well, so the headless host has to advance real time by the
        // step too, whatever the time scale is.
        using var host = new HeadlessHost(step: 0.125f);
        host.World.Scenes.Register("Extra", static _ => { });
        // The flag's probe has to exist before the frames run, because its Update raises the flag.
        // The two conditions are expected to pass in frame 3 itself, so they are checked after
        // Update.
        var flag = new FrameFlag(host.World, 3);
        if (kind is Kind.SecondsWhileTimeStopped or Kind.RealSecondsWhileTimeStopped)
            host.World.Time.TimeScale = 0f;

        // No frame has the number -1, so the value survives only if the code after the yield is
        // not reached. A yield that costs no frame leaves 0, the FrameCount before the first
        // frame.
        long resumedIn = -1;
        host.World.Routines.Run(Body());
        host.RunFrames(20);
        Assert.Equal(expectedFrame, resumedIn);

        IEnumerator Body()
        {
            yield return kind switch
            {
                Kind.NextFrame => null,
                Kind.Seconds or Kind.SecondsWhileTimeStopped => new WaitForSeconds(0.5f),
                Kind.RealSeconds or Kind.RealSecondsWhileTimeStopped => new WaitForSecondsRealtime(0.5f),
                Kind.UntilAlreadyTrue => new WaitUntil(static () => true),
                Kind.UntilTrueFromFrame3 => new WaitUntil(() => flag.Raised),
                Kind.WhileTrueUntilFrame3 => new WaitWhile(() => !flag.Raised),
                Kind.NestedOneFrame => Nested(1),
                Kind.NestedImmediate => Nested(0),
                Kind.SceneLoad => host.World.Scenes.LoadSceneAsync("Extra"),
                Kind.FinishedTask => Task.CompletedTask,
                _ => throw new ArgumentOutOfRangeException(nameof(kind)),
            };
            resumedIn = host.World.Time.FrameCount;
        }
    }

    [Fact]
    public void AConditionRaisedInUpdatePassesInThatSameFrame()
    {
        using var host = new HeadlessHost();
        var raiser = new GameObject("raiser").AddComponent<Probe>();
        var raised = false;
        // The value is assigned anew in each Update, so it is true just from the Update of frame 5
        // to that of frame 6. A condition checked before Update would first see it in frame 6, and
        // passedIn would be 6 instead of 5.
        raiser.OnUpdate = p => raised = p.World.Time.FrameCount == 5;
        long passedIn = 0;
        host.World.Routines.Run(Wait());
        host.RunFrames(8);
        Assert.Equal(5, passedIn);

        IEnumerator Wait()
        {
            yield return new WaitUntil(() => raised);
            passedIn = host.World.Time.FrameCount;
        }
    }

    [Fact]
    public void ARoutineRunsSynchronouslyToItsFirstYield()
    {
        using var host = new HeadlessHost();
        var steps = new List<string>();
        // Run returns at the first yield, so "first" is in the list before "after start" is added.
        // One frame then resumes the body, which runs off its end and makes the routine done.
        var r = host.World.Routines.Run(Body());
        steps.Add("after start");
        host.RunFrame();
        Assert.Equal(["first", "after start", "second"], steps);
        Assert.True(r.IsDone);

        IEnumerator Body()
        {
            steps.Add("first");
            yield return null;
            steps.Add("second");
        }
    }

    [Fact]
    public void StoppingAGroupLeavesOtherGroupsRunning()
    {
        using var host = new HeadlessHost();
        var counts = new Dictionary<string, int>(StringComparer.Ordinal) { ["a1"] = 0, ["a2"] = 0, ["b"] = 0 };
        host.World.Routines.Run(Count("a1"), "dialog_a");
        host.World.Routines.Run(Count("a2"), "dialog_a");
        host.World.Routines.Run(Count("b"), "dialog_b");
        host.RunFrames(3);
        // StopGroup returns how many routines it ended. Each counter stands at 4 here: 1 from the
        // synchronous start and 3 from the frames. The stopped ones keep that 4, while b gains 3
        // more and reaches 7.
        Assert.Equal(2, host.World.Routines.StopGroup("dialog_a"));
        host.RunFrames(3);
        Assert.Equal(4, counts["a1"]);
        Assert.Equal(4, counts["a2"]);
        Assert.Equal(7, counts["b"]);
        Assert.False(host.World.Routines.IsGroupRunning("dialog_a"));

        IEnumerator Count(string key)
        {
            while (true)
            {
                counts[key]++;
                yield return null;
            }
        }
    }

    [Fact]
    public void AnExceptionEndsOnlyItsRoutine()
    {
        using var host = new HeadlessHost();
        var ticks = 0;
        // The routine that will throw is started first, so the ticking one has to get its turn
        // although its neighbour fails in frame 1.
        var broken = host.World.Routines.Run(Throws());
        host.World.Routines.Run(Ticks());
        host.RunFrames(3);
        Assert.True(broken.IsDone);
        // The exception doesn't come out of RunFrames. It is kept in Fault, and the routine counts
        // as done.
        Assert.IsType<InvalidOperationException>(broken.Fault);
        // One tick comes from the synchronous start and three from the frames, so no tick is lost
        // in the frame of the exception.
        Assert.Equal(4, ticks);

        static IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }

        IEnumerator Ticks()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void ARoutineDiesWithItsOwnerAndStopsWhenTheOwnerIsDeactivated()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("owner").AddComponent<Probe>();
        var r1 = owner.StartCoroutine(Forever());
        // Deactivation ends the routine at once: r1 is done without a frame in between.
        owner.gameObject.SetActive(false);
        Assert.True(r1.IsDone);

        // Refused on an inactive owner, and not counted as running.
        var refused = owner.StartCoroutine(Forever());
        Assert.True(refused.IsDone);
        Assert.Equal(0, host.World.Routines.ActiveCount);

        // Activating the owner again doesn't bring back r1. The count of 1 below is r2 alone.
        owner.gameObject.SetActive(true);
        var r2 = owner.StartCoroutine(Forever());
        Assert.Equal(1, host.World.Routines.ActiveCount);
        // Unlike deactivation, destruction is checked after a frame has run, so the test makes no
        // claim about r2 directly after Destroy.
        Objects.Destroy(owner.gameObject);
        host.RunFrame();
        Assert.True(r2.IsDone);

        static IEnumerator Forever()
        {
            while (true)
                yield return null;
        }
    }

    [Fact]
    public void AwaitingAFrameResumesOnTheMainThreadAtTheNextFrameBoundary()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var previous = SynchronizationContext.Current;
        // An await captures the current synchronization context, so the world's context has to be
        // installed before Resume is called. The finally block puts the former one back, because
        // this thread goes on to be used by the test runner.
        SynchronizationContext.SetSynchronizationContext(world.SynchronizationContext);
        try
        {
            var mainThread = Environment.CurrentManagedThreadId;
            var resumedThread = -1;
            long resumedFrame = -1;
            // The task is dropped on purpose: Resume runs up to its await and returns, which the
            // check for -1 confirms. An exception inside it would show as resumedThread or
            // resumedFrame keeping -1.
            _ = Resume();
            Assert.Equal(-1, resumedFrame);
            host.RunFrames(3);
            Assert.Equal(mainThread, resumedThread);
            // The wait begins before frame 1, while FrameCount is 0, and the continuation reads 2.
            // Three frames are run, so a later resumption would show up as 3 rather than as no
            // result.
            Assert.Equal(2, resumedFrame);

            async Task Resume()
            {
                await world.NextFrameAsync();
                resumedThread = Environment.CurrentManagedThreadId;
                resumedFrame = world.Time.FrameCount;
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void WorkPostedFromAnotherThreadRunsInTheNextFrame()
    {
        using var host = new HeadlessHost();
        var ranOn = -1;
        var thread = new Thread(() => host.World.Dispatcher.Post(() => ranOn = Environment.CurrentManagedThreadId));
        thread.Start();
        // Joining makes sure that Post has been called before the check. The value is still -1
        // then, so Post has queued the action and not run it on the posting thread.
        thread.Join();
        Assert.Equal(-1, ranOn);
        host.RunFrame();
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
    }

    [Fact]
    public void CurrentNamesTheRoutineWhoseCodeRunsAlsoInsideANestedOneAndInOneStartedFromIt()
    {
        using var host = new HeadlessHost();
        var seen = new List<Routine?>();
        // Both variables are filled in only after Run has returned, which is after the bodies have
        // recorded their first entries. The comparison is therefore made at the end, when outer
        // and inner hold the routines.
        Routine? inner = null;
        var outer = host.World.Routines.Run(Outer());
        host.RunFrames(3);

        // The entries in order: Outer at its start, Inner during its synchronous start, Outer
        // again once Inner has yielded, and NestedReport one frame later. The last is outer
        // because a yielded iterator runs as part of the routine that yielded it, while Inner got
        // a routine of its own through Run.
        Assert.Equal([outer, inner, outer, outer], seen);
        Assert.Null(host.World.Routines.Current);

        IEnumerator Outer()
        {
            seen.Add(host.World.Routines.Current);
            inner = host.World.Routines.Run(Inner());
            seen.Add(host.World.Routines.Current);
            yield return NestedReport();
        }

        IEnumerator Inner()
        {
            seen.Add(host.World.Routines.Current);
            yield return null;
        }

        IEnumerator NestedReport()
        {
            yield return null;
            seen.Add(host.World.Routines.Current);
        }
    }

    /// <summary>
    /// Yields the given number of frames. With 0 it ends without yielding, which lets the waiting
    /// routine go on in the same call.
    /// </summary>
    private static IEnumerator Nested(int frames)
    {
        for (var i = 0; i < frames; i++)
            yield return null;
    }

    /// <summary>Raised during Update of the given frame.</summary>
    /// <summary>A kept delayed call is made in the frame a routine waiting as long would go on in (0, 0.3, 0.5 s; time
    /// stopped: never), again after a restart (also from its own call), not after a stop; a throwing call leaves the
    /// others and itself usable. Started before frame 1 with a step of 0.125 s.</summary>
    [Theory]
    [InlineData(0f, 1f, 1)]
    [InlineData(0.3f, 1f, 3)]
    [InlineData(0.5f, 1f, 4)]
    [InlineData(0.5f, 0f, -1)]
    public void ADelayedCallIsMadeWhenARoutineWaitingAsLongWouldGoOn(float seconds, float timeScale, int expectedFrame)
    {
        using var host = new HeadlessHost(step: 0.125f);
        host.World.Time.TimeScale = timeScale;
        long routineIn = -1;
        var made = new List<long>();
        // Routine and delayed call start side by side before frame 1, so both measure the same
        // span. For 0.3 s, two frames give 0.25 s and are too short, and the third gives 0.375 s,
        // hence frame 3.
        host.World.Routines.Run(Wait());
        host.World.Routines.Delayed(() => made.Add(host.World.Time.FrameCount)).Start(seconds);
        host.RunFrames(20);
        Assert.Equal(expectedFrame, routineIn);
        // Comparing the whole list also shows that the call is made once and not again in the
        // remaining frames.
        Assert.Equal(expectedFrame < 0 ? [] : [expectedFrame], made);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(seconds);
            routineIn = host.World.Time.FrameCount;
        }
    }

    [Fact]
    public void ADelayedCallStartsAgainStopsAndOutlivesAThrowingNeighbour()
    {
        using var host = new HeadlessHost(step: 0.125f);
        var routines = host.World.Routines;
        var made = new List<string>();
        var again = 0;
        // Declared before it is assigned because the callback refers to the variable itself. It
        // holds the call by the time the callback runs.
        DelayedCall? self = null;
        self = routines.Delayed(() =>
        {
            made.Add($"self {host.World.Time.FrameCount}");
            // Just the first call restarts itself. Made in frame 1 and started again for 0.25 s,
            // which is two steps, it comes again in frame 3 and then rests.
            if (again++ == 0)
                self!.Start(0.25f);
        });
        var moved = routines.Delayed(() => made.Add($"moved {host.World.Time.FrameCount}"));
        var stopped = routines.Delayed(() => made.Add("stopped"));
        var throws = routines.Delayed(() => throw new InvalidOperationException("boom"));
        // Started first and due in frame 1 together with self, so the exception is thrown in the
        // very frame in which self must still be made.
        throws.Start(0);
        self.Start(0.125f);
        moved.Start(0.25f);
        stopped.Start(0.25f);
        host.RunFrame();
        // Starting a pending call replaces its due time. It was due in frame 2; counted anew from
        // frame 1, 0.5 s is four steps, so it comes once, in frame 5.
        moved.Start(0.5f);
        stopped.Stop();
        host.RunFrames(10);

        Assert.Equal(["self 1", "self 3", "moved 5"], made);
        Assert.False(self.IsPending || moved.IsPending || stopped.IsPending || throws.IsPending);
        // A call that has thrown accepts another start, and is no longer pending after it has
        // thrown again.
        throws.Start(0);
        host.RunFrame();
        Assert.False(throws.IsPending);
    }

    private sealed class FrameFlag
    {
        public FrameFlag(World world, int frame)
        {
            var probe = new GameObject("flag").AddComponent<Probe>();
            // Once raised, the flag stays raised, because the comparison is >= and the result is
            // or-ed in. The waits on it therefore don't depend on being checked in one exact
            // frame.
            probe.OnUpdate = p => Raised |= p.World.Time.FrameCount >= frame;
        }

        public bool Raised { get; private set; }
    }
}
