/*
 * Compares the first start after an install with a later start of the same player. The first must
 * run the whole set-up, grant 30 coins once and enter level one; the second must grant nothing and
 * stay on the map.
 */
using Spotters.Game.Data.Content;
using Spotters.Game.Services;
using Spotters.PlayTests.Harness;

namespace Spotters.PlayTests.Startup;

[Collection(PlayCollection.Name)]
public sealed class StartUpTests
{
    [Fact]
    public void ANewInstallRunsEveryStepInOrderGrantsTheFirstCoinsAndGoesStraightIntoLevelOne()
    {
        using var play = new PlayTest();
        play.StartUp();

        // Range takes a count, hence the + 1: steps 0 to LastSetupStep, each run once and in
        // order.
        Assert.Equal(Enumerable.Range(0, GameService.LastSetupStep + 1), play.Game.SetupStepsRun);
        Assert.True(play.Game.FinishedLogin);
        Assert.False(play.Game.StartedOnFallback);
        Assert.Equal(30, play.User.Coins);
        var coins = Assert.Single(play.Sent("get_coins"));
        Assert.Equal(("first_launch", 30), (coins.change_reason, coins.change_nums));
        Assert.Equal(1, play.User.PlayerLevel);
        Assert.Equal(1, play.Game.CurLevelId);
        Assert.Equal(GameMode.PLAYING_MODE, play.User.GameMode);
    }

    [Fact]
    public void AReturningPlayerGetsNoSecondGiftAndStaysOnTheMainScreen()
    {
        using var play = new PlayTest();
        play.StartUp();
        play.User.GuideData.IsGuideUser = false;
        // Two hours also outlast the twelve-minute cool-down that quitting a level can leave, so
        // the map mode is what remains.
        play.Quit().Later(TimeSpan.FromHours(2)).StartUp();

        Assert.Equal(30, play.User.Coins);
        Assert.Empty(play.Sent("get_coins"));
        Assert.Equal(2, play.User.LaunchTimes);
        Assert.Equal(0, play.Game.CurLevelId);
        Assert.Equal(GameMode.MAP_VIEW_MODE, play.User.GameMode);
        var launch = Assert.Single(play.Sent("app_launch"));
        Assert.Equal("origin", launch.from);
        Assert.Equal((long)TimeSpan.FromHours(2).TotalSeconds, launch.interval, tolerance: 5);
    }
}
