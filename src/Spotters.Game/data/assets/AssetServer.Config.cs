using System.Collections;
using System.Globalization;
using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Game.Data.Assets;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;

namespace Spotters.Game.Services;

/// <summary>The start-up half: the version file and the five configuration files.</summary>
public sealed partial class AssetServer
{
    public const string LevelInfoName = "levelinfo";
    public const string ImageIdListName = "imageidlist";
    public const string ImageDetailsName = "imagedetails";
    public const string LimitChallengeName = "limit_challenge";
    public const string RewardInfoName = "rewardinfo";

    /// <summary>The five configuration files start-up waits for.</summary>
    public static readonly IReadOnlyList<string> ConfigFileNames = [LevelInfoName, ImageIdListName, ImageDetailsName, LimitChallengeName, RewardInfoName];

    private bool _levelInfoFileUpdateFinished;
    private bool _imageIdListFileUpdateFinished;
    private bool _imageDetailFillUpdateFinished;
    private bool _limitChallengeFillUpdateFinished;
    private bool _rewardInfoFillUpdateFinished;
    private string? _levelInfoFileSavePath;
    private string? _versionFileSavePath;
    private Routine? _assetUpdateRoutine;

    /// <summary>Version texts of the files; nothing sets them.</summary>
    public string? LevelInfoVersion { get; }

    public string? ImageIdListInfoVersion { get; }

    public string VERSION_FILE_PATH { get; private set; } = string.Empty;

    public TextAsset? LevelInfoTextAsset { get; private set; }

    public TextAsset? ImageIdListTextAsset { get; private set; }

    public TextAsset? ImageDetailTextAsset { get; private set; }

    public TextAsset? TimedChallengeTextAsset { get; private set; }

    public TextAsset? RewardInfoTextAsset { get; private set; }

    public Action? onLevelInfoAssetBundleLoadCallback { get; set; }

    public Action? onImageIdListInfoAssetBundleLoadCallback { get; set; }

    public bool LevelInfoFileUpdateFinished => _levelInfoFileUpdateFinished;

    public bool ImageIdListFileUpdateFinished => _imageIdListFileUpdateFinished;

    public bool ImageDetailFileUpdateFinished => _imageDetailFillUpdateFinished;

    public bool LimitChallengeFileUpdateFinished => _limitChallengeFillUpdateFinished;

    public bool RewardInfoFileUpdateFinished => _rewardInfoFillUpdateFinished;

    /// <summary>All five configuration files are loaded, fresh or from their stored copies.</summary>
    public bool AssetUpdateFinished =>
        _levelInfoFileUpdateFinished && _imageIdListFileUpdateFinished && _imageDetailFillUpdateFinished
        && _limitChallengeFillUpdateFinished && _rewardInfoFillUpdateFinished;

    /// <summary>
    /// The update has done what it can for now: every file is loaded, or a download failed and the stored copies
    /// that exist are loaded instead while the download is tried again in the background. Start-up waits for this,
    /// then goes on with what it has (the shipped tables stand in for whatever is missing).
    /// </summary>
    public bool AssetUpdateSettled { get; private set; }

    /// <summary>The routine is still trying to fetch something (the version file or a configuration file).</summary>
    public bool AssetUpdateRunning => _assetUpdateRoutine is { IsDone: false };

    /// <summary>Starts the one update of the run: the version file, then every file it lists.</summary>
    public void AssetUpdate()
    {
        VERSION_FILE_PATH = ConfigDownloadPath + AppVersion + "/" + GetDownloadEncryptStr(VersionFileName) + "_version";
        _levelInfoFileSavePath = StoredPath(LevelInfoName);
        _versionFileSavePath = StoredPath(VersionFileName);
        _loadingImageList.Clear();
        _assetUpdateRoutine = StartCoroutine(AssetUpdateIEnum());
    }

    /// <summary>The stored level table, when an earlier run stored one.</summary>
    public TextAsset? GetLocalLevelInfoAssetBundle()
    {
        var path = _levelInfoFileSavePath ?? StoredPath(LevelInfoName);
        if (path is null)
            return null;
        var bundle = GetAssetBundleFromFile(path, false);
        return bundle?.LoadBytes(LevelInfoName) is { } bytes ? new TextAsset(LevelInfoName, bytes) : null;
    }

    /// <summary>
    /// The texts the data manager is built from at start-up: each table loaded this run; for the level table, when
    /// none was, the copy an earlier run stored; when neither is there the shipped tables stand alone.
    /// </summary>
    public DownloadedConfigTexts GetDownloadedConfigTexts()
    {
        var fresh = _levelInfoFileUpdateFinished ? LevelInfoTextAsset?.text : null;
        return new DownloadedConfigTexts
        {
            LevelInfo = fresh,
            StoredLevelInfo = fresh is null ? GetLocalLevelInfoAssetBundle()?.text : null,
            ImageIdList = ImageIdListTextAsset?.text,
            ImageDetails = _imageDetailFillUpdateFinished ? ImageDetailTextAsset?.text : null,
            LimitChallenge = TimedChallengeTextAsset?.text,
            RewardInfo = RewardInfoTextAsset?.text,
        };
    }

