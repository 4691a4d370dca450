namespace Spotters.Engine;

/// <summary>
/// A call made once some scaled seconds have passed, kept to be started again: the pop-ups that hide themselves after
/// their time start one at every show, and a routine for each (its iterator, its wait and its own record) was garbage
/// at every show. It is checked where routines are and resumes when a routine yielding
/// <see cref="WaitForSeconds"/> of the same length would: a later frame whose time has reached the end.
/// </summary>
public sealed class DelayedCall
{
    private readonly RoutineScheduler _scheduler;
    private readonly Action _callback;

    internal DelayedCall(RoutineScheduler scheduler, Action callback)
    {
        _scheduler = scheduler;
        _callback = callback;
    }

    /// <summary>Started and neither made nor stopped yet.</summary>
    public bool IsPending { get; internal set; }

    internal long WaitFrame;
    internal double Deadline;
    internal bool Listed;

    internal Action Callback => _callback;

    /// <summary>Makes the call <paramref name="seconds"/> of scaled time from now; a pending call is moved to the new time.</summary>
    public void Start(float seconds) => _scheduler.Arm(this, seconds);

    public void Stop() => IsPending = false;
}
