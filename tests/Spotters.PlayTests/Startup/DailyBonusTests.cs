using Spotters.Game.Data.Content;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.Server.Hooks;

namespace Spotters.PlayTests.Startup;

[Collection(PlayCollection.Name)]
public sealed class DailyBonusTests
{
    [Fact]
    public void WithTheClockUnsynchronisedAtStartUpTheBonusOpensWhenADialogNextClosesOverTheMainScreen()
    {
        using var play = new PlayTest();
        play.StartUp();
        for (var level = 1; level <= 4; level++)
            play.User.PassLevel(level);
        play.User.GuideData.IsGuideUser = false;
        play.User.FirstImageReady = false;
        play.Game.ChangeGameMode(GameMode.MAP_VIEW_MODE);
        play.Quit();

        play.Server.Hooks.SetFault("sync_time", new Fault(FaultKind.Status, 503));
        play.StartUp();
        Assert.False(GameTimeService.Instance.SyncTimeSucc);
        Assert.Equal(DialogID.DialogID_UIMainDialog, play.TopDialog);

        // The clock synchronises on the return from the background; the next dialog closed over the main screen brings the bonus.
        play.Server.Hooks.ClearFaults();
        play.Background(TimeSpan.FromMinutes(1));
        play.RunUntil(() => GameTimeService.Instance.SyncTimeSucc, "the clock to synchronise");
        Assert.Equal(DialogID.DialogID_UIMainDialog, play.TopDialog);
        UIManager.Instance.ShowDialogSync(DialogID.DialogID_UISettingDialog, null);
        play.Dismiss(DialogID.DialogID_UISettingDialog);
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UIDailyBonusDialog, "the daily bonus");

        // Claimed, it does not come back that day.
        play.User.DailyBonusData.TryClaimReward("daily_bonus");
        Assert.True(play.User.DailyBonusData.IsDailyCheckToday());
        play.Dismiss(DialogID.DialogID_UIDailyBonusDialog);
        play.Run(1);
        Assert.Equal(DialogID.DialogID_UIMainDialog, play.TopDialog);
    }
}
