namespace Spotters.Game.Data.Assets;

/// <summary>Where the asset manager finds shipped assets.</summary>
public sealed class AssetManagerOptions
{
    /// <summary>The folder holding "Assets/" with loose files under the same paths; null when only bundles ship.</summary>
    public string? ProjectRoot { get; init; }

    /// <summary>The app's own bundles ("AssetBundles/Android/" beside the program).</summary>
    public string BundleFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "AssetBundles", "Android");

    /// <summary>The update folder in the data folder whose bundles replace shipped ones of the same name.</summary>
    public string? UpdateFolder { get; init; }

    /// <summary>The nearest folder at or above the program's folder that holds "Assets/GameResources".</summary>
    public static string? FindProjectRoot(string? start = null)
    {
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "Assets", "GameResources")))
                return dir.FullName;
        }

        return null;
    }
}
