using System.Text.Json;
using Spotters.Engine;

namespace Spotters.Sdk.Analytics;

/// <summary>
/// Where the analytics stand-ins put what the game reports: the log, a list the tests read, and, when
/// <see cref="JsonLinesPath"/> is set (a debug switch), one JSON object per line in that file.
/// </summary>
public sealed class AnalyticsLog(string sdkName)
{
    private readonly Lock _lock = new();
    private readonly List<AnalyticsRecord> _records = [];

    /// <summary>The JSON-lines file in the data folder; null writes none.</summary>
    public string? JsonLinesPath { get; set; }

    public bool LogEnabled { get; set; }

    public IReadOnlyList<AnalyticsRecord> Records
    {
        get
        {
            lock (_lock)
                return [.. _records];
        }
    }

    public void Write(string kind, string name, IReadOnlyDictionary<string, string>? values = null, double? amount = null)
    {
        var record = new AnalyticsRecord(sdkName, kind, name, values is null ? new Dictionary<string, string>(StringComparer.Ordinal) : new Dictionary<string, string>(values, StringComparer.Ordinal), amount);
        lock (_lock)
        {
            _records.Add(record);
            if (JsonLinesPath is { } path)
            {
                try
                {
                    File.AppendAllText(path, JsonSerializer.Serialize(record) + "\n");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"[{sdkName}] could not write {path}: {e.Message}");
                }
            }
        }

        if (LogEnabled)
            Log.Info($"[{sdkName}] {kind} {name} {string.Join(",", record.Values.Select(kv => kv.Key + "=" + kv.Value))}");
    }

    public void Clear()
    {
        lock (_lock)
            _records.Clear();
    }
}

/// <summary>One reported fact.</summary>
public sealed record AnalyticsRecord(string Sdk, string Kind, string Name, IReadOnlyDictionary<string, string> Values, double? Amount);
