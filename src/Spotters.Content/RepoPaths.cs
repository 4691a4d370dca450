namespace Spotters.Content;

/// <summary>Finds the repository from the working directory, so that commands write to the committed folders by default.</summary>
internal static class RepoPaths
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Spotters.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("Run from inside the Spotters repository or pass an output folder.");
    }

    public static string GameResources() => Path.Combine(Root(), "Assets", "GameResources");
}
