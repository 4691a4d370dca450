using System.Buffers.Binary;
using System.Collections;
using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Engine.Rendering;
using Spotters.Game.Common;
using Spotters.Game.Data.Store;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.VrelClient;
using Spotters.Sdk.Social;

namespace Spotters.Game.Meta.Social;

public delegate void LeaderBoardUserHeadDownloadHandler(int userId, string snsId, ITexture head);

/// <summary>
/// Social login and profile pictures. The login binds the social account to the backend user and takes over its
/// name and id; pictures come from memory, then from the file "FBHeadTexture_{id}" in the data folder (loaded one at
/// a time), then from the graph host, once per id per run. Every picture that becomes available is announced through
/// <see cref="onLeaderBoardUserHeadDownloadEvent"/>. Main thread only.
/// </summary>
public sealed class FacebookService : MonoSingleton<FacebookService>
{
    public const string NATIVE_SAVE_KEY = "FBHeadTexture_";
    public const string HeadFilePrefix = NATIVE_SAVE_KEY;
    public const string SnsName = "facebook";
    public const int MaxAccountIdLength = 64;

    /// <summary>A profile picture larger than this is not taken (the graph's large pictures are a few tens of KB).</summary>
    public const long MaxPictureBytes = 2 << 20;

    /// <summary>Sides beyond this are no profile picture; the texture would only waste memory.</summary>
    public const int MaxPictureSide = 2048;

    public static readonly IReadOnlyList<string> ReadPermissions = ["public_profile", "email"];

    private static readonly byte[] s_pngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private Dictionary<string, ITexture> _heads = new(StringComparer.Ordinal);
    private List<FileLoad> _fileQueue = [];
    private Dictionary<string, string> _accountUrls = new(StringComparer.Ordinal);
    private Dictionary<string, HttpOperation?> _requests = new(StringComparer.Ordinal);
    private ISocialSdk? _sdk;
    private string _dataPath = string.Empty;

    public enum LoginFrom
    {
        Setting = 1,
        Leaderboard = 2,
    }

    /// <summary>Raised on the main thread when a profile picture has become available.</summary>
    public event LeaderBoardUserHeadDownloadHandler? onLeaderBoardUserHeadDownloadEvent;

    /// <summary>The result of a bind attempt.</summary>
    public event Action<bool>? onFacebookLoginCallback;

    /// <summary>The SDK; the desktop one under the settings in force unless a test puts another in place before
    /// <see cref="Init"/>.</summary>
    public ISocialSdk Sdk
    {
        get => _sdk ??= new DesktopSocialSdk(new SocialSdkOptions { LoginMode = SocialSettings.Current.LoginMode, TokenSecret = SocialSettings.Current.TokenSecret });
        set => _sdk = value;
    }

    public bool IsInitialized { get; private set; }

    public LoginFrom? LastLoginFrom { get; private set; }

    /// <summary>The graph host's address, without a trailing slash; empty when there is none.</summary>
    public string GraphAddress { get; set; } = SocialSettings.Current.GraphAddress;

    /// <summary>Downloads started this run, one per account id.</summary>
    public int DownloadsStarted { get; private set; }

    /// <summary>Stored pictures read this run.</summary>
    public int FileLoadsRun { get; private set; }

    public int QueuedFileLoads => _fileQueue.Count;

    public bool IsLoggedIn => Sdk.IsInitialized && Sdk.IsLoggedIn;

    protected override void Awake() => _dataPath = World.DataFolder?.Root ?? string.Empty;

    /// <summary>Once at the game's first frame: the SDK starts (or, already started, is activated) and a login that
    /// never reached a bind is bound now.</summary>
    public void Init()
    {
        _heads = new(StringComparer.Ordinal);
        _fileQueue = [];
        _accountUrls = new(StringComparer.Ordinal);
        _requests = new(StringComparer.Ordinal);
        IsInitialized = true;
        var sdk = Sdk;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            UpdateLoginStatus();
            return;
        }

