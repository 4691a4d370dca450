/*
 * Checks the lazily built Singleton base and its counterparts in the ad layer. The private
 * services at the end each force one case: a constructor that blocks so two threads can race, one
 * that fails the first time, one that asks for its own instance, and plain ones. Their static
 * events and counters last for the whole process, so each blocking, failing or self-reading
 * service is used by one test only.
 */
using Spotters.Game.Common;
using VrelAds = Spotters.Game.VrelMonetizationAds;

namespace Spotters.Game.Tests.Common;

public sealed class SingletonTests
{
    [Fact]
    public void TwoThreadsRacingGetOneInstanceBuiltOnce()
    {
        Thread? second = null;
        RacedService? fromSecond = null;
        RacedService? fromFirst = null;
        var first = new Thread(() => fromFirst = RacedService.Instance);

        first.Start();
        // Waiting for Entered makes sure the first thread is the one constructing, so the race has
        // the same order in each run.
        RacedService.Entered.Wait(TestContext.Current.CancellationToken);

        // The first thread is inside the constructor, holding the lock; the second must wait on it.
        second = new Thread(() => fromSecond = RacedService.Instance);
        second.Start();
        // Releasing before the second thread is blocked could let it arrive after construction has
        // ended, and the test would no longer cover the wait.
        SpinWait.SpinUntil(() => second.ThreadState.HasFlag(ThreadState.WaitSleepJoin));
        RacedService.Release.Set();

        Assert.True(first.Join(TimeSpan.FromSeconds(30)));
        Assert.True(second.Join(TimeSpan.FromSeconds(30)));
        // One construction shows that the second thread looked again after getting the lock,
        // instead of building its own instance.
        Assert.Equal(1, RacedService.Constructions);
        Assert.NotNull(fromFirst);
        Assert.Same(fromFirst, fromSecond);
        Assert.Same(fromFirst, RacedService.Instance);
    }

    [Fact]
    public void ConstructorFailurePropagatesAndIsRetried()
    {
        // The exception arrives as thrown, not wrapped in a TypeInitializationException as a
        // static initializer would do.
        var failure = Assert.Throws<InvalidOperationException>(() => FlakyService.Instance);
        Assert.Equal("first start fails", failure.Message);

        var instance = FlakyService.Instance;

        Assert.Same(instance, FlakyService.Instance);
        // The failed attempt is not remembered: the second read constructs again and succeeds, and
        // the third returns the kept instance, so the count stays at two.
        Assert.Equal(2, FlakyService.Attempts);
    }

    [Fact]
    public void ConstructorReadingItsOwnInstanceFailsInsteadOfRecursing()
    {
        var failure = Assert.Throws<InvalidOperationException>(() => SelfReachingService.Instance);
        // The message must name the type, since a service that reaches itself through others is
        // hard to find from a bare error.
        Assert.Contains(nameof(SelfReachingService), failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AdLayerBasesKeepOneInstancePerTypeWithEmptySlots()
    {
        var ads = AdService.Instance;
        var facade = AdFacade.Instance;

        Assert.Same(ads, AdService.Instance);
        Assert.Same(facade, AdFacade.Instance);
        // Each closed generic type has its own static state, so two services with the same base do
        // not share an instance.
        Assert.NotSame(PlainService.Instance, PlainServiceTwin.Instance);
        // Reading Instance does not call OnStart.
        Assert.False(ads.Started);
        Assert.True(facade.AllSlotsEmpty);
    }

    private sealed class RacedService : Singleton<RacedService>
    {
        public static readonly ManualResetEventSlim Entered = new();
        /// <summary>
        /// Once set it stays set, so a later constructor call would pass straight through.
        /// </summary>
        public static readonly ManualResetEventSlim Release = new();
        private static int _constructions;

        public RacedService()
        {
            Interlocked.Increment(ref _constructions);
            Entered.Set();
            Release.Wait();
        }

        /// <summary>
        /// A volatile read, because the counter is written on another thread.
        /// </summary>
        public static int Constructions => Volatile.Read(ref _constructions);
    }

    private sealed class FlakyService : Singleton<FlakyService>
    {
        public FlakyService()
        {
            Attempts++;
            if (Attempts == 1)
                throw new InvalidOperationException("first start fails");
        }

        public static int Attempts { get; private set; }
    }

    private sealed class SelfReachingService : Singleton<SelfReachingService>
    {
        /// <summary>
        /// Runs while the instance is still being built, so there is nothing to return yet. Without
        /// a guard this would construct again without end, as the same thread may re-enter its own
        /// lock.
        /// </summary>
        public SelfReachingService() => _ = Instance;
    }

    private sealed class PlainService : Singleton<PlainService>;

    private sealed class PlainServiceTwin : Singleton<PlainServiceTwin>;

    private sealed class AdService : VrelAds.Singleton<AdService>
    {
        public bool Started { get; private set; }

        public override void OnStart() => Started = true;
    }

    private sealed class AdFacade : VrelAds.VrelMonetizationAdsDelegate<AdFacade>
    {
        /// <summary>
        /// Reads the slots the base class declares; they are null until something assigns them.
        /// </summary>
        public bool AllSlotsEmpty =>
            _statusUpdateDelegate is null && _extremeStatusUpdateDelegate is null && _willPlayDelegate is null
            && _didImpressionDelegate is null && _didClickDelegate is null && _didFinishDelegate is null;
    }
}
