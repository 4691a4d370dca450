using Spotters.Engine;

namespace Spotters.Game.Data.Assets;

/// <summary>An asset read from an entry of a bundle; the entry is the project path, or else its file name.</summary>
public class BundleAsset : Asset
{
    private readonly World _world;

    internal BundleAsset(Bundles bundles, World world, string assetBundleName)
    {
        Owner = bundles;
        _world = world;
        this.assetBundleName = assetBundleName;
    }

    public string assetBundleName { get; }

    public Bundle? bundle { get; protected set; }

    protected Bundles Owner { get; }

    internal override void Load()
    {
        bundle = Owner.Load(assetBundleName);
        ReadEntry();
    }

    internal override void Unload()
    {
        Bundles.Unload(bundle);
        bundle = null;
        ReleaseObject();
    }

    protected World World => _world;

    /// <summary>Decodes the entry from the opened bundle, or records why it cannot.</summary>
    protected void ReadEntry()
    {
        if (EntryBytes() is { } data)
            Decode(_world, data);
    }

    /// <summary>The entry's bytes; null after recording why there are none.</summary>
    protected byte[]? EntryBytes()
    {
        var archive = bundle?.assetBundle;
        var data = archive?.LoadBytes(name) ?? archive?.LoadBytes(Path.GetFileName(name));
        if (data is null)
        {
            Fail(bundle?.error ?? $"{name} is not in bundle {assetBundleName}");
            loadState = LoadState.Loaded;
        }

        return data;
    }
}

/// <summary>
/// An asset whose bundle (and the bundle's dependencies) open off the main thread; it is done once they are and its
/// entry is decoded (a texture's pixels off the main thread too), or at once when one of them failed.
/// </summary>
public sealed class BundleAssetAsync : BundleAsset
{
    private const float BundleShare = 0.3f;

    private byte[]? _data;
    private Task<Func<object?>>? _request;

    internal BundleAssetAsync(Bundles bundles, World world, string assetBundleName)
        : base(bundles, world, assetBundleName)
    {
    }

    public override bool isDone
    {
        get
        {
            if (error is not null || bundle is null || bundle.error is not null || bundle.dependencies.Any(d => d.error is not null))
                return true;
            switch (loadState)
            {
                case LoadState.LoadAssetBundle:
                    if (!bundle.isDone || bundle.dependencies.Any(d => !d.isDone))
                        return false;
                    if (bundle.assetBundle is null)
                    {
                        error = "assetBundle == null";
                        return true;
                    }

                    loadState = LoadState.LoadAsset;
                    return StartRequest();
                case LoadState.LoadAsset:
                    if (_request is { IsCompleted: false })
                        return false;
                    FinishRequest();
                    return true;
                case LoadState.Loaded:
                    return true;
                default:
                    return false;
            }
        }
    }

    public override float progress
    {
        get
        {
            if (bundle is null)
                return loadState == LoadState.Loaded ? 1f : 0f;
            var bundles = bundle.progress + bundle.dependencies.Sum(d => d.progress);
            var request = loadState == LoadState.Loaded ? 1f : _request is { IsCompleted: true } ? 0.5f : 0f;
            return (BundleShare * bundles / (1 + bundle.dependencies.Count)) + ((1 - BundleShare) * request);
        }
    }

    internal override void Load()
    {
        bundle = Owner.LoadAsync(assetBundleName);
        loadState = LoadState.LoadAssetBundle;
    }

    /// <summary>Finishes on the spot: a synchronous load asked for this path while it was still loading.</summary>
    internal void LoadNow()
    {
        if (loadState is not (LoadState.LoadAssetBundle or LoadState.LoadAsset) || bundle is null)
            return;
        Owner.CompleteNow(bundle);
        if (_request is not null)
        {
            FinishRequest();
            return;
        }

        loadState = LoadState.LoadAsset;
        ReadEntry();
    }

    internal override void Unload()
    {
        _request = null;
        _data = null;
        base.Unload();
    }

    /// <summary>Starts decoding the entry; true when that finished at once (no off-thread part, or no entry).</summary>
    private bool StartRequest()
    {
        _data = EntryBytes();
        if (_data is null)
            return true;
        if (AssetDecoders.TryStartOffMainThread(World, assetType ?? typeof(TextAsset), name, _data, out var request))
        {
            _request = request;
            return false;
        }

        Decode(World, _data);
        _data = null;
        return true;
    }

    private void FinishRequest()
    {
        var request = _request;
        var data = _data;
        _request = null;
        _data = null;
        if (request is null || data is null)
            return;
        object? decoded = null;
        string? failure = null;
        try
        {
            decoded = request.GetAwaiter().GetResult()();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            failure = $"{name} did not decode: {e.Message}";
        }

        Decoded(data, decoded, decoded is null ? failure ?? $"{name} did not decode as {assetType?.Name}" : null);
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
