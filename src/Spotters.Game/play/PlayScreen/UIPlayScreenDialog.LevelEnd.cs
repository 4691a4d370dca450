using System.Collections;
using System.Numerics;
using Spotters.Engine;
using Spotters.Engine.Tweening;
using Spotters.Engine.UI;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Meta.MainScreen.Map;
using Spotters.Game.Meta.Reward;
using Spotters.Game.Meta.RewardBox;
using Spotters.Game.Meta.TimedChallenge;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.LevelResult;
using Spotters.Game.Play.RoundResult;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Loot;

namespace Spotters.Game.Play.PlayScreen;

/// <summary>
/// The level's end, played over the main screen: the round and level results, then the experience, level-up, pass,
/// stars, unlock and chest flying onto the map, the daily pop-ups, the timed-challenge notice and the season, and at
/// last the next level or the map. The main screen takes no input meanwhile. Every wait on a dialog also ends when
/// that dialog closes, so one that never raises its flag holds nothing up; and however the sequence ends, the main
/// screen's cover comes off.
/// </summary>
public sealed partial class UIPlayScreenDialog
{
    public const int FlyExpAmount = 10;
    public const float AlphaExitDuration = 8f / 60;
    public const float TimedColumnExitX = -300f;
    public const float PropPanelExitX = 110f;
    public const string TimedLevelSuccessFrom = "tm_level_success";

    /// <summary>The level after which the daily challenge is presented, and the run of levels stops for it.</summary>
    public const int DailyChallengeLevelId = 5;

    public RectTransform? _timedChallengeColumnRectTransform;
    public RectTransform? _propPanelRectTransform;
    public CanvasGroup? _mainContentCanvasGroup;

    private Routine? _levelAccountRoutine;
    private Action? _levelAccountCallback;
    private bool _levelAccountWon;
    private bool _levelAccountLeftPlay;
    private bool _levelAccountFinished;
    private bool _continueNextLevel;
    private int _continueLevelId;

    /// <summary>The screen plays the level's end itself, unless it is already on its way out.</summary>
    public bool PlaysLevelEnd => !isClosed;

    /// <summary>The level-end sequence is under way.</summary>
    public bool IsLevelAccountRunning => _levelAccountRoutine is { IsDone: false };

    /// <summary>The last state the knockout/championship ending reached (0 to 23); -1 before it starts.</summary>
    public int LevelAccountState { get; private set; } = -1;

    /// <summary>Whether the ending will start the next level (or the same one again) once it is through.</summary>
    public bool ContinueNextLevel => _continueNextLevel;

    private static UIManager Manager => UIManager.Instance;

    private static UIMainDialog? MainDialog => Manager.GetDialog<UIMainDialog>(DialogID.DialogID_UIMainDialog);

    private static bool Ended(DialogBase? dialog) => dialog is null || dialog.isClosed || !dialog.Alive();

    private static WaitUntil WaitClosed(DialogBase? dialog) => new(() => Ended(dialog));

    /// <summary>Wires the targets of the timed level's fade-out (the template calls it).</summary>
    internal static void AddLevelEndTargets(UIPlayScreenDialog dialog, RectTransform timedColumn, RectTransform propPanel, RectTransform mainContent)
    {
        dialog._timedChallengeColumnRectTransform = timedColumn;
        dialog._propPanelRectTransform = propPanel;
        dialog._mainContentCanvasGroup = mainContent.gameObject.GetOrAddComponent<CanvasGroup>();
    }

    private void OnLevelLastRoundFinished(LevelLastRoundCallbackData data, Action callback)
    {
        if (_levelAccountRoutine is not null || isClosed)
            return;
        var routine = StartCoroutine(LevelAccountIEnum(data, callback), UI_PLAY_SCREEN_DIALOG_TASK_GROUP);
        _levelAccountRoutine = routine;
        if (routine.IsDone)
            OnLevelAccountEnded(routine);
        else
            routine.Completed += OnLevelAccountEnded;
    }

    /// <summary>
    /// However the ending stops (done, the screen recycled, an error), the map's input comes back; a sequence cut
    /// short still leaves the level, and one that failed closes the screen so nothing stays over the map.
    /// </summary>
    private void OnLevelAccountEnded(Routine routine)
    {
        MainDialog?.EnableFullScreenRaycast();
        if (_levelAccountFinished)
            return;
        LeavePlay();
        if (routine.Fault is not null && !isClosed)
            Close();
    }

    /// <summary>Back on the map: the mode of a won or lost level, then the level flow's continuation, once.</summary>
    private void LeavePlay()
    {
        if (_levelAccountLeftPlay)
            return;
        _levelAccountLeftPlay = true;
        GameService.Instance.ChangeGameMode(_levelAccountWon ? GameMode.MAP_VIEW_MODE : GameMode.CD_TIME_MODE);
        var callback = _levelAccountCallback;
        _levelAccountCallback = null;
        callback?.Invoke();
    }

