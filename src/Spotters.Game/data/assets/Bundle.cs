using Spotters.Engine;
using Spotters.Engine.Platform;

namespace Spotters.Game.Data.Assets;

/// <summary>One opened bundle file (a zip archive read into memory); its name is the full file path.</summary>
public class Bundle : Asset
{
    public List<Bundle> dependencies { get; } = [];

    public AssetBundle? assetBundle => asset as AssetBundle;

    internal override void Load()
    {
        loadState = LoadState.LoadAssetBundle;
        Opened(File.Exists(name) ? AssetBundle.LoadFromFile(name) : null);
    }

    internal override void Unload()
    {
        assetBundle?.Unload();
        asset = null;
        loadState = LoadState.Unload;
    }

    /// <summary>Takes the opened archive, or records why there is none.</summary>
    protected void Opened(AssetBundle? opened)
    {
        if (opened is null)
        {
            error = name + " LoadFromFile failed.";
            Log.Error($"[Bundles] {error}");
        }

        asset = opened;
        loadState = LoadState.Loaded;
    }
}

/// <summary>A bundle opened off the main thread; it waits in line until <see cref="Bundles"/> starts it.</summary>
public sealed class BundleAsync : Bundle
{
    private readonly Func<string, BundleLoadOperation> _openAsync;
    private BundleLoadOperation? _request;

    internal BundleAsync(Func<string, BundleLoadOperation> openAsync)
    {
        _openAsync = openAsync;
    }

    public override bool isDone
    {
        get
        {
            switch (loadState)
            {
                case LoadState.Init:
                    return false;
                case LoadState.LoadAssetBundle:
                    if (_request is not { IsDone: true } request)
                        return false;
                    _request = null;
                    Opened(request.Bundle);
                    return true;
                default:
                    return true;
            }
        }
    }

    public override float progress => loadState switch
    {
        LoadState.Init => 0f,
        LoadState.LoadAssetBundle => _request?.Progress ?? 0f,
        _ => 1f,
    };

    internal override void Load()
    {
        loadState = LoadState.LoadAssetBundle;
        if (!File.Exists(name))
        {
            Opened(null);
            return;
        }

        _request = _openAsync(name);
    }

    /// <summary>Opens the file on the spot: a synchronous load asked for a bundle still in line or in flight.</summary>
    internal void LoadNow()
    {
        if (loadState is LoadState.Loaded or LoadState.Unload)
            return;
        _request = null;
        base.Load();
    }

    internal override void Unload()
    {
        _request = null;
        base.Unload();
    }
}

/// <summary>
/// The open bundles, shared by full path and counted. Bundle names come from the platform manifest, which must be
/// loaded first (<see cref="Initialize"/>); a name is replaced by its best variant and its dependencies open before
/// it. A bundle of the same name in an override folder (the update folder) is taken instead of the shipped one.
/// Asynchronous opens wait in line, at most <see cref="MAX_LOAD_SIZE_PERFREME"/> in flight. A bundle whose count
/// reaches 0 is closed at the next frame step.
/// </summary>
public sealed class Bundles
{
    /// <summary>Asynchronous bundle opens in flight at once.</summary>
    public const int MAX_LOAD_SIZE_PERFREME = 3;

    private const int NoVariantScore = int.MaxValue - 1;

    private readonly List<Bundle> _bundles = [];
    private readonly List<Bundle> _unusedBundles = [];
    private readonly List<BundleAsync> _ready2Load = [];
    private readonly List<BundleAsync> _loading = [];

    public Bundles(string dataPath, Func<string, BundleLoadOperation> openAsync)
    {
        this.dataPath = dataPath;
        OpenAsync = openAsync ?? throw new ArgumentNullException(nameof(openAsync));
    }

    /// <summary>The folder of the app's own bundles, with a trailing separator.</summary>
    public string dataPath { get; }

    /// <summary>The platform manifest: bundle names, hashes and dependencies; null until <see cref="Initialize"/> succeeds.</summary>
    public AssetBundleManifest? manifest { get; private set; }

    /// <summary>Variants in order of preference.</summary>
    public List<string> activeVariants { get; } = [];

    /// <summary>Asked in order for a bundle name; the first folder returned is used instead of <see cref="dataPath"/>.</summary>
    public List<Func<string, string?>> OverrideBaseDownloadingUrl { get; } = [];

    /// <summary>How a file is opened off the main thread.</summary>
    public Func<string, BundleLoadOperation> OpenAsync { get; set; }

    public int OpenCount => _bundles.Count;

    /// <summary>Asynchronous opens started and not yet dropped.</summary>
    public int LoadingCount => _loading.Count;

    /// <summary>Asynchronous opens waiting for a place.</summary>
    public int WaitingCount => _ready2Load.Count;

    public string GetDataPath(string assetBundleName)
    {
        foreach (var callback in OverrideBaseDownloadingUrl)
        {
            var folder = callback(assetBundleName);
            if (!string.IsNullOrEmpty(folder))
                return folder;
        }

        return dataPath;
    }

