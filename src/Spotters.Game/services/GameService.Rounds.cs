/*
 * Carries a level from the player's finds to its settlement and payment. PlayerFindDifference
 * consumes the current picture's difference list; when the list runs empty, a guarded continuation
 * runs NextImage or RoundEnd, and RoundEnd leads to the timed ending or to EndFightGameLevelRound,
 * which an opponent's clear can reach too. Picture waits started here end in
 * AfterImageAssetBundleDownload, which builds the next list and only then lets finds count. The
 * steps share the current round and picture fields, the session number that outdates old waits,
 * and two round flags that must be cleared before another round begins.
 */
using Spotters.Engine;
using Spotters.Game.Common;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Helper.Time;
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.Scoreboard;
using Spotters.Game.QovEventSystem;
using Spotters.Game.Services.Audio;
using Spotters.Game.Tracker;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Game.Services;

/// <summary>
/// Finds, picture set-up, the next picture and round, the settlement of a round with the rewards of a won level, and
/// the end of a timed level. A round is settled once: the player's last find stops the opponents, and a settled
/// round ignores every later end.
/// </summary>
public sealed partial class GameService
{
    /// <summary>
    /// Takes the running number of a find in level 1; FunnelVictory takes the id of the won level.
    /// </summary>
    public const string FunnelFound = "found_{0}";
    public const string FunnelVictory = "victory_{0}r";

    /// <summary>
    /// Parsed once, so that sending a funnel step does not parse the format text again.
    /// </summary>
    private static readonly System.Text.CompositeFormat s_funnelFound = System.Text.CompositeFormat.Parse(FunnelFound);
    private static readonly System.Text.CompositeFormat s_funnelVictory = System.Text.CompositeFormat.Parse(FunnelVictory);
    public const string FunnelCompletePicture1 = "complete_1_picture";
    public const string FunnelCompletePicture2 = "complete_2_picture";
    public const string ChestRewardReason = "box";
    /// <summary>
    /// How far each completed picture moves the numbering of level 1's finds; SendFindEvents does
    /// the sum.
    /// </summary>
    public const int FunnelPicturePoints = 5;
    /// <summary>
    /// Wins of levels 1 up to and including this one send a victory step.
    /// </summary>
    public const int FunnelVictoryLevels = 10;

    /// <summary>
    /// Set by BeginLoadingImage just before a bundle wait. A shipped picture skips that step and
    /// leaves an older value here, which TrackStartPicture does not read.
    /// </summary>
    private long _beginLoadingTime;
    /// <summary>
    /// Set on entry to EndFightGameLevelRound and cleared by a new level session or the next round.
    /// Guard reads it too, to drop a continuation that comes after the settlement.
    /// </summary>
    private bool _roundSettled;
    /// <summary>
    /// Set at the player's last find, earlier than _roundSettled: it covers the time the closing
    /// animation runs, when neither taps nor an opponent's finish may count.
    /// </summary>
    private bool _roundClearedByPlayer;

    /// <summary>A knockout or championship level is over; the play screen runs the level-end sequence, then the continuation.</summary>
    public event Action<LevelLastRoundCallbackData, Action>? onLevelLastRoundFinished;

    /// <summary>
    /// Raised last, after the session has ended and the mode is back on the map; true means the
    /// level was cleared.
    /// </summary>
    public event Action<bool>? onTimedChallengeLevelEnd;

    /// <summary>
    /// Raised after the chest is opened, its reward claimed and the callback data filled.
    /// </summary>
    public event Action? onOpenChapterChest;

