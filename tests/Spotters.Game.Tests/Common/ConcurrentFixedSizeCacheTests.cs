/*
 * Checks a cache of limited size that evicts by age of storing and hands each dropped value to a
 * callback. NewCache wires that callback to a list, so a test can compare what was dropped, and in
 * which order, with what ToString or a lookup says is left. Values leave by eviction, by TryRemove
 * or by being replaced, and the tests cover all three, alone and under parallel stores.
 */
using Spotters.Game.Common;

namespace Spotters.Game.Tests.Common;

public sealed class ConcurrentFixedSizeCacheTests
{
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { 1 }, new[] { 2, 3 })]
    [InlineData(new[] { 1, 2, 1, 3 }, new[] { 2 }, new[] { 1, 3 })] // a re-store refreshes the age
    [InlineData(new[] { 1, 2, 3, 4, 5 }, new[] { 1, 2, 3 }, new[] { 4, 5 })]
    public void EvictsTheOldestStoredFirst(int[] stores, int[] expectedEvicted, int[] expectedKept)
    {
        // With room for two, each store that brings in a third key drops one. For 1, 2, 1, 3 the
        // second store of 1 makes 2 the oldest, so 3 pushes out 2.
        var (cache, evicted) = NewCache(capacity: 2, removeCount: 1);

        // One string object per key matters here: a second, equal string built for key 1 would be
        // a different object and would reach the callback as a replaced value.
        var values = stores.Distinct().ToDictionary(k => k, k => $"v{k}");

        // Each key keeps its value object, so a re-store replaces nothing.
        foreach (var key in stores)
            cache.AddCacheByTime(key, values[key]);

        Assert.Equal(expectedEvicted.Select(k => $"v{k}"), evicted, StringComparer.Ordinal);
        Assert.Equal(string.Concat(expectedKept.Select(k => $"{k}:v{k}; ")), cache.ToString());
    }

    [Fact]
    public void RemoveCountBoundsOneEvictionPass()
    {
        var (cache, evicted) = NewCache(capacity: 3, removeCount: 2);
        foreach (var key in new[] { 1, 2, 3 })
            cache[key] = $"v{key}";

        // One entry over capacity still starts a full pass of two evictions, oldest first.
        cache[4] = "v4";

        // Four entries against a capacity of three would need only one eviction, but removeCount
        // is 2, so both 1 and 2 go and two entries remain.
        Assert.Equal(["v1", "v2"], evicted);
        Assert.Equal("3:v3; 4:v4; ", cache.ToString());
    }

    [Fact]
    public void StaleKeyAfterTryRemoveIsSkippedAndReplacedOnRestore()
    {
        var (cache, evicted) = NewCache(capacity: 2, removeCount: 1);
        cache[1] = "v1";
        cache[2] = "v2";

        Assert.True(cache.TryRemove(1));
        // The first removal reports v1 to the callback; the second finds no entry, returns false
        // and reports nothing, so v1 is listed once.
        Assert.False(cache.TryRemove(1));
        Assert.Equal(["v1"], evicted);

        // Removing 1 left only key 2, so this store brings the count to two, which is within
        // capacity, and nothing is evicted.
        cache[3] = "v3";
        cache[4] = "v4"; // over capacity: the stale 1 is skipped, 2 goes
        Assert.Equal(["v1", "v2"], evicted);

        cache[1] = "v1b"; // the stale occurrence is dropped; 1 is now the newest
        // Storing v1b made three entries and evicted 3, leaving 4 and 1. This store evicts 4,
        // which is older than the renewed 1.
        cache[5] = "v5";
        Assert.Equal(["v1", "v2", "v3", "v4"], evicted);
        Assert.Equal("1:v1b; 5:v5; ", cache.ToString());
    }

    [Fact]
    public void ReplacedValueReachesTheCallbackUnlessItIsTheSameObject()
    {
        var (cache, evicted) = NewCache(capacity: 2, removeCount: 1);
        var same = "same";

        cache[1] = "old";
        cache[1] = "new";
        cache[2] = same;
        // Storing the object that is already held must not report it, because the cache still uses
        // it and a callback that releases values would release a live one.
        cache[2] = same;

        Assert.Equal(["old"], evicted);
        Assert.Equal("new", cache[1]);
    }

    [Fact]
    public void EvictedKeyIsGone()
    {
        var (cache, _) = NewCache(capacity: 1, removeCount: 1);
        cache[1] = "v1";
        cache[2] = "v2";

        Assert.Throws<KeyNotFoundException>(() => cache[1]);
        Assert.False(cache.TryGetCache(1, out _));
        Assert.False(cache.IsContainsCache(1));
        Assert.True(cache.TryGetCache(2, out var kept));
        Assert.Equal("v2", kept);
    }

    [Fact]
    public void ParallelStoresKeepCapacityAndReleaseEveryDroppedValue()
    {
        var (cache, evicted) = NewCache(capacity: 8, removeCount: 1);
        var stored = 0;
        var options = new ParallelOptions { CancellationToken = TestContext.Current.CancellationToken };

        // The 2000 stores share 40 keys, so threads keep colliding on replacement, eviction and
        // removal of the same entries.
        Parallel.For(0, 2000, options, i =>
        {
            cache[i % 40] = $"v{i}";
            Interlocked.Increment(ref stored);
            if (i % 7 == 0)
                cache.TryRemove((i + 3) % 40);
        });

        // Counting is done after the loop has ended, when no thread changes the cache any more.
        var kept = Enumerable.Range(0, 40).Count(cache.IsContainsCache);
        Assert.True(kept <= 8, $"{kept} entries kept");
        lock (evicted)
            Assert.Equal(stored, evicted.Count + kept); // every stored string is unique: none leaks
    }

    private static (ConcurrentFixedSizeCache<int, string> Cache, List<string> Evicted) NewCache(int capacity, int removeCount)
    {
        // The callback can run on several threads at once, as in the parallel test, and List is
        // not made for that, so it is guarded by a lock on the list itself.
        var evicted = new List<string>();
        var cache = new ConcurrentFixedSizeCache<int, string>(capacity, removeCount)
        {
            ValueBeforeRemoveFunction = value =>
            {
                lock (evicted)
                    evicted.Add(value);
            },
        };
        return (cache, evicted);
    }
}
