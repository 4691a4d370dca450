namespace Spotters.Content.Pictures;

/// <summary>
/// A small, stable pseudo-random source (SplitMix64). Its sequence never changes with the runtime,
/// so the same seed draws the same pictures on every machine and every .NET version.
/// </summary>
public sealed class SeededRandom
{
    private ulong _state;

    public SeededRandom(long seed) => _state = (ulong)seed ^ 0x9E3779B97F4A7C15UL;

    /// <summary>Derives an independent source for a sub-task (a picture, an object) from a parent seed.</summary>
    public static SeededRandom For(long seed, long salt) => new(Mix((ulong)seed * 0x100000001B3UL ^ (ulong)salt));

    public ulong NextULong()
    {
        _state += 0x9E3779B97F4A7C15UL;
        return (ulong)Mix(_state);
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + ((max - min) * NextFloat());

    /// <summary>An integer in [min, max).</summary>
    public int Next(int min, int max) => max <= min ? min : min + (int)(NextULong() % (ulong)(max - min));

    public bool Chance(float p) => NextFloat() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Next(0, items.Count)];

    public void Shuffle<T>(IList<T> items)
    {
        for (var i = items.Count - 1; i > 0; i--)
        {
            var j = Next(0, i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    private static long Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (long)(z ^ (z >> 31));
    }
}
