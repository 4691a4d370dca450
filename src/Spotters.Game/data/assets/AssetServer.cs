using System.Collections;
using System.Globalization;
using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Game.Common;
using Spotters.Game.Data.Store;
using Spotters.Game.Services.Debug;

namespace Spotters.Game.Services;

/// <summary>
/// The content download service: at start the version file and the five configuration files (stored copies under
/// the data folder's "assetbundles/"), and per level the picture records and picture bundles, deciphered in memory
/// with the picture key. Everything runs as routines on the main thread. Failed downloads are retried after
/// <see cref="WaitRetry"/> and a back-off on the world clock, so a server that is down is not asked every frame.
/// </summary>
public sealed partial class AssetServer : MonoSingleton<AssetServer>
{
    public const int ImageCacheCapacity = 30;
    public const int FileCacheCapacity = 8;

    /// <summary>The largest download or stored copy taken: the biggest picture bundle is about 0.3 MB, so this leaves room to grow.</summary>
    public const int MaxDownloadBytes = 8 << 20;
    public const string StoredFolder = "assetbundles";
    public const string VersionFileName = "version";

    /// <summary>Where the guided pictures ship, unenciphered, one bundle per picture id.</summary>
    public const string GuideBundleFolder = "Assets/GameResources/AssetBundles/Android/" + GuideBundleStreamingFolder;

    /// <summary>The guided pictures' folder inside the app's bundle folder.</summary>
    public const string GuideBundleStreamingFolder = "gameresources/textures/leveltextures";

    public static readonly int[] GUIDE_IMAGE_LIST = [.. Enumerable.Range(10122, 16)];

    private readonly ConcurrentFixedSizeCache<int, AssetBundle> _imageAssetBundleCacheDic = new(ImageCacheCapacity, 1);
    private readonly ConcurrentFixedSizeCache<string, AssetBundle> _assetBundleCacheDic = new(FileCacheCapacity, 1);

    // A bundle can sit in both caches (a guided picture); it is unloaded when the last cache lets go of it.
    private readonly Dictionary<AssetBundle, int> _bundleHolds = new(ReferenceEqualityComparer.Instance);

    private string _serverRoot = "http://127.0.0.1:5280/";
    private bool _retryNow;

    public AssetServer()
    {
        _imageAssetBundleCacheDic.ValueBeforeRemoveFunction = AssetBundleBeforeRemove;
        _assetBundleCacheDic.ValueBeforeRemoveFunction = AssetBundleBeforeRemove;
    }

    /// <summary>The content server's root address, ending in "/"; the host sets it before <see cref="AssetUpdate"/>.</summary>
    public string ServerRoot
    {
        get => _serverRoot;
        set
        {
            if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                throw new ArgumentException($"Not an absolute http(s) address: \"{value}\".", nameof(value));
            _serverRoot = value.EndsWith('/') ? value : value + "/";
        }
    }

    /// <summary>The app's bundle folder, where the guided pictures ship; the asset manager's unless set.</summary>
    public string? ShippedBundleFolder { get; set; }

    /// <summary>The application's version text: the folder of the version and configuration files on the server.</summary>
    public string AppVersion { get; set; } = "1.0.0";

    /// <summary>
    /// The game service's wait before a failed download is tried again (a dialog while the player waits for the
    /// picture). The default ends at once; the back-off then keeps the attempts apart.
    /// </summary>
    public Func<IEnumerator> WaitRetry { get; set; } = EndAtOnce;

    /// <summary>The first pause between two attempts when <see cref="WaitRetry"/> ended at once; it doubles up to <see cref="RetryBackoffMaxSeconds"/>.</summary>
    public float RetryBackoffFirstSeconds { get; set; } = 0.5f;

    public float RetryBackoffMaxSeconds { get; set; } = 8f;

