using System.Collections;

namespace Spotters.Engine;

/// <summary>A running cooperative routine: a stack of iterators stepped once a frame while its wait allows.</summary>
public sealed class Routine
{
    private readonly List<IEnumerator> _stack = new(2);
    private TaskCompletionSource? _completion;

    internal Routine(RoutineScheduler scheduler, IEnumerator body, Behaviour? owner, string? group)
    {
        Scheduler = scheduler;
        _stack.Add(body);
        Owner = owner;
        Group = group;
    }

    public Behaviour? Owner { get; }

    public string? Group { get; }

    /// <summary>Ended by finishing, by a stop, by its owner's end or by an exception.</summary>
    public bool IsDone { get; private set; }

    public bool WasStopped { get; private set; }

    public Exception? Fault { get; private set; }

    internal RoutineScheduler Scheduler { get; }

    internal WaitKind Wait;
    internal long WaitFrame;
    internal double Deadline;
    internal Func<bool>? Condition;
    internal bool ConditionValue;
    internal IOperation? Operation;
    internal Routine? Awaited;
    internal Task? AwaitedTask;

    internal IEnumerator Top => _stack[^1];

    internal int Depth => _stack.Count;

    /// <summary>Raised once when the routine ends, for whatever reason.</summary>
    public event Action<Routine>? Completed;

    public void Stop()
    {
        if (IsDone)
            return;
        WasStopped = true;
        Finish(null);
    }

    /// <summary>A task that completes when the routine ends; its continuation runs on the main thread.</summary>
    public Task AsTask()
    {
        if (IsDone)
            return Task.CompletedTask;
        _completion ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return _completion.Task;
    }

    internal void Push(IEnumerator nested) => _stack.Add(nested);

    internal void Pop() => _stack.RemoveAt(_stack.Count - 1);

    internal void Finish(Exception? fault)
    {
        if (IsDone)
            return;
        IsDone = true;
        Fault = fault;
        Wait = WaitKind.None;
        Condition = null;
        Operation = null;
        Awaited = null;
        AwaitedTask = null;
        foreach (var e in _stack)
            (e as IDisposable)?.Dispose();
        _stack.Clear();
        Completed?.Invoke(this);
        _completion?.TrySetResult();
    }

    internal enum WaitKind
    {
        None,
        NextFrame,
        ScaledSeconds,
        RealSeconds,
        Until,
        Operation,
        Routine,
        Task,
    }
}
