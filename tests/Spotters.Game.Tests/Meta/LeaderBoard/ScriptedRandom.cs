/*
 * Stands in for the random source so that a test decides each draw and can work out the result by
 * hand. Ints and Floats append to their queues and return the same object, so scripts can be
 * chained or extended midway through a test.
 */
using Spotters.Engine;

namespace Spotters.Game.Tests.Meta.LeaderBoard;

/// <summary>Answers integer draws from a queue (then the range's low end) and float draws from another, and notes each range asked.</summary>
internal sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> _ints = new();
    private readonly Queue<float> _floats = new();

    public List<(int Min, int Max)> Asked { get; } = [];

    public float Value => _floats.Count > 0 ? _floats.Dequeue() : 0f;

    public ScriptedRandom Ints(params int[] values)
    {
        foreach (var v in values)
            _ints.Enqueue(v);
        return this;
    }

    public ScriptedRandom Floats(params float[] values)
    {
        foreach (var v in values)
            _floats.Enqueue(v);
        return this;
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        Asked.Add((minInclusive, maxExclusive));
        if (_ints.Count == 0)
            return minInclusive;
        var v = _ints.Dequeue();
        // An empty range, such as equal bounds, accepts only its low end; otherwise the high end
        // is excluded.
        Assert.True(maxExclusive <= minInclusive ? v == minInclusive : v >= minInclusive && v < maxExclusive, $"scripted {v} is outside [{minInclusive}, {maxExclusive})");
        return v;
    }

    /// <summary>
    /// Takes nothing from the float queue, unlike Value and NextDouble, which share it.
    /// </summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive;

    public double NextDouble() => Value;
}
