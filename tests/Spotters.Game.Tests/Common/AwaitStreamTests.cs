/*
 * Checks that an IObservable can be awaited directly: the first value becomes the result, and an
 * error or an empty end fails the await. The nested Stream is a hand-driven source that drops an
 * observer only when its subscription is disposed. A subscriber count of 0 therefore proves that
 * the awaiting side let go.
 */
using Spotters.Game.Common;

namespace Spotters.Game.Tests.Common;

public sealed class AwaitStreamTests
{
    [Fact]
    public async Task The_first_value_ends_the_await_and_the_subscription()
    {
        var stream = new Stream();
        // An async method runs on the caller until its first unfinished await, so the subscription
        // already exists when First returns.
        var awaited = First(stream);
        Assert.Equal(1, stream.Subscribers);

        stream.Push(3);
        stream.Push(4);

        Assert.Equal(3, await awaited);
        Assert.Equal(0, stream.Subscribers);
    }

    [Fact]
    public async Task A_value_given_while_subscribing_ends_the_subscription_at_once()
    {
        // The value arrives inside Subscribe, before the awaiter has received the object to
        // dispose. It must therefore still dispose the subscription once Subscribe returns.
        var stream = new Stream { Replay = 7 };

        Assert.Equal(7, await First(stream));
        Assert.Equal(0, stream.Subscribers);
    }

    [Fact]
    public async Task An_error_or_an_end_without_a_value_fails_the_await()
    {
        var failing = new Stream();
        var failed = First(failing);
        failing.Fail(new TimeoutException("gone"));
        Assert.Equal("gone", (await Assert.ThrowsAsync<TimeoutException>(() => failed)).Message);
        Assert.Equal(0, failing.Subscribers);

        var ending = new Stream();
        var ended = First(ending);
        ending.Complete();
        await Assert.ThrowsAsync<InvalidOperationException>(() => ended);
    }

    private static async Task<int> First(IObservable<int> stream) => await stream;

    private sealed class Stream : IObservable<int>
    {
        private readonly List<IObserver<int>> _observers = [];

        public int? Replay { get; init; }

        public int Subscribers => _observers.Count;

        public IDisposable Subscribe(IObserver<int> observer)
        {
            _observers.Add(observer);
            if (Replay is { } value)
                observer.OnNext(value);
            return new Unsubscriber(() => _observers.Remove(observer));
        }

        public void Push(int value)
        {
            // Goes through a copy, because an observer that unsubscribes on its first value
            // changes the list, and changing a list during foreach throws.
            foreach (var o in _observers.ToArray())
                o.OnNext(value);
        }

        public void Fail(Exception e)
        {
            foreach (var o in _observers.ToArray())
                o.OnError(e);
        }

        public void Complete()
        {
            foreach (var o in _observers.ToArray())
                o.OnCompleted();
        }

        private sealed class Unsubscriber(Action dispose) : IDisposable
        {
            public void Dispose() => dispose();
        }
    }
}
