namespace Spotters.Engine.Platform;

/// <summary>Whole-file writes that never leave a torn file: write a temporary file, flush it to disk, then replace.</summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Moves an unreadable file out of the way so it is kept for inspection and never overwritten.</summary>
    public static string? MoveAside(string path)
    {
        if (!File.Exists(path))
            return null;
        for (var n = 1; ; n++)
        {
            var target = $"{path}.bad{n}";
            if (File.Exists(target))
                continue;
            File.Move(path, target);
            return target;
        }
    }
}