    /// <summary>A difference point's click area: the player found <paramref name="differenceId"/> on <paramref name="imageId"/>.</summary>
    public void PlayerFindDifference(int imageId, int differenceId, bool clickOriginDifferenceItem)
    {
        // A tap for another picture, before the picture is set up or after its round was cleared changes nothing.
        if (PlayerCurImageComplementaryList is not { } list || CurLevelRoundImageInfo is not { } slot || CurLevelRoundInfo is not { } round
            || slot.ImageId != imageId || !IsCurImageAssetReady || _roundClearedByPlayer || _userData is not { } user)
            return;
        // Taking the id out of list A is also the duplicate check: a second tap on a found
        // difference fails here, before any piece, event or score.
        if (!list.RemoveItemFromA(differenceId))
            return;

        // Stays 0 when the difference carries no piece, and is passed on to the screen that way.
        var propId = 0;
        // The piece is removed as it is read, so one difference can pay it only once.
        if (CurImageDiffPointPropDistribute.Remove(differenceId, out var piece))
        {
            propId = piece;
            AddDailyChallengeProp(piece, 1);
        }

        // Sent after the list has changed, so the reported unfound and found ids already count
        // this find.
        using (FrameProbe.Section(QovEventTracker.EventsSection))
            SendFindEvents(imageId, differenceId, list);

        var scoreboard = ScoreboardService.Instance;
        // Passed by reference through up to three scoreboard calls (find, picture, round); the
        // play screen gets the value they leave.
        var addScore = 0;
        var pictureDone = list.IsEmptyListA;
        // Must be read before the picture index moves on below. In a round of 3 pictures it is
        // true from index 2.
        var lastOfRound = _playerLevelRoundImageIndex >= round.LevelRoundImageInfos.Count - 1;
        scoreboard.OnPlayerFindDifference(CharacterData.SelfPlayerId, LevelRoundIndex, imageId, differenceId, ref addScore);
        if (pictureDone)
        {
            scoreboard.OnPlayerFinishedImage(CharacterData.SelfPlayerId, LevelRoundIndex, imageId, differenceId, ref addScore);
            if (lastOfRound)
                scoreboard.OnPlayerFinishedLevelRound(CharacterData.SelfPlayerId, LevelRoundIndex, imageId, differenceId, ref addScore);
        }

        scoreboard.OnPlayerOperatingPoint(CharacterData.SelfPlayerId, LevelRoundIndex, imageId, differenceId, true, clickOriginDifferenceItem);

        var screen = PlayScreen;
        // The time the screen returns is handed to PlayFinishImageAnim when the picture is
        // complete; with no play screen open it is 0.
        var animTime = screen?.OnPlayerFindDifference(imageId, differenceId, addScore, clickOriginDifferenceItem, propId) ?? 0f;
        _curLevelRoundHasFindDifferencePointNum++;
        var competition = CompetitionService.Instance;
        var total = round.LevelRoundDifferencePointAmount;
        // The opponents' schedule follows the share of the whole round found so far: 4 of 10
        // points gives 0.4. The cast keeps the division from rounding down to 0, and a round
        // without points gives 0 instead of dividing by zero.
        competition.ResetRobotPlayerSchedule(total == 0 ? 0f : (float)_curLevelRoundHasFindDifferencePointNum / total);
        if (!pictureDone)
            return;

        // Runs before the round's fields move to the next picture, so its events and funnel steps
        // describe the finished one.
        CompletePicture(user, slot, round, screen);
        Action continuation;
        if (!lastOfRound)
        {
            // The slot moves on now, not when the animation ends. Until the next picture is set
            // up, a tap on the old picture fails the image id check and a tap on the new one fails
            // the ready check.
            _playerLevelRoundImageIndex++;
            CurLevelRoundImageInfo = round.LevelRoundImageInfos[_playerLevelRoundImageIndex];
            CurTimedChallengeLevelTime = MiscConfig.timed_challenge_config.GetLevelTime(CurLevelRoundImageInfo.DifferencePointNum);
            IsCurImageAssetReady = false;
            continuation = NextImage;
        }
        else
        {
            // The round is the player's now: opponents stop, so none of them can end it a second time.
            _roundClearedByPlayer = true;
            competition.EndFindDifference();
            continuation = RoundEnd;
        }

        var guarded = Guard(continuation);
        if (screen is not null)
            screen.PlayFinishImageAnim(animTime, guarded);
        else
            guarded();
    }

    /// <summary>Finds every difference left on the current picture, the last of list A first (a test aid).</summary>
    public void PlayerFindAllDifference(int imageId)
    {
        while (PlayerCurImageComplementaryList is { IsEmptyListA: false } list && CurLevelRoundImageInfo?.ImageId == imageId)
        {
            // A refused find, for example while the picture is not set up, leaves the list
            // unchanged; without this comparison the loop would never end.
            var before = list.ListACount;
            PlayerFindDifference(imageId, list.ListA[^1], false);
            if (list.ListACount == before)
                return;
        }
    }

