using System.Globalization;
using System.Text;

namespace Spotters.Engine;

/// <summary>
/// Names where a long frame spent its time: the engine times its phases, each behaviour hook, routine step and queued
/// piece of work, and code that wants its own steps named wraps them in <see cref="Section"/>. Off (and costing one
/// test) until a host gives it a clock; records on the thread that switched it on only. Sections shorter than
/// <see cref="ThresholdTicks"/> are dropped as they end, so a frame keeps only what it spent real time in.
/// </summary>
public static class FrameProbe
{
    private const int MaxEntries = 256;

    private static Func<long>? s_clock;
    private static int s_thread;
    private static Entry[] s_entries = new Entry[MaxEntries];
    private static Entry[] s_last = new Entry[MaxEntries];
    private static int s_count;
    private static int s_lastCount;
    private static int s_depth;
    private static long s_frameStart;

    /// <summary>Timing is on.</summary>
    public static bool Enabled => s_clock is not null && Environment.CurrentManagedThreadId == s_thread;

    /// <summary>Clock ticks a second.</summary>
    public static long Frequency { get; private set; } = 1;

    /// <summary>Sections shorter than this are not kept.</summary>
    public static long ThresholdTicks { get; set; }

    /// <summary>The last whole frame's length, in clock ticks (from its start to the next frame's).</summary>
    public static long LastFrameTicks { get; private set; }

    public static double LastFrameMs => LastFrameTicks * 1000.0 / Frequency;

    /// <summary>Switches timing on for the calling thread (the main thread) with <paramref name="clock"/>, or off with null.</summary>
    public static void Use(Func<long>? clock, long frequency = 1, double thresholdMs = 2)
    {
        s_clock = clock;
        s_thread = Environment.CurrentManagedThreadId;
        Frequency = Math.Max(1, frequency);
        ThresholdTicks = (long)(thresholdMs * Frequency / 1000);
        s_count = s_lastCount = s_depth = 0;
        s_frameStart = 0;
        LastFrameTicks = 0;
    }

    /// <summary>A frame begins: the one before it becomes <see cref="LastFrameSections"/>.</summary>
    public static void BeginFrame()
    {
        if (!Enabled)
            return;
        var now = s_clock!();
        if (s_frameStart != 0)
        {
            LastFrameTicks = now - s_frameStart;
            (s_last, s_entries) = (s_entries, s_last);
            s_lastCount = s_count;
        }

        s_frameStart = now;
        s_count = 0;
        s_depth = 0;
    }

    /// <summary>Times what runs until the scope is disposed, named <paramref name="what"/> and its <paramref name="subject"/>
    /// (a type, behaviour, delegate, routine or text, named only when the frame is described).</summary>
    public static Scope Section(string what, object? subject = null)
    {
        if (!Enabled || s_count >= MaxEntries)
            return default;
        var index = s_count++;
        s_entries[index] = new Entry(what, subject, s_depth++, s_clock!(), -1);
        return new Scope(index);
    }

    /// <summary>The last whole frame's sections over the threshold, outermost first, with their depth and length in ms.</summary>
    public static IReadOnlyList<(string Name, int Depth, double Ms)> LastFrameSections
    {
        get
        {
            var list = new List<(string, int, double)>(s_lastCount);
            for (var i = 0; i < s_lastCount; i++)
            {
                var e = s_last[i];
                if (e.Ticks >= 0)
                    list.Add((NameOf(e), e.Depth, e.Ticks * 1000.0 / Frequency));
            }

            return list;
        }
    }

    /// <summary>The last whole frame's sections as one line: "name 12.3 ms; > inner 8.0 ms; ...", deeper sections marked by '>'.</summary>
    public static string DescribeLastFrame(int maxDepth = 4)
    {
        var text = new StringBuilder();
        foreach (var (name, depth, ms) in LastFrameSections)
        {
            if (depth > maxDepth)
                continue;
            if (text.Length > 0)
                text.Append("; ");
            text.Append('>', depth).Append(depth > 0 ? " " : string.Empty).Append(name).Append(' ').Append(ms.ToString("F1", CultureInfo.InvariantCulture)).Append(" ms");
        }

        return text.ToString();
    }

    private static void End(int index)
    {
        if (!Enabled || index >= s_count)
            return;
        s_depth = s_entries[index].Depth;
        var ticks = s_clock!() - s_entries[index].Start;

        // Everything inside a short section was shorter still and has gone already, so it is the last entry.
        if (ticks < ThresholdTicks && index == s_count - 1)
            s_count--;
        else
            s_entries[index].Ticks = ticks;
    }

    private static string NameOf(Entry e)
    {
        var subject = e.Subject switch
        {
            null => null,
            string s => s,
            Type t => t.Name,
            Delegate d => $"{d.Method.DeclaringType?.Name}.{d.Method.Name}",
            System.Collections.IEnumerator r => r.GetType().DeclaringType is { } outer ? $"{outer.Name}.{r.GetType().Name}" : r.GetType().Name,
            Enum v => v.ToString(),
            _ => e.Subject.GetType().Name,
        };
        return subject is null ? e.What : $"{e.What} {subject}";
    }

    private struct Entry(string what, object? subject, int depth, long start, long ticks)
    {
        public readonly string What = what;
        public readonly object? Subject = subject;
        public readonly int Depth = depth;
        public readonly long Start = start;
        public long Ticks = ticks;
    }

    /// <summary>Ends its section when disposed; the default scope does nothing.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly int _index;

        internal Scope(int index) => _index = index + 1;

        public void Dispose()
        {
            if (_index > 0)
                End(_index - 1);
        }
    }
}
