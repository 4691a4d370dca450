/*
 * Replaces the store's file service where a test needs a write to fail or to stay in flight.
 * FailingStoreService answers through the callback, as an error and not a throw. GatedStoreService
 * signals that a write has begun, waits for Open, then passes it to the inner service. Both events
 * are manual-reset, so once set they stay set and later writes run straight through.
 */
using Spotters.Game.Data.Store;

namespace Spotters.Game.Tests.Data.Fixtures;

/// <summary>A file service whose writes always fail, as on a full disk.</summary>
public sealed class FailingStoreService : IStoreService
{
    public int Saves { get; private set; }

    public void Load(Action<ActionException?, string?>? onComplete) =>
        onComplete?.Invoke(new ActionException(ActionException.LOAD_DATA_ERROR, "disk gone"), null);

    public void Save(string data, Action<ActionException?>? onComplete)
    {
        Saves++;
        onComplete?.Invoke(new ActionException(ActionException.SAVE_DATA_ERROR, "No space left on device"));
    }

    public string? KeepAside() => null;
}

/// <summary>Wraps a real file service and holds each write until the test opens the gate.</summary>
public sealed class GatedStoreService(IStoreService inner) : IStoreService, IDisposable
{
    private readonly ManualResetEventSlim _gate = new(false);
    private readonly ManualResetEventSlim _writing = new(false);

    public void Load(Action<ActionException?, string?>? onComplete) => inner.Load(onComplete);

    public void Save(string data, Action<ActionException?>? onComplete)
    {
        // Signalled before the wait, so a test returning from WaitUntilWriting knows that this
        // save has begun but hasn't reached the inner service.
        _writing.Set();
        // The time limit keeps a test that never calls Open from blocking the worker thread
        // forever.
        _gate.Wait(TimeSpan.FromSeconds(30));
        inner.Save(data, onComplete);
    }

    public string? KeepAside() => inner.KeepAside();

    public bool WaitUntilWriting() => _writing.Wait(TimeSpan.FromSeconds(30));

    public void Open() => _gate.Set();

    public void Dispose()
    {
        // Opens the gate first, so a save still waiting is let go before the events are disposed.
        _gate.Set();
        _gate.Dispose();
        _writing.Dispose();
    }
}
