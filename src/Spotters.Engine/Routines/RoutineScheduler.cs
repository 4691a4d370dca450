/*
 * Steps iterators and delayed calls against the world's frame count and clocks. Start lists a
 * routine and advances it at once: Resume moves its top iterator until Park records a wait on the
 * routine or the routine ends. Step, run once a frame, asks Ready whether each recorded wait is
 * over, advances those routines, sweeps the ended ones and then runs the delayed calls that are
 * due. Ending a routine only marks it, and entries leave the lists solely in the sweeps of Step,
 * so code run by a routine may start or stop others while the lists are being walked.
 */
using System.Collections;

namespace Spotters.Engine;

/// <summary>
/// Runs routines. A routine runs synchronously to its first yield when started. Yields: null (next frame),
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>,
/// <see cref="WaitWhile"/>, a nested <see cref="IEnumerator"/> (run to its end first), a <see cref="Routine"/>,
/// an <see cref="IOperation"/> or a <see cref="Task"/>. Waits are checked once a frame after Update; a condition
/// that already holds passes in the same frame. An exception ends only that routine and is logged.
/// </summary>
public sealed class RoutineScheduler
{
    private static readonly Predicate<Routine> s_isDone = r => r.IsDone;
    /// <summary>
    /// Stopping a call leaves it listed; StepCalls clears Listed when it next reaches the entry,
    /// and this then removes it.
    /// </summary>
    private static readonly Predicate<DelayedCall> s_isUnlisted = c => !c.Listed;

    private readonly World _world;
    private readonly List<Routine> _routines = [];
    private readonly List<DelayedCall> _calls = [];
    /// <summary>
    /// Ended routines still in the list, so 5 listed with 2 ended makes an ActiveCount of 3. It
    /// must return to zero together with the sweep.
    /// </summary>
    private int _doneCount;

    internal RoutineScheduler(World world)
    {
        _world = world;
    }

    public int ActiveCount => _routines.Count - _doneCount;

    /// <summary>The routine whose code is running now (nested routines report their outer one); null outside routine code.</summary>
    public Routine? Current { get; private set; }

    /// <summary>Starts a routine owned by nothing but the world (a task runner); <paramref name="group"/> names it for <see cref="StopGroup"/>.</summary>
    public Routine Run(IEnumerator body, string? group = null) => Start(body, null, group);

    public Routine Start(IEnumerator body, Behaviour? owner, string? group)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(this, body, owner, group);
        // The caller still gets a routine, already done and with none of its body run, so it needs
        // no null check.
        if (owner is not null && (owner.IsDestroyed || !owner.gameObject.activeInHierarchy))
        {
            Log.Warning($"[Routine] '{owner.gameObject.name}' is inactive; routine not started");
            routine.Finish(null);
            return routine;
        }

        // Only listed routines count towards the done tally that the next step sweeps.
        routine.Completed += OnRoutineCompleted;
        // Listed before it runs, so that its own first stretch can be found by StopGroup and an
        // immediate end is tallied for a listed routine. The routine may be done on return, and a
        // Completed handler added then would not be called.
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>A call to make after a wait, started (and started again) by <see cref="DelayedCall.Start"/>; kept by the caller.</summary>
    public DelayedCall Delayed(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return new DelayedCall(this, callback);
    }

    internal void Arm(DelayedCall call, float seconds)
    {
        // StepCalls wants a later frame than this one, so a delay of zero or less still waits for
        // the next frame.
        call.WaitFrame = _world.Time.FrameCount;
        call.Deadline = _world.Time.Time + seconds;
        call.IsPending = true;
        // A listed call only gets its new time, whether it was pending or had been stopped and not
        // yet swept.
        if (call.Listed)
            return;
        call.Listed = true;
        _calls.Add(call);
    }

