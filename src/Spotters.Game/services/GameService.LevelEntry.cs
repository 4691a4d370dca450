using System.Collections;
using Spotters.Engine;
using Spotters.Game.Common;
using Spotters.Game.Data.Content;
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Play;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.Scoreboard;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services.Audio;
using Spotters.Game.Services.Debug;
using Spotters.Game.Tracker;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.VrelClient;

namespace Spotters.Game.Services;

/// <summary>
/// Entering a level, its two waits (all picture information, then the current picture) and leaving it without a
/// result. Every wait belongs to the level session it was started in: entering or leaving a level ends the session,
/// so a wait left over from an abandoned level never sets up the next one.
/// </summary>
public sealed partial class GameService
{
    public const string FunnelStartPlay1 = "start_play_1r";
    public const string FunnelStartPlay2 = "start_play_2r";
    public const string QuitGameReason = "quit_game";
    public const string ThreeWarningReason = "3_warning";
    public const string FailGameReason = "fail_game";

    private readonly List<Routine> _levelWaits = [];
    private int _levelSession;
    private int _curLevelRoundHasFindDifferencePointNum;
    private int _playerLevelRoundImageIndex;
    private int _playerLevelImageIndex;
    private bool _isCurLevelRoundFirstImage;
    private bool _isCurAllImageInfoReady;

    /// <summary>The level being played or last started; a timed-challenge level id for a timed level.</summary>
    public int CurLevelId { get; private set; }

    /// <summary>The current round, 0-based.</summary>
    public int LevelRoundIndex { get; private set; }

    public LevelInfo? CurLevelInfo { get; private set; }

    public LevelRoundInfo? CurLevelRoundInfo { get; private set; }

    public LevelRoundImageInfo? CurLevelRoundImageInfo { get; private set; }

    /// <summary>The picture in play with its differences, once its bundle is ready.</summary>
    public ImageInfo? CurPlayerImageInfo { get; private set; }

    /// <summary>The unfound (A) and found (B) difference ids of the picture in play; null outside a level.</summary>
    public ComplementaryList<int>? PlayerCurImageComplementaryList { get; private set; }

    public string GameFrom { get; private set; } = string.Empty;

    public string ChallengeWay { get; private set; } = string.Empty;

    /// <summary>The current picture is set up and playable.</summary>
    public bool IsCurImageAssetReady { get; private set; }

    /// <summary>Set when the pictures of the level in play have all their difference records.</summary>
    public bool IsAllImageInfoReady => _isCurAllImageInfoReady;

    /// <summary>Seconds allowed for the current picture of a timed challenge.</summary>
    public int CurTimedChallengeLevelTime { get; private set; }

    /// <summary>A timed-challenge level is in play (or was the last one).</summary>
    public bool IsTimedChallengeLevel => CurLevelInfo?.LevelType == LevelType.TimedChallenge;

    /// <summary>Differences in the current round the player has found.</summary>
    public int CurLevelRoundHasFindDifferencePointNum => _curLevelRoundHasFindDifferencePointNum;

    /// <summary>Index of the current picture within the whole level.</summary>
    public int PlayerLevelImageIndex => _playerLevelImageIndex;

    /// <summary>Index of the current picture within its round.</summary>
    public int PlayerLevelRoundImageIndex => _playerLevelRoundImageIndex;

    private static VrelMiscConfig MiscConfig => VrelConfigCache.Instance.RemoteConfig.misc_config;


    /// <summary>The open play screen, when one that takes the flow's calls is open.</summary>
    private static IPlayScreen? PlayScreen =>
        UIManager.HasInstance ? UIManager.Instance.GetDialog(DialogID.DialgoID_UIPlayScreenDialog) as IPlayScreen : null;