    /// <summary>
    /// Opens the bundle named after the platform off the main thread and takes its manifest; then
    /// <paramref name="onSuccess"/>, or <paramref name="onError"/> with the reason.
    /// </summary>
    public void Initialize(string platform, Action onSuccess, Action<string> onError)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onError);
        var bundle = Load(platform, isLoadingAssetBundleManifest: true, async: true);
        if (bundle is null)
        {
            onError("assetBundleName == null");
            return;
        }

        bundle.completed = _ =>
        {
            var loaded = bundle.error is null && bundle.assetBundle?.LoadBytes(AssetBundleManifest.EntryName) is { } bytes
                ? AssetBundleManifest.Parse(bytes)
                : null;
            var error = bundle.error;
            Unload(bundle);
            if (loaded is null)
            {
                onError(error ?? $"{platform} holds no {AssetBundleManifest.EntryName}");
                return;
            }

            manifest = loaded;
            onSuccess();
        };
    }

    public Bundle? Load(string assetBundleName) => Load(assetBundleName, false, false);

    public Bundle? LoadAsync(string assetBundleName) => Load(assetBundleName, false, true);

    public static void Unload(Bundle? bundle) => bundle?.Release();

    /// <summary>Opens a bundle and its dependencies now, wherever they are in line.</summary>
    internal void CompleteNow(Bundle bundle)
    {
        foreach (var dependency in bundle.dependencies)
            CompleteNow(dependency);
        if (bundle is BundleAsync waiting && !waiting.isDone)
        {
            _ready2Load.Remove(waiting);
            waiting.LoadNow();
        }
    }

    /// <summary>The per-frame step: starts waiting opens, drops finished ones, then closes bundles nobody holds.</summary>
    public void Update()
    {
        for (var i = 0; i < _ready2Load.Count && _loading.Count < MAX_LOAD_SIZE_PERFREME; i++)
        {
            var next = _ready2Load[i];
            if (next.loadState != LoadState.Init)
                continue;
            _ready2Load.RemoveAt(i--);
            _loading.Add(next);
            next.Load();
        }

        _loading.RemoveAll(b => b.loadState is LoadState.Loaded or LoadState.Unload);

        for (var i = 0; i < _bundles.Count; i++)
        {
            var bundle = _bundles[i];
            if (!bundle.Update() && bundle.IsUnused)
            {
                _unusedBundles.Add(bundle);
                _bundles.RemoveAt(i--);
                foreach (var dependency in bundle.dependencies)
                    dependency.Release();
                bundle.dependencies.Clear();
            }
        }

        foreach (var bundle in _unusedBundles)
            bundle.Unload();
        _unusedBundles.Clear();
    }

    private Bundle? Load(string assetBundleName, bool isLoadingAssetBundleManifest, bool async)
    {
        if (string.IsNullOrEmpty(assetBundleName))
        {
            Log.Error("[Bundles] assetBundleName == null");
            return null;
        }

        if (!isLoadingAssetBundleManifest)
        {
            if (manifest is null)
            {
                Log.Error("[Bundles] Please initialize AssetBundleManifest by calling Bundles.Initialize()");
                return null;
            }

            assetBundleName = RemapVariantName(assetBundleName);
        }

        // Bundle names come from the manifests; a name that walks out of its folder is refused.
        if (assetBundleName.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(assetBundleName))
        {
            Log.Error($"[Bundles] refused bundle name '{assetBundleName}'");
            return null;
        }

        var url = Path.Combine(GetDataPath(assetBundleName), assetBundleName);
        foreach (var open in _bundles)
        {
            if (string.Equals(open.name, url, StringComparison.Ordinal))
            {
                if (!async)
                    CompleteNow(open);
                open.Retain();
                return open;
            }
        }

        Bundle bundle = async ? new BundleAsync(OpenAsync) : new Bundle();
        bundle.name = url;
        _bundles.Add(bundle);
        if (!isLoadingAssetBundleManifest)
        {
            foreach (var dependency in manifest!.GetAllDependencies(assetBundleName))
            {
                if (Load(dependency, false, async) is { } opened)
                    bundle.dependencies.Add(opened);
            }
        }

        if (bundle is BundleAsync waiting)
            _ready2Load.Add(waiting);
        else
            bundle.Load();
        bundle.Retain();
        return bundle;
    }

    /// <summary>The variant of <paramref name="assetBundleName"/> that comes first in <see cref="activeVariants"/>.</summary>
    private string RemapVariantName(string assetBundleName)
    {
        var baseName = BaseName(assetBundleName);
        string? best = null;
        var bestScore = int.MaxValue;
        foreach (var candidate in manifest!.GetAllAssetBundlesWithVariant())
        {
            if (!string.Equals(BaseName(candidate), baseName, StringComparison.Ordinal))
                continue;
            var found = activeVariants.IndexOf(candidate[(candidate.IndexOf('.', StringComparison.Ordinal) + 1)..]);
            var score = found < 0 ? NoVariantScore : found;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        if (best is null)
            return assetBundleName;
        if (bestScore == NoVariantScore)
            Log.Warning("Ambiguous asset bundle variant chosen because there was no matching active variant: " + best);
        return best;
    }

    private static string BaseName(string name)
    {
        var dot = name.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? name : name[..dot];
    }
}
