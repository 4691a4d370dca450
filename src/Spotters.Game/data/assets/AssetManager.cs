using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Game.Common;

namespace Spotters.Game.Data.Assets;

/// <summary>
/// Loads shipped assets by project path or by address GUID into shared, counted handles. Once initialised from the
/// shipped bundles, a path is served from its manifest bundle (the update folder's copy first); without bundles, or
/// for a path the manifest lacks, from a loose file under the project root (the development fall-back); a ".prefab"
/// path by its registered template builder. A handle whose count falls to 0 is released at the next frame step
/// unless loaded again first. Main thread only.
/// </summary>
public sealed class AssetManager : MonoSingleton<AssetManager>
{
    public const string PlatformName = "Android";

    private readonly List<string> _bundles = [];
    private readonly Dictionary<string, AssetData> _bundleAssets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetData> _bundlePathAssetsDic = new(StringComparer.Ordinal);
    private readonly List<Asset> _assets = [];
    private readonly Dictionary<string, Asset> _assetsByName = new(StringComparer.Ordinal);
    private readonly List<Asset> _unusedAssets = [];
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private AssetsManifest? _assetsManifest;
    private AssetLoadType _assetLoadType = AssetLoadType.AssetBundle;
    private string _assetManifestAddressGuid = string.Empty;
    private AssetManagerOptions _options = new();
    private Bundles? _bundleCache;
    private GameObject? _templateRoot;
    private List<(Action? Success, Action<string>? Error)>? _initializing;

    /// <summary>Options for managers created from now on; the host sets them before start-up.</summary>
    public static AssetManagerOptions? DefaultOptions { get; set; }

    public string updatePath { get; private set; } = string.Empty;

    public bool IsInitialized => _assetsManifest is not null;

    /// <summary>The shipped bundles are being read; loads made now find no manifest yet.</summary>
    public bool IsInitializing => _initializing is not null;

    /// <summary>Assets come from the shipped bundles (the platform manifest was found and read).</summary>
    public bool FromBundles => _bundleCache?.manifest is not null;

    /// <summary>The manifest's download address; nothing reads it.</summary>
    public string downloadURL { get; private set; } = string.Empty;

    public AssetLoadType LoadType => _assetLoadType;

    /// <summary>Loads so far that read or built their asset on the calling frame (a synchronous load of a path not
    /// loaded yet, or one finishing an asynchronous load at once): each is a frame's work.</summary>
    public int SyncLoadCount { get; private set; }

    /// <summary>Live handles, in creation order.</summary>
    public int LiveCount => _assets.Count;

    /// <summary>A handle of <paramref name="path"/> is alive: held, or given back and not yet released.</summary>
    public bool IsLive(string path) => _assetsByName.ContainsKey(path);

    public Bundles Bundles => _bundleCache ??= CreateBundles();

