using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Game.Data.Assets;
using Spotters.Game.Data.Store;
using Spotters.Game.Helper.Time;

namespace Spotters.Game.Services;

/// <summary>The per-level half: picture records and picture bundles, and the picture cache.</summary>
public sealed partial class AssetServer
{
    private const float ProgressStep = 0.2f;

    private readonly List<int> _loadingImageList = new(32);

    // Point ids of the records accepted in this run, so a bundle missing one of their textures counts as a failure.
    private readonly Dictionary<int, List<int>> _recordPointIds = [];

    private List<int> _downloadImageLinkedList = [];
    private Routine? _downloadImageAssetBundleTask;

    public Action<int, AssetBundle?>? onImageAssetBundleLoadCallback { get; set; }

    public Action<int, byte[]>? onImageInfoAssetBundleLoadCallback { get; set; }

    public Action? onAllImageInfoLoadCallback { get; set; }

    public Action<int, string>? onImageInfoAssetBundleLoadFailCallback { get; set; }

    /// <summary>Picture id, the attempt's begin time (UTC ms) and the error text.</summary>
    public Action<int, long, string>? onImageAssetBundleLoadFailCallback { get; set; }

    public Action<int>? onImageBeginDownloadCallback { get; set; }

    public Action<int>? onImageEndDownloadCallback { get; set; }

    public Func<int, bool>? IsImageInfoReadyFun { get; set; }

    /// <summary>The picture whose bundle is being fetched; 0 when none.</summary>
    public int CurrentDownloadImageId { get; private set; }

    /// <summary>The running picture task has ended or none was started.</summary>
    public bool IsDownloadTaskDone => _downloadImageAssetBundleTask is not { IsDone: false };

    public static string GetImageInfoAssetBundleDownloadUrlOf(string root, int imageId)
    {
        var id = imageId.ToString(CultureInfo.InvariantCulture);
        return root + "encryptimageinfos/" + id + "_" + GetDownloadEncryptStr(id) + ".bytes";
    }

    public string GetImageInfoAssetBundleDownloadUrl(int imageId) => GetImageInfoAssetBundleDownloadUrlOf(DownloadPath, imageId);

    public string GetImageAssetBundleDownloadUrl(int imageId)
    {
        var id = imageId.ToString(CultureInfo.InvariantCulture);
        return DownloadPath + "encrypttextures/" + id + "_" + GetDownloadEncryptStr(id);
    }

    /// <summary>Starts the one picture task: first every missing record, then every bundle, in list order. The list is copied.</summary>
    public void DownloadImageArrayAssetBundle(IEnumerable<int> imageIdList)
    {
        ArgumentNullException.ThrowIfNull(imageIdList);
        StopDownloadImageArrayAssetBundle();
        _downloadImageLinkedList = [.. imageIdList];
        _downloadImageAssetBundleTask = StartCoroutine(downloadImageAssetBundleIEnumerator(_downloadImageLinkedList));
    }

    /// <summary>Ends the running task where it stands; cached bundles stay.</summary>
    public void StopDownloadImageArrayAssetBundle()
    {
        _downloadImageAssetBundleTask?.Stop();
        _downloadImageAssetBundleTask = null;
        foreach (var id in _downloadImageLinkedList)
            _loadingImageList.Remove(id);
        CurrentDownloadImageId = 0;
    }

    public AssetBundle? GetImageAssetBundleFromCache(int imageId) =>
        _imageAssetBundleCacheDic.TryGetCache(imageId, out var bundle) && !bundle.IsUnloaded ? bundle : null;

    public bool IsImageAssetBundleReady(int imageId) => GetImageAssetBundleFromCache(imageId) is not null;

    /// <summary>Makes the bundle the newest in the picture cache; the oldest of 31 is let go.</summary>
    internal void CacheImageAssetBundle(int imageId, AssetBundle bundle) => AddToCache(_imageAssetBundleCacheDic, imageId, bundle);

    public bool IsImageAssetBundleLoading(int imageId) => _loadingImageList.Contains(imageId);

    /// <summary>A guided picture's shipped bundle, through the file cache and into the picture cache; null for other ids.</summary>
    public AssetBundle? GetAssetBundleFromFile(int imageId)
    {
        if (!IsGuideImage(imageId))
        {
            Log.Warning($"[GetAssetBundleFromFile] {imageId} is not a guided picture");
            return null;
        }

        var bundle = GetAssetBundleFromFile(GuideBundlePath(imageId.ToString(CultureInfo.InvariantCulture)), false);
        if (bundle is not null)
            CacheImageAssetBundle(imageId, bundle);
        return bundle;
    }

    /// <summary>Where a guided picture ships: in the app's bundle folder, else (development) under the project's assets.</summary>
    private string GuideBundlePath(string imageId)
    {
        var folder = ShippedBundleFolder ?? (AssetManager.DefaultOptions ?? new AssetManagerOptions()).BundleFolder;
        var shipped = Path.Combine(folder, GuideBundleStreamingFolder, imageId);
        return File.Exists(shipped) ? shipped : ShippedFiles.PathOf(GuideBundleFolder + "/" + imageId);
    }