    /// <summary>The knockout and championship ending.</summary>
    public IEnumerator LevelAccountIEnum(LevelLastRoundCallbackData data, Action? callback)
    {
        ArgumentNullException.ThrowIfNull(data);
        var levelId = data.CurLevelId;
        var result = data.Result ?? new CompetitionResult { LevelRoundIndex = data.LevelRoundIndex };
        var won = result.SelfPlayerWin;
        _levelAccountWon = won;
        _levelAccountCallback = callback;

        LevelAccountState = 0;
        RefreshStarPanel();
        var main = MainDialog;
        main?.DisableFullScreenRaycast();
        if (levelId == 1 && won)
            main?.LeaderBoardPanel?.ShowLeaderBoardPanel();
        var map = main?.MainLevelPanel;
        var levelItem = map?.GetLevelItem(levelId);
        var nextLevelItem = map?.GetLevelItem(levelId + 1);
        if (won)
            nextLevelItem?.RefreshLevelWaitUnlockState();
        if (levelItem is not null)
            map!.ScrollLevelItemImmediately(levelItem);
        var round = Manager.ShowDialogSync(DialogID.DialogID_UILevelRoundScoreboardDialog, new LevelRoundScoreboardViewModel(levelId, data.LevelRoundIndex, result));
        var roundBoard = round as UILevelRoundScoreboardDialog;
        yield return new WaitUntil(() => Ended(round) || roundBoard is { ScoreAnimEnd: true });

        LevelAccountState = 1;
        yield return new WaitForSeconds(0.2f);
        LevelAccountState = 2;
        round?.Close();
        yield return new WaitForSeconds(0.3f);

        LevelAccountState = 3;
        var level = Manager.ShowDialogSync(DialogID.DialogID_UILevelScoreboardDialog, new LevelScoreboardViewModel(levelId, result));
        yield return WaitClosed(level);

        LevelAccountState = 4;
        var levelBoard = level as UILevelScoreboardDialog;
        _continueNextLevel = levelBoard?.ContinueLevel ?? false;
        _continueLevelId = levelBoard?.NextLevelId ?? levelId;
        MoveExitScreen();
        LeavePlay();
        if (won)
        {
            main?.PlayAddExpAnim(FlyExpAmount, levelId);
            yield return new WaitForSeconds(1f);
            LevelAccountState = 5;
            PropOffsetService.Instance.ClearPropOffset(Prop.Exp);
            main?.PlayerLevelContent?.RefreshProgress(true);
        }

        if (data.LevelUp)
            yield return PlayLevelUpReward(data, main);
        if (won)
            yield return PlayPassLevel(data, main, levelItem, nextLevelItem);
        if (data.ChapterBoxId != 0 && data.ChapterBoxRewardCoinNum > 0)
            yield return PlayChapterChest(data, main);
        yield return PlayDailyDialogs(levelId);
        yield return GameService.Instance.CheckTimedChallenge(true, go =>
        {
            if (go)
                _continueNextLevel = false;
        });

        LevelAccountState = 22;
        var game = GameService.Instance;
        if (game.DelayStrideDay)
            game.DailyChallengeStrideDay();
        var board = LeaderBoardService.Instance;
        if (board.IsExistLocalLeaderBoard() && board.IsLeaderBoardEnd())
        {
            LevelAccountState = 23;
            yield return game.ClaimLeaderBoardRewardIEnum();
            board.CreateLeaderBoard();
            if (game.UserData is not { GuideData.IsGuideUser: true })
                Manager.ShowDialogSync(DialogID.DialogID_UINewLeadboardDialog, null);
            main?.RefreshLeaderBoardPanel();
        }
        else if (_continueNextLevel)
        {
            game.StartGame(_continueLevelId, GameConstant.WAY_PLAY_DIRECT, GameConstant.FROM_CONTINUE, true);
        }

        _levelAccountFinished = true;
        main?.EnableFullScreenRaycast();
        Close();
    }