    /// <summary>What an opponent must pass before it takes the round's last point: the player is playing its picture.</summary>
    public bool CheckFindDifferenceSuccessful()
    {
        // StartCompetition hands this method to the competition as its check for the last point.
        if (!IsPlaying || CurLevelRoundImageInfo is not { } slot)
            return false;
        // Asks for the bundle, not for IsCurImageAssetReady; a shipped picture has no bundle to
        // wait for and passes at once.
        return AssetServer.IsGuideImage(slot.ImageId) || AssetServer.Instance.IsImageAssetBundleReady(slot.ImageId);
    }

    /// <summary>Settles the round: a lost round ends the level; a won one opens the round scoreboard or ends the level won.</summary>
    public void EndFightGameLevelRound()
    {
        // Both the player's RoundEnd and an opponent's finish lead here; the first sets the flag
        // and the later one returns.
        if (_roundSettled || CurLevelInfo is not { } level || _userData is not { } user)
            return;
        _roundSettled = true;
        UnlockService.Instance.UnlockTimedChallenge(CurLevelId);
        _curLevelRoundHasFindDifferencePointNum = 0;
        var competition = CompetitionService.Instance;
        // The order matters: opponents stop, their scores are brought up to date, then the round
        // is settled. The result is read only after that, and the star settlement needs it.
        competition.EndFindDifference();
        competition.UpdateRobotScore();
        competition.Settlement(LevelRoundIndex);
        // Without a result for this round, a new one carrying just the round index is used, so the
        // steps below need no null checks.
        var result = competition.GetSelfCompetitionResult(LevelRoundIndex) ?? new CompetitionResult { LevelRoundIndex = LevelRoundIndex };
        var scoreboard = ScoreboardService.Instance;
        scoreboard.SettlementCurLevelGetStarNum(LevelRoundIndex, level.LevelRoundCount, result);
        // A loss in any round, not just the last, starts the cool-down.
        if (!result.SelfPlayerWin)
            user.EnterCD(GameConstant.CD_REASON_FAIL_LEVEL);

        var audio = UIConfigService.Instance.AudioSettings;
        if (result.SelfPlayerWin)
            AudioService.Instance.PlayOneShot(audio.LevelSuccessfulAudioClip, audio.LevelSuccessfulVolumeScale);
        else
            AudioService.Instance.PlayOneShot(audio.LevelFailAudioClip, audio.LevelFailVolumeScale);

        // With 3 rounds, a win at index 0 or 1 stops here and the level stays in play; a win at
        // index 2 goes on to the payment. The settled flag stays set until BeginNextLevelRound
        // clears it.
        if (result.SelfPlayerWin && LevelRoundIndex < level.LevelRoundCount - 1)
        {
            UIManager.Instance.ShowDialogSync(DialogID.DialogID_UILevelRoundScoreboardDialog, new LevelRoundScoreboardViewModel(CurLevelId, LevelRoundIndex, result));
            return;
        }

        // From here the level is over, either lost in some round or won in its last.
        user.FirstImageReady = false;
        user.PlayingLevelId = 0;
        var data = new LevelLastRoundCallbackData { CurLevelId = CurLevelId, LevelRoundIndex = LevelRoundIndex, Result = result };
        if (result.SelfPlayerWin)
            PayWonLevel(user, level, data);
        else
            LeaderBoardService.Instance.QovEventTrackChangeRank(GameConstant.CD_REASON_FAIL_LEVEL);
        // Sent after PayWonLevel, so the pass count in the event includes this win.
        if (result.SelfPlayerWin)
            SendWonLevel(user);
        else
            SendLostLevel(user);

        AssetServer.Instance.StopDownloadImageArrayAssetBundle();
        var won = result.SelfPlayerWin;
        void Continuation() => LeaderBoardService.Instance.RefreshLeaderBoardRank(false, won ? "unlock_level" : GameConstant.CD_REASON_FAIL_LEVEL);
        // Read before the event is raised, because a handler may change or close the screen, and
        // the fallback below must depend on the state before that.
        var screenOpen = PlayScreen is { PlaysLevelEnd: true };
        onLevelLastRoundFinished?.Invoke(data, Continuation);
        if (!screenOpen)
            EndLevelWithoutScreen(won, Continuation);
    }

