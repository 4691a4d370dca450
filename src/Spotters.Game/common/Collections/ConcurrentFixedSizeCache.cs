using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Spotters.Game.Common;

/// <summary>
/// A thread-safe cache that keeps at most <c>capacity</c> entries after a store, evicting the
/// oldest-stored first. Every value that leaves the cache, by removal, eviction or being
/// replaced under its key, is handed to <see cref="ValueBeforeRemoveFunction"/> so its owner
/// can release it.
/// </summary>
public sealed class ConcurrentFixedSizeCache<TKey, TValue>
    where TKey : notnull
{
    /// <summary>Receives a value as it leaves the cache.</summary>
    public delegate void ValueBeforeRemoveDelegate(TValue value);

    private readonly ConcurrentDictionary<TKey, TValue> concurrentDictionary = new();

    // Oldest stored first. A key removed through TryRemove stays here until it is stored again;
    // eviction skips it.
    private readonly List<TKey> orderTimeKey;
    private readonly int capacity;
    private readonly int removeCount;
    private readonly object cacheLock = new();

    public ConcurrentFixedSizeCache(int capacity, int removeCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(removeCount);
        this.capacity = capacity;
        this.removeCount = removeCount;
        orderTimeKey = new List<TKey>(removeCount);
    }

    /// <summary>Runs for every value that leaves the cache; evictions call it inside the store lock.</summary>
    public ValueBeforeRemoveDelegate? ValueBeforeRemoveFunction { get; set; }

    /// <summary>Reads a stored value (a missing key throws <see cref="KeyNotFoundException"/>), or stores one as <see cref="AddCacheByTime"/>.</summary>
    public TValue this[TKey key]
    {
        get => concurrentDictionary[key];
        set => AddCacheByTime(key, value);
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, makes it the newest, and evicts when over capacity.</summary>
    public void AddCacheByTime(TKey key, TValue value)
    {
        lock (cacheLock)
        {
            orderTimeKey.Remove(key);
            Store(key, value);
            orderTimeKey.Add(key);

            if (concurrentDictionary.Count > capacity)
                EvictOldest();
        }
    }

    public bool TryGetCache(TKey key, out TValue value) => concurrentDictionary.TryGetValue(key, out value!);

    public bool IsContainsCache(TKey key) => concurrentDictionary.ContainsKey(key);

    /// <summary>Removes the entry and hands its value to the callback; the key keeps its place in the age order.</summary>
    public bool TryRemove(TKey key)
    {
        if (!concurrentDictionary.TryRemove(key, out var value))
            return false;

        ValueBeforeRemoveFunction?.Invoke(value);
        return true;
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        lock (cacheLock)
        {
            foreach (var key in orderTimeKey)
            {
                if (concurrentDictionary.TryGetValue(key, out var value))
                    text.AppendFormat(CultureInfo.InvariantCulture, "{0}:{1}; ", key, value);
            }
        }

        return text.ToString();
    }

    private void Store(TKey key, TValue value)
    {
        // TryRemove runs outside the lock, so swap atomically: the value we displace is ours
        // alone to hand over.
        while (true)
        {
            if (concurrentDictionary.TryGetValue(key, out var old))
            {
                if (!concurrentDictionary.TryUpdate(key, value, old))
                    continue;

                if (!IsSameValue(old, value))
                    ValueBeforeRemoveFunction?.Invoke(old);
                return;
            }

            if (concurrentDictionary.TryAdd(key, value))
                return;
        }
    }

    private void EvictOldest()
    {
        var evicted = 0;
        var index = 0;
        while (evicted < removeCount && index < orderTimeKey.Count)
        {
            var key = orderTimeKey[index];
            if (concurrentDictionary.ContainsKey(key) && TryRemove(key))
            {
                orderTimeKey.RemoveAt(index);
                evicted++;
            }
            else
            {
                index++;
            }
        }
    }

    private static bool IsSameValue(TValue old, TValue value) =>
        typeof(TValue).IsValueType
            ? EqualityComparer<TValue>.Default.Equals(old, value)
            : ReferenceEquals(old, value);
}
