using System.Collections;
using Spotters.Engine;
using Spotters.Game.Ads;
using Spotters.Game.App;
using Spotters.Game.Common;
using Spotters.Game.Data.Assets;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Helper.Time;
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Meta.Social;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services.Audio;
using Spotters.Game.Services.Debug;
using Spotters.Game.Tracker;
using Spotters.Game.VrelClient;
using Spotters.Game.VrelUnityNetwork;

namespace Spotters.Game.Services;

/// <summary>The start-up routine, the resets of each start and the sign-in.</summary>
public sealed partial class GameService
{
    public const string LocalUserGroupKey = "local_user_group";
    public const string DefaultUserGroup = "group_1";
    public const string FirstLaunchReason = "first_launch";
    public const string FunnelOpenGame = "open_game";
    public const string FunnelEnterGame = "enter_game";
    public const int LastSetupStep = 11;

    private readonly List<int> _setupSteps = [];
    private bool finishedLogin;
    private bool _startedOnFallback;
    private bool _configFilesComplete;

    /// <summary>The step the start-up routine is on; -1 before it starts.</summary>
    public int SetupStep { get; private set; } = -1;

    /// <summary>Every step run so far, in order.</summary>
    public IReadOnlyList<int> SetupStepsRun => _setupSteps;

    /// <summary>The start-up routine has run its last step.</summary>
    public bool IsSetupFinished { get; private set; }

    /// <summary>A sign-in has succeeded this run.</summary>
    public bool FinishedLogin => finishedLogin;

    /// <summary>Start-up went on without fresh configuration files (no server, or it did not answer in time).</summary>
    public bool StartedOnFallback => _startedOnFallback;

    private static GameLaunchOptions Launch => SpottersApp.Launch;

    /// <summary>Brings the game from the loading scene to the main screen, one step after another.</summary>
    private IEnumerator SetupGame()
    {
        Step(0);
        Login();
        AssetManager.Instance.Initialize(() => _assetInitSucc = true, error => Log.Warning("[AssetService Initialize Fail]" + error));
        yield return new WaitUntil(() => _assetInitSucc);

        Step(1);
        WarmUpShaders();
        ObjectPool.CreateStartupPools();
        yield return new WaitUntil(() => ObjectPool.StartupPoolsCreated);

        Step(2);
        yield return WaitForConfigFiles();

        Step(3);
        _configFilesComplete = AssetServer.Instance.AssetUpdateFinished;
        DataManager.Instance.Initialize(AssetServer.Instance.GetDownloadedConfigTexts());
        _backgroundWorker = new BasicBackgroundWorker(World);
        DataStore.Instance.Initialize();
        LoadUserData();
        yield return new WaitUntil(() => _finishedLoadUserData);

        Step(4);
        UnlockService.Instance.CheckUnlock();
        UnlockService.Instance.CheckTimedChallengeUnlock();
        OnUserDataResponse();
        var lastLaunch = CommonDataHelper.LastLaunchTime;
        var launchInterval = lastLaunch == 0 ? 0 : TimeUtils.GetTimestamp() - lastLaunch;
        LeaderBoardService.Instance.InitLeaderBoardService();
        LeaderBoardService.Instance.LoadLeaderBoardData();
        yield return new WaitUntil(() => LeaderBoardService.Instance.FinishedLoadLeaderBoardData);

        Step(5);
        QovEventTrackHelper.Get("app_launch").AppLaunch("origin", launchInterval / 1000).Send();
        QovNewerLooseFunnel(FunnelOpenGame);
        CommonDataHelper.LastLaunchTime = TimeUtils.GetTimestamp();
        ReInitPropOffsets();
        AudioService.Instance.Initialize();
        _isInitialized = true;
        ShopService.Instance.PayHeldPurchases();
        DataManager.Instance.ResolverAllImageIdList();
        DataManager.Instance.ResolverNotFinishedImageIdList(_userData!.FinishImageIdList);
        yield return SceneService.Instance.LoadSceneAdditive(SpottersApp.MainScene);

        Step(6);
        DebugService.Instance.InitDebugEnter();
        OpenMainDialog();
        var audio = UIConfigService.Instance.AudioSettings;
        AudioService.Instance.PlayBackgroundMusic(audio.MainBGM, audio.MainBGMVolumeScale);
        QovEventTrackHelper.Get("success_loading").SuccessLoading(TimeUtils.GetTimestamp() - AppLaunchTime).Send();
        QovNewerLooseFunnel(FunnelEnterGame);
        yield return CheckLeaderBoardProcess();

        Step(7);
        yield return CheckDailyBonus();

        Step(8);
        yield return CheckDailyChallenge();

        Step(9);
        yield return CheckTimedChallenge(false, null);

        Step(10);
        if (_startedOnFallback)
            ShowConnectionNotice();
        var unload = World.Scenes.UnloadSceneAsync(SpottersApp.LoadingScene);
        yield return new WaitUntil(() => unload.isDone);

        Step(LastSetupStep);
        if (_userData.GuideData.IsGuideUser)
            StartGame(1, GameConstant.WAY_PLAY_DIRECT, GameConstant.FROM_QUICK_PLAY, true);
        ResetMainCamera();
        IsSetupFinished = true;

        // The pages start-up's native work freed (the loading screen's pictures, the driver's set-up) go back before
        // the map sits idle (on a device that holds pictures; a recording one holds none).
        if (World.Graphics is { DecodesImages: true })
            MemoryRelease.AfterBurst();
    }