    /// <summary>Stops every routine started in <paramref name="group"/>.</summary>
    public int StopGroup(string group)
    {
        var stopped = 0;
        // Walked by index with Count read anew, because Stop runs Completed handlers and iterator
        // clean-up that may add routines; a foreach would throw then. One added to the same group
        // meanwhile is stopped and counted too.
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && string.Equals(r.Group, group, StringComparison.Ordinal))
            {
                r.Stop();
                stopped++;
            }
        }

        return stopped;
    }

    public bool IsGroupRunning(string group)
    {
        foreach (var r in _routines)
        {
            if (!r.IsDone && string.Equals(r.Group, group, StringComparison.Ordinal))
                return true;
        }

        return false;
    }

    public void StopOwnedBy(Behaviour owner)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && ReferenceEquals(r.Owner, owner))
                r.Stop();
        }
    }

    public void StopAll()
    {
        for (var i = 0; i < _routines.Count; i++)
            _routines[i].Stop();
        // Stopping a call only clears its pending flag, so the list does not change under this
        // foreach.
        foreach (var call in _calls)
            call.Stop();
    }

    internal void Step()
    {
        var frame = _world.Time.FrameCount;
        // Fixed before the loop: a routine started during it has already run to its first yield
        // and must not be stepped again this frame. With 3 listed, a fourth started by the second
        // waits for the next step.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || !Ready(r, frame))
                continue;
            Advance(r);
        }

        if (_doneCount > 0)
        {
            _routines.RemoveAll(s_isDone);
            _doneCount = 0;
        }

        // Comes after the routines, so a routine stopping a call in this step still prevents it.
        StepCalls(frame);
    }

    private void StepCalls(long frame)
    {
        var time = _world.Time.Time;
        var count = _calls.Count;
        var gone = false;
        for (var i = 0; i < count; i++)
        {
            var call = _calls[i];
            if (call.IsPending)
            {
                // Started in frame 10 at time 2.0 for 0.5 seconds, a call is passed over in frame
                // 11 at time 2.3 and made in the first frame at 2.5 or later.
                if (frame <= call.WaitFrame || time < call.Deadline)
                    continue;
                // Cleared before the callback, so that a flag found set afterwards means the
                // callback started the call again.
                call.IsPending = false;
                try
                {
                    call.Callback();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "[Routine] delayed call");
                }

                // Started again by its own call: it keeps its place.
                if (call.IsPending)
                    continue;
            }

            call.Listed = false;
            gone = true;
        }

        if (gone)
            _calls.RemoveAll(s_isUnlisted);
    }

    private bool Ready(Routine r, long frame)
    {
        switch (r.Wait)
        {
            case Routine.WaitKind.NextFrame:
                return frame > r.WaitFrame;
            case Routine.WaitKind.ScaledSeconds:
                return frame > r.WaitFrame && _world.Time.Time >= r.Deadline;
            case Routine.WaitKind.RealSeconds:
                return frame > r.WaitFrame && _world.Time.RealtimeSinceStartup >= r.Deadline;
            case Routine.WaitKind.Until:
                return CheckCondition(r);
            case Routine.WaitKind.Operation:
                return r.Operation!.IsDone;
            case Routine.WaitKind.Routine:
                // No frame check here, so list order matters: if the awaited routine comes earlier
                // and ends in this step, the waiter resumes in the same step; if later, in the
                // next one. A stop or a fault counts as an end.
                return r.Awaited!.IsDone;
            case Routine.WaitKind.Task:
                // Also true for a faulted or cancelled task; the routine resumes then as well and
                // has to look at the task to learn how it ended.
                return r.AwaitedTask!.IsCompleted;
            default:
                return true;
        }
    }

    private static bool CheckCondition(Routine r)
    {
        try
        {
            return r.Condition!() == r.ConditionValue;
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Routine] wait condition");
            r.Finish(e);
            // The routine is finished by now. False makes Step pass it over, and makes
            // ParkCondition report it as parked so that Resume returns.
            return false;
        }
    }

    private void Advance(Routine r)
    {
        // Starting a routine from routine code nests this method, so the outer one is put back
        // afterwards, even on an exception. The routine must not be done, since Top needs an
        // iterator on the stack.
        var outer = Current;
        Current = r;
        using var timed = FrameProbe.Section("routine", r.Top);
        try
        {
            Resume(r);
        }
        finally
        {
            Current = outer;
        }
    }

    private void Resume(Routine r)
    {
        var frame = _world.Time.FrameCount;
        r.Wait = Routine.WaitKind.None;
        while (!r.IsDone)
        {
            // Checked before each move, not once, because the code just run may have destroyed or
            // deactivated the owner.
            if (r.Owner is not null && (r.Owner.IsDestroyed || !r.Owner.gameObject.activeInHierarchy))
            {
                r.Stop();
                return;
            }

            var top = r.Top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[Routine] {top.GetType().Name}");
                r.Finish(e);
                return;
            }

            // The code may have stopped its own routine, which empties the stack that the steps
            // below rely on.
            if (r.IsDone)
                return;
            // The end of the outermost iterator ends the routine. A nested one is disposed here,
            // since Finish reaches only those still stacked, and its parent goes on in the same
            // frame.
            if (!moved)
            {
                if (r.Depth == 1)
                {
                    r.Finish(null);
                    return;
                }

                (top as IDisposable)?.Dispose();
                r.Pop();
                continue;
            }

            if (Park(r, top.Current, frame))
                return;
        }
    }

    /// <summary>Sets up the wait for a yielded value; false when the routine can go on in this same frame.</summary>
    private bool Park(Routine r, object? yielded, long frame)
    {
        // The first matching case wins, so an object that is both an IOperation and an IEnumerator
        // is waited for, not stepped.
        switch (yielded)
        {
            case null:
            case WaitForNextFrame:
                r.Wait = Routine.WaitKind.NextFrame;
                r.WaitFrame = frame;
                return true;
            case WaitForSeconds s:
                r.Wait = Routine.WaitKind.ScaledSeconds;
                r.WaitFrame = frame;
                r.Deadline = _world.Time.Time + s.Seconds;
                return true;
            case WaitForSecondsRealtime s:
                r.Wait = Routine.WaitKind.RealSeconds;
                r.WaitFrame = frame;
                r.Deadline = _world.Time.RealtimeSinceStartup + s.Seconds;
                return true;
            case WaitUntil u:
                return ParkCondition(r, u.Predicate, true);
            case WaitWhile w:
                return ParkCondition(r, w.Predicate, false);
            case Routine other:
                if (other.IsDone)
                    return false;
                r.Wait = Routine.WaitKind.Routine;
                r.Awaited = other;
                return true;
            case IOperation op:
                if (op.IsDone)
                    return false;
                r.Wait = Routine.WaitKind.Operation;
                r.Operation = op;
                return true;
            case Task task:
                if (task.IsCompleted)
                    return false;
                r.Wait = Routine.WaitKind.Task;
                r.AwaitedTask = task;
                return true;
            case IEnumerator nested:
                // Returning false lets Resume loop at once, so the nested iterator takes its first
                // step in this frame.
                r.Push(nested);
                return false;
            // A value of an unlisted type, such as a yielded number, waits one frame just as null
            // does.
            default:
                r.Wait = Routine.WaitKind.NextFrame;
                r.WaitFrame = frame;
                return true;
        }
    }

    private static bool ParkCondition(Routine r, Func<bool> predicate, bool wanted)
    {
        r.Condition = predicate;
        r.ConditionValue = wanted;
        r.Wait = Routine.WaitKind.Until;
        // Parked means not yet satisfied, hence the negation. For WaitWhile the wanted value is
        // false: a predicate returning true fails the check, and the routine parks.
        return !CheckCondition(r);
    }

    private void OnRoutineCompleted(Routine r) => _doneCount++;
}
