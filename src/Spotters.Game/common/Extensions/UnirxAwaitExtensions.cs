using System.Runtime.CompilerServices;

namespace Spotters.Game.Common;

/// <summary>Lets code await an observable stream for its first value.</summary>
public static class UnirxAwaitExtensions
{
    /// <summary>
    /// Subscribes; the first value completes the await with that value and ends the subscription, an error fails it
    /// with that error. A stream that completes without a value fails it too, so nothing waits forever.
    /// </summary>
    public static TaskAwaiter<T> GetAwaiter<T>(this IObservable<T> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var first = new FirstValue<T>();
        first.Attach(stream.Subscribe(first));
        return first.Task.GetAwaiter();
    }

    private sealed class FirstValue<T> : IObserver<T>
    {
        private readonly TaskCompletionSource<T> _result = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private IDisposable? _subscription;

        public Task<T> Task => _result.Task;

        /// <summary>Keeps the subscription, or ends it at once when the stream answered while subscribing.</summary>
        public void Attach(IDisposable subscription)
        {
            if (_result.Task.IsCompleted)
                subscription.Dispose();
            else
                _subscription = subscription;
        }

        public void OnNext(T value)
        {
            if (_result.TrySetResult(value))
                End();
        }

        public void OnError(Exception error)
        {
            if (_result.TrySetException(error))
                End();
        }

        public void OnCompleted()
        {
            if (_result.TrySetException(new InvalidOperationException("the stream completed without a value")))
                End();
        }

        private void End()
        {
            var subscription = _subscription;
            _subscription = null;
            subscription?.Dispose();
        }
    }
}
