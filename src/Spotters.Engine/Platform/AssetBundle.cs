using System.IO.Compression;

namespace Spotters.Engine.Platform;

/// <summary>
/// A bundle of named assets: a zip archive held in memory. An asset is found by its entry name, or by the entry
/// name without its extension ("0" finds "0.png"), ignoring case.
/// </summary>
public sealed class AssetBundle
{
    private readonly Dictionary<string, byte[]> _entries;

    private AssetBundle(string name, Dictionary<string, byte[]> entries)
    {
        Name = name;
        _entries = entries;
    }

    public string Name { get; }

    public bool IsUnloaded { get; private set; }

    public IEnumerable<string> AssetNames => _entries.Keys;

    /// <summary>Reads a bundle from bytes; null (and a log line) when they are not a readable archive.</summary>
    public static AssetBundle? LoadFromMemory(byte[] data, string name = "")
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
            var entries = new Dictionary<string, byte[]>(StringComparer.OrdinalIgnoreCase);
            foreach (var entry in zip.Entries)
            {
                if (entry.FullName.EndsWith('/'))
                    continue;
                using var s = entry.Open();
                using var m = new MemoryStream((int)Math.Min(entry.Length, 64L * 1024 * 1024));
                s.CopyTo(m);
                entries[entry.FullName] = m.ToArray();
            }

            return new AssetBundle(name, entries);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or NotSupportedException)
        {
            Log.Error($"[AssetBundle] '{name}' is not a readable bundle: {e.Message}");
            return null;
        }
    }

    /// <summary>Far past any bundle the game ships or downloads; a bigger file is refused unread.</summary>
    public const long MaxFileBytes = 64 << 20;

    public static AssetBundle? LoadFromFile(string path)
    {
        byte[]? bytes;
        try
        {
            bytes = AtomicFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[AssetBundle] cannot read {path}: {e.Message}");
            return null;
        }

        if (bytes is null)
        {
            Log.Error($"[AssetBundle] missing file {path}");
            return null;
        }

        return LoadFromMemory(bytes, Path.GetFileName(path));
    }

    /// <summary>Reads and unpacks on a worker thread; the operation completes on the main thread.</summary>
    public static BundleLoadOperation LoadFromFileAsync(string path, MainThreadDispatcher dispatcher)
    {
        var op = new BundleLoadOperation();
        _ = Task.Run(() =>
        {
            var bundle = LoadFromFile(path);
            dispatcher.Post(() => op.Finish(bundle));
        });
        return op;
    }

    /// <summary>Writes a bundle (used by tools and tests).</summary>
    public static byte[] Build(IEnumerable<KeyValuePair<string, byte[]>> assets) => Build(assets, static _ => CompressionLevel.Optimal);

    /// <summary>Writes a bundle, each entry compressed as <paramref name="compression"/> says for its name.</summary>
    public static byte[] Build(IEnumerable<KeyValuePair<string, byte[]>> assets, Func<string, CompressionLevel> compression)
    {
        ArgumentNullException.ThrowIfNull(compression);
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in assets)
            {
                var entry = zip.CreateEntry(name, compression(name));
                entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var s = entry.Open();
                s.Write(bytes);
            }
        }

        return output.ToArray();
    }

    public bool Contains(string assetName) => Find(assetName) is not null;

    public byte[]? LoadBytes(string assetName) => IsUnloaded ? null : Find(assetName);

    public string? LoadText(string assetName)
    {
        var bytes = LoadBytes(assetName);
        return bytes is null ? null : System.Text.Encoding.UTF8.GetString(bytes);
    }

    public void Unload()
    {
        IsUnloaded = true;
        _entries.Clear();
    }

    private byte[]? Find(string assetName)
    {
        if (_entries.TryGetValue(assetName, out var bytes))
            return bytes;
        foreach (var (key, value) in _entries)
        {
            var dot = key.LastIndexOf('.');
            if (dot > 0 && key.AsSpan(0, dot).Equals(assetName, StringComparison.OrdinalIgnoreCase))
                return value;
        }

        return null;
    }
}

/// <summary>An asynchronous bundle open; whoever started it calls <see cref="Finish"/> on the main thread.</summary>
public sealed class BundleLoadOperation : IOperation
{
    public bool IsDone { get; private set; }

    public AssetBundle? Bundle { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    public event Action<BundleLoadOperation>? Completed;

    public void Finish(AssetBundle? bundle)
    {
        Bundle = bundle;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
