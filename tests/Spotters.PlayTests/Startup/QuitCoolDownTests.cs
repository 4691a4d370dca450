/*
 * Ends the app during a level, by an orderly quit or by a kill, moves the time on and starts again
 * to see whether a cool-down applies. What decides is whether the level's first picture was shown
 * and whether twelve minutes have passed since.
 */
using Spotters.Game.Data.Content;
using Spotters.PlayTests.Harness;

namespace Spotters.PlayTests.Startup;

[Collection(PlayCollection.Name)]
public sealed class QuitCoolDownTests
{
    /// <summary>
    /// Five minutes away leave 12 - 5 = 7 minutes of cool-down; thirteen are past the twelve, so
    /// the player lands on the map with 0 left.
    /// </summary>
    [Theory]
    [InlineData(5, true, 7)]
    [InlineData(13, false, 0)]
    public void AnAppEndedDuringALevelAfterItsFirstPictureCoolsDownForTheRestOfTwelveMinutes(int minutesAway, bool inCoolDown, int minutesLeft)
    {
        using var play = new PlayTest();
        play.StartUp();
        Assert.Equal(GameMode.PLAYING_MODE, play.User.GameMode);
        play.User.FirstImageReady = true;
        play.User.GuideData.IsGuideUser = false;
        play.Quit().Later(TimeSpan.FromMinutes(minutesAway)).StartUp();

        Assert.Equal(inCoolDown, play.User.InCD);
        Assert.Equal(minutesLeft, play.User.CDMinutes);
        Assert.Equal(inCoolDown ? GameMode.CD_TIME_MODE : GameMode.MAP_VIEW_MODE, play.User.GameMode);
        if (inCoolDown)
            Assert.Equal(GameConstant.CD_REASON_QUIT_GAME, play.User.CDReason);
    }

    [Fact]
    public void AnAppKilledOnALevelsLoadingScreenKeepsItsRecordAndGetsNoCoolDown()
    {
        using var play = new PlayTest();
        play.StartUp();
        play.User.GuideData.IsGuideUser = false;
        play.User.AddCurrency(Spotters.Game.Data.Store.UserData.Currency.Coins, 5, "test");

        // Still on the level's loading screen: its first picture was not shown.
        play.User.FirstImageReady = false;
        play.Game.SaveUserData();
        // SaveUserData leaves the writing to the background worker, so the queue must be empty
        // before the kill or the five coins could be lost.
        Assert.True(play.Game.BackgroundWorker!.Drain(TimeSpan.FromSeconds(10)));
        play.Kill().Later(TimeSpan.FromMinutes(2)).StartUp();

        Assert.False(play.User.InCD);
        Assert.Equal(GameMode.MAP_VIEW_MODE, play.User.GameMode);
        // The 30 coins of the first launch plus the 5 added before the kill.
        Assert.Equal(35, play.User.Coins);
        Assert.Equal(2, play.User.LaunchTimes);
    }
}
