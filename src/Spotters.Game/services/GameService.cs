using Spotters.Engine;
using Spotters.Game.Ads;
using Spotters.Game.Common;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Helper.Time;
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Meta.Social;
using Spotters.Game.Models;
using Spotters.Game.Play.Competition;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services.Debug;
using Spotters.Game.Tracker;
using Spotters.Game.VrelUnityNetwork;

namespace Spotters.Game.Services;

/// <summary>
/// The game's central service and the owner of the player record: it starts the game (<see cref="SetupGame"/>),
/// counts play time and saves every few seconds, and reacts to pause, resume, quit, a new local day and newly
/// opened features. Placed in the loading scene and kept for the whole run; a second one destroys itself.
/// </summary>
public sealed partial class GameService : MonoSingleton<GameService>
{
    public const string ClientName = "Android_Vantrelosquimber";
    public const float PlayTimeIntervalSeconds = 60f;
    public const float SaveIntervalSeconds = 3f;

    private UserData? _userData;
    private BasicBackgroundWorker? _backgroundWorker;
    private bool _assetInitSucc;
    private bool _finishedLoadUserData;
    private bool _isInitialized;
    private float _saveTotalGameTimeIntervalTime;
    private float _saveLocalIntervalTime;
    private bool _duplicate;

    /// <summary>Raised with the sign-in result: true after the success handling, false after a failure.</summary>
    public event Action<bool>? onLoginResponse;

    /// <summary>The player record; null until start-up has loaded it, then the same object for the run.</summary>
    public UserData? UserData => _userData;

    /// <summary>Device UTC milliseconds at creation.</summary>
    public long AppLaunchTime { get; private set; }

    public bool DailyBonusEnable { get; private set; }

    public bool DailyChallengeEnable { get; private set; }

    /// <summary>A new local day arrived while the daily challenge could not switch; the switch is still owed.</summary>
    public bool DelayStrideDay { get; set; }

    /// <summary>Per-frame work and background handling run only once this is set (start-up step 5).</summary>
    public bool IsInitialized => _isInitialized;

    /// <summary>The worker that loads and saves the player record; null before start-up step 3.</summary>
    public BasicBackgroundWorker? BackgroundWorker => _backgroundWorker;

    protected override void Awake()
    {
        AppLaunchTime = TimeUtils.GetTimestamp();
        if (HasInstance && !ReferenceEquals(Instance, this))
        {
            _duplicate = true;
            Objects.Destroy(gameObject);
            return;
        }

        SetInstance(this);
        World.VSync = false;
        World.TargetFrameRate = 60;
        Log.Enabled = DebugService.Instance.IsDebug;
        APIConfig();
        World.DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (_duplicate)
            return;
        var assets = AssetServer.Instance;
        if (Launch.ContentServerRoot is { } root)
            assets.ServerRoot = root;
        assets.AppVersion = Launch.AppVersion;
        assets.onImageInfoAssetBundleLoadCallback = OnImageInfoLoaded;
        assets.onImageBeginDownloadCallback = OnImageBeginDownload;
        assets.onImageEndDownloadCallback = OnImageEndDownload;
        assets.onImageAssetBundleLoadFailCallback = OnImageAssetBundleLoadFail;
        assets.onImageInfoAssetBundleLoadFailCallback = static (_, _) => { };
        assets.onAllImageInfoLoadCallback = OnAllImageInfoLoaded;
        assets.IsImageInfoReadyFun = static id => DataManager.Instance.GetImageInfo(id) is not null;
        assets.WaitRetry = WaitRetry;
        var key = CommonDataHelper.DQJ_OIU_ZXE_MTUKWEJGF;
        if (!string.IsNullOrEmpty(key))
            assets.DQJ_OIU_ZXE_MTUKWEJGF = key;
        if (!Launch.Offline)
            assets.AssetUpdate();

        var clock = GameTimeService.Instance;
        clock.onStrideDay += OnGameTineStrideDay;
        RecordClock.Source = clock;
        UnlockService.Instance.OnUnlocked += OnUnlocked;
        if (!DebugService.Instance.IsDebug)
            Launch.CrashReporter?.Invoke();
        FacebookService.Instance.Init();
        ConnectTracking(clock);
        TrackService.Instance.Setup();
        StartCoroutine(SetupGame());
    }

