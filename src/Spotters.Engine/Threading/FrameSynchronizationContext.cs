namespace Spotters.Engine;

/// <summary>Makes awaits on the main thread resume there, at the next frame boundary.</summary>
public sealed class FrameSynchronizationContext(MainThreadDispatcher dispatcher) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => dispatcher.Post(d, state);

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (dispatcher.IsMainThread)
        {
            d(state);
            return;
        }

        throw new InvalidOperationException("A synchronous send to the main thread would block the frame");
    }

    public override SynchronizationContext CreateCopy() => this;
}