    public void OnConfigDownloadSucc(string fileName, AssetBundle? assetBundle)
    {
        switch (fileName)
        {
            case LevelInfoName:
                LevelInfoTextAsset = TextOf(assetBundle, fileName);
                onLevelInfoAssetBundleLoadCallback?.Invoke();
                _levelInfoFileUpdateFinished = true;
                break;
            case ImageIdListName:
                ImageIdListTextAsset = TextOf(assetBundle, fileName);
                onImageIdListInfoAssetBundleLoadCallback?.Invoke();
                _imageIdListFileUpdateFinished = true;
                break;
            case ImageDetailsName:
                ImageDetailTextAsset = TextOf(assetBundle, fileName);
                _imageDetailFillUpdateFinished = true;
                break;
            case LimitChallengeName:
                TimedChallengeTextAsset = TextOf(assetBundle, fileName);
                _limitChallengeFillUpdateFinished = true;
                break;
            case RewardInfoName:
                RewardInfoTextAsset = TextOf(assetBundle, fileName);
                _rewardInfoFillUpdateFinished = true;
                break;
        }
    }

    public static void OnAssetBundleDownloadFail(string error) => Log.Warning("[OnAssetBundleDownloadFail]" + error);

    /// <summary>
    /// Downloads a configuration file, and only when it is a bundle holding the text asset of its name, stores it
    /// at <paramref name="savePath"/> and hands it to <paramref name="success"/>; a broken download never replaces a
    /// good stored copy.
    /// </summary>
    public IEnumerator DownloadAssetBundleToDisk(string url, string? savePath, string fileName, bool decrypt, Action<string, AssetBundle?> success, Action<string> fail)
    {
        byte[]? body = null;
        AssetBundle? bundle = null;
        string? error = null;
        yield return FetchBundleBytes(url, fileName, decrypt, null, (b, loaded) => (body, bundle) = (b, loaded), e => error = e);
        if (body is null || bundle is null)
        {
            Log.Warning("[DownloadAssetBundleToDisk]url=" + url + " savePath=" + savePath);
            fail(error ?? "Download AssetBundle GetContent is null");
            yield break;
        }

        if (savePath is not null)
        {
            SaveAssetBundle(body, savePath);
            _assetBundleCacheDic.TryRemove(savePath);
            AddToCache(_assetBundleCacheDic, savePath, bundle);
        }

        success(fileName, bundle);
    }