    protected override void Update()
    {
        if (!_isInitialized)
            return;
        var dt = World.Time.DeltaTime;
        _saveTotalGameTimeIntervalTime += dt;
        if (_saveTotalGameTimeIntervalTime >= PlayTimeIntervalSeconds)
        {
            _saveTotalGameTimeIntervalTime -= PlayTimeIntervalSeconds;
            _userData!.TotalGameTimeMinute += 1;
            TrackService.Instance.LogFacebookPlayTime();
        }

        _saveLocalIntervalTime += dt;
        if (_saveLocalIntervalTime >= SaveIntervalSeconds)
        {
            _saveLocalIntervalTime -= SaveIntervalSeconds;
            SaveUserData();
        }

        ApplyLateConfigFiles();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (!_isInitialized || _userData is not { } user)
            return;
        var playing = string.Equals(user.GameMode, GameMode.PLAYING_MODE, StringComparison.Ordinal);
        if (pause)
        {
            SaveUserData();
            if (!VideoAdsService.Instance.IsInAd)
                BackgroundEvent(playing).Send();
            CommonDataHelper.LastLaunchTime = TimeUtils.GetTimestamp();
        }
        else
        {
            var last = CommonDataHelper.LastLaunchTime;
            var away = last == 0 ? 0 : (TimeUtils.GetTimestamp() - last) / 1000;
            if (!VideoAdsService.Instance.IsInAd)
                QovEventTrackHelper.Get("app_launch").AppLaunch("background", away).Send();
        }

        if (playing)
            OnPlayingPauseChanged(pause);

        if (DailyChallengeEnable && UnlockService.Instance.IsUnlock(UnlockType.DailyChallenge)
            && user.DailyChallengeData.GetDailyChallengeToDayData() is { } today)
        {
            if (pause)
                today.PauseDailytask();
            else
                today.ContinueDailytask();
        }
    }

    /// <summary>Queues a save when the record changed: stamps and the JSON text here, the write on the worker.</summary>
    public void SaveUserData()
    {
        if (_backgroundWorker is not { } worker || _userData is not { } user)
            return;
        var store = DataStore.Instance;
        if (!store.GetStoreDirty(DataStore.DataTypeEnum.LOCAL_USER_DATA))
            return;
        user.LastStoreTimestamp = TimeUtils.GetTimestamp();
        user.LastStoreLocalTimestamp = GameTimeService.Instance.CurrentLocalMilliSeconds;
        store.SaveAsync(DataStore.DataTypeEnum.LOCAL_USER_DATA, user, worker, null);
    }

    public void ChangeGameMode(string mode)
    {
        if (_userData is { } user)
            user.GameMode = mode;
    }

    /// <summary>The owed switch of the daily challenge to the new day.</summary>
    public void DailyChallengeStrideDay()
    {
        DelayStrideDay = false;
        _userData?.DailyChallengeData.StrideDay();
    }

    public string GetUserName(int userId, bool self) =>
        self ? _userData?.PlayerName ?? string.Empty : DataManager.Instance.GetLeaderBoardUserInfo(userId)?.UserName ?? string.Empty;

    public string GetPlayerName(int nameId, bool self) =>
        self ? _userData?.PlayerName ?? string.Empty : DataManager.Instance.GetRobotName(nameId);

    public bool IsImageFinished(int imageId) => _userData?.IsImageFinished(imageId) ?? false;