    /// <summary>
    /// The level's end when no play screen is open to play its ending: the mode the ending would set, its
    /// continuation, and the competition ended as the level results would end it.
    /// </summary>
    private void EndLevelWithoutScreen(bool won, Action continuation)
    {
        // The mode changes first, because PayOwedStrideDay at the end does nothing while a level
        // counts as being played.
        ChangeGameMode(won ? GameMode.MAP_VIEW_MODE : GameMode.CD_TIME_MODE);
        continuation();
        ExitLevelGame();
        PayOwedStrideDay();
    }

    /// <summary>After a won round: the losers leave and the next round's first picture is awaited.</summary>
    public void BeginNextLevelRound()
    {
        // With 3 rounds, index 2 is the last: 2 + 1 is not below 3, so nothing happens.
        if (CurLevelInfo is not { } level || LevelRoundIndex + 1 >= level.LevelRoundCount)
            return;
        var competition = CompetitionService.Instance;
        // Needs the index of the round just finished, so it comes before the increment;
        // ChangeGameLevelRound below gets the new index.
        competition.EliminatedLevelRoundCharacter(LevelRoundIndex);
        _playerLevelRoundImageIndex = 0;
        LevelRoundIndex++;
        competition.ChangeGameLevelRound(LevelRoundIndex);
        CurLevelRoundInfo = level.GetLevelRoundInfo(LevelRoundIndex);
        CurLevelRoundImageInfo = CurLevelRoundInfo.LevelRoundImageInfos[0];
        CurTimedChallengeLevelTime = MiscConfig.timed_challenge_config.GetLevelTime(CurLevelRoundImageInfo.DifferencePointNum);
        // Makes the next picture set-up call BeginFindDifference again, which starts the opponents
        // for the new round.
        _isCurLevelRoundFirstImage = false;
        _roundSettled = false;
        _roundClearedByPlayer = false;
        IsCurImageAssetReady = false;
        // Taken once, so the loading animation and the later refresh go to the same screen even if
        // another one opens during the wait.
        var screen = PlayScreen;
        StartLevelWait(WaitImage(_levelSession, CurLevelRoundImageInfo.ImageId, () => BeginLoadingImage(screen), () =>
        {
            // Set-up comes before the refresh, so the screen is refreshed with the new picture's
            // list already in place.
            AfterImageAssetBundleDownload();
            TrackStartPicture();
            screen?.ChangeRoundRefreshDialog();
        }));
    }

    /// <summary>The timed level ends: cleared (true) or its time ran out (false).</summary>
    public void EndTimedChallengeGameLevel(bool successful)
    {
        if (_userData is not { } user || CurLevelInfo is null)
            return;
        var timed = user.TimedChallengeData;
        var list = PlayerCurImageComplementaryList;
        var info = CompetitionService.Instance.CompetitionInfo;
        var imageId = CurLevelRoundImageInfo?.ImageId ?? 0;
        // A failed level also reports the ids found and left over; a cleared one has none left.
        var model = successful
            ? QovEventTrackHelper.Get("unlock_timed_level").UnlockTimedLevel(imageId, info)
            : QovEventTrackHelper.Get("fail_timed_level").FailTimedLevel(imageId, info).WithDiffUnfoundId(list?.ListA).WithDiffFoundId(list?.ListB).WithDiffUnfoundNum(list?.ListACount ?? 0);
        model.WithTimedChallengeId(timed.TodayId).WithTimedChallengeLevelId(CurLevelId).Send();
        _curLevelRoundHasFindDifferencePointNum = 0;
        user.FirstImageReady = false;
        user.PlayingLevelId = 0;
        AssetServer.Instance.StopDownloadImageArrayAssetBundle();
        if (successful)
        {
            timed.PassLevel(CurLevelId);
            // Checked after PassLevel, so the pass that completes the day's whole challenge is
            // counted with it.
            if (timed.TimedChallengeState == TimedChallengeState.Successful)
                user.QovEventData.CompleteTimedChallengeNums += 1;
        }

        // Back on the map: a mode left at "playing" would hold back the day switch and the season end.
        EndLevelSession();
        ChangeGameMode(GameMode.MAP_VIEW_MODE);
        PayOwedStrideDay();
        onTimedChallengeLevelEnd?.Invoke(successful);
    }

