using System.Collections;
using Spotters.Engine;
using Spotters.Game.Data.Store;
using Spotters.Game.Helper.Time;
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Services;

/// <summary>The pop-ups start-up offers once the main screen is open: the season, the daily bonus and both challenges.</summary>
public sealed partial class GameService
{
    public const int DialogID_UIMainDialog = 3;
    public const int DialogID_UILeaderBoardRewardDialog = 10;
    public const int DialogID_UIConnectionFailDialog = 22;
    public const int DialogID_UINewLeadboardDialog = 23;
    public const int DialogID_UIRewardDialog = 24;
    public const int DialogID_UIDailyChallengeDialog = 27;
    public const int DialogID_UIDailyBonusDialog = 28;
    public const int DialogID_UINewTimedChallengeDialog = 32;

    private const float AfterDialogSeconds = 0.3f;
    private const float AfterCoinFlySeconds = 0.5f;

    private bool _dailyBonusHandlerInstalled;
    private int _dailyBonusOfferedDay = -1;

    /// <summary>The season at start-up: settle an ended one, start a new one, then show the player's place.</summary>
    public IEnumerator CheckLeaderBoardProcess()
    {
        var board = LeaderBoardService.Instance;
        var panelReady = false;
        var create = true;
        if (board.IsExistLocalLeaderBoard())
        {
            InitLeaderBoardPanel();
            panelReady = true;
            if (!board.IsLeaderBoardEnd())
                create = false;
            else
                yield return ClaimLeaderBoardRewardIEnum();
        }

        if (create)
        {
            board.CreateLeaderBoard();
            if (!IsGuideUser)
            {
                yield return OpenAndWaitClosed(DialogID_UINewLeadboardDialog, null);
                yield return new WaitForSeconds(AfterDialogSeconds);
            }
        }

        if (panelReady)
            RefreshLeaderBoardPanel();
        else
            InitLeaderBoardPanel();
        LocateSelfPlayer();
    }

    /// <summary>The settlement of an ended season and the player's reward with its coin flight.</summary>
    public IEnumerator ClaimLeaderBoardRewardIEnum()
    {
        var board = LeaderBoardService.Instance;
        if (board.LeaderBoardData is not { } season || season.LeaderBoardState == LeaderBoardState.HasClaim)
            yield break;
        board.AccountLeaderBoard();
        if (!IsGuideUser)
        {
            yield return OpenAndWaitClosed(DialogID_UILeaderBoardRewardDialog, null);
            yield return new WaitForSeconds(AfterDialogSeconds);
        }

        if (season.SelfLeaderBoardPlayerData is not { IsGetLeaderBoardReward: true } self)
            yield break;
        var offsetId = board.ClaimReward();
        if (IsGuideUser)
        {
            ClearCoinOffset(offsetId);
            yield break;
        }

        yield return ShowSeasonReward(self, offsetId);
        yield return new WaitForSeconds(AfterCoinFlySeconds);
    }

    /// <summary>The daily bonus: at once when the clock is synchronised, else when a dialog next closes over the main screen.</summary>
    public IEnumerator CheckDailyBonus()
    {
        if (!DailyBonusEnable || !UnlockService.Instance.IsUnlock(UnlockType.DailyBonus))
            yield break;
        if (!GameTimeService.Instance.SyncTimeSucc)
        {
            InstallDailyBonusHandler();
            yield break;
        }

        if (_userData!.DailyBonusData.IsDailyCheckToday())
            yield break;
        yield return OpenAndWaitClosed(DialogID_UIDailyBonusDialog, null);
        yield return new WaitForSeconds(AfterDialogSeconds);
    }

    /// <summary>The daily-challenge dialog, by itself at most once a local day.</summary>
    public IEnumerator CheckDailyChallenge()
    {
        if (!DailyChallengeEnable || !UnlockService.Instance.IsUnlock(UnlockType.DailyChallenge))
            yield break;
        var challenge = _userData!.DailyChallengeData;
        var now = GameTimeService.Instance.CurrentLocalMilliSeconds;
        if (challenge.LastShowDailyChallengeDialogTime != 0 && TimeUtils.IsSameDay(challenge.LastShowDailyChallengeDialogTime, now))
            yield break;
        challenge.LastShowDailyChallengeDialogTime = now;
        yield return OpenAndWaitClosed(DialogID_UIDailyChallengeDialog, null);
    }

    /// <summary>The timed-challenge notice; <paramref name="callback"/> learns whether the player chose to go.</summary>
    public IEnumerator CheckTimedChallenge(bool onlyFirstOpenShow, Action<bool>? callback)
    {
        var timed = _userData?.TimedChallengeData;
        if (timed is null || !UnlockService.Instance.IsUnlock(UnlockType.TimedChallenge) || !timed.TimedChallengeEnable)
            yield break;
        if (timed.TimedChallengeState is not (TimedChallengeState.Ongoing or TimedChallengeState.Successful))
            yield break;
        var now = GameTimeService.Instance.CurrentLocalMilliSeconds;
        var firstToday = true;
        if (timed.LastShowTimedChallengeOpenedNoticeTime != 0 && TimeUtils.IsSameDay(timed.LastShowTimedChallengeOpenedNoticeTime, now))
        {
            if (onlyFirstOpenShow)
                yield break;
            firstToday = false;
        }

        timed.LastShowTimedChallengeOpenedNoticeTime = now;
        var go = false;
        yield return OpenAndWaitClosed(DialogID_UINewTimedChallengeDialog, firstToday, dialog => go = GotoTimedChallenge(dialog));
        callback?.Invoke(go);
    }

    private bool IsGuideUser => _userData?.GuideData.IsGuideUser ?? true;

    private void InstallDailyBonusHandler()
    {
        if (_dailyBonusHandlerInstalled)
            return;
        _dailyBonusHandlerInstalled = true;
        OnAnyDialogClosed(id => CheckDailyBonusOnDialogClosed((DialogID)id));
    }

    /// <summary>
    /// Whenever a dialog closes over the main screen: the bonus, once the clock has synchronised, offered once a day,
    /// so closing the bonus itself (or any dialog after it) does not bring it back until the next day.
    /// </summary>
    public void CheckDailyBonusOnDialogClosed(DialogID closedDialogId)
    {
        if (closedDialogId == DialogID.DialogID_UIDailyBonusDialog || TopDialogId != DialogID_UIMainDialog || !DailyBonusEnable
            || !GameTimeService.Instance.SyncTimeSucc || !UnlockService.Instance.IsUnlock(UnlockType.DailyBonus) || _userData is not { } user)
        {
            return;
        }

        var bonus = user.DailyBonusData;
        if (bonus.IsDailyCheckToday() || bonus.TodayId == _dailyBonusOfferedDay)
            return;
        _dailyBonusOfferedDay = bonus.TodayId;
        OpenDialog(DialogID_UIDailyBonusDialog, null);
    }
}