    /// <summary>The reply's body, deciphered when asked; false after reporting the failure.</summary>
    private bool TryTakeBody(HttpOperation op, bool decrypt, Action<string> fail, out byte[] bytes)
    {
        bytes = op.Bytes;
        if (op.Result != HttpResult.Success || !string.IsNullOrEmpty(op.Error))
        {
            fail(op.Error ?? "HTTP error");
            return false;
        }

        if (bytes.Length == 0)
        {
            fail("Download AssetBundle GetContent is null");
            return false;
        }

        if (decrypt && !TryDecrypt(bytes, out bytes, out var error))
        {
            fail(error);
            return false;
        }

        return true;
    }

    /// <summary>GETs a file; <paramref name="success"/> gets its body, deciphered with the picture key when asked.</summary>
    public IEnumerator DownloadFile(string url, bool decrypt, Action<byte[]> success, Action<string> fail)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[DownloadAssetBundle] url={0} time={1}", url, LocalTimeText));
        var started = Now;
        var op = Http.Get(url, maxResponseBytes: MaxDownloadBytes);
        yield return op;
        if (!TryTakeBody(op, decrypt, fail, out var bytes))
            yield break;

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[DownloadAssetBundle] {bytes.Length} bytes in {(Now - started) * 1000:F0} ms"));
        success(bytes);
    }

    /// <summary>GETs a bundle, logging progress at each fifth; <paramref name="success"/> gets it read from memory.</summary>
    public IEnumerator DownloadAssetBundle(string url, bool decrypt, Action<AssetBundle> success, Action<string> fail)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[DownloadAssetBundle] url={0} time={1}", url, LocalTimeText));
        var started = Now;
        var op = Http.Get(url, maxResponseBytes: MaxDownloadBytes);
        var nextReport = ProgressStep;
        while (!op.IsDone)
        {
            while (op.DownloadProgress >= nextReport && nextReport <= 1f)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[DownloadAssetBundle] progress = {0}", nextReport));
                nextReport += ProgressStep;
            }

            yield return null;
        }

        if (!TryTakeBody(op, decrypt: false, fail, out var body))
            yield break;

        // Deciphering and unpacking a picture's megabytes is a long frame's work: a worker does it, the frames go on.
        var key = DQJ_OIU_ZXE_MTUKWEJGF;
        var unpacking = World.Dispatcher.RunAwaited(() => Unpack(body, decrypt ? key : null, url));
        while (!unpacking.IsCompleted)
            yield return null;
        var (bundle, error) = unpacking.Result;
        if (bundle is null)
        {
            fail(error);
            yield break;
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[DownloadAssetBundle] {body.Length} bytes in {(Now - started) * 1000:F0} ms"));
        success(bundle);
    }

    /// <summary>A downloaded bundle's body deciphered with <paramref name="key"/> (none: as it is) and read; any thread.</summary>
    private static (AssetBundle? Bundle, string Error) Unpack(byte[] body, string? key, string name)
    {
        var bytes = body;
        if (key is not null && !TryDecrypt(body, key, out bytes, out var failure))
            return (null, failure);
        var bundle = AssetServerBundleCheck.Load(bytes, name, out var error);
        return bundle is null ? (null, "Download AssetBundle GetContent is null, " + error) : (bundle, string.Empty);
    }

    /// <summary>
    /// Opens a guided picture's shipped bundle on a worker and keeps it in the picture cache, so the screen that shows
    /// it finds it there instead of reading the file in a frame; nothing when it is cached already or cannot be read
    /// (the screen then reads the file itself, as before).
    /// </summary>
    private IEnumerator OpenGuideBundle(int imageId)
    {
        if (GetImageAssetBundleFromCache(imageId) is not null)
            yield break;
        var path = GuideBundlePath(imageId.ToString(CultureInfo.InvariantCulture));
        var opening = World.Dispatcher.RunAwaited(() =>
        {
            var bytes = AtomicFile.ReadAllBytes(path, MaxDownloadBytes);
            return bytes is null ? null : AssetServerBundleCheck.Load(bytes, Path.GetFileName(path), out _);
        });
        while (!opening.IsCompleted)
            yield return null;
        if (opening.IsCompletedSuccessfully && opening.Result is { } bundle && GetImageAssetBundleFromCache(imageId) is null)
            CacheImageAssetBundle(imageId, bundle);
        else if (opening.Exception is { } e)
            Log.Warning($"[OpenGuideBundle] {path}: {e.InnerException?.Message}");
    }

    private bool TryDecrypt(byte[] data, out byte[] plain, out string error) => TryDecrypt(data, DQJ_OIU_ZXE_MTUKWEJGF, out plain, out error);

    private static bool TryDecrypt(byte[] data, string key, out byte[] plain, out string error)
    {
        try
        {
            plain = CryptographyExtension.DecryptWithAES(data, key);
            error = string.Empty;
            return true;
        }
        catch (CryptographicException e)
        {
            plain = [];
            error = string.Format(CultureInfo.InvariantCulture, "Download AssetBundle GetContent is null, throw exxcetion e={0}", e.Message);
            return false;
        }
    }

    private bool IsImageInfoReady(int imageId) => IsImageInfoReadyFun?.Invoke(imageId) ?? false;

    private bool NeedsDownload(int imageId) => !IsGuideImage(imageId) && (!IsImageInfoReady(imageId) || !IsImageAssetBundleReady(imageId));

    private IEnumerator downloadImageAssetBundleIEnumerator(List<int> imageIds)
    {
        // Only a download needs the key; a level of guided pictures starts without one.
        if (imageIds.Any(NeedsDownload))
        {
            var keyBackoff = NewBackoff();
            while (string.IsNullOrEmpty(DQJ_OIU_ZXE_MTUKWEJGF))
                yield return RetryWait(keyBackoff);
        }

        foreach (var imageId in imageIds)
        {
            if (IsImageInfoReady(imageId))
            {
                yield return null;
                continue;
            }

            if (IsGuideImage(imageId))
            {
                // Guided pictures come from the shipped table; the server has none of them.
                Log.Warning($"[图片配置下载失败] imagId={imageId} errorStr=a guided picture's record is missing from the shipped table");
                yield return null;
                continue;
            }

            yield return FetchImageInfo(imageId);
        }

        onAllImageInfoLoadCallback?.Invoke();

        foreach (var imageId in imageIds)
        {
            if (IsGuideImage(imageId))
            {
                yield return OpenGuideBundle(imageId);
                onImageAssetBundleLoadCallback?.Invoke(imageId, null);
            }
            else if (!_loadingImageList.Contains(imageId))
                yield return FetchImageBundle(imageId);
            yield return null;
        }
    }

    private IEnumerator FetchImageInfo(int imageId)
    {
        var backoff = NewBackoff();
        while (true)
        {
            byte[]? data = null;
            string? error = null;
            yield return DownloadFile(GetImageInfoAssetBundleDownloadUrl(imageId), true, b => data = b, e => error = e);
            if (data is not null)
            {
                if (AssetServerImageInfoCheck.TryCheck(data, imageId, out var pointIds, out error))
                    _recordPointIds[imageId] = pointIds;
                else
                    data = null;
            }

            if (data is not null)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[图片配置下载完成] imagId={0}", imageId));
                onImageInfoAssetBundleLoadCallback?.Invoke(imageId, data);
                yield return null;
                yield break;
            }

            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[图片配置下载失败] imagId={0} errorStr={1}", imageId, error));
            onImageInfoAssetBundleLoadFailCallback?.Invoke(imageId, error ?? string.Empty);
            yield return RetryWait(backoff);
        }
    }

    private IEnumerator FetchImageBundle(int imageId)
    {
        var backoff = NewBackoff();
        while (true)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[GetImageAssetBundle] imagId={0}", imageId));
            _loadingImageList.Add(imageId);
            onImageBeginDownloadCallback?.Invoke(imageId);
            CurrentDownloadImageId = imageId;
            var beginTime = TimeUtils.GetTimestamp(World.Current.Time.UtcNow);
            if (GetImageAssetBundleFromCache(imageId) is { } cached)
            {
                OnImageBundleReady(imageId, cached);
                yield break;
            }

            AssetBundle? bundle = null;
            string? error = null;
            yield return DownloadAssetBundle(GetImageAssetBundleDownloadUrl(imageId), true, b => bundle = b, e => error = e);
            if (bundle is not null && !AssetServerBundleCheck.CheckPicture(bundle, _recordPointIds.GetValueOrDefault(imageId) ?? [], out error))
            {
                bundle.Unload();
                bundle = null;
            }

            if (bundle is not null)
            {
                OnImageBundleReady(imageId, bundle);
                yield break;
            }

            Log.Warning(string.Format(CultureInfo.InvariantCulture, "[图片下载失败] imagId={0} error={1}", imageId, error));
            onImageAssetBundleLoadFailCallback?.Invoke(imageId, beginTime, error ?? string.Empty);
            CurrentDownloadImageId = 0;
            yield return RetryWait(backoff);
            _loadingImageList.Remove(imageId);
        }
    }

    private void OnImageBundleReady(int imageId, AssetBundle bundle)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[图片下载完成] imagId={0}", imageId));
        onImageEndDownloadCallback?.Invoke(imageId);
        CacheImageAssetBundle(imageId, bundle);
        _loadingImageList.Remove(imageId);
        onImageAssetBundleLoadCallback?.Invoke(imageId, bundle);
        CurrentDownloadImageId = 0;
    }
}