    /// <summary>"start_play_picture" (and "success_retry" after a retry of that picture), or "start_timed_picture".</summary>
    public void StartPlayPictureEventTrack(int imageId, long loading_time, long install_time)
    {
        var info = CompetitionService.Instance.CompetitionInfo;
        if (IsTimedChallengeLevel)
        {
            QovEventTrackHelper.Get("start_timed_picture").StartTimedPicture(imageId, info, loading_time, install_time)
                .WithTimedChallengeId(_userData?.TimedChallengeData.TodayId ?? 0).WithTimedChallengeLevelId(CurLevelId).WithImageDifficult(imageId).Send();
            return;
        }

        QovEventTrackHelper.Get("start_play_picture").StartPlayPicture(info, imageId, loading_time, install_time)
            .WithFinishTimes(_userData?.GetLevelPassNum(CurLevelId) ?? 0).WithImageDifficult(imageId).Send();
        // The retry mark is reset when a level session begins, so a retry in an earlier level is
        // not credited to this picture.
        if (_userData is { } user && user.QovEventData.LastClickRetryImageId == imageId)
            QovEventTrackHelper.Get("success_retry").SuccessRetry(info, imageId, user.QovEventData.LastClickRetryReason).Send();
    }

    /// <summary>The end action of every picture wait: the picture is used, its lists are made and its pieces hidden.</summary>
    private void AfterImageAssetBundleDownload()
    {
        if (_userData is not { } user || CurLevelRoundImageInfo is not { } slot || CurLevelRoundInfo is not { } round)
            return;
        // From now on, quitting the level costs a cool-down; before this, PlayerQuitGame returns
        // to the map without one.
        user.FirstImageReady = true;
        var data = DataManager.Instance;
        CurPlayerImageInfo = data.GetImageInfo(slot);
        var finished = user.FinishImageIdList;
        // The picture goes on the finished list when it is set up, not when its differences are
        // found, and only once however often it is shown.
        if (!finished.Contains(slot.ImageId))
        {
            finished.Add(slot.ImageId);
            user.FinishImageIdList = finished;
        }

        // Counts every set-up, including pictures already on the finished list.
        user.TotalPictureNum += 1;
        data.RemoveNotFinishedImage(slot.ImageId);
        var competition = CompetitionService.Instance;
        competition.CompetitionInfoEnterImage(round, slot);
        var points = data.GetImageRandomDifferencePointInfos(slot, false);
        var list = new ComplementaryList<int>(points.Count);
        // Every id starts in list A, unfound; finds take them out one by one, and an empty list A
        // is what completes the picture.
        foreach (var id in points)
            list.AddItemToA(id);
        PlayerCurImageComplementaryList = list;
        PlacePropsOnImage();
        // Only the first picture of a round starts the opponents; later pictures of the same round
        // leave them running.
        if (!_isCurLevelRoundFirstImage)
        {
            _isCurLevelRoundFirstImage = true;
            competition.BeginFindDifference();
        }

        // Set last, because PlayerFindDifference refuses taps until then and so never meets a
        // half-built picture.
        IsCurImageAssetReady = true;
    }

    /// <summary>The next picture of the round, once its bundle is ready.</summary>
    private void NextImage()
    {
        // PlayerFindDifference has already moved the slot on, so this is the picture to wait for,
        // not the one just finished.
        if (CurLevelRoundImageInfo is not { } slot)
            return;
        var screen = PlayScreen;
        StartLevelWait(WaitImage(_levelSession, slot.ImageId, () => BeginLoadingImage(screen), () =>
        {
            AfterImageAssetBundleDownload();
            TrackStartPicture();
            screen?.ChangeImageRefreshDialog();
        }));
    }

    /// <summary>The player cleared the round's last picture.</summary>
    private void RoundEnd()
    {
        if (CurLevelInfo is not { } level)
            return;
        _curLevelRoundHasFindDifferencePointNum = 0;
        // Reported before the settlement below, which reads the player's level score from the
        // scoreboard for the payment.
        if (LevelRoundIndex >= level.LevelRoundCount - 1)
            ScoreboardService.Instance.OnPlayerFinishedLastLevelRound(CharacterData.SelfPlayerId, LevelRoundIndex);
        // A timed level ends with the round just cleared, without a settlement against opponents.
        if (level.LevelType == LevelType.TimedChallenge)
            EndTimedChallengeGameLevel(true);
        else
            EndFightGameLevelRound();
    }