    /// <summary>The new-player funnel: the once-only event per step, then the repeated one.</summary>
    public void QovNewerLooseFunnel(string step)
    {
        if (IsTimedChallengeLevel || _userData is not { } user)
            return;
        var flags = user.UmengEventData;
        if (!flags.GetUmengEventTrackData(step, false))
        {
            TrackService.Instance.NewerLooseFunnel(step);
            QovEventTrackHelper.Get("user_guide_uniq").UserGuideUniq(step).Send();
            flags.SetUmengEventTrackData(step, true);
        }

        if (user.QovEventData.HasEnterFirstLevel && step is FunnelOpenGame or FunnelEnterGame)
            return;
        QovEventTrackHelper.Get("user_guide").UserGuide(step).Send();
    }

    /// <summary>Gives the backend client its name and address, once per process.</summary>
    public void APIConfig()
    {
        var domain = DebugService.Instance.IsDevServer ? AppConfig.DevDomain : AppConfig.ProductionDomain;
        VrelAPIBaseHelper.ConfigAPIBaseInfo(new VrelAPIBaseInfo(domain.TrimEnd('/'), domain.TrimEnd('/'), ClientName));
    }

    /// <summary>Tracking reads the game clock, the leaderboard and the unlocks through these.</summary>
    private static void ConnectTracking(GameTimeService clock)
    {
        TrackService.GameUtcNow = () => TimeUtils.TimestampToDateTime(clock.CurrentUTCMilliSeconds);
        QovEventTrackHelper.GameLocalNow = () => TimeUtils.TimestampToDateTime(clock.CurrentLocalMilliSeconds);
        QovEventTrackHelper.TimedChallengeUnlocked = static () => UnlockService.Instance.IsUnlock(UnlockType.TimedChallenge);
        QovEventTrackHelper.LevelInfoVersion = static () => AssetServer.Instance.LevelInfoVersion;
        QovEventTrackHelper.LeaderBoardPlayer = static () => LeaderBoardService.Instance.PlayerRankAndScore();
    }

    private QovBehaviorEventModel BackgroundEvent(bool playing)
    {
        var model = QovEventTrackHelper.Get("game_state_background").GameStateBackground(CompetitionService.Instance.CompetitionInfo);
        var picture = playing ? PlayerCurImageComplementaryList : null;
        return model.WithDiffUnfoundId(picture?.ListA).WithDiffFoundId(picture?.ListB)
            .WithDiffUnfoundNum(picture?.ListACount ?? 0).WithRobotDiffsNotfound(playing ? RobotDiffsNotFound() : 0);
    }

    /// <summary>A new local day: the video counters roll over; the daily challenge now or once it may.</summary>
    private void OnGameTineStrideDay()
    {
        // The day change can come before the record exists; start-up's own "today" covers that day.
        if (!_isInitialized || _userData is not { } user)
            return;
        user.VideoAdsRewardCoinData.StrideDay();
        user.VideoAdsSkipCdData.StrideDay();
        if (!DailyChallengeEnable || !UnlockService.Instance.IsUnlock(UnlockType.DailyChallenge))
            return;
        if (!string.Equals(user.GameMode, GameMode.PLAYING_MODE, StringComparison.Ordinal) && !IsPlayScreenOpen && !IsDailyChallengeDialogOpen)
        {
            DailyChallengeStrideDay();
            return;
        }

        DelayStrideDay = true;
        if (IsDailyChallengeDialogOpen)
            OnDailyChallengeDialogClosed(() =>
            {
                if (DelayStrideDay)
                    DailyChallengeStrideDay();
            });
    }

    private void OnUnlocked(UnlockType type)
    {
        if (_userData is not { } user)
            return;
        if (type == UnlockType.DailyChallenge && DailyChallengeEnable)
            user.DailyChallengeData.InitToday(user.LastStoreLocalTimestamp);
        else if (type == UnlockType.TimedChallenge)
            user.TimedChallengeData.InitToday();
    }
}
