/*
 * Checks what midnight does to the daily features when it falls at an awkward moment: in a level,
 * under the open daily challenge dialog, or before the user's record is loaded. In the first two
 * cases DelayStrideDay marks a day still owed to the challenge, and TodayId moves only once that
 * debt is settled. ReturningPlayerWithEveryDailyFeature brings the player to just before midnight,
 * and the tests let game time run across it.
 */
using Spotters.Game.Data.Content;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;

namespace Spotters.PlayTests.Startup;

[Collection(PlayCollection.Name)]
public sealed class DayChangeTests
{
    // 23:30 on the device's local clock, an hour ahead of UTC.
    private static readonly DateTime HalfAnHourToMidnight = new(2026, 3, 9, 22, 30, 0, DateTimeKind.Utc);

    [Fact]
    public void ADayChangeDuringALevelRollsTheVideoCountersAtOnceAndOwesTheDailyChallengeItsDay()
    {
        using var play = ReturningPlayerWithEveryDailyFeature();
        var user = play.User;
        // Both counters start above zero so that their reset at midnight can be seen.
        user.VideoAdsRewardCoinData.ClaimTimesToday = 2;
        user.VideoAdsSkipCdData.SkipCDTimesToday = 1;
        var day = user.DailyChallengeData.TodayId;
        play.Game.StartGame(user.CurLevelId, GameConstant.WAY_PLAY_DIRECT, GameConstant.FROM_LEVEL_BUTTON, true);
        Assert.Equal(GameMode.PLAYING_MODE, user.GameMode);

        // Midnight is at most 1,800 game seconds away, so 3,600 leaves ample room.
        play.RunUntil(() => play.Game.DelayStrideDay, "the day change", maxGameSeconds: 3600);

        Assert.Equal((0, 0), (user.VideoAdsRewardCoinData.ClaimTimesToday, user.VideoAdsSkipCdData.SkipCDTimesToday));
        Assert.Equal(day, user.DailyChallengeData.TodayId);
        // Called directly to settle the owed day, so the level need not be played to its end.
        play.Game.DailyChallengeStrideDay();
        Assert.Equal(day + 1, user.DailyChallengeData.TodayId);
        Assert.False(play.Game.DelayStrideDay);
    }

    [Fact]
    public void ADayChangeWhileTheDailyChallengeDialogIsOpenSwitchesTheDayWhenItCloses()
    {
        using var play = ReturningPlayerWithEveryDailyFeature(keepDailyChallengeOpen: true);
        var user = play.User;
        var day = user.DailyChallengeData.TodayId;

        play.RunUntil(() => play.Game.DelayStrideDay, "the day change", maxGameSeconds: 3600);
        Assert.Equal(day, user.DailyChallengeData.TodayId);

        // Closing the dialog is enough to settle the owed day; no call from the test is needed.
        play.Dismiss(DialogID.DialogID_UIDailyChallengeDialog);
        Assert.False(play.Game.DelayStrideDay);
        Assert.Equal(day + 1, user.DailyChallengeData.TodayId);
    }

    [Fact]
    public void ADayChangeBeforeTheRecordIsLoadedIsLeftToStartUpsOwnToday()
    {
        using var play = new PlayTest(startUtc: HalfAnHourToMidnight);
        // A single frame leaves the launch too early for a user record, which the next assert
        // confirms.
        play.Launch().RunFrames(1);
        Assert.Null(play.Game.UserData);

        GameTimeService.Instance.RaiseStrideDay();

        play.StartUp();
        Assert.False(play.Game.DelayStrideDay);
        // The early day change must not repeat, skip or reorder a step: each runs once, from 0 to
        // the last.
        Assert.Equal(Enumerable.Range(0, GameService.LastSetupStep + 1), play.Game.SetupStepsRun);
    }

    /// <summary>A player past level 5 whose clock has synchronised, with start-up finished half an hour before midnight.</summary>
    private static PlayTest ReturningPlayerWithEveryDailyFeature(bool keepDailyChallengeOpen = false)
    {
        var play = new PlayTest(startUtc: HalfAnHourToMidnight) { Step = 0.25f };
        play.StartUp();
        for (var level = 1; level <= 5; level++)
            play.User.PassLevel(level);
        play.User.GuideData.IsGuideUser = false;

        // Out of the guided level, so the next start imposes no quit cool-down.
        play.User.FirstImageReady = false;
        play.Game.ChangeGameMode(GameMode.MAP_VIEW_MODE);
        play.Quit().Launch();
        // The order matters: the clock first, then the bonus, then the challenge dialog, which can
        // be left open for the caller.
        play.RunUntil(() => GameTimeService.Instance.SyncTimeSucc, "the clock to synchronise");
        play.Dismiss(DialogID.DialogID_UIDailyBonusDialog);
        if (keepDailyChallengeOpen)
        {
            play.RunUntil(() => play.TopDialog == DialogID.DialogID_UIDailyChallengeDialog, "the daily challenge");
            return play;
        }

        play.Dismiss(DialogID.DialogID_UIDailyChallengeDialog);
        play.StartUp();
        return play;
    }
}