    /// <summary>An opponent of the player's group cleared the round, unless the player has already.</summary>
    private void OnPlayerGroupRoundFinished()
    {
        // After the player's own clear, RoundEnd does the settling once the closing animation is
        // done.
        if (!_roundClearedByPlayer)
            EndFightGameLevelRound();
    }

    /// <summary>A continuation that runs only while the same level and round are in play, the round not yet settled
    /// (an opponent may settle it while the player's picture closes).</summary>
    private Action Guard(Action continuation)
    {
        // Session and round are captured now and compared when the continuation runs. If a picture
        // closes in session 4 and the player quits meanwhile, the session is 5 and the
        // continuation does nothing.
        var session = _levelSession;
        var round = LevelRoundIndex;
        return () =>
        {
            if (session == _levelSession && round == LevelRoundIndex && CurLevelInfo is not null && !_roundSettled)
                continuation();
        };
    }

    /// <summary>
    /// The begin action of a picture wait. WaitImage skips it for shipped pictures, so only a
    /// downloaded one shows the loading animation.
    /// </summary>
    private void BeginLoadingImage(Play.IPlayScreen? screen)
    {
        _beginLoadingTime = TimeUtils.GetTimestamp();
        screen?.PlayLoadingImageAnim();
    }

    /// <summary>A shipped picture loads nothing, so its loading time is 0.</summary>
    private void TrackStartPicture()
    {
        if (CurLevelRoundImageInfo is not { } slot)
            return;
        var shipped = AssetServer.IsGuideImage(slot.ImageId);
        var loading = shipped ? 0 : TimeUtils.GetTimestamp() - _beginLoadingTime;
        StartPlayPictureEventTrack(slot.ImageId, loading, CompetitionService.Instance.GetDownloadTime(slot.ImageId));
    }

    private void CompletePicture(UserData user, LevelRoundImageInfo slot, LevelRoundInfo round, Play.IPlayScreen? screen)
    {
        var info = CompetitionService.Instance.CompetitionInfo;
        var today = user.DailyChallengeData.GetDailyChallengeToDayData();
        if (IsTimedChallengeLevel)
        {
            QovEventTrackHelper.Get("complete_timed_picture").CompleteTimedPicture(info, slot.ImageId)
                .WithTimedChallengeId(user.TimedChallengeData.TodayId).WithTimedChallengeLevelId(CurLevelId).WithImageDifficult(slot.ImageId).Send();
        }
        else
        {
            QovEventTrackHelper.Get("complete_picture").CompletePicture("success", info, slot.ImageId, slot.DifferencePointNum)
                .WithFinishTimes(user.GetLevelPassNum(CurLevelId)).WithDailytaskProgress(today).WithImageDifficult(slot.ImageId).Send();
        }

        if (DailyChallengeEnable && UnlockService.Instance.IsUnlock(UnlockType.DailyChallenge))
            today?.FinishImage();
        // A timed level has its own ids, so id 1 alone does not prove this is the first regular
        // level.
        if (CurLevelId == 1 && !IsTimedChallengeLevel)
        {
            // The index is 0-based over the whole level and is raised only at the end of this
            // method, so 0 still means the first picture here.
            if (_playerLevelImageIndex == 0)
                QovNewerLooseFunnel(FunnelCompletePicture1);
            else if (_playerLevelImageIndex == 1)
                QovNewerLooseFunnel(FunnelCompletePicture2);
        }

        screen?.OnPlayerCompleteImage(slot, CurLevelId, round.RoundIndex);
        ScoreboardService.Instance.ClearFailTapData();
        // Comes after the events above, which are built from the competition info while it is
        // still in this picture.
        CompetitionService.Instance.CompetitionInfoExitImage();
        _playerLevelImageIndex++;
    }

