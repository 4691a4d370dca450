namespace Spotters.Game.Common;

/// <summary>
/// Random orderings and picks. The randomness is the caller's: <c>nextIndex(n)</c> must return
/// an index in [0, n), for instance from the engine's random source.
/// </summary>
public static class EnumerableExtension
{
    /// <summary>The items in a random order (a Fisher-Yates shuffle of a copy).</summary>
    public static List<T> Shuffle<T>(this IEnumerable<T> sequence, Func<int, int> nextIndex)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(nextIndex);

        var items = sequence.ToList();
        for (var i = items.Count - 1; i > 0; i--)
        {
            var j = NextIndex(nextIndex, i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }

        return items;
    }

    /// <summary>The first <paramref name="count"/> items of a shuffle.</summary>
    public static List<T> PickRandom<T>(this IEnumerable<T> sequence, int count, Func<int, int> nextIndex) =>
        [.. sequence.Shuffle(nextIndex).Take(count)];

    /// <summary>One random item, or the default for an empty sequence.</summary>
    public static T? PickRandom<T>(this IEnumerable<T> sequence, Func<int, int> nextIndex)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(nextIndex);

        var items = sequence as IReadOnlyList<T> ?? sequence.ToList();
        return items.Count == 0 ? default : items[NextIndex(nextIndex, items.Count)];
    }

    private static int NextIndex(Func<int, int> nextIndex, int count)
    {
        var index = nextIndex(count);
        if ((uint)index >= (uint)count)
            throw new InvalidOperationException($"The random source gave index {index} for a range of {count}.");

        return index;
    }
}
