/*
 * Brings a player past level 15, restarts the app twice and counts how often the timed challenge's
 * notice opens. Each start is halted at set-up step 5 to check the unlock, then the dialogs are
 * dismissed in the order they come up.
 */
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;

namespace Spotters.PlayTests.Startup;

[Collection(PlayCollection.Name)]
public sealed class TimedChallengeNoticeTests
{
    [Fact]
    public void TheTimedChallengeNoticeOpensAtEveryStartWhileTheChallengeIsOngoingFirstOnlyOnceADay()
    {
        using var play = new PlayTest();
        play.StartUp();
        for (var level = 1; level <= 15; level++)
            play.User.PassLevel(level);
        play.User.GuideData.IsGuideUser = false;
        // Together with the change to the map, this keeps the quit from leaving a cool-down.
        play.User.FirstImageReady = false;
        play.Game.ChangeGameMode(GameMode.MAP_VIEW_MODE);
        play.Quit();

        var shown = new List<object?>();
        for (var start = 0; start < 2; start++)
        {
            play.Launch();
            // Subscribed after each launch and before the unlocks have run, so no opening is
            // missed. A handler that outlived the first run would add a third entry.
            UIManager.Instance.OnDialogOpened += d =>
            {
                if (d.DialogId == DialogID.DialogID_UINewTimedChallengeDialog)
                    shown.Add(play.User.TimedChallengeData.LastShowTimedChallengeOpenedNoticeTime);
            };
            play.RunUntil(() => play.Game.SetupStep >= 5, "the unlocks");
            Assert.True(UnlockService.Instance.IsUnlock(UnlockType.TimedChallenge));
            Assert.Equal(TimedChallengeState.Ongoing, play.User.TimedChallengeData.TimedChallengeState);
            // The bonus, claimed as it closes, and the daily challenge open by themselves once a day; the timed
            // notice at every start.
            if (start == 0)
            {
                play.Dismiss(DialogID.DialogID_UIDailyBonusDialog);
                play.Dismiss(DialogID.DialogID_UIDailyChallengeDialog);
            }

            play.Dismiss(DialogID.DialogID_UINewTimedChallengeDialog);
            // No time is skipped between the two starts, so the second falls within the once-a-day
            // limit of the other dialogs.
            play.StartUp();
            play.Quit();
        }

        Assert.Equal(2, shown.Count);
    }
}