    /// <summary>Writes a downloaded file; a write error is logged and the caller goes on.</summary>
    public static void SaveAssetBundle(byte[] data, string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            AtomicFile.WriteAllBytes(path, data);
            Log.Info("Saved Data to: " + path.Replace('/', '\\'));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Error: " + e.Message);
        }
    }

    /// <summary>A bundle from a file, through the file cache; a file that cannot be read is not remembered, so a later call tries again.</summary>
    public AssetBundle? GetAssetBundleFromFile(string path, bool decrypt)
    {
        if (_assetBundleCacheDic.TryGetCache(path, out var cached) && !cached.IsUnloaded)
            return cached;
        try
        {
            var bytes = AtomicFile.ReadAllBytes(path, MaxDownloadBytes);
            if (bytes is null)
                return null;
            if (decrypt)
                bytes = CryptographyExtension.DecryptWithAES(bytes, DQJ_OIU_ZXE_MTUKWEJGF);
            var bundle = AssetServerBundleCheck.Load(bytes, Path.GetFileName(path), out var error);
            if (bundle is null)
            {
                Log.Warning($"[GetAssetBundleFromFile]{path}: {error}");
                return null;
            }

            AddToCache(_assetBundleCacheDic, path, bundle);
            return bundle;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            Log.Warning($"[GetAssetBundleFromFile]{e}");
            return null;
        }
    }

    private static TextAsset? TextOf(AssetBundle? bundle, string name) =>
        bundle?.LoadBytes(name) is { } bytes ? new TextAsset(name, bytes) : null;

    /// <summary>A stored copy that is a bundle holding its text asset, loaded outside the file cache; else null.</summary>
    private static AssetBundle? LoadStoredCopy(string name)
    {
        var path = StoredPath(name);
        if (path is null || !File.Exists(path))
            return null;
        try
        {
            var bundle = AssetServerBundleCheck.Load(AtomicFile.ReadAllBytes(path, MaxDownloadBytes) ?? [], name, out var error);
            if (bundle is not null && bundle.Contains(name))
                return bundle;
            Log.Warning($"[AssetUpdate] stored copy of {name} is unreadable ({(bundle is null ? error : "no text asset")}); it will be downloaded");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[AssetUpdate] stored copy of {name} is unreadable: {e.Message}");
        }

        return null;
    }

    private static AssetServerVersionTable? ReadStoredVersion()
    {
        var bundle = LoadStoredCopy(VersionFileName);
        if (bundle is null)
            return null;
        var text = bundle.LoadText(VersionFileName);
        bundle.Unload();
        return text is null ? null : AssetServerVersionTable.Parse(text);
    }

    private IEnumerator AssetUpdateIEnum()
    {
        var oldTable = ReadStoredVersion();
        Log.Info("[AssetUpdate]下载服务器资源版本文件");

        var backoff = NewBackoff();
        byte[]? versionBytes = null;
        AssetServerVersionTable? newTable = null;
        var usedStoredCopies = false;
        while (newTable is null)
        {
            string? error = null;
            AssetBundle? versionBundle = null;
            yield return FetchBundleBytes(VERSION_FILE_PATH, VersionFileName, false, VersionTimeout, (b, loaded) => (versionBytes, versionBundle) = (b, loaded), e => error = e);
            if (versionBundle is not null)
            {
                newTable = AssetServerVersionTable.Parse(versionBundle.LoadText(VersionFileName) ?? string.Empty);
                versionBundle.Unload();
                break;
            }

            Log.Warning($"[AssetUpdate] version file not received: {error}");
            if (!usedStoredCopies)
            {
                // Start-up need not wait for the server: what an earlier run stored stands in until the file arrives.
                usedStoredCopies = true;
                LoadStoredCopies(oldTable);
                AssetUpdateSettled = true;
            }

            yield return RetryWait(backoff);
        }

        var pending = new List<KeyValuePair<string, string>>();
        foreach (var entry in newTable.Entries)
        {
            var fileName = entry.Key;
            if (oldTable is not null && oldTable.TryGetHash(fileName, out var oldHash) && string.Equals(oldHash, entry.Value, StringComparison.Ordinal)
                && LoadStoredCopy(fileName) is { } stored)
            {
                OnConfigDownloadSucc(fileName, stored);
                continue;
            }

            var ok = false;
            yield return DownloadAssetBundleToDisk(ConfigUrl(fileName), StoredPath(fileName), fileName, false, (n, b) =>
            {
                ok = true;
                OnConfigDownloadSucc(n, b);
            }, OnAssetBundleDownloadFail);
            if (!ok)
            {
                pending.Add(entry);
                if (!IsLoaded(fileName) && LoadStoredCopy(fileName) is { } older)
                {
                    Log.Warning($"[AssetUpdate] {fileName}: using the stored copy until the download succeeds");
                    OnConfigDownloadSucc(fileName, older);
                }
            }
        }

        AssetUpdateSettled = true;
        backoff = NewBackoff();
        while (pending.Count > 0)
        {
            yield return RetryWait(backoff);
            for (var i = 0; i < pending.Count; i++)
            {
                var ok = false;
                yield return DownloadAssetBundleToDisk(ConfigUrl(pending[i].Key), StoredPath(pending[i].Key), pending[i].Key, false, (n, b) =>
                {
                    ok = true;
                    OnConfigDownloadSucc(n, b);
                }, OnAssetBundleDownloadFail);
                if (ok)
                    pending.RemoveAt(i--);
            }
        }

        // Stored last: the stored version file only ever describes copies that are really on the device.
        if (_versionFileSavePath is not null)
            SaveAssetBundle(versionBytes!, _versionFileSavePath);
    }

    private string ConfigUrl(string name) => ConfigDownloadPath + AppVersion + "/" + GetDownloadEncryptStr(name) + "_" + name;

    private void LoadStoredCopies(AssetServerVersionTable? oldTable)
    {
        var names = oldTable?.Entries.Select(e => e.Key) ?? ConfigFileNames;
        foreach (var fileName in names)
        {
            if (LoadStoredCopy(fileName) is { } stored)
                OnConfigDownloadSucc(fileName, stored);
        }
    }

    private bool IsLoaded(string name) => name switch
    {
        LevelInfoName => _levelInfoFileUpdateFinished,
        ImageIdListName => _imageIdListFileUpdateFinished,
        ImageDetailsName => _imageDetailFillUpdateFinished,
        LimitChallengeName => _limitChallengeFillUpdateFinished,
        RewardInfoName => _rewardInfoFillUpdateFinished,
        _ => false,
    };

    /// <summary>
    /// GETs a file and checks it is a bundle holding the asset <paramref name="assetName"/>; <paramref name="done"/>
    /// gets the bytes (deciphered when asked) and the bundle, else <paramref name="fail"/> the reason.
    /// </summary>
    private IEnumerator FetchBundleBytes(string url, string assetName, bool decrypt, TimeSpan? timeout, Action<byte[], AssetBundle> done, Action<string> fail)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[DownloadAssetBundle] url={0} time={1}", url, LocalTimeText));
        var started = Now;
        var op = Http.Get(url, timeout: timeout, maxResponseBytes: MaxDownloadBytes);
        yield return op;
        if (!TryTakeBody(op, decrypt, fail, out var bytes))
            yield break;

        var bundle = AssetServerBundleCheck.Load(bytes, assetName, out var error);
        if (bundle is null || !bundle.Contains(assetName))
        {
            bundle?.Unload();
            fail(bundle is null ? error : $"the bundle has no asset \"{assetName}\"");
            yield break;
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[DownloadAssetBundle] {assetName} in {(Now - started) * 1000:F0} ms"));
        done(bytes, bundle);
    }
}
