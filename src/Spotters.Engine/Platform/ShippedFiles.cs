namespace Spotters.Engine.Platform;

/// <summary>Finds the game's shipped files: next to the program, or, when run from a build folder, in the checkout.</summary>
public static class ShippedFiles
{
    private static string? s_root;

    /// <summary>The folder that holds "Assets"; override for tests.</summary>
    public static string Root
    {
        get => s_root ??= Locate(AppContext.BaseDirectory);
        set => s_root = value;
    }

    /// <summary>The full path of a project path such as "Assets/GameResources/CSV/Main/level.csv".</summary>
    public static string PathOf(string projectPath)
    {
        var full = Path.GetFullPath(Path.Combine(Root, projectPath));
        var root = Path.GetFullPath(Root);
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException($"'{projectPath}' is outside the shipped files", nameof(projectPath));
        return full;
    }

    public static bool Exists(string projectPath) => File.Exists(PathOf(projectPath));

    public static byte[]? ReadAllBytes(string projectPath)
    {
        var path = PathOf(projectPath);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    private static string Locate(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "Assets", "GameResources")))
                return dir.FullName;
        }

        return start;
    }
}