    /// <summary>Chooses where assets come from; call before the first load.</summary>
    public void Configure(AssetManagerOptions options)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _bundleCache = null;
    }

    /// <summary>
    /// Reads the platform manifest and then the asset manifest from the shipped bundles, off the main thread, and
    /// calls <paramref name="onSuccess"/> at a later frame step; <paramref name="onError"/> gets the reason instead
    /// ("manifest == null" when the manifest is missing). Without shipped bundles the loose manifest is read at once.
    /// A call while that runs waits for the same outcome; a call after success succeeds at once.
    /// </summary>
    public void Initialize(Action? onSuccess, Action<string>? onError)
    {
        if (IsInitialized)
        {
            onSuccess?.Invoke();
            return;
        }

        if (_initializing is not null)
        {
            _initializing.Add((onSuccess, onError));
            return;
        }

        _assetLoadType = AssetLoadType.AssetBundle;
        var bundles = Bundles;
        if (!File.Exists(Path.Combine(bundles.GetDataPath(PlatformName), PlatformName)))
        {
            InitializeFromLooseFiles(onSuccess, onError);
            return;
        }

        _initializing = [(onSuccess, onError)];
        bundles.Initialize(PlatformName, LoadManifestAsync, FinishInitialize);
    }

    private void LoadManifestAsync()
    {
        var handle = LoadAsync<AssetsManifest>(AssetsManifest.ManifestPath);
        handle.completed = h =>
        {
            var manifest = h.GetAsset<AssetsManifest>();
            if (manifest is null)
            {
                FinishInitialize("manifest == null");
                Unload(h);
                return;
            }

            TakeManifest(manifest);
            FinishInitialize(null);
            Unload(h);
        };
    }

    private void FinishInitialize(string? error)
    {
        var waiting = _initializing ?? [];
        _initializing = null;
        foreach (var (success, fail) in waiting)
        {
            if (error is null)
                success?.Invoke();
            else
                fail?.Invoke(error);
        }
    }

    private void InitializeFromLooseFiles(Action? onSuccess, Action<string>? onError)
    {
        var handle = Load<AssetsManifest>(AssetsManifest.ManifestPath);
        var manifest = handle.GetAsset<AssetsManifest>();
        if (manifest is null)
        {
            Unload(handle);
            onError?.Invoke("manifest == null");
            return;
        }

        TakeManifest(manifest);
        onSuccess?.Invoke();
        Unload(handle);
    }

    private void TakeManifest(AssetsManifest manifest)
    {
        _assetsManifest = manifest;
        if (downloadURL.Length == 0)
            downloadURL = manifest.downloadURL;
        Bundles.activeVariants.Clear();
        Bundles.activeVariants.AddRange(manifest.activeVariants);
        _assetManifestAddressGuid = manifest.manifestAddressGuid;
        _bundles.Clear();
        _bundles.AddRange(manifest.bundles);
        _bundlePathAssetsDic.Clear();
        _bundleAssets.Clear();
        _bundlePathAssetsDic.EnsureCapacity(manifest.assets.Count);
        _bundleAssets.EnsureCapacity(manifest.assets.Count);
        foreach (var entry in manifest.assets)
        {
            var dir = entry.dir >= 0 && entry.dir < manifest.dirs.Count ? manifest.dirs[entry.dir] : string.Empty;
            _bundlePathAssetsDic[$"{dir}/{entry.name}"] = entry;
            if (!string.IsNullOrEmpty(entry.addressGuid))
                _bundleAssets[entry.addressGuid] = entry;
        }
    }

    /// <summary>Every project path the manifest knows, in manifest order.</summary>
    public IEnumerable<string> ManifestPaths => _bundlePathAssetsDic.Keys;

    public Asset Load<T>(string path)
        where T : class => Load(path, null, typeof(T), false);

    public Asset Load(string path, Type type) => Load(path, null, type, false);

    /// <summary>Loads a path for the rest of the run: its object, or null with the count given back, so a path that
    /// is missing holds no handle and is looked for again at the next call.</summary>
    public T? LoadKept<T>(string path)
        where T : class
    {
        var handle = Load<T>(path);
        var loaded = handle.GetAsset<T>();
        if (loaded is null)
            Unload(handle);
        return loaded;
    }

    public Asset LoadByAddress<T>(string addressGuid)
        where T : class => LoadByAddress(addressGuid, typeof(T));

    public Asset LoadByAddress(string address, Type type) => LoadByAddress(address, type, false);

    /// <summary>Loads off the main thread where the asset comes from a bundle; the handle's <see cref="Asset.completed"/> tells when it is done.</summary>
    public Asset LoadAsync<T>(string path)
        where T : class => Load(path, null, typeof(T), true);

    public Asset LoadAsync(string path, Type type) => Load(path, null, type, true);

    public Asset LoadAsyncByAddress<T>(string addressGuid)
        where T : class => LoadByAddress(addressGuid, typeof(T), true);

    public Asset LoadAsyncByAddress(string address, Type type) => LoadByAddress(address, type, true);

    private Asset LoadByAddress(string address, Type type, bool async)
    {
        var path = GetAssetPath(address);
        if (path.Length == 0)
        {
            // Each unknown address gets a handle of its own, so it never shares the empty path's.
            ReportMissing($"address '{address}'");
            return new Asset { address = address, assetType = type, error = $"address '{address}' is not in the manifest" };
        }

        return Load(path, address, type, async);
    }

    /// <summary>Gives back one count of a handle; it is released at the next frame step when nobody holds it.</summary>
    public void Unload(Asset? asset) => asset?.Release();

    /// <summary>"{dir}/{name}" of the address's manifest entry, or the empty text.</summary>
    public string GetAssetPath(string address)
    {
        if (string.IsNullOrEmpty(address))
            return string.Empty;
        if (_assetsManifest is not null && string.Equals(address, _assetManifestAddressGuid, StringComparison.Ordinal))
            return AssetsManifest.ManifestPath;
        if (_assetsManifest is null || !_bundleAssets.TryGetValue(address, out var entry))
            return string.Empty;
        var dir = entry.dir >= 0 && entry.dir < _assetsManifest.dirs.Count ? _assetsManifest.dirs[entry.dir] : string.Empty;
        return $"{dir}/{entry.name}";
    }

    /// <summary>The bundle an address's asset ships in ("manifest" for the manifest's own address), or null.</summary>
    public string? GetAssetBundleNameByAddress(string address)
    {
        if (_assetsManifest is not null && string.Equals(address, _assetManifestAddressGuid, StringComparison.Ordinal))
            return AssetsManifest.ManifestBundleName;
        return _bundleAssets.TryGetValue(address ?? string.Empty, out var entry) && entry.bundle >= 0 && entry.bundle < _bundles.Count ? _bundles[entry.bundle] : null;
    }

    /// <summary>Every bundle that must open before the bundle of <paramref name="path"/>, at all levels.</summary>
    public string[] GetAllDependencies(string path) =>
        BundleNameOf(path) is { } bundle && Bundles.manifest is { } platform ? platform.GetAllDependencies(bundle) : [];

    /// <summary>Sets where assets come from; only bundles (with loose files as the development fall-back) are served here.</summary>
    public void InitAssetLoadType(AssetLoadType loadType) => _assetLoadType = loadType;

    /// <summary>The per-frame step: completion callbacks, releases of unused handles, then the bundles.</summary>
    public void Step()
    {
        for (var i = 0; i < _assets.Count; i++)
        {
            var handle = _assets[i];
            if (!handle.Update() && handle.IsUnused)
            {
                _unusedAssets.Add(handle);
                _assets.RemoveAt(i--);
                if (_assetsByName.TryGetValue(handle.name, out var named) && ReferenceEquals(named, handle))
                    _assetsByName.Remove(handle.name);
            }
        }

        foreach (var handle in _unusedAssets)
            handle.Unload();
        _unusedAssets.Clear();
        _bundleCache?.Update();
    }

    protected override void Awake()
    {
        if (DefaultOptions is { } options)
            _options = options;
    }

    protected override void Update() => Step();

    private Asset Load(string path, string? address, Type type, bool async)
    {
        if (string.IsNullOrEmpty(path))
            return new Asset { address = address, assetType = type, error = "empty path" };
        if (_assetsByName.TryGetValue(path, out var existing))
        {
            if (!IsMiss(existing))
            {
                if (!async && existing is BundleAssetAsync { loadState: LoadState.LoadAssetBundle or LoadState.LoadAsset } loading)
                {
                    SyncLoadCount++;
                    loading.LoadNow();
                }

                existing.Retain();
                return existing;
            }

            // A path that was missing is looked for again: the file may have arrived since.
            _assetsByName.Remove(path);
        }

        var handle = Create(path, type, async);
        if (!async)
            SyncLoadCount++;
        handle.name = path;
        handle.address = address;
        handle.assetType = type;
        _assets.Add(handle);
        _assetsByName[path] = handle;
        handle.Load();
        handle.Retain();
        return handle;
    }

    /// <summary>The plain handle of a path that had no asset.</summary>
    private static bool IsMiss(Asset handle) => handle.GetType() == typeof(Asset) && handle.asset is null;

    private Asset Create(string path, Type type, bool async)
    {
        if (!IsSafeProjectPath(path))
        {
            ReportMissing($"path '{path}' (refused)");
            return new Asset { error = $"refused path '{path}'" };
        }

        if (path.EndsWith(".prefab", StringComparison.OrdinalIgnoreCase) && TemplateRegistry.Find(path) is { } build)
            return new TemplateAsset(build, TemplateRoot.transform);

        if (FromBundles && BundleNameOf(path) is { } bundleName)
            return async ? new BundleAssetAsync(Bundles, World, bundleName) : new BundleAsset(Bundles, World, bundleName);

        if (_options.ProjectRoot is { } root)
        {
            var full = Path.Combine(root, path);
            if (File.Exists(full))
                return new LooseFileAsset(World, full);
        }

        ReportMissing($"'{path}' as {type.Name}");
        return new Asset { error = $"no asset at '{path}'" };
    }

    private string? BundleNameOf(string path)
    {
        if (string.Equals(path, AssetsManifest.ManifestPath, StringComparison.Ordinal))
            return AssetsManifest.ManifestBundleName;
        if (_bundlePathAssetsDic.TryGetValue(path, out var entry) && entry.bundle >= 0 && entry.bundle < _bundles.Count)
            return _bundles[entry.bundle];
        return null;
    }

    private Bundles CreateBundles()
    {
        var dispatcher = World.Dispatcher;
        var bundles = new Bundles(WithSeparator(_options.BundleFolder), path => AssetBundle.LoadFromFileAsync(path, dispatcher));
        var update = _options.UpdateFolder
            ?? (World.DataFolder is { } data ? Path.Combine(data.Root, "AssetBundles", PlatformName) : null);
        if (update is not null)
        {
            updatePath = WithSeparator(update);
            bundles.OverrideBaseDownloadingUrl.Add(name => File.Exists(Path.Combine(updatePath, name)) ? updatePath : null);
        }

        return bundles;
    }

    /// <summary>The inactive parent that templates are built under.</summary>
    internal Transform TemplateParent => TemplateRoot.transform;

    private GameObject TemplateRoot
    {
        get
        {
            if (_templateRoot.Alive())
                return _templateRoot;
            _templateRoot = GameObject.Create("AssetTemplates", null);
            _templateRoot.SetActive(false);
            World.DontDestroyOnLoad(_templateRoot);
            return _templateRoot;
        }
    }

    private void ReportMissing(string what)
    {
        if (_reportedMissing.Add(what))
            Log.Error($"[AssetManager] missing asset {what}");
    }

    private static string WithSeparator(string folder) =>
        folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;

    /// <summary>Project paths are relative, start at "Assets/" and never climb out of it.</summary>
    private static bool IsSafeProjectPath(string path) =>
        path.StartsWith("Assets/", StringComparison.Ordinal)
        && !path.Contains('\\', StringComparison.Ordinal)
        && !path.Split('/').Any(segment => segment is ".." or "." || segment.Length == 0);
}
