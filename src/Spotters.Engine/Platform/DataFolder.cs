namespace Spotters.Engine.Platform;

/// <summary>The per-app persistent data folder. Relative names never leave it.</summary>
public sealed class DataFolder
{
    public DataFolder(string root)
    {
        Root = Path.GetFullPath(root);
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>The user's application-data folder for <paramref name="appName"/>.</summary>
    public static string DefaultRoot(string appName)
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(baseDir, appName);
    }

    /// <summary>The full path of a relative name; names that would escape the folder are refused.</summary>
    public string PathOf(string relative)
    {
        ArgumentException.ThrowIfNullOrEmpty(relative);
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        var rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal) && !string.Equals(full, Root, StringComparison.Ordinal))
            throw new ArgumentException($"'{relative}' is outside the data folder", nameof(relative));
        return full;
    }

    public bool Exists(string relative) => File.Exists(PathOf(relative));

    public bool DirectoryExists(string relative) => Directory.Exists(PathOf(relative));

    public void CreateDirectory(string relative) => Directory.CreateDirectory(PathOf(relative));

    /// <summary>The size past which a file of the folder is refused unread unless the caller names a limit of its own.</summary>
    public const long DefaultMaxFileBytes = 64 << 20;

    /// <summary>A whole file, or null when it does not exist.</summary>
    /// <exception cref="FileTooLargeException">The file is longer than <paramref name="maxBytes"/>.</exception>
    public byte[]? ReadAllBytes(string relative, long maxBytes = DefaultMaxFileBytes) => AtomicFile.ReadAllBytes(PathOf(relative), maxBytes);

    /// <inheritdoc cref="ReadAllBytes"/>
    public string? ReadAllText(string relative, long maxBytes = DefaultMaxFileBytes)
    {
        if (ReadAllBytes(relative, maxBytes) is not { } bytes)
            return null;
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public void WriteAllBytes(string relative, ReadOnlySpan<byte> bytes) => AtomicFile.WriteAllBytes(PathOf(relative), bytes);

    public void WriteAllText(string relative, string text) => AtomicFile.WriteAllText(PathOf(relative), text);

    public void Delete(string relative)
    {
        var path = PathOf(relative);
        if (File.Exists(path))
            File.Delete(path);
    }
}