    /// <summary>Enters a knockout or championship level.</summary>
    public void StartGame(int levelId, string challengeWay, string from, bool checkCanEnter)
    {
        if (_userData is not { } user || (checkCanEnter && !user.CanEnterLevel(levelId)))
            return;
        if (user.InCD)
        {
            UIManager.Instance.ShowDialogSync(DialogID.DialogID_UICDWaitDialog, new UICDWaitViewModel(from, levelId));
            return;
        }

        if (DataManager.Instance.GetLevelInfo(levelId) is not { } level)
        {
            Log.Error($"[GameService] level {levelId} is not in the content");
            return;
        }

        var levelData = user.PlayerLevelData.GetLevelData(levelId);
        if (!levelData.HasChallenged)
        {
            TrackService.Instance.FirstChallenge(levelId);
            levelData.HasChallenged = true;
        }

        if (levelId == 2)
        {
            QovNewerLooseFunnel(FunnelStartPlay2);
        }
        else if (levelId == 1)
        {
            QovNewerLooseFunnel(FunnelStartPlay1);
            user.QovEventData.HasEnterFirstLevel = true;
        }

        BeginLevelSession(from, challengeWay);
        CurLevelId = levelId;
        user.PlayingLevelId = levelId;
        CurLevelInfo = level;

        var debug = DebugService.Instance;
        var guide = DataManager.IsGuideLevel(levelId);
        List<int>? images = guide ? null : DataManager.Instance.GetRandomNoFinishedImageId(level);
        var force = false;
        if (debug.IsDebug)
        {
            if (guide)
                images = [];
            if (debug.DebugImageIdList.Count > 0)
            {
                images = guide ? [.. images!, .. debug.DebugImageIdList] : [.. debug.DebugImageIdList];
                force = true;
            }
        }

        level.EnterLevel(images, force);
        EnterRoundZero(level);

        var dailyPieces = DailyChallengeEnable && UnlockService.Instance.IsUnlock(UnlockType.DailyChallenge);
        if (dailyPieces)
            DistributePropEnterLevel();
        StartCompetition(level);
        if (dailyPieces)
            user.DailyChallengeData.GetDailyChallengeToDayData()?.EnterLevel(levelId);
        AssetServer.Instance.DownloadImageArrayAssetBundle(level.AllImageIdList);

        if (level.LevelType == LevelType.FinalElimination)
            UIManager.Instance.ShowDialogSync(DialogID.DialogID_UIFinalEliminationLevelLoadingDialog, new FinalEliminationLevelLoadingViewModel(levelId, from));
        else
            UIManager.Instance.ShowDialogSync(DialogID.DialogID_UIChampionshipLevelLoadingDialog, new ChampionshipLevelLoadingViewModel(levelId, LevelRoundIndex, from));

        StartLevelWaits();
        StartLevelWait(BuildPlayScreenAhead());
    }

    // Frames the match screen plays before the play screen's set-up begins under it: its own opening frames are
    // heavy enough, and it shows for seconds.
    private const int PlayScreenBuildDelayFrames = 20;

    /// <summary>The play screen's set-up is made while the match screen shows (or the timed challenge's map, whose
    /// Play button opens the play screen), one step a frame, not in the frame that hands over to play, which opens
    /// the play screen and the target screen.</summary>
    public static IEnumerator BuildPlayScreenAhead()
    {
        for (var i = 0; i < PlayScreenBuildDelayFrames; i++)
            yield return null;
        yield return Play.PlayScreen.PlayScreenAhead.Prepare();
    }

    /// <summary>Enters a timed-challenge level of today's challenge.</summary>
    public void StartTimedChallenge(int timedChallengeLevelId)
    {
        if (_userData is not { } user)
            return;
        var timed = user.TimedChallengeData;
        if (!timed.TimedChallengeEnable || !UnlockService.Instance.IsUnlock(UnlockType.TimedChallenge))
            return;
        if (timed.TimedChallengeInfo?.GetLevelInfo(timedChallengeLevelId) is not { } level)
        {
            Log.Error($"[GameService] timed level {timedChallengeLevelId} is not in today's challenge");
            return;
        }

        BeginLevelSession(GameConstant.FROM_TM_LEVEL_BUTTON, GameConstant.WAY_PLAY_DIRECT);
        _curPromptNoticeCostIndex = 0;
        CurLevelId = timedChallengeLevelId;
        CurLevelInfo = level;
        level.EnterLevel(DataManager.Instance.GetRandomNoFinishedImageId(level), false);
        EnterRoundZero(level);
        CurTimedChallengeLevelTime = MiscConfig.timed_challenge_config.GetLevelTime(CurLevelRoundImageInfo!.DifferencePointNum);
        StartCompetition(level);
        AssetServer.Instance.DownloadImageArrayAssetBundle(level.AllImageIdList);

        var audio = UIConfigService.Instance.AudioSettings;
        AudioService.Instance.PlayBackgroundMusic(audio.LevelBGM, audio.LevelBGMVolumeScale);
        QovEventTrackHelper.Get("start_timed_level")
            .StartTimedLevel(CompetitionService.Instance.CompetitionInfo)
            .WithTimedChallengeId(timed.TodayId)
            .WithTimedChallengeLevelId(timedChallengeLevelId)
            .WithImageDifficult(CurLevelRoundImageInfo.ImageId)
            .Send();
        UIManager.Instance.ShowDialogSync(DialogID.DialgoID_UIPlayScreenDialog, new UIPlayScreenViewModel(GameFrom));
        StartLevelWaits();
    }