        sdk.Init(
            () =>
            {
                if (!Sdk.IsInitialized)
                    return;
                Sdk.ActivateApp();
                UpdateLoginStatus();
            },
            OnHideUnity);
    }

    /// <summary>Logs in with the read permissions; a login that ends logged in binds the account.</summary>
    public void Login(LoginFrom from)
    {
        LastLoginFrom = from;
        Sdk.LogInWithReadPermissions(ReadPermissions, _ =>
        {
            if (Sdk.IsLoggedIn && Sdk.AccessTokenString is { Length: > 0 } token)
                Bind(token);
        });
    }

    public void Logout() => Sdk.LogOut();

    /// <summary>
    /// The picture of <paramref name="snsId"/> when it is in memory. Otherwise null: a stored picture is queued for
    /// loading, or (with <paramref name="downloadWhenLocalNoHead"/>) it is downloaded; either is announced through the
    /// event. <paramref name="reDownload"/> skips memory and file. An id that is not a plain account id gives nothing.
    /// </summary>
    public ITexture? GetFBHead(int userId, string? snsId, bool downloadWhenLocalNoHead, bool reDownload)
    {
        if (string.IsNullOrEmpty(snsId) || !IsAccountId(snsId))
            return null;
        if (!IsInitialized)
            Init();
        var path = HeadPathOf(snsId);
        if (!reDownload)
        {
            if (_heads.TryGetValue(snsId, out var head))
                return head;
            if (path is not null && File.Exists(path))
            {
                _fileQueue.Add(new FileLoad(path, snsId, userId));
                if (_fileQueue.Count == 1)
                    StartCoroutine(RunFileQueue());
                return null;
            }
        }

        if (downloadWhenLocalNoHead)
            Download(userId, snsId, path);
        return null;
    }

    /// <summary>Keeps a picture for its social id (unless one is kept already) and announces it.</summary>
    public void SetFBHead(int userId, string snsId, ITexture head)
    {
        _heads.TryAdd(snsId, head);
        Announce(userId, snsId, head);
    }

    public void SaveUrlWithUserId(string userid, string url)
    {
        _accountUrls[userid] = url;
        PlayerPrefsHelper.SetValue(NATIVE_SAVE_KEY + userid, url, string.Empty);
    }

    public string GetUrlWithUserId(string userid) => PlayerPrefsHelper.GetValue(NATIVE_SAVE_KEY + userid, string.Empty, string.Empty);

    /// <summary>Social ids name files and URLs, so only plain ids are taken: 1 to 64 of [0-9A-Za-z_-].</summary>
    public static bool IsAccountId(string? snsId) =>
        snsId is { Length: > 0 and <= MaxAccountIdLength } && snsId.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>The account id of a bind reply's sns_id ("facebook_{id}"): the part after the one "_", when it is a plain id.</summary>
    public static string? AccountIdOf(string? snsId)
    {
        if (string.IsNullOrEmpty(snsId))
            return null;
        var parts = snsId.Split('_');
        return parts.Length == 2 && IsAccountId(parts[1]) ? parts[1] : null;
    }

    /// <summary>The graph address of an account's large picture.</summary>
    public string PictureUrl(string snsId) => $"{GraphAddress}/{Uri.EscapeDataString(snsId)}/picture?type=large";

    /// <summary>Whether <paramref name="bytes"/> are a PNG of a sane size: the signature and the header's sides.</summary>
    public static bool IsPicture(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 33 || !bytes[..8].SequenceEqual(s_pngSignature) || !bytes.Slice(12, 4).SequenceEqual("IHDR"u8))
            return false;
        var width = BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(16, 4));
        var height = BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(20, 4));
        return width is > 0 and <= MaxPictureSide && height is > 0 and <= MaxPictureSide;
    }

    private string? HeadPathOf(string snsId) => _dataPath.Length == 0 ? null : Path.Combine(_dataPath, NATIVE_SAVE_KEY + snsId);

    private void OnHideUnity(bool isGameShown) => World.Clock.TimeScale = isGameShown ? 1f : 0f;

    private void UpdateLoginStatus()
    {
        if (Sdk.IsInitialized && Sdk.IsLoggedIn && Sdk.AccessTokenString is { Length: > 0 } token && !CommonDataHelper.HasFacebookLogin)
            Bind(token);
    }

    private void Bind(string token) =>
        Client.PureBindSnsAccount(SnsName, token, OnBound, _ =>
        {
            QovEventTrackHelper.Get(QovEventNameConstant.FailLoginFb).FailLoginFb().Send();
            onFacebookLoginCallback?.Invoke(false);
        });

    // The bind at start may answer before the player record is loaded; its name and id wait for the record.
    private void OnBound(PureBindSnsAccountAPIOutput reply)
    {
        CommonDataHelper.HasFacebookLogin = true;
        if (GameService.Instance.UserData is null)
            StartCoroutine(ApplyWhenRecordLoaded(reply));
        else
            ApplyBind(reply);
    }

    private IEnumerator ApplyWhenRecordLoaded(PureBindSnsAccountAPIOutput reply)
    {
        while (GameService.Instance.UserData is null)
            yield return null;
        ApplyBind(reply);
    }

    private void ApplyBind(PureBindSnsAccountAPIOutput reply)
    {
        var user = GameService.Instance.UserData;
        if (PlayerNames.Clean(reply.user?.user_name) is { } name && user is not null)
            user.PlayerName = name;
        if (AccountIdOf(reply.user?.sns_id) is { } id && user is not null)
        {
            user.FaceBookSnsId = id;
            onFacebookLoginCallback?.Invoke(true);
            QovEventTrackHelper.Get(QovEventNameConstant.SuccessLoginFb).SuccessLoginFb().Send();
            return;
        }

        onFacebookLoginCallback?.Invoke(false);
        QovEventTrackHelper.Get(QovEventNameConstant.FailLoginFb).FailLoginFb().Send();
    }

    private IEnumerator RunFileQueue()
    {
        while (_fileQueue.Count > 0)
        {
            var load = _fileQueue[0];

            // A load queued behind another of the same file finds the picture kept: it announces that one and makes no
            // second texture of the same bytes.
            if (!_heads.TryGetValue(load.SnsId, out var kept))
            {
                var read = ReadInBackground(load.Path);
                while (!read.IsCompleted)
                    yield return null;
                FileLoadsRun++;
                if (!_heads.TryGetValue(load.SnsId, out kept) && read.Result is { } bytes && IsPicture(bytes) && MakeTexture(bytes, load.Path) is { } head)
                    _heads[load.SnsId] = kept = head;
            }

            if (kept is not null)
                Announce(load.UserId, load.SnsId, kept);
            if (_fileQueue.Count > 0 && ReferenceEquals(_fileQueue[0], load))
                _fileQueue.RemoveAt(0);
        }
    }

    /// <summary>The file's bytes read on a worker; the texture is made back on the main thread.</summary>
    private Task<byte[]?> ReadInBackground(string path)
    {
        var dispatcher = World.Dispatcher;
        var done = new TaskCompletionSource<byte[]?>();
        dispatcher.BeginAwaited();
        _ = Task.Run(() =>
        {
            byte[]? bytes;
            try
            {
                bytes = AtomicFile.ReadAllBytes(path, MaxPictureBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                bytes = null;
            }

            dispatcher.PostAwaited(() => done.SetResult(bytes));
        });
        return done.Task;
    }

    /// <summary>Stores a downloaded picture off the main thread: the write waits for the disk, the frame should not.</summary>
    private void WriteInBackground(string path, byte[] bytes)
    {
        var dispatcher = World.Dispatcher;
        dispatcher.BeginAwaited();
        _ = Task.Run(() =>
        {
            string? problem = null;
            try
            {
                AtomicFile.WriteAllBytes(path, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message;
            }

            dispatcher.PostAwaited(() =>
            {
                if (problem is not null)
                    Log.Warning($"[FacebookService] could not store {Path.GetFileName(path)}: {problem}");
            });
        });
    }

    private void Download(int userId, string snsId, string? path)
    {
        if (_requests.ContainsKey(snsId))
            return;
        if (World.Http is not { } http || GraphAddress.Length == 0)
        {
            // No graph host: the id counts as asked, so nothing retries this run.
            _requests[snsId] = null;
            return;
        }

        var url = PictureUrl(snsId);
        var request = http.Get(url, maxResponseBytes: MaxPictureBytes);
        _requests[snsId] = request;
        DownloadsStarted++;
        request.Completed += op => OnDownloaded(op, userId, snsId, path, url);
    }

    private void OnDownloaded(HttpOperation op, int userId, string snsId, string? path, string url)
    {
        if (op.Result != HttpResult.Success || !this.Alive())
            return;
        try
        {
            var bytes = op.Bytes;
            if (!IsPicture(bytes))
                throw new InvalidDataException($"not a PNG picture of at most {MaxPictureSide} pixels a side ({bytes.Length} bytes)");
            var head = MakeTexture(bytes, url) ?? throw new InvalidDataException("the picture could not be decoded");
            _heads.TryAdd(snsId, head);
            if (path is not null)
                WriteInBackground(path, bytes);
            Announce(userId, snsId, head);
            if (string.Equals(snsId, GameService.Instance.UserData?.FaceBookSnsId, StringComparison.Ordinal))
                QovEventTrackHelper.Get(QovEventNameConstant.UseFbInfo).UseFbInfo().Send();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("Check Url,Url is wrong,url:" + url + " excetion log:" + e.Message);
        }
    }

    private ITexture? MakeTexture(byte[] bytes, string name) => World.Graphics?.LoadTexture(bytes, name);

    private void Announce(int userId, string snsId, ITexture head)
    {
        try
        {
            onLeaderBoardUserHeadDownloadEvent?.Invoke(userId, snsId, head);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[FacebookService] picture listener");
        }
    }

    private sealed record FileLoad(string Path, string SnsId, int UserId);
}
