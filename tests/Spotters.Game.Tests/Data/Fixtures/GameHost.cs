using Spotters.Engine.Hosting;
using Spotters.Game.Data.Assets;

namespace Spotters.Game.Tests.Data.Fixtures;

/// <summary>Tests of scene services (asset manager, pools, audio) run one at a time: each service has one instance per run.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SceneServicesCollection
{
    public const string Name = "SceneServices";
}

/// <summary>A headless world with a data folder and an asset manager reading a given project root.</summary>
public class GameHost : IDisposable
{
    public GameHost(string? projectRoot = null)
    {
        Data = new TempFolder();
        Host = new HeadlessHost(dataDir: Data.Path);
        ProjectRoot = projectRoot ?? Data.File("project");
        Directory.CreateDirectory(ProjectRoot);
        Assets = AssetManager.Instance;
        Assets.Configure(new AssetManagerOptions
        {
            ProjectRoot = ProjectRoot,
            BundleFolder = Data.File("shipped"),
            UpdateFolder = Data.File("update"),
        });
    }

    /// <summary>The repository root, where the authored assets live.</summary>
    public static string RepositoryRoot => AssetManagerOptions.FindProjectRoot() ?? throw new InvalidOperationException("no Assets/GameResources above the test folder");

    public TempFolder Data { get; }

    public HeadlessHost Host { get; }

    public string ProjectRoot { get; }

    public AssetManager Assets { get; }

    public void WriteLoose(string projectPath, string text)
    {
        var full = Path.Combine(ProjectRoot, projectPath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void WriteBundle(string folder, string bundleName, params (string Entry, string Text)[] entries)
    {
        var dir = Data.File(folder);
        Directory.CreateDirectory(dir);
        var bytes = Spotters.Engine.Platform.AssetBundle.Build(entries.Select(e => new KeyValuePair<string, byte[]>(e.Entry, System.Text.Encoding.UTF8.GetBytes(e.Text))));
        File.WriteAllBytes(Path.Combine(dir, bundleName), bytes);
    }

    /// <summary>Writes the platform manifest bundle: every bundle name with the bundles it depends on.</summary>
    public void WritePlatformManifest(string folder, params (string Bundle, string[] Dependencies)[] bundles)
    {
        var manifest = new Spotters.Engine.Platform.AssetBundleManifest(bundles.Select(b => new Spotters.Engine.Platform.AssetBundleManifest.Entry(b.Bundle, "h", b.Dependencies)));
        var dir = Data.File(folder);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, AssetManager.PlatformName), Spotters.Engine.Platform.AssetBundle.Build([KeyValuePair.Create(Spotters.Engine.Platform.AssetBundleManifest.EntryName, manifest.ToJson())]));
    }

    /// <summary>Initialises the asset manager from what is written and runs frames until it is done.</summary>
    public void InitializeAssets()
    {
        string? error = null;
        var ok = false;
        Assets.Initialize(() => ok = true, e => error = e);
        Host.RunUntil(() => ok || error is not null);
        Assert.True(ok, error);
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing)
            return;
        Host.Dispose();
        Data.Dispose();
    }
}
