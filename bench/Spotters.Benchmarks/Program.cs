using System.Diagnostics;
using Spotters.Benchmarks;

// Figures, not pass/fail: run with `dotnet run -c Release --project bench/Spotters.Benchmarks -- [name]`.
var benches = new Dictionary<string, Action>(StringComparer.Ordinal)
{
    ["frame"] = FrameBench.Run,
};

var selected = args.Length > 0 ? args : [.. benches.Keys];
foreach (var name in selected)
{
    if (!benches.TryGetValue(name, out var run))
    {
        Console.Error.WriteLine($"unknown benchmark '{name}'; known: {string.Join(", ", benches.Keys)}");
        return 2;
    }

    var sw = Stopwatch.StartNew();
    run();
    Console.WriteLine($"[{name}] done in {sw.Elapsed.TotalSeconds:F1} s");
}

return 0;