    private void SendFindEvents(int imageId, int differenceId, ComplementaryList<int> list)
    {
        var info = CompetitionService.Instance.CompetitionInfo;
        var user = _userData!;
        if (IsTimedChallengeLevel)
        {
            QovEventTrackHelper.Get("find_timed_diff").FindTimedDiff(imageId, info, differenceId)
                .WithTimedChallengeId(user.TimedChallengeData.TodayId).WithTimedChallengeLevelId(CurLevelId)
                .WithDiffUnfoundId(list.ListA).WithDiffFoundId(list.ListB).WithDaySurplusTime().WithDiffUnfoundNum(list.ListACount).Send();
            return;
        }

        QovEventTrackHelper.Get("find_right_diff").FindRightDiff(info, imageId, differenceId)
            .WithDiffUnfoundId(list.ListA).WithDiffFoundId(list.ListB).WithDiffUnfoundNum(list.ListACount)
            .WithFinishTimes(user.GetLevelPassNum(CurLevelId)).Send();
        // Numbers finds across pictures: the third find on the second picture gives 1 * 5 + 3,
        // sent as "found_8". List B already holds the current find.
        if (CurLevelId == 1)
            QovNewerLooseFunnel(string.Format(System.Globalization.CultureInfo.InvariantCulture, s_funnelFound, (_playerLevelImageIndex * FunnelPicturePoints) + list.ListBCount));
    }

    /// <summary>What a won level pays and records: the pass, experience, stars and at most one chapter chest.</summary>
    private void PayWonLevel(UserData user, LevelInfo level, LevelLastRoundCallbackData data)
    {
        var levelId = CurLevelId;
        // Must be asked before PassLevel records the pass, or the first win would not be seen as
        // the first.
        if (!user.HasPassed(levelId))
            TrackService.Instance.FirstSuccess(levelId);
        user.PassLevel(levelId);
        UnlockService.Instance.CheckUnlock();
        if (levelId == 1)
            user.GuideData.IsGuideUser = false;

        var scoreboard = ScoreboardService.Instance;
        // A player without scoreboard info is paid a score of 0.
        var score = scoreboard.GetPlayerScoreboardInfo(CharacterData.SelfPlayerId)?.GetLevelTotalScore(levelId) ?? 0;
        var board = LeaderBoardService.Instance;
        board.AddPlayerScore(score);
        board.RobotUpdateEnable = false;
        board.QovEventTrackChangeRank("unlock_level");
        AddExpOffset(-score);
        user.AddExp(score, out var levelUp, out var levelUpCoins);
        data.LevelUp = levelUp;
        data.LevelUpRewardCoinNum = levelUpCoins;

        // Read before SavePlayerLevelStar stores the new count, since the difference decides which
        // stars are new.
        var oldStars = user.PlayerLevelData.GetLevelData(levelId).StarNum;
        var newStars = scoreboard.PlayerStarNum;
        // Holds the 0-based indices of the newly won stars: going from 1 star to 3 gives 1 and 2.
        // The comparison also keeps a worse result from passing a negative count to Range, which
        // would throw.
        data.StarIndexArray = newStars > oldStars ? [.. Enumerable.Range(oldStars, newStars - oldStars)] : [];
        scoreboard.SavePlayerLevelStar();

        var unlockedChapter = false;

        // A chest whose reward could not be paid when its stars were met stays closed; the next win in its chapter opens it.
        if (newStars > oldStars || HasChestDue(user, level.Chapter))
            unlockedChapter = OpenChapterChest(user, level.Chapter, data);
        // Winning the last level of chapter 2 without this win unlocking a chapter reports chapter
        // 3.
        if (DataManager.Instance.IsChapterLastLevel(level.Chapter, levelId) && !unlockedChapter)
            TrackService.Instance.EnterMapFail(level.Chapter + 1);
        // Must come before SendWonLevel, which reports this count.
        user.AddLevelPassNum(levelId);
        TrackService.Instance.GetStar(newStars, levelId);
    }

    private static bool HasChestDue(UserData user, int chapter)
    {
        if (DataManager.Instance.GetChapterBoxs(chapter) is not { } boxes)
            return false;
        var chest = user.ChapterData.GetChapterChestData(chapter);
        for (var i = 0; i < boxes.ChapterBoxInfos.Count; i++)
        {
            // The need is inclusive: with needs of 5 and 10, a chapter at 5 stars has its first
            // chest due and not the second.
            if (boxes.ChapterBoxInfos[i].BoxNeedStar <= chest.ChapterStar && !chest.IsOpened(i))
                return true;
        }

        return false;
    }

