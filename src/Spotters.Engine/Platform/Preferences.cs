using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Spotters.Engine.Platform;

/// <summary>
/// The key-value preferences store: typed int, float and string values, kept in memory and written as one JSON
/// file on an explicit <see cref="Save"/>, atomically. Safe to call from any thread.
/// </summary>
public sealed class Preferences
{
    /// <summary>Far more than any store holds; a bigger file is read once and slimmed down to it.</summary>
    public const long MaxFileBytes = 4 << 20;

    /// <summary>Past this a file is not even read for rescue; it is kept aside.</summary>
    public const long MaxRescueBytes = 64 << 20;

    private readonly string? _path;
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private readonly Lock _saveLock = new();
    private bool _dirty;

    /// <summary>A store backed by <paramref name="path"/>; an unreadable file is moved aside and the store starts empty.</summary>
    public Preferences(string? path)
    {
        _path = path;
        if (path is not null && File.Exists(path))
            Load(path);
    }

    public static Preferences InMemory() => new(null);

    public bool IsDirty
    {
        get
        {
            lock (_lock)
                return _dirty;
        }
    }

    public int SaveCount { get; private set; }

    public bool HasKey(string key)
    {
        lock (_lock)
            return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock)
            return _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Number : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock)
            return _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? (float)e.Number : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock)
            return _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, null));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, value, null));

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, value ?? string.Empty));

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            if (_values.Remove(key))
                _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            _values.Clear();
            _dirty = true;
        }
    }

    /// <summary>Writes the file when anything changed since the last save. A failed write keeps the changes for the next save.</summary>
    public void Save()
    {
        // One save at a time: two overlapping saves could otherwise write their snapshots out of order and leave
        // the older one on disk with nothing marked dirty. Setters only take _lock, so they never wait on the disk.
        lock (_saveLock)
        {
            byte[] bytes;
            lock (_lock)
            {
                if (_path is null)
                {
                    _dirty = false;
                    return;
                }

                if (!_dirty && File.Exists(_path))
                    return;
                bytes = Serialize();
                _dirty = false;
            }

            try
            {
                AtomicFile.WriteAllBytes(_path, bytes);
                SaveCount++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (_lock)
                    _dirty = true;
                Log.Error($"[Preferences] save failed: {e.Message}");
            }
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            if (_values.TryGetValue(key, out var old) && old.Equals(entry))
                return;
            _values[key] = entry;
            _dirty = true;
        }
    }

    private byte[] Serialize()
    {
        var root = new JsonObject();
        foreach (var (key, e) in _values)
        {
            root[key] = e.Kind switch
            {
                Kind.Int => new JsonObject { ["int"] = (int)e.Number },
                Kind.Float => new JsonObject { ["float"] = ((float)e.Number).ToString("R", CultureInfo.InvariantCulture) },
                _ => new JsonObject { ["string"] = e.Text },
            };
        }

        return JsonSerializer.SerializeToUtf8Bytes(root);
    }

    private void Load(string path)
    {
        try
        {
            var bytes = AtomicFile.ReadAllBytes(path, MaxRescueBytes) ?? [];
            var root = JsonNode.Parse(bytes) as JsonObject ?? throw new JsonException("not an object");
            foreach (var (key, node) in root)
            {
                if (node is not JsonObject o)
                    continue;
                if (o["int"] is JsonValue i)
                    _values[key] = new Entry(Kind.Int, i.GetValue<int>(), null);
                else if (o["float"] is JsonValue f)
                    _values[key] = new Entry(Kind.Float, float.Parse(f.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture), null);
                else if (o["string"] is JsonValue s)
                    _values[key] = new Entry(Kind.String, 0, s.GetValue<string>());
            }

            if (bytes.Length > MaxFileBytes)
                Slim(path, bytes.Length);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException)
        {
            _values.Clear();
            var aside = AtomicFile.MoveAside(path);
            Log.Error($"[Preferences] unreadable file moved to {aside}: {e.Message}");
        }
    }

    /// <summary>
    /// An over-long file (one value grown without bound by an older build) costs only its longest texts: the small
    /// values beside them (ids, cached records) are kept, and the file is written again within its cap.
    /// </summary>
    private void Slim(string path, long length)
    {
        var budget = MaxFileBytes / 2;
        var kept = 0L;
        var dropped = new List<string>();
        foreach (var (key, e) in _values.OrderBy(kv => kv.Value.Text?.Length ?? 0).ToList())
        {
            var size = key.Length + (e.Text?.Length ?? 0) + 32;
            if (kept + size <= budget)
                kept += size;
            else
                dropped.Add(key);
        }

        foreach (var key in dropped)
            _values.Remove(key);
        _dirty = true;
        Log.Error($"[Preferences] {Path.GetFileName(path)} was {length} bytes, past its cap; left out {string.Join(", ", dropped)}");
    }

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, double Number, string? Text);
}