    /// <summary>How long the version file may take before the stored copies are used and the download is tried again.</summary>
    public TimeSpan VersionTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The picture key: its UTF-8 bytes are the AES key of the picture records and bundles.</summary>
    public string DQJ_OIU_ZXE_MTUKWEJGF { get; set; } = string.Empty;

    public string DOWNLOAD_PATH => ServerRoot + "android/";

    public string DEV_DOWNLOAD_PATH => ServerRoot + "dev/android/";

    public string DownloadPath => DebugService.Instance.IsAssetDevServer ? DEV_DOWNLOAD_PATH : DOWNLOAD_PATH;

    public string ConfigDownloadPath => DebugService.Instance.IsConfigAssetDevServer ? DEV_DOWNLOAD_PATH : DOWNLOAD_PATH;

    /// <summary>
    /// The name as the content server knows it: Base64 of the name enciphered with the save-file key, URL-escaped,
    /// then every "%" escaped again ("=" becomes "%253d").
    /// </summary>
    public static string GetDownloadEncryptStr(string str)
    {
        var escaped = CryptographyExtension.EncryptWithAES(str)
            .Replace("+", "%2b", StringComparison.Ordinal)
            .Replace("/", "%2f", StringComparison.Ordinal)
            .Replace("=", "%3d", StringComparison.Ordinal);
        return escaped.Replace("%", "%25", StringComparison.Ordinal);
    }

    public static bool IsGuideImage(int imageId) => Array.IndexOf(GUIDE_IMAGE_LIST, imageId) >= 0;

    private HttpService Http
    {
        get
        {
            var world = World.Current;
            return world.Http ??= new HttpService(world.Dispatcher);
        }
    }

    private static double Now => World.Current.Time.RealtimeSinceStartup;

    private static string LocalTimeText => World.Current.Time.LocalNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);

    private static IEnumerator EndAtOnce()
    {
        yield break;
    }

    /// <summary>The stored copy's path in the data folder, or null when the world has no data folder.</summary>
    private static string? StoredPath(string name)
    {
        var folder = World.Current.DataFolder;
        return folder?.PathOf(StoredFolder + "/" + name);
    }

    /// <summary>Waits for <see cref="WaitRetry"/>; when that ended at once, also for the back-off's next pause.</summary>
    private IEnumerator RetryWait(RetryBackoff backoff)
    {
        var frame = World.Current.Time.FrameCount;
        yield return WaitRetry();
        if (World.Current.Time.FrameCount != frame)
            yield break;
        var until = World.Current.Time.RealtimeSinceStartup + backoff.Next();
        while (!_retryNow && World.Current.Time.RealtimeSinceStartup < until)
            yield return null;
        _retryNow = false;
    }

    /// <summary>The player asked for a retry (or the server answered again): downloads waiting out a pause try at once.</summary>
    public void RetryNow() => _retryNow = true;

    private RetryBackoff NewBackoff() => new(RetryBackoffFirstSeconds, RetryBackoffMaxSeconds);

    private void Hold(AssetBundle bundle) => _bundleHolds[bundle] = _bundleHolds.GetValueOrDefault(bundle) + 1;

    /// <summary>Stores a bundle in a cache; the cache holds it once however often it is stored under the same key.</summary>
    private void AddToCache<TKey>(ConcurrentFixedSizeCache<TKey, AssetBundle> cache, TKey key, AssetBundle bundle)
        where TKey : notnull
    {
        if (!cache.TryGetCache(key, out var current) || !ReferenceEquals(current, bundle))
            Hold(bundle);
        cache.AddCacheByTime(key, bundle);
    }

    /// <summary>A cache let go of a bundle: unloaded with everything loaded from it once no cache holds it.</summary>
    private void AssetBundleBeforeRemove(AssetBundle assetBundle)
    {
        var holds = _bundleHolds.GetValueOrDefault(assetBundle) - 1;
        if (holds > 0)
        {
            _bundleHolds[assetBundle] = holds;
            return;
        }

        _bundleHolds.Remove(assetBundle);
        assetBundle.Unload();
    }
}