    /// <summary>Opens the first closed chest of the chapter whose need is met; true when that unlocked the next chapter.</summary>
    private bool OpenChapterChest(UserData user, int chapter, LevelLastRoundCallbackData data)
    {
        if (DataManager.Instance.GetChapterBoxs(chapter) is not { } boxes)
            return false;
        var chest = user.ChapterData.GetChapterChestData(chapter);
        for (var i = 0; i < boxes.ChapterBoxInfos.Count; i++)
        {
            var box = boxes.ChapterBoxInfos[i];
            // The same test as in HasChestDue, turned round. Chests are walked in order and the
            // method returns at the first one due, so a second due chest waits for another win.
            if (box.BoxNeedStar > chest.ChapterStar || chest.IsOpened(i))
                continue;

            // An opened chest counts as paid: without its reward row it stays closed until the row is there.
            if (DataManager.Instance.GetRewardInfo(box.RewardId)?.RewardInfoStr is not { } reward || !RewardUtils.TryGenerateRewardItem(reward, out var item))
            {
                Spotters.Engine.Log.Error($"[GameService] chest {box.BoxId} of chapter {chapter}: reward {box.RewardId} is not in the reward table; the chest stays closed");
                // Ends the search instead of trying the next chest, so later chests wait behind
                // this one.
                return false;
            }

            // Marked open only once the reward has been parsed, and before it is claimed.
            chest.OpenChest(i);
            var unlocked = false;
            // The comparison keeps the highest unlocked chapter from going down and the unlock
            // from being reported twice: with chapter 4 unlocked, a chest in chapter 2 changes
            // nothing here.
            if (chest.ChapterUnlock && user.ChapterData.MaxUnlockChapterId < chapter + 1)
            {
                user.ChapterData.MaxUnlockChapterId = chapter + 1;
                QovEventTrackHelper.Get("unlock_chapter").UnlockChapter(chapter + 1).Send();
                TrackService.Instance.UnlockNewMap(chapter + 1);
                unlocked = true;
            }

            RewardUtils.ClaimReward(item, ChestRewardReason, user);
            data.ChapterBoxRewardCoinNum = item.CoinAmount;

            data.ChapterBoxId = box.BoxId;
            // The key index is 1-based: the first chest, at i = 0, gives 1.
            data.GetChapterKeyIndex = i + 1;
            onOpenChapterChest?.Invoke();
            return unlocked;
        }

        return false;
    }

    private void SendWonLevel(UserData user)
    {
        var levelId = CurLevelId;
        var scoreboard = ScoreboardService.Instance;
        QovEventTrackHelper.Get("unlock_level").UnlockLevel(CompetitionService.Instance.CompetitionInfo)
            .WithLevelStar(scoreboard.PlayerStarNum)
            .WithLevelScore(scoreboard.GetPlayerScoreboardInfo(CharacterData.SelfPlayerId)?.GetLevelTotalScore(levelId) ?? 0)
            .WithFinishImageId(scoreboard.SelfPlayerFinishImageIdList)
            .WithFinishTimes(user.GetLevelPassNum(levelId))
            .WithChallengeWay(ChallengeWay)
            .WithDailytaskProgress(user.DailyChallengeData.GetDailyChallengeToDayData())
            .Send();
        TrackService.Instance.CompleteLevel(levelId);
        TrackService.Instance.LogFacebookUnlockLevel(levelId);
        // Level 7 sends "victory_7r"; level 11 sends nothing.
        if (levelId is >= 1 and <= FunnelVictoryLevels)
            QovNewerLooseFunnel(string.Format(System.Globalization.CultureInfo.InvariantCulture, s_funnelVictory, levelId));
        // Comes after the event above, so the daily progress reported there does not yet count
        // this level.
        if (DailyChallengeEnable && UnlockService.Instance.IsUnlock(UnlockType.DailyChallenge))
            user.DailyChallengeData.GetDailyChallengeToDayData()?.FinishLevel(levelId);
    }

    private void SendLostLevel(UserData user)
    {
        var levelId = CurLevelId;
        // Counts the failure before building its event, so the reported number includes this loss.
        SendFailLevel(FailGameReason);
        TrackService.Instance.FailureReason("cannot_find");
        // 0 means no failure is recorded yet; storing the level id makes the first-failure report
        // go out only once.
        if (user.UmengEventData.FirstFailLevelId == 0)
        {
            user.UmengEventData.FirstFailLevelId = levelId;
            TrackService.Instance.FirstFail(levelId);
        }

        TrackService.Instance.ChallengeFailure(levelId);
    }
}
