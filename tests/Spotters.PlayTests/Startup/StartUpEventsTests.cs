/*
 * Checks what the game reports and saves around its start: the new player's funnel, picture
 * failures, trips to the background and the reward of a season that ended. Each test acts on the
 * running game and then reads the events sent under a name, together with the record or the stored
 * values they should agree with. Where a test restarts the app, the events read afterwards are
 * those of the new run.
 */
using Spotters.Game.Ads;
using Spotters.Game.Data.Store;
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;

namespace Spotters.PlayTests.Startup;

[Collection(PlayCollection.Name)]
public sealed class StartUpEventsTests
{
    [Fact]
    public void TheNewPlayerFunnelSendsEachStepOnceAndRepeatsOnlyUntilLevelOneIsEntered()
    {
        using var play = new PlayTest();
        play.StartUp();
        string[] startUp = ["open_game", "enter_game"];
        // Only the first two steps are compared, since further steps of the funnel may follow
        // them.
        Assert.Equal(startUp, play.Sent("user_guide_uniq").Select(e => e.guide_moment).Take(2));
        Assert.Equal(startUp, play.Sent("user_guide").Select(e => e.guide_moment).Take(2));

        play.User.QovEventData.HasEnterFirstLevel = true;
        // Without a first picture shown, quitting the level leaves no cool-down to disturb the
        // next start.
        play.User.FirstImageReady = false;
        play.Quit().StartUp();
        Assert.DoesNotContain(play.Sent("user_guide_uniq"), e => startUp.Contains(e.guide_moment));
        Assert.DoesNotContain(play.Sent("user_guide"), e => startUp.Contains(e.guide_moment));
    }

    /// <summary>
    /// The first 404 is sent with a count of 1. The second, 180 frames later, raises the count to 2
    /// but is not sent. The third has another reason, so it goes out at once, carrying the
    /// picture's total of 3 across both reasons.
    /// </summary>
    [Fact]
    public void TwoLikeFailuresOfAPictureWithinFiveSecondsAreReportedOnceButCountedTwice()
    {
        using var play = new PlayTest();
        play.StartUp();
        var fail = AssetServer.Instance.onImageAssetBundleLoadFailCallback!;
        var start = new DateTimeOffset(play.DeviceUtc).ToUnixTimeMilliseconds();

        fail(5001, start, "HTTP/1.1 404 Not Found");
        play.RunFrames(180);
        fail(5001, start, "HTTP/1.1 404 Not Found");
        fail(5001, start, string.Empty);

        var sent = play.Sent("fail_install_picture");
        Assert.Equal([("not_found", 1), ("network_fault", 3)], sent.Select(e => (e.fail_reason, e.fail_times)));
        Assert.Equal(3, play.User.QovEventData.GetImageFailInstall(5001));
    }

    [Fact]
    public void GoingToTheBackgroundDuringAVideoSavesAndNotesTheTimeButSendsNothing()
    {
        using var play = new PlayTest();
        play.StartUp();
        play.User.PlayerName = "Away";
        VideoAdsService.Instance.IsInAd = true;

        play.Background(TimeSpan.FromMinutes(3));

        Assert.Empty(play.Sent("game_state_background"));
        Assert.DoesNotContain(play.Sent("app_launch"), e => string.Equals(e.from, "background", StringComparison.Ordinal));
        // The device clock now stands after the return, so three minutes are taken off to get the
        // moment of leaving, which is what must have been stored.
        Assert.Equal(new DateTimeOffset(play.DeviceUtc).ToUnixTimeMilliseconds() - (long)TimeSpan.FromMinutes(3).TotalMilliseconds, CommonDataHelper.LastLaunchTime, tolerance: 100);
        // The new name made the record dirty; a clean store shows that it was taken for saving
        // despite the video.
        Assert.False(DataStore.Instance.GetStoreDirty(DataStore.DataTypeEnum.LOCAL_USER_DATA));

        // The same trip with no video running, as a contrast: now one event goes out on leaving,
        // and one on return with the 120 seconds spent away.
        VideoAdsService.Instance.IsInAd = false;
        play.Background(TimeSpan.FromMinutes(2));
        Assert.Single(play.Sent("game_state_background"));
        var back = Assert.Single(play.Sent("app_launch"), e => string.Equals(e.from, "background", StringComparison.Ordinal));
        Assert.Equal(120, back.interval);
    }

    [Fact]
    public void ASeasonThatEndedWhileTheAppWasClosedPaysItsRewardThenStartsTheNextSeason()
    {
        using var play = new PlayTest();
        play.StartUp();
        play.User.GuideData.IsGuideUser = false;
        play.User.FirstImageReady = false;
        // A score large enough to hold a ranked place; without one there would be no reward to
        // claim.
        LeaderBoardService.Instance.AddPlayerScore(1_000_000);
        var coins = play.User.Coins;
        // Eight days carry the clock past the end of the season while the app is closed.
        play.Quit().Later(TimeSpan.FromDays(8));

        play.Launch();
        play.Dismiss(DialogID.DialogID_UILeaderBoardRewardDialog);
        var board = LeaderBoardService.Instance.LeaderBoardData!;
        // The reward and the coins are compared only once the claim is recorded; before that the
        // payment may still be pending.
        play.RunUntil(() => board.LeaderBoardState == LeaderBoardState.HasClaim, "the reward to be paid");
        var reward = board.SelfLeaderBoardPlayerData!.RewardCoinNum;
        Assert.True(reward > 0, "the player holds a ranked place");
        Assert.Equal(coins + reward, play.User.Coins);

        play.Dismiss(DialogID.DialogID_UIRewardDialog);
        play.Dismiss(DialogID.DialogID_UINewLeadboardDialog);
        play.StartUp();

        // Read again from the service, so the check holds for the season now running even if the
        // service replaced the object held in board.
        var season = LeaderBoardService.Instance.LeaderBoardData!;
        Assert.Equal(LeaderBoardState.Ongoing, season.LeaderBoardState);
        Assert.False(LeaderBoardService.Instance.IsLeaderBoardEnd());
        Assert.Single(play.Sent("get_coins"), e => string.Equals(e.change_reason, LeaderBoardService.RankRewardReason, StringComparison.Ordinal));
    }
}
