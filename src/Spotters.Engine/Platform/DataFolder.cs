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

    public byte[]? ReadAllBytes(string relative)
    {
        var path = PathOf(relative);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    public string? ReadAllText(string relative)
    {
        var path = PathOf(relative);
        return File.Exists(path) ? File.ReadAllText(path) : null;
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