    /// <summary>A loading screen's close button: the level is abandoned before play, without a cool-down.</summary>
    public void CancelEnterGame(string from)
    {
        ChangeGameMode(GameMode.MAP_VIEW_MODE);
        QovEventTrackHelper.Get("quit_level_load").QuitLevelLoad(from, CompetitionService.Instance.CompetitionInfo).Send();
        ExitLevelGame();
        AssetServer.Instance.StopDownloadImageArrayAssetBundle();
        DisposeLevel();
        PayOwedStrideDay();
    }

    /// <summary>Ends the level's competition and the scoreboard's wrong-tap state.</summary>
    public void ExitLevelGame()
    {
        var competition = CompetitionService.Instance;
        competition.EndFindDifference();
        competition.EndCompetition();
        ScoreboardService.Instance.ExitLevel();
        if (_userData is { } user)
            user.PlayingLevelId = 0;
    }

    /// <summary>The quit confirmation: the player leaves a running level.</summary>
    public void PlayerQuitGame()
    {
        if (_userData is not { } user)
            return;
        if (user.FirstImageReady)
        {
            user.EnterCD(GameConstant.CD_REASON_QUIT_GAME);
            ChangeGameMode(GameMode.CD_TIME_MODE);
        }
        else
        {
            ChangeGameMode(GameMode.MAP_VIEW_MODE);
        }

        SendQuitGame();
        SendFailLevel(QuitGameReason);
        LeaveLevel(QuitGameReason);
    }

    /// <summary>The wrong-tap error's end button: the level is lost.</summary>
    public void PlayerEndGame()
    {
        if (_userData is not { } user)
            return;
        user.EnterCD(GameConstant.CD_REASON_FAIL_LEVEL);
        ChangeGameMode(GameMode.CD_TIME_MODE);
        SendFailLevel(ThreeWarningReason);
        LeaveLevel(GameConstant.CD_REASON_FAIL_LEVEL);
    }

    /// <summary>
    /// The picture downloader's wait before a retry: while the next picture's loading shows on the play screen,
    /// the download-failed notice, until it closes.
    /// </summary>
    public IEnumerator WaitRetry()
    {
        if (!IsPlaying || PlayScreen is not { IsLoading: true })
            yield break;
        var dialog = DialogUtil.ShowAssetBundleDownloadFailDialog(DialogUtil.DownloadConnectionFailViewModelError);
        if (dialog is null)
            yield break;
        yield return new WaitUntil(() => dialog.isClosed || !dialog.Alive());
    }

    /// <summary>Forgets the level: indices, the level and its pictures, the first-picture mark and the tracking context.</summary>
    private void DisposeLevel()
    {
        EndLevelSession();
        CurTimedChallengeLevelTime = 0;
        CurLevelId = 0;
        LevelRoundIndex = 0;
        _curLevelRoundHasFindDifferencePointNum = 0;
        _playerLevelRoundImageIndex = 0;
        _playerLevelImageIndex = 0;
        CurLevelInfo = null;
        CurLevelRoundInfo = null;
        CurLevelRoundImageInfo = null;
        CurPlayerImageInfo = null;
        PlayerCurImageComplementaryList = null;
        CurImageDiffPointPropDistribute.Clear();
        _isCurLevelRoundFirstImage = false;
        IsCurImageAssetReady = false;
        if (_userData is { } user)
            user.FirstImageReady = false;
        CompetitionService.Instance.DisposeCompetitionInfo();
    }

    /// <summary>Steps 3 to 8 of leaving a running level.</summary>
    private void LeaveLevel(string leaderBoardReason)
    {
        var levelId = CurLevelId;
        ExitLevelGame();
        LeaderBoardService.Instance.RefreshLeaderBoardRank(true, leaderBoardReason);
        AssetServer.Instance.StopDownloadImageArrayAssetBundle();
        UnlockService.Instance.UnlockTimedChallenge(levelId);
        StartCoroutine(CheckTimedChallenge(true, null));
        DisposeLevel();
        PayOwedStrideDay();
    }

    /// <summary>A day switch of the daily challenge held back while a level was played is paid when the level is left.</summary>
    private void PayOwedStrideDay()
    {
        if (DelayStrideDay && !IsPlaying)
            DailyChallengeStrideDay();
    }

    private void BeginLevelSession(string from, string challengeWay)
    {
        EndLevelSession();
        GameFrom = from;
        ChallengeWay = challengeWay;
        IsCurImageAssetReady = false;
        _userData!.FirstImageReady = false;
        _isCurAllImageInfoReady = false;
        _isCurLevelRoundFirstImage = false;
        _roundSettled = false;
        _roundClearedByPlayer = false;
        _userData.QovEventData.LastClickRetryImageId = 0;
        _userData.QovEventData.LastClickRetryReason = string.Empty;
        ChangeGameMode(GameMode.PLAYING_MODE);
    }

