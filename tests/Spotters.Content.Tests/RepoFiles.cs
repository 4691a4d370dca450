namespace Spotters.Content.Tests;

/// <summary>Paths of committed files, found from the test binary's folder.</summary>
internal static class RepoFiles
{
    public static string Root { get; } = FindRoot();

    public static string GameResources => Path.Combine(Root, "Assets", "GameResources");

    /// <summary>The file of a resource path such as "Assets/GameResources/Art/x.png".</summary>
    public static string Resolve(string resourcePath) => Path.Combine(Root, resourcePath.Replace('/', Path.DirectorySeparatorChar));

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Spotters.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("The repository root was not found above the test binaries.");
    }
}
