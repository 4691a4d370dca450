/*
 * Checks the null-tolerant dictionary helpers and the shuffle and pick helpers. Randomness is
 * passed in as a function from a count to an index, so the tests choose the indices and the
 * results are exact.
 */
using Spotters.Game.Common;

namespace Spotters.Game.Tests.Common;

public sealed class MapAndSequenceHelperTests
{
    [Fact]
    public void SafeHelpersRefuseAbsentKeysAndValues()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal) { ["a"] = "1" };

        Assert.False(map.SafeAdd(null, "x"));
        Assert.False(map.SafeAdd("b", null));
        // An existing key is refused and keeps its value, whereas SafeSet below overwrites it.
        Assert.False(map.SafeAdd("a", "2"));
        Assert.True(map.SafeAdd("b", "2"));

        Assert.False(map.SafeSet(null, "x"));
        Assert.False(map.SafeSet("a", null));
        Assert.True(map.SafeSet("a", "3"));

        Assert.False(map.Update(null, "x"));
        // Update stores a key whether or not it is present, and returns true both times.
        Assert.True(map.Update("c", "4"));
        Assert.True(map.Update("c", "5"));

        map.SafeRemove(null);
        map.SafeRemove("missing");
        map.SafeRemove("b");

        Assert.Equal("d", map.SafeGetValue(null, "d"));
        Assert.Equal("d", map.SafeGetValue("b", "d"));
        Assert.Equal(new Dictionary<string, string>(StringComparer.Ordinal) { ["a"] = "3", ["c"] = "5" }, map);
    }

    [Fact]
    public void ShuffleAndPicksFollowTheGivenRandomSource()
    {
        // Always the lowest index: each Fisher-Yates step swaps position i with 0.
        static int First(int _) => 0;

        // The steps run from the end: 1234 becomes 4231, then 3241, then 2341. PickRandom(2) gives
        // the first two of that order.
        Assert.Equal([2, 3, 4, 1], new[] { 1, 2, 3, 4 }.Shuffle(First));
        Assert.Equal([2, 3], new[] { 1, 2, 3, 4 }.PickRandom(2, First));
        Assert.Equal(30, new[] { 10, 20, 30 }.PickRandom(n => n - 1));
        Assert.Equal(0, Array.Empty<int>().PickRandom(First));
        // For a count of n the valid indices are 0 to n - 1, so a source returning n is rejected.
        Assert.Throws<InvalidOperationException>(() => new[] { 1, 2 }.Shuffle(n => n));
    }
}
