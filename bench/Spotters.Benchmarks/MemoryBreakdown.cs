/*
 * Builds a text report of where this process's memory is. Now reads /proc/self/smaps once, adding
 * up resident kilobytes by kind of mapping and by file, then appends the C allocator's counters,
 * the GC's figures, the thread count and the live textures. These sections look at the same memory
 * from different sides, so their figures overlap and must not be summed. MallInfo yields null
 * where the allocator's counters can't be had, which drops just that line, while an unreadable
 * smaps replaces the whole report.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Spotters.Engine.Raylib;

namespace Spotters.Benchmarks;

/// <summary>Where the working set is: mappings grouped by kind, the C heap, the GC heap, threads and live textures.</summary>
internal static partial class MemoryBreakdown
{
    public static string Now(int textures = 100)
    {
        var text = new StringBuilder();
        var groups = new Dictionary<string, long>(StringComparer.Ordinal);
        var files = new Dictionary<string, long>(StringComparer.Ordinal);
        var anonBig = new List<long>();
        string name = "";
        try
        {
            foreach (var line in File.ReadLines("/proc/self/smaps"))
            {
                // A mapping's header starts with an address range such as 7f10a000-7f10c000, so
                // its first word has a dash and no colon; a field line such as "Rss: 132 kB" has
                // the colon.
                var first = line.IndexOf(' ');
                if (first > 0 && line.AsSpan(0, first).Contains('-') && !line.AsSpan(0, first).Contains(':'))
                {
                    // The limit of six keeps a path with spaces whole in the last part. A header
                    // with five parts has no path and counts as anonymous. The name then holds for
                    // the field lines up to the next header.
                    var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                    name = parts.Length > 5 ? parts[5].Trim() : "[anon]";
                    continue;
                }

                if (!line.StartsWith("Rss:", StringComparison.Ordinal))
                    continue;
                var kb = long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                // The first match wins, so the narrow cases must stay above the broad ones: a
                // driver under dri/ also contains ".so" and would otherwise land in native
                // libraries.
                var group = name switch
                {
                    "[anon]" => "anon",
                    "[heap]" => "C heap (brk)",
                    _ when name.Contains("doublemapper", StringComparison.Ordinal) => "JIT code (double-mapped)",
                    _ when name.Contains("libLLVM", StringComparison.Ordinal) => "GL driver's LLVM",
                    _ when name.Contains("dri/", StringComparison.Ordinal) || name.Contains("libGL", StringComparison.Ordinal) => "GL driver",
                    _ when name.EndsWith(".dll", StringComparison.Ordinal) => "managed assemblies",
                    _ when name.Contains(".so", StringComparison.Ordinal) => "native libraries",
                    _ when name.StartsWith("[stack", StringComparison.Ordinal) => "main stack",
                    _ => "other: " + name,
                };
                groups[group] = groups.GetValueOrDefault(group) + kb;
                if (name.StartsWith('/'))
                    files[name] = files.GetValueOrDefault(name) + kb;
                // Kept one by one rather than summed, so a single large block stands out from many
                // small ones; 1024 kB is the 1 MB of the report's label.
                if (string.Equals(name, "[anon]", StringComparison.Ordinal) && kb >= 1024)
                    anonBig.Add(kb);
            }
        }
        catch (IOException)
        {
            return "(no /proc/self/smaps)";
        }

        text.Append("mappings MB:");
        foreach (var (g, kb) in groups.OrderByDescending(p => p.Value).Take(14))
            text.Append(CultureInfo.InvariantCulture, $" {g} {kb / 1024.0:F1};");
        text.Append(CultureInfo.InvariantCulture, $"\n  anon mappings over 1 MB: {string.Join(' ', anonBig.OrderDescending().Select(k => (k / 1024.0).ToString("F1", CultureInfo.InvariantCulture)))}");
        text.Append("\n  biggest files MB:");
        foreach (var (f, kb) in files.OrderByDescending(p => p.Value).Take(10))
            text.Append(CultureInfo.InvariantCulture, $" {Path.GetFileName(f)} {kb / 1024.0:F1};");
        // Shifting right by 20 turns bytes into whole megabytes, rounded down, so anything under 1
        // MB prints as 0.
        if (MallInfo() is { } m)
            text.Append(CultureInfo.InvariantCulture, $"\n  C heap: arenas {m.Arena >> 20} MB (in use {m.InUse >> 20}, free {m.Free >> 20}, top pad {m.Keep >> 20}), mapped blocks {m.Mapped >> 20} MB in {m.MappedCount}");
        // These figures describe the last collection, not this moment, so garbage made since then
        // is missing from them.
        var info = GC.GetGCMemoryInfo();
        text.Append(CultureInfo.InvariantCulture, $"\n  GC: heap {info.HeapSizeBytes >> 20} MB, fragmented {info.FragmentedBytes >> 20}, committed {info.TotalCommittedBytes >> 20}; gen0 {info.GenerationInfo[0].SizeAfterBytes >> 20} MB after the last collection; threads {System.Diagnostics.Process.GetCurrentProcess().Threads.Count}");
        var list = RaylibRenderer.LiveTextureList();
        text.Append(CultureInfo.InvariantCulture, $"\n  textures {list.Count} holding {RaylibRenderer.LiveTextureBytes / 1048576.0:F1} MB; largest:");
        // The cap shortens the names alone; the count and total above cover the full list. At four
        // bytes a pixel, 1024x1024 prints 4.0, and starting from 4.0 keeps the product out of int
        // overflow.
        foreach (var t in list.Take(textures))
            text.Append(CultureInfo.InvariantCulture, $" {t.Name} {t.Width}x{t.Height} ({4.0 * t.Width * t.Height / 1048576:F1});");
        return text.ToString();
    }

    private static (long Arena, long InUse, long Free, long Keep, long Mapped, long MappedCount)? MallInfo()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        try
        {
            var m = MallInfo2();
            return ((long)m.Arena, (long)m.Uordblks, (long)m.Fordblks, (long)m.Keepcost, (long)m.Hblkhd, (long)m.Hblks);
        }
        catch (EntryPointNotFoundException)
        {
            // A libc without mallinfo2 ends here, and the report goes on without its heap line.
            return null;
        }
    }

    /// <summary>
    /// Mirrors the native struct that the call returns by value: order and width of the fields must
    /// stay as they are, including those nobody reads, or the later counters would be read from the
    /// wrong offsets.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Mallinfo2
    {
        public nuint Arena;
        public nuint Ordblks;
        public nuint Smblks;
        public nuint Hblks;
        public nuint Hblkhd;
        public nuint Usmblks;
        public nuint Fsmblks;
        public nuint Uordblks;
        public nuint Fordblks;
        public nuint Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial Mallinfo2 MallInfo2();
}