    private void EnterRoundZero(LevelInfo level)
    {
        LevelRoundIndex = 0;
        _playerLevelRoundImageIndex = 0;
        _playerLevelImageIndex = 0;
        CurLevelRoundInfo = level.GetLevelRoundInfo(0);
        CurLevelRoundImageInfo = CurLevelRoundInfo.LevelRoundImageInfos[0];
        CurPlayerImageInfo = null;
        PlayerCurImageComplementaryList = null;
        _curLevelRoundHasFindDifferencePointNum = 0;
    }

    /// <summary>Seats the level and empties the scoreboard for it, so no early find lands on the last level's board.</summary>
    private void StartCompetition(LevelInfo level)
    {
        var competition = CompetitionService.Instance;
        competition.LastPointCheck = CheckFindDifferenceSuccessful;
        competition.PlayerGroupRoundFinished = OnPlayerGroupRoundFinished;
        competition.StartGameLevel(level);
        var scoreboard = ScoreboardService.Instance;
        scoreboard.ResetLevel(level);
        scoreboard.ClearPlayerStar();
    }

    private void StartLevelWaits()
    {
        var session = _levelSession;
        _levelWaits.Add(StartCoroutine(WaitAllImageInfo(session)));
        var imageId = CurLevelRoundImageInfo!.ImageId;
        _levelWaits.Add(StartCoroutine(WaitImage(session, imageId, null, AfterImageAssetBundleDownload)));
    }

    private void StartLevelWait(IEnumerator wait) => _levelWaits.Add(StartCoroutine(wait));

    private void EndLevelSession()
    {
        _levelSession++;
        foreach (var wait in _levelWaits)
            wait.Stop();
        _levelWaits.Clear();
    }

    private IEnumerator WaitAllImageInfo(int session)
    {
        while (!_isCurAllImageInfoReady)
            yield return null;
        if (session == _levelSession && CurLevelInfo is { } level)
            InitScoreboardService(level);
    }

    private static void InitScoreboardService(LevelInfo level)
    {
        var players = level.LevelType == LevelType.Championship ? 1 << level.LevelRoundCount : level.LevelRoundCount + 1;
        ScoreboardService.Instance.InitService(level, players);
    }

    /// <summary>A shipped picture ends the wait at once; a downloaded one runs the begin action, then waits for its bundle.</summary>
    private IEnumerator WaitImage(int session, int imageId, Action? begin, Action end)
    {
        if (AssetServer.IsGuideImage(imageId))
        {
            end();
            yield break;
        }

        begin?.Invoke();
        var assets = AssetServer.Instance;
        while (!assets.IsImageAssetBundleReady(imageId) || !DataManager.Instance.IsImageInfoReady(imageId))
            yield return null;
        if (session == _levelSession)
            end();
    }

    private void SendQuitGame()
    {
        var list = PlayerCurImageComplementaryList;
        QovEventTrackHelper.Get("quit_game")
            .QuitGame(CompetitionService.Instance.CompetitionInfo, CurLevelRoundImageInfo?.ImageId ?? 0)
            .WithFinishTimes(_userData!.GetLevelPassNum(CurLevelId))
            .WithDiffUnfoundId(list?.ListA)
            .WithDiffFoundId(list?.ListB)
            .WithDiffUnfoundNum(list?.ListACount ?? 0)
            .WithRobotDiffsNotfound(CompetitionService.Instance.GetRobotDiffsNotfound())
            .Send();
    }

    /// <summary>"fail_level", after counting the failure.</summary>
    private void SendFailLevel(string reason)
    {
        var user = _userData!;
        user.AddLevelFailNum(CurLevelId);
        var list = PlayerCurImageComplementaryList;
        QovEventTrackHelper.Get("fail_level")
            .FailLevel(CompetitionService.Instance.CompetitionInfo, user.GetLevelFailNum(CurLevelId), CurLevelRoundImageInfo?.ImageId ?? 0, reason)
            .WithFinishImageId(ScoreboardService.Instance.SelfPlayerFinishImageIdList)
            .WithFinishTimes(user.GetLevelPassNum(CurLevelId))
            .WithChallengeWay(ChallengeWay)
            .WithDiffUnfoundId(list?.ListA)
            .WithDiffFoundId(list?.ListB)
            .WithStatus(GameMode.CD_TIME_MODE)
            .WithDailytaskProgress(user.DailyChallengeData.GetDailyChallengeToDayData())
            .Send();
    }
}