    private void Step(int step)
    {
        SetupStep = step;
        _setupSteps.Add(step);
        Log.Info($"[SetupGame] step {step}");
    }

    /// <summary>
    /// The configuration files, or what stands in for them: a server that refuses or never answers must not keep
    /// the player on the loading screen, so after the wait the stored and shipped copies are used.
    /// </summary>
    private IEnumerator WaitForConfigFiles()
    {
        var assets = AssetServer.Instance;
        if (Launch.Offline)
        {
            _startedOnFallback = true;
            yield break;
        }

        // Real seconds: slow frames (a busy machine) must not stretch the wait.
        var until = World.Time.RealtimeSinceStartup + Launch.ConfigWaitSeconds;
        while (!assets.AssetUpdateFinished && !assets.AssetUpdateSettled && World.Time.RealtimeSinceStartup < until)
            yield return null;

        if (!assets.AssetUpdateFinished)
        {
            _startedOnFallback = true;
            Log.Warning(assets.AssetUpdateSettled
                ? "[SetupGame] configuration files not downloaded; using the stored copies"
                : $"[SetupGame] no configuration files after {Launch.ConfigWaitSeconds} s; using the stored and shipped copies");
        }
    }

    /// <summary>The map grew: levels or chapters that start-up did not have arrived with the configuration files.</summary>
    public event Action? onContentGrew;

    /// <summary>
    /// Start-up went on without some configuration files; once they are all in (a retry, a later sign-in, or the
    /// update's own retries), their tables are read and the map told, between levels, in the same run.
    /// </summary>
    private void ApplyLateConfigFiles()
    {
        if (_configFilesComplete || !IsSetupFinished || !AssetServer.HasInstance || !AssetServer.Instance.AssetUpdateFinished)
            return;
        // Not under a level nor its end on the map: the strip is laid out again and the flights aim at its buttons.
        if (string.Equals(_userData?.GameMode, GameMode.PLAYING_MODE, StringComparison.Ordinal) || IsPlayScreenOpen)
            return;
        _configFilesComplete = true;
        Log.Info("[GameService] the configuration files arrived after start-up; reading them");
        var grew = DataManager.Instance.ApplyLateDownloads(AssetServer.Instance.GetDownloadedConfigTexts(), _userData?.FinishImageIdList);
        if (grew)
            onContentGrew?.Invoke();
    }

    /// <summary>Our renderer draws its effects procedurally: there is no shader variant collection to warm up.</summary>
    private static void WarmUpShaders()
    {
    }

    /// <summary>Loads the record on the worker and hands it to the main thread, which publishes it before the flag.</summary>
    private void LoadUserData()
    {
        var worker = _backgroundWorker!;
        var dispatcher = World.Dispatcher;
        worker.EnqueueWork(() => DataStore.Instance.LoadAsync<UserData>(DataStore.DataTypeEnum.LOCAL_USER_DATA, (error, loaded) =>
        {
            if (error is not null)
                Log.Warning($"[GameService] no player record loaded ({error.Message}); starting a new one");
            dispatcher.Post(() =>
            {
                var user = loaded ?? new UserData { CurLevelId = 1 };
                _userData = user;
                UserDataAccess.Current = user;
                _finishedLoadUserData = true;
            });
        }));
    }

