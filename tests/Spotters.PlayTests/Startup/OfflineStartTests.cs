/*
 * Starts the game with no network, with a server that refuses or stays silent, or with one that
 * answers 503, and checks that start-up still ends on shipped content and shows the matching
 * connection notice. Two tests then act on the notice: Retry must sign in once the server is back,
 * and the close mark must take the notice away without a retry. They launch first, edit the record
 * as soon as it exists, and only then let start-up finish.
 */
using Spotters.Game.App;
using Spotters.Game.Data.Content;
using Spotters.Game.Meta.ConnectionFail;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.Server.Hooks;

namespace Spotters.PlayTests.Startup;

[Collection(PlayCollection.Name)]
public sealed class OfflineStartTests
{
    /// <summary>
    /// An offline device gets its own text and no Retry button; a server that refuses or never
    /// answers gives the other text with the button.
    /// </summary>
    [Theory]
    [InlineData(BackendKind.Offline, GameService.OfflineNotice, false)]
    [InlineData(BackendKind.Refusing, GameService.NoServerNotice, true)]
    [InlineData(BackendKind.Silent, GameService.NoServerNotice, true)]
    public void WithoutAServerStartUpEndsInTimeOnWhatTheDeviceHoldsAndSaysSo(BackendKind backend, string notice, bool retry)
    {
        using var play = new PlayTest(backend) { LaunchOptions = new GameLaunchOptions() };
        // The limit is in game seconds: even the silent server, which never fails a request
        // outright, must not hold start-up longer.
        play.StartUp(maxGameSeconds: 15);

        Assert.True(play.Game.StartedOnFallback);
        Assert.False(play.Game.FinishedLogin);
        Assert.False(GameTimeService.Instance.SyncTimeSucc);
        // The same 30 coins a first launch with a server grants.
        Assert.Equal(30, play.User.Coins);

        // The guided level plays from the pictures shipped with the game.
        Assert.Equal((1, GameMode.PLAYING_MODE), (play.Game.CurLevelId, play.User.GameMode));

        var shown = play.Game.ConnectionNotice;
        Assert.NotNull(shown);
        Assert.Equal(notice, shown.ViewModel!.Content);
        Assert.Equal(retry, shown.ViewModel.ShowRetryButton);
        Assert.Contains(play.Dialogs, d => d == DialogID.DialogID_UIConnectionFailDialog);
    }

    [Fact]
    public void RetryingOnTheNoticeAfterTheServerCameBackSignsIn()
    {
        using var play = new PlayTest { LaunchOptions = new GameLaunchOptions() };
        foreach (var route in TestHooks.Routes)
            play.Server.Hooks.SetFault(route, new Fault(FaultKind.Status, 503));

        // A player past the guided level, so nothing covers the notice.
        play.Launch().RunUntil(() => play.Game.UserData is not null, "the record");
        play.User.GuideData.IsGuideUser = false;
        play.Dismiss(DialogID.DialogID_UINewLeadboardDialog);
        play.StartUp(maxGameSeconds: 15);
        Assert.False(play.Game.FinishedLogin);
        // Read after the failed start, so its own attempts are in the baseline and the tap on
        // Retry has to add exactly one request.
        var signIns = play.Requests("user");

        play.Server.Hooks.ClearFaults();
        play.Run(1);
        play.Tap("RetryButton");
        play.RunUntil(() => play.Game.FinishedLogin, "the sign-in after the retry");
        Assert.Equal(signIns + 1, play.Requests("user"));
        Assert.Null(play.Game.ConnectionNotice);
    }

    [Theory]
    [InlineData(BackendKind.Offline)]
    [InlineData(BackendKind.Refusing)]
    public void TheNoticeShowsItsCloseAndATapOnItClosesTheNotice(BackendKind backend)
    {
        using var play = new PlayTest(backend) { LaunchOptions = new GameLaunchOptions() };
        play.Launch().RunUntil(() => play.Game.UserData is not null, "the record");
        play.User.GuideData.IsGuideUser = false;
        play.Dismiss(DialogID.DialogID_UINewLeadboardDialog);
        play.StartUp(maxGameSeconds: 15);
        // Kept in a local because the game's ConnectionNotice is null after the close, while
        // RetryChosen is still to be read from the dialog.
        var notice = play.Game.ConnectionNotice;
        Assert.NotNull(notice);
        Assert.Equal(UIConnectionFailDialog.CloseHint, play.Element(UIConnectionFailDialog.CloseHintName).GetComponent<Spotters.Engine.UI.Text>()!.text);

        play.Run(UIConnectionFailDialog.WireDelay);
        play.Tap(UIConnectionFailDialog.CloseMarkName);
        // The dialog goes away only after CloseDelay; the extra 0.05 s carries the run past that
        // moment.
        play.Run(UIConnectionFailDialog.CloseDelay + 0.05);
        Assert.Null(play.Game.ConnectionNotice);
        Assert.DoesNotContain(play.Dialogs, d => d == DialogID.DialogID_UIConnectionFailDialog);
        Assert.False(notice.RetryChosen);
    }
}
