using System.Runtime.InteropServices;

namespace Spotters.Engine.Platform;

/// <summary>Whole-file writes that never leave a torn file: write a temporary file, flush it to disk, then replace.</summary>
public static class AtomicFile
{
    private static readonly System.Buffers.SearchValues<char> s_hexDigits = System.Buffers.SearchValues.Create("0123456789abcdef");

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
            Directory.CreateDirectory(directory);

        // A name of its own per write: two writers sharing one temporary file could publish each other's half-written bytes.
        var temp = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        // The rename lives in the folder's own entries; without this a power cut could bring back the old file.
        if (!string.IsNullOrEmpty(directory))
            FlushDirectory(directory);
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Removes the temporary files of writes that never finished (the process was killed mid-write) under
    /// <paramref name="directory"/>: only names this class makes ("{file}.{32 hex digits}.tmp"). Call it only while
    /// nothing else writes there (the data folder's lock is held, before anything starts). Answers how many went.
    /// </summary>
    public static int RemoveStaleTemporaries(string directory)
    {
        var removed = 0;
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(directory, "*.tmp", SearchOption.AllDirectories).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }

        foreach (var file in files)
        {
            if (!IsOwnTemporary(Path.GetFileName(file)))
                continue;
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[AtomicFile] a stale temporary file stays: {e.Message}");
            }
        }

        return removed;
    }

    internal static bool IsOwnTemporary(string name)
    {
        if (!name.EndsWith(".tmp", StringComparison.Ordinal) || name.Length < 38)
            return false;
        var hex = name.AsSpan(name.Length - 36, 32);
        return name[name.Length - 37] == '.' && !hex.ContainsAnyExcept(s_hexDigits);
    }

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

    /// <summary>
    /// Reads a whole file that may be at most <paramref name="maxBytes"/> long; the size is checked before anything
    /// is read, so a huge file costs no memory. Null when the file does not exist.
    /// </summary>
    /// <exception cref="FileTooLargeException">The file is longer than the limit.</exception>
    public static byte[]? ReadAllBytes(string path, long maxBytes)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }

        using (stream)
        {
            var length = stream.Length;
            if (length > maxBytes)
                throw new FileTooLargeException(path, length, maxBytes);
            var bytes = new byte[length];
            stream.ReadExactly(bytes);

            // A file that grew since its length was read is not trusted either.
            if (stream.ReadByte() != -1)
                throw new FileTooLargeException(path, length + 1, maxBytes);
            return bytes;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write already failed; a stray temporary file is harmless.
        }
    }

    private static void FlushDirectory(string directory)
    {
        if (OperatingSystem.IsWindows())
            return;
        var fd = Posix.open(directory, Posix.O_RDONLY);
        if (fd < 0)
            return;
        _ = Posix.fsync(fd);
        _ = Posix.close(fd);
    }

    private static class Posix
    {
        public const int O_RDONLY = 0;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}

/// <summary>A file past the size its reader accepts; it was not read.</summary>
public sealed class FileTooLargeException(string path, long length, long maxBytes)
    : IOException($"{Path.GetFileName(path)} is {length} bytes, more than the {maxBytes} allowed")
{
    public long Length { get; } = length;

    public long MaxBytes { get; } = maxBytes;
}
