using Spotters.Engine;

namespace Spotters.Game.Data.Assets;

/// <summary>An asset read from an entry of a bundle; the entry is the project path, or else its file name.</summary>
public class BundleAsset : Asset
{
    private readonly Bundles _bundles;
    private readonly World _world;

    internal BundleAsset(Bundles bundles, World world, string assetBundleName)
    {
        _bundles = bundles;
        _world = world;
        this.assetBundleName = assetBundleName;
    }

    public string assetBundleName { get; }

    public Bundle? bundle { get; private set; }

    internal override void Load()
    {
        bundle = _bundles.Load(assetBundleName);
        var archive = bundle?.assetBundle;
        var data = archive?.LoadBytes(name) ?? archive?.LoadBytes(Path.GetFileName(name));
        if (data is null)
        {
            Fail(bundle?.error ?? $"{name} is not in bundle {assetBundleName}");
            loadState = LoadState.Loaded;
            return;
        }

        Decode(_world, data);
    }

    internal override void Unload()
    {
        Bundles.Unload(bundle);
        bundle = null;
        ReleaseObject();
    }
}

/// <summary>An asset read from a loose file under the project root (development and tools).</summary>
internal sealed class LooseFileAsset(World world, string fullPath) : Asset
{
    internal override void Load()
    {
        try
        {
            Decode(world, File.ReadAllBytes(fullPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail($"{name} cannot be read: {e.Message}");
            loadState = LoadState.Loaded;
        }
    }

    internal override void Unload() => ReleaseObject();
}

/// <summary>A template built in code by the builder registered for its path.</summary>
internal sealed class TemplateAsset(Func<Transform, GameObject> build, Transform root) : Asset
{
    internal override void Load()
    {
        asset = build(root);
        loadState = LoadState.Loaded;
    }

    internal override void Unload() => ReleaseObject();
}
