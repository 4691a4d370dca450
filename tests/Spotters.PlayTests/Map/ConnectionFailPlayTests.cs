/*
 * Plays a level whose picture bundle the server refuses with status 503, and checks the
 * connection-failure dialog that follows. The test sets the fault, enters the level and waits for
 * the dialog; it then taps retry too early, clears the fault, waits out the dialog's delay and
 * taps again. Request counts taken along the way show that nothing is downloaded between the
 * dialog appearing and the accepted tap, and that the download goes again afterwards.
 */
using Spotters.Game.Data.Content;
using Spotters.Game.Meta.ConnectionFail;
using Spotters.Game.Play.Robot;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;
using Spotters.Server.Hooks;

namespace Spotters.PlayTests.Map;

[Collection(PlayCollection.Name)]
public sealed class ConnectionFailPlayTests
{
    [Fact]
    public void APictureThatCannotBeDownloadedAsksForARetryThatBringsItOnceTheServerIsBack()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        // The fault has to stand before the level is entered, or the picture could arrive and no
        // dialog would open.
        play.Server.Hooks.SetFault("picture_bundle", new Fault(FaultKind.Status, 503));
        level.Enter(LevelScript.FindLevel(LevelType.FinalElimination, 1).LevelID, RobotType.BalanceStupid);

        play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialogID_UIConnectionFailDialog) is not null, "the download failure to be shown", 60);
        var dialog = UIManager.Instance.GetDialog<UIConnectionFailDialog>(DialogID.DialogID_UIConnectionFailDialog)!;
        var image = play.Game.CurLevelRoundImageInfo!.ImageId;
        var atShow = play.Requests("picture_bundle");
        Assert.Same(DialogUtil.DownloadConnectionFailViewModelError, dialog.ViewModel);
        Assert.Equal((true, false), (dialog._retryButton!.gameObject.activeSelf, dialog._closeButton!.gameObject.activeSelf));
        var shown = play.Sent("show_retry_page").Single();
        Assert.Equal(("error", 1, image), (shown.retry_reason, shown.retry_times, shown.image_id));

        // A tap in its first half second does nothing.
        play.Tap(UIConnectionFailDialog.RetryButtonName);
        Assert.False(dialog.RetryChosen);

        // The server recovers before the accepted tap; the unchanged request count below shows
        // that recovery alone restarts nothing.
        play.Server.Hooks.ClearFaults();
        play.Run(UIConnectionFailDialog.WireDelay);
        var beforeRetry = play.Requests("picture_bundle");
        Assert.Equal(atShow, beforeRetry);
        play.Tap(UIConnectionFailDialog.RetryButtonName);
        Assert.True(dialog.RetryChosen);
        var clicked = play.Sent("click_retry_button").Single();
        Assert.Equal(("error", 1, image), (clicked.retry_reason, clicked.retry_times, clicked.image_id));
        Assert.Equal((image, "error"), (play.User.QovEventData.LastClickRetryImageId, play.User.QovEventData.LastClickRetryReason));
        Assert.False(dialog.isClosed);
        // An accepted tap leaves the dialog open for CloseDelay; the extra 0.05 s carries the
        // clock past that edge.
        play.Run(UIConnectionFailDialog.CloseDelay + 0.05);
        Assert.True(dialog.isClosed);

        // The download waited for the answer, and now goes again.
        play.RunUntil(() => play.Requests("picture_bundle") > beforeRetry, "the download to be retried", 20);
    }
}