    /// <summary>The resets that run at every start, in their fixed order.</summary>
    private void OnUserDataResponse()
    {
        var user = _userData!;
        var clock = GameTimeService.Instance;
        user.LaunchTimes += 1;
        if (!string.Equals(user.AppVersion, Launch.AppVersion, StringComparison.Ordinal))
            user.AppVersion = Launch.AppVersion;

        var sinceSave = TimeUtils.GetTimestamp() - user.LastStoreTimestamp;
        var minutes = sinceSave / 60_000.0;
        if (string.Equals(user.GameMode, GameMode.PLAYING_MODE, StringComparison.Ordinal) && user.FirstImageReady && minutes < GameConstant.GAME_CD_MINUTES)
            user.EnterCD(sinceSave < 0 ? GameConstant.GAME_CD_MINUTES : GameConstant.GAME_CD_MINUTES - minutes, GameConstant.CD_REASON_QUIT_GAME);

        user.CheckCDTime();
        ChangeGameMode(user.InCD ? GameMode.CD_TIME_MODE : GameMode.MAP_VIEW_MODE);

        if (user.IsFirstStart)
        {
            user.AddCurrency(UserData.Currency.Coins, GameConstant.FIRST_LAUNCH_COINS, FirstLaunchReason);
            user.PlayerLevel = 1;
            user.PlayerExp = 0;
            user.LastStoreLocalTimestamp = clock.CurrentLocalMilliSeconds;
            user.FacebookEventData.NewUser = true;
            user.FacebookEventData.InitTime = clock.CurrentUTCMilliSeconds;
        }

        var switches = VrelConfigCache.Instance.RemoteConfig.switchers_config;
        DailyBonusEnable = switches.daily_bonus.enable && DataManager.Instance.IsDailyBonusTableComplete;
        DailyChallengeEnable = switches.daily_challenge.enable;
        if (DailyChallengeEnable && UnlockService.Instance.IsUnlock(UnlockType.DailyChallenge))
            user.DailyChallengeData.InitToday(user.LastStoreLocalTimestamp);
        user.VideoAdsRewardCoinData.InitToday(user.LastStoreLocalTimestamp);
        user.VideoAdsSkipCdData.InitToday(user.LastStoreLocalTimestamp);
        if (UnlockService.Instance.IsUnlock(UnlockType.TimedChallenge))
            user.TimedChallengeData.InitToday();
        TrackService.Instance.LogFacebookAppLaunch();
        if (!TimeUtils.IsSameDay(user.LastStoreLocalTimestamp, clock.CurrentLocalMilliSeconds) && !string.IsNullOrEmpty(user.FaceBookSnsId))
            FacebookService.Instance.GetFBHead(0, user.FaceBookSnsId, true, true);
        user.IsFirstStart = false;
    }

    /// <summary>The sign-in; start-up does not wait for its answer.</summary>
    public void Login()
    {
        finishedLogin = false;
        if (Launch.Offline)
        {
            OnLoginFail(new VrelUnityNetwork.NetworkError(ErrorState.Error, 0, "offline"));
            return;
        }

        var group = PlayerPrefsHelper.GetValue(LocalUserGroupKey, DefaultUserGroup, string.Empty);
        Client.Login(group, OnLoginSucc, OnLoginFail);
    }

    private void OnLoginSucc(LoginAPOutput output)
    {
        var config = VrelConfigCache.Instance.RemoteConfig;
        if (string.IsNullOrEmpty(CommonDataHelper.DQJ_OIU_ZXE_MTUKWEJGF))
            CommonDataHelper.DQJ_OIU_ZXE_MTUKWEJGF = config.misc_config.DQJ_OIU_ZXE_MTUKWEJGF ?? string.Empty;
        if (string.IsNullOrEmpty(AssetServer.Instance.DQJ_OIU_ZXE_MTUKWEJGF))
            AssetServer.Instance.DQJ_OIU_ZXE_MTUKWEJGF = CommonDataHelper.DQJ_OIU_ZXE_MTUKWEJGF;
        Log.Info("Login Succ");
        GameTimeService.Instance.InitService();
        if (output.user?.ut is { } userType)
            TrackService.Instance.UserType = userType;
        if (VrelUserInfoCache.Instance.CurrentUser.user_id is { Length: > 0 } userId)
            TrackService.Instance.ConfigUserId(userId);
        TrackService.Instance.LogAppLaunch();
        InitializeIap();
        VideoAdsService.Instance.StartVideo(config.video_config, config.switchers_config?.ads_sdk_log_weight ?? 0);
        finishedLogin = true;

        // The server answers again: what start-up could not fetch is asked for now, not at the update's next pause.
        if (IsSetupFinished && !AssetServer.Instance.AssetUpdateFinished)
            AssetServer.Instance.RetryNow();
        onLoginResponse?.Invoke(true);
    }

    private void OnLoginFail(VrelUnityNetwork.NetworkError error)
    {
        Log.Warning("Login Fail " + error);
        VideoAdsService.Instance.StartVideo(null);
        onLoginResponse?.Invoke(false);
    }

    /// <summary>Purchases with the configured products, and the coin-pack cache the remote configuration asks for.</summary>
    public void InitializeIap()
    {
        var config = VrelConfigCache.Instance.RemoteConfig;
        VrelIAPController.Instance.DefaultPurchaseHandler = ShopService.Instance.PayUnclaimedPurchase;
        VrelIAPController.Instance.StartInitialization(config.iap_config.iap_product_list, static (_, _) => { });
        if (!config.bonus_config.use_cache_iap)
            CommonDataHelper.ShopIAPCache = string.Empty;
        else if (string.IsNullOrEmpty(CommonDataHelper.ShopIAPCache))
            CommonDataHelper.ShopIAPCache = VrelJson.Serialize(config.bonus_config.buy_coins);
    }
}