    /// <summary>The level-up's coins: held back on the counter until the reward dialog is claimed, then flown in.</summary>
    private IEnumerator PlayLevelUpReward(LevelLastRoundCallbackData data, UIMainDialog? main)
    {
        LevelAccountState = 6;
        yield return new WaitForSeconds(0.5f);
        var coins = data.LevelUpRewardCoinNum;
        var offsets = PropOffsetService.Instance;
        var group = offsets.AddPropOffset(Prop.Coins, -coins, -1);
        var playerLevel = GameService.Instance.UserData?.PlayerLevel ?? 1;
        var dialog = Manager.ShowDialogSync(DialogID.DialogID_UIRewardDialog, new RewardViewData(playerLevel, coins, group));
        var reward = dialog as UIRewardDialog;
        var from = reward?.CoinRewardIconPosition ?? Vector3.Zero;
        yield return new WaitUntil(() => Ended(dialog) || reward is { LevelUpCloseAnimBegin: true });

        LevelAccountState = 7;

        // Only the claim releases the held-back coins; a dialog closed without it would leave the counter short.
        if (reward is not { LevelUpCloseAnimBegin: true } && group >= 0)
            offsets.ClearPropOffset(group);
        main?.PlayAddCoinAnim(coins, from);
        yield return WaitClosed(dialog);
        LevelAccountState = 8;
    }

    /// <summary>A won level on the map: its pass, the stars flying in, and the next level unlocked (or every level passed).</summary>
    private IEnumerator PlayPassLevel(LevelLastRoundCallbackData data, UIMainDialog? main, LevelItem? levelItem, LevelItem? nextLevelItem)
    {
        var levelId = data.CurLevelId;
        levelItem?.PlayPassAnim();
        LevelAccountState = 9;
        yield return new WaitForSeconds(1f / 3);
        levelItem?.RefreshLevel();
        LevelAccountState = 10;
        yield return new WaitForSeconds(1f / 3);

        var stars = data.StarIndexArray ?? [];
        if (stars.Length >= 1 && main is not null)
        {
            // Stars land in the order they start, so the n-th landing is the n-th entry whatever the callback is told.
            var landed = 0;
            main.PlayFlyStarAnim(stars, levelId, _ =>
            {
                if (landed < stars.Length)
                    levelItem?.ResetStar(stars[landed] + 1);
                landed++;
            });
            LevelAccountState = 11;
            yield return new WaitUntil(() => landed >= stars.Length || Ended(main));
        }

        levelItem?.ResetStar();
        if (!DataManager.Instance.HasNextLevel(levelId))
        {
            var passAll = Manager.ShowDialogSync(DialogID.DialogID_UIPassAllLevelDialog, null);
            LevelAccountState = 12;
            yield return WaitClosed(passAll);
            _continueNextLevel = false;
            yield break;
        }

        // A level beyond the map: nothing to unlock on it, and nothing to continue to.
        if (nextLevelItem is null)
        {
            _continueNextLevel = false;
            yield break;
        }

        nextLevelItem.RefreshLevel();
        nextLevelItem.PlayUnlockAnim();
        LevelAccountState = 13;
        yield return new WaitForSeconds(1f / 6);
        main?.MainLevelPanel?.ScrollLevelItem(nextLevelItem);
        main?.ResetCurLevelTagActive(false);
        main?.PlayPlayerInfoMovePos(levelItem, nextLevelItem);
        LevelAccountState = 14;
        yield return new WaitForSeconds(1f);
        main?.ResetCurLevelTagActive(true);
    }

    /// <summary>The opened chapter chest: its coins fly from the reward box, then its key to the chapter's roadblock.</summary>
    private IEnumerator PlayChapterChest(LevelLastRoundCallbackData data, UIMainDialog? main)
    {
        var dialog = Manager.ShowDialogSync(DialogID.DialogID_UIVrelBoxDialog, null);
        var box = dialog as UIVrelBoxDialog;
        box?.Init(data.ChapterBoxId, data.ChapterBoxRewardCoinNum);
        var coinFrom = box?.CoinRewardIconPosition ?? Vector3.Zero;
        var keyFrom = box?.KeyRewardIconPosition ?? Vector3.Zero;
        yield return new WaitUntil(() => Ended(dialog) || box is { CloseAnimBegin: true });

        LevelAccountState = 15;
        if (main is null)
            yield break;
        main.PlayAddCoinAnim(data.ChapterBoxRewardCoinNum, coinFrom);
        if (data.GetChapterKeyIndex != 0)
        {
            LevelAccountState = 16;
            yield return main.PlayGetKeyAnim(data.CurLevelId, keyFrom, data.GetChapterKeyIndex);
        }

        if (!main._FlyCoinEnd)
        {
            LevelAccountState = 17;
            yield return new WaitUntil(() => main._FlyCoinEnd || Ended(main));
        }
    }

