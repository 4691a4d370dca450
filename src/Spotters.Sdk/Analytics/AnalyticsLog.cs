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
        var record = new AnalyticsRecord(sdkName, kind, name, Copy(values), amount);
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

    // Most events carry one value: a one-pair copy is a fifth of a dictionary's garbage per event.
    private static IReadOnlyDictionary<string, string> Copy(IReadOnlyDictionary<string, string>? values)
    {
        if (values is null || values.Count == 0)
            return OnePair.Empty;
        if (values.Count == 1)
        {
            // A dictionary's own enumerator: through the interface it would be boxed.
            if (values is Dictionary<string, string> dictionary)
            {
                foreach (var (key, value) in dictionary)
                    return new OnePair(key, value);
            }

            foreach (var (key, value) in values)
                return new OnePair(key, value);
        }

        return new Dictionary<string, string>(values, StringComparer.Ordinal);
    }

    public void Clear()
    {
        lock (_lock)
            _records.Clear();
    }
}

/// <summary>One reported fact.</summary>
public sealed record AnalyticsRecord(string Sdk, string Kind, string Name, IReadOnlyDictionary<string, string> Values, double? Amount);

/// <summary>A read-only dictionary of at most one pair (keys compared ordinally).</summary>
internal sealed class OnePair : IReadOnlyDictionary<string, string>
{
    public static readonly OnePair Empty = new();

    private readonly string? _key;
    private readonly string _value = string.Empty;

    public OnePair(string key, string value)
    {
        _key = key;
        _value = value;
    }

    private OnePair()
    {
    }

    public int Count => _key is null ? 0 : 1;

    public IEnumerable<string> Keys => _key is null ? [] : [_key];

    public IEnumerable<string> Values => _key is null ? [] : [_value];

    public string this[string key] => TryGetValue(key, out var value) ? value : throw new KeyNotFoundException(key);

    public bool ContainsKey(string key) => _key is not null && string.Equals(key, _key, StringComparison.Ordinal);

    public bool TryGetValue(string key, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out string value)
    {
        if (ContainsKey(key))
        {
            value = _value;
            return true;
        }

        value = null;
        return false;
    }

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator()
    {
        if (_key is not null)
            yield return new KeyValuePair<string, string>(_key, _value);
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
