/*
 * Drives the timed challenge's map, information and invitation dialogs through a simulated game
 * and checks what they show. Each test makes its own PlayTest, launches it and walks to the map,
 * then unlocks the feature and runs InitToday, so the user data holds a challenge before a dialog
 * opens. Dialogs are then shown directly through UIManager rather than reached by play. The tests
 * write state into that user data, let frames run, tap buttons by name and read the dialog's
 * properties or the events sent.
 */
using Spotters.Game.Data.Store;
using Spotters.Game.Meta.TimedChallenge;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;

namespace Spotters.PlayTests.TimedChallenge;

[Collection(PlayCollection.Name)]
public sealed class TimedChallengeMapTests
{
    [Fact]
    public void TheMapShowsPlayClaimOrNeitherByTheDaysStateAndItsPiggyBankByThePot()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var timed = play.User.TimedChallengeData;
        play.User.FeatureSwitcher.IsTimedChallengeUnlocked = true;
        timed.InitToday();

        (TimedChallengeState State, int Pot, bool Play, bool Claim, bool Marker, TimedChallengePiggyItem.PiggyState Piggy, string Label)[] cases =
        [
            (TimedChallengeState.Ongoing, 0, true, false, true, TimedChallengePiggyItem.PiggyState.Default, ""),
            (TimedChallengeState.Ongoing, 120, true, false, true, TimedChallengePiggyItem.PiggyState.Ongoing, "<size=120%><sprite=4></size>  120"),
            (TimedChallengeState.Successful, 900, false, true, false, TimedChallengePiggyItem.PiggyState.Success, "<size=120%><sprite=4></size>  900"),
            (TimedChallengeState.Claimed, 900, false, false, false, TimedChallengePiggyItem.PiggyState.Claimed, TimedChallengePiggyItem.ClaimedText),
            (TimedChallengeState.Fail, 0, false, false, true, TimedChallengePiggyItem.PiggyState.Default, ""),
        ];
        // Each row is a state and a pot, then the expected Play, Claim, marker, piggy state and
        // label. Ongoing appears twice because the pot decides its piggy bank: 0 gives Default
        // with no label, 120 gives Ongoing with the amount.
        foreach (var c in cases)
        {
            // State and pot are set before the dialog is shown, and a new dialog is opened per
            // row, so each is built from that row's data.
            timed.TimedChallengeState = c.State;
            timed.TimedChallengeProgressData.PiggyRankCoinNum = c.Pot;
            var map = UIManager.Instance.ShowDialogSync<UITimedChallengeMapDialog>(DialogID.DialogID_UITimedChallengeMapDialog, "icon")!;
            play.RunFrames(2);
            Assert.Equal((c.Play, c.Claim, c.Marker, c.Piggy, c.Label), (map.IsPlayShown, map.IsClaimShown, map.IsMarkerShown, map.PiggyItem!.State, map.PiggyItem.Label));
            // The time left depends on the clock, so just its shape is checked.
            Assert.Matches(@"^\d+ h \d+ m$", map.CountdownText);
            play.Tap(UITimedChallengeMapDialog.ExitButtonName);
            // The cut scene must be gone as well as the map, or the next row would open its map
            // during this one's closing.
            play.RunUntil(() => map.isClosed && UIManager.Instance.GetDialog(DialogID.DialogID_UICutSceneDialog) is null, "the map to close", 3);
        }
    }

    [Fact]
    public void TheInformationDialogClosesByATapAndTheMapLooksAgainWithNothingMoved()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        play.User.FeatureSwitcher.IsTimedChallengeUnlocked = true;
        play.User.TimedChallengeData.InitToday();
        var map = UIManager.Instance.ShowDialogSync<UITimedChallengeMapDialog>(DialogID.DialogID_UITimedChallengeMapDialog, "icon")!;
        play.RunFrames(2);
        var marker = map.PlayerMarker!.position;
        play.Tap(UITimedChallengeMapDialog.InfoButtonName);
        var info = (UITimedChallengeInfoDialog)UIManager.Instance.GetDialog(DialogID.DialogID_UITimedChallengeInfoDialog)!;
        Assert.NotNull(info.CoinModel);
        Assert.NotNull(info.PiggyBankCoinModel);
        Assert.NotEqual(info.CoinModel!.transform.position, info.PiggyBankCoinModel!.transform.position);
        play.RunFrames(30);
        play.Tap(UITimedChallengeInfoDialog.CloseAreaName);
        play.RunUntil(() => info.isClosed, "the information dialog to close", 2);
        // Waits half a second past the map's delayed refresh. Checked sooner, a marker that has
        // not moved would prove nothing.
        play.Run(UITimedChallengeMapDialog.DelayRefreshSeconds + 0.5);
        Assert.False(map.IsHopping);
        Assert.Equal(marker, map.PlayerMarker.position);
        Assert.True(map.IsPlayShown);
    }

    [Fact]
    public void ASecondInvitationTheSameDayOffersToContinue()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        play.User.FeatureSwitcher.IsTimedChallengeUnlocked = true;
        play.User.TimedChallengeData.InitToday();
        // The flag passed to the dialog chooses label and event, so both invitations can be tried
        // within one run.
        foreach (var (first, label, shown) in new[] { (true, UINewTimedChallengeDialog.FirstLabel, "show_open_timed_challenge"), (false, UINewTimedChallengeDialog.ContinueLabel, "show_uncompleted_timed_challenge") })
        {
            var invitation = UIManager.Instance.ShowDialogSync<UINewTimedChallengeDialog>(DialogID.DialogID_UINewTimedChallengeDialog, first)!;
            Assert.Equal(label, invitation.ButtonLabel);
            Assert.Single(play.Sent(shown));
            play.Dismiss(DialogID.DialogID_UINewTimedChallengeDialog);
            Assert.False(invitation.GotoTimedChallenge);
        }

        // Checked after both rounds, so a dismissal that sent the other invitation's close event
        // would fail here.
        Assert.Single(play.Sent("close_open_timed_challenge"));
        Assert.Single(play.Sent("close_uncompleted_timed_challenge"));
    }
}