    /// <summary>Today's bonus, then the daily challenge; the challenge opened after level 5 ends the run of levels.</summary>
    private IEnumerator PlayDailyDialogs(int levelId)
    {
        var game = GameService.Instance;
        if (game.UserData is not { } user)
            yield break;
        var unlocks = UnlockService.Instance;
        if (GameTimeService.Instance.SyncTimeSucc && game.DailyBonusEnable && unlocks.IsUnlock(UnlockType.DailyBonus) && !user.DailyBonusData.IsDailyCheckToday())
        {
            var bonus = Manager.ShowDialogSync(DialogID.DialogID_UIDailyBonusDialog, null);
            LevelAccountState = 18;
            yield return WaitClosed(bonus);
            LevelAccountState = 19;
            yield return new WaitForSeconds(0.3f);
        }

        if (!game.DailyChallengeEnable)
            yield break;
        if (levelId == DailyChallengeLevelId && unlocks.IsUnlock(UnlockType.DailyChallenge))
        {
            var challenge = Manager.ShowDialogSync(DialogID.DialogID_UIDailyChallengeDialog, null);
            _continueNextLevel = false;
            LevelAccountState = 20;
            yield return WaitClosed(challenge);
        }
        else if (user.DailyChallengeData.GetDailyChallengeToDayData() is { RewardReceived: false } today && today.CheckDailyChallenge())
        {
            var challenge = Manager.ShowDialogSync(DialogID.DialogID_UIDailyChallengeDialog, null);
            LevelAccountState = 21;
            yield return WaitClosed(challenge);
        }
    }

    /// <summary>The timed level's end: a cleared level pays its coins and hands over to the success dialog.</summary>
    private void OnTimedChallengeLevelEnd(bool successful)
    {
        CheckTimeChallengeCountDown = false;
        _timedChallengeImageInited = false;

        // A run-out clock is the time-end dialog's to end.
        if (!successful)
            return;
        var game = GameService.Instance;
        if (game.UserData is not { } user)
            return;
        var levelId = game.CurLevelId;
        var timed = user.TimedChallengeData;
        timed.TryClaimPassLevelReward(levelId, out var passCoins, out var potCoins);
        QovEventTrackHelper.Get(QovEventNameConstant.ClaimTimedLevelReward).ClaimTimedLevelReward(passCoins)
            .WithTimedChallengeId(timed.TodayId).WithTimedChallengeLevelId(levelId).Send();
        if (timed.TimedChallengeState == TimedChallengeState.Successful)
        {
            QovEventTrackHelper.Get(QovEventNameConstant.CompleteTimedChanllenge)
                .CompleteTimedChanllenge(timed.TimedChallengeProgressData.PiggyRankCoinNum, user.QovEventData.CompleteTimedChallengeNums)
                .WithTimedChallengeId(timed.TodayId).Send();
        }

        _ = WaitTimedChallengeExcellentTask(passCoins, potCoins);
    }

    /// <summary>The success dialog's run; the scheduler logs what goes wrong in it.</summary>
    public Task WaitTimedChallengeExcellentTask(int passCoins, int potCoins) =>
        StartCoroutine(WaitTimedChallengeExcellentTaskIEnum(passCoins, potCoins), UI_PLAY_SCREEN_DIALOG_TASK_GROUP).AsTask();

    private IEnumerator WaitTimedChallengeExcellentTaskIEnum(int passCoins, int potCoins)
    {
        var dialog = Manager.ShowDialogSync(DialogID.DialogID_UILimitChallengeExcellentDialog,
            new UILimitChallengeExcellentViewModel { OrdinaryRewardCoinNum = passCoins, StorageRewardCoinNum = potCoins });
        var excellent = dialog as ITimedChallengeExcellentDialog;
        yield return new WaitUntil(() => Ended(dialog) || excellent is { IsPlayScreenAlphaExitFrameTrigger: true });
        PlayAlphaExitAnim();
        yield return new WaitUntil(() => Ended(dialog) || excellent is { IsCutSceneFrameTrigger: true });

        var timed = GameService.Instance.UserData?.TimedChallengeData;
        QovEventTrackHelper.Get(QovEventNameConstant.EnterTimedChallengeMap).EnterTimedChallengeMap(TimedLevelSuccessFrom)
            .WithDaySurplusTime().WithTimedChallengeId(timed?.TodayId ?? 0)
            .WithCompleteTimedChallengeLevel(timed?.TimedChallengeProgressData.PassLevelNum ?? 0).Send();
        DialogUtil.PlayCutScene(null, () =>
        {
            if (!isClosed)
                Close();
        }, null);
    }

    /// <summary>The timed column and the hint panel slide out and the pictures fade, all in 8/60 s.</summary>
    public void PlayAlphaExitAnim()
    {
        _timedChallengeColumnRectTransform?.TweenAnchorPosX(TimedColumnExitX, AlphaExitDuration).SetEase(Ease.Linear).SetTarget(_timedChallengeColumnRectTransform);
        _propPanelRectTransform?.TweenAnchorPosX(PropPanelExitX, AlphaExitDuration).SetEase(Ease.Linear).SetTarget(_propPanelRectTransform);
        _mainContentCanvasGroup?.TweenFade(0f, AlphaExitDuration).SetEase(Ease.Linear).SetTarget(_mainContentCanvasGroup);
    }
}
