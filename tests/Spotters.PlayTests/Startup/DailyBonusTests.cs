using System.Globalization;
using Spotters.Game.Data.Content;
using Spotters.Game.Meta.DailyBonus;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;
using Spotters.Server.Hooks;

namespace Spotters.PlayTests.Startup;

[Collection(PlayCollection.Name)]
public sealed class DailyBonusTests
{
    // The shipped rows pay 30 coins a day for days 1 to 6 and 300 on day 7.
    private static readonly int[] s_rowCoins = [30, 60, 90, 120, 150, 180, 300];

    [Fact]
    public void SevenDaysOfBonusesWalkTheRowASkippedDayNeitherResetsNorAdvancesItAndTheEighthStartsAgain()
    {
        using var play = PlayerPastLevelFour();
        for (var claim = 0; claim < 8; claim++)
        {
            play.Launch();
            var dialog = WaitForBonus(play);
            var day = (claim % 7) + 1;
            Assert.Equal(day, dialog.currentDay);
            Assert.Equal(Enumerable.Range(1, 7).Select(d => d < day), dialog.Items.Select(i => i.IsChecked));
            Assert.Equal(Enumerable.Range(1, 7).Select(d => d == day), dialog.Items.Select(i => i.IsSelected));
            Assert.Equal($"x{s_rowCoins[day - 1]}", dialog.Items[day - 1].RewardText);

            var before = play.User.Coins;
            play.Tap(UIDailyBonusDialog.ClaimButtonName);

            // Paid at the press; the dialog's own counter waits for the coins, then counts up before it closes itself.
            Assert.Equal(before + s_rowCoins[day - 1], play.User.Coins);
            Assert.Equal(Text(before), dialog.CoinNumText);
            var counterAtFlag = string.Empty;
            play.RunUntil(() =>
            {
                if (dialog.DailyBonusClaimed && counterAtFlag.Length == 0)
                    counterAtFlag = dialog.CoinNumText;
                return dialog.isClosed;
            }, "the bonus to close by itself", 5);
            Assert.Equal(Text(play.User.Coins), counterAtFlag);

            var sent = Assert.Single(play.Sent("claim_daily_bonus"));
            Assert.Equal((day, claim + 1, s_rowCoins[day - 1]), (sent.day, sent.claim_times, sent.coins_nums));
            Assert.Equal(string.Join('/', Enumerable.Range(1, 7).Select(d => d <= day ? $"{d}_claim" : $"{d}_unclaim")), sent.page_status);

            play.StartUp();
            play.Quit();

            // Two days away after the second claim: the third claim still pays day 3.
            play.Later(TimeSpan.FromDays(claim == 1 ? 3 : 1));
        }
    }

    [Fact]
    public void PressingAgainDuringTheClaimClosesAtOnceWithoutASecondClaimAndTheCloseButtonClaimsToo()
    {
        using var play = PlayerPastLevelFour();
        play.Launch();
        var dialog = WaitForBonus(play);
        var before = play.User.Coins;

        play.Tap(UIDailyBonusDialog.CloseButtonName);
        Assert.Equal((before + s_rowCoins[0], 1), (play.User.Coins, play.User.DailyBonusData.DailyCheckTimes));
        Assert.False(dialog.isClosed);

        play.Tap(UIDailyBonusDialog.ClaimButtonName);
        Assert.True(dialog.isClosed);
        Assert.Equal((before + s_rowCoins[0], 1), (play.User.Coins, play.User.DailyBonusData.DailyCheckTimes));
        Assert.Single(play.Sent("claim_daily_bonus"));
    }

    [Fact]
    public void ARowWhoseClaimAnimationNeverReleasesItsCoinsStillClosesTheDialog()
    {
        using var play = PlayerPastLevelFour();
        play.Launch();
        var dialog = WaitForBonus(play);

        // A claim animation without its release point.
        dialog.Items[0]._animatorCtrl!.AddState(UIDailyBonusItem.ClaimClip(null));
        play.Tap(UIDailyBonusDialog.ClaimButtonName);
        play.RunUntil(() => dialog.isClosed, "the bonus to close by itself", 5);
        Assert.True(dialog.Items[0].TailPlayed);
    }

    [Fact]
    public void AClaimJustAfterMidnightInTheSameRunPaysTheNextRow()
    {
        // 23:50 on the device's local clock: a level won before midnight brings day 1, one won after it day 2.
        using var play = new PlayTest(startUtc: new DateTime(2026, 3, 9, 22, 50, 0, DateTimeKind.Utc)) { Step = 0.1f };
        play.Launch();
        var script = new LevelScript(play).OnTheMap();
        var knockout = LevelScript.FindLevel(LevelType.FinalElimination, 1);
        play.User.FeatureSwitcher.IsDailyBonusUnlocked = true;
        script.ReachLevel(knockout.LevelID);
        for (var day = 1; day <= 2; day++)
        {
            script.Results.Clear();
            script.Enter(knockout.LevelID, Spotters.Game.Play.Robot.RobotType.BalanceStupid).PlayLevelOnScreen();
            script.TapResults(tapContinue: false);
            script.RunUntilDismissing(() => play.TopDialog == DialogID.DialogID_UIDailyBonusDialog, "the bonus in the level's end", 120);
            var dialog = (UIDailyBonusDialog)UIManager.Instance.GetTopDialog()!;
            play.Run(0.5);
            Assert.Equal(day, dialog.currentDay);
            var coins = play.User.Coins;
            play.Tap(UIDailyBonusDialog.ClaimButtonName);
            Assert.Equal(coins + s_rowCoins[day - 1], play.User.Coins);
            script.FinishLevelEnd(alreadyTapped: true);
            if (day == 1)
                play.RunUntil(() => !play.User.DailyBonusData.IsDailyCheckToday(), "midnight", 1200);
        }
    }

    [Fact]
    public void WithTheClockUnsynchronisedAtStartUpTheBonusIsOfferedOnceADayWhenADialogClosesOverTheMainScreen()
    {
        using var play = PlayerPastLevelFour();
        play.Server.Hooks.SetFault("sync_time", new Fault(FaultKind.Status, 503));
        play.StartUp();
        Assert.False(GameTimeService.Instance.SyncTimeSucc);
        Assert.Equal(DialogID.DialogID_UIMainDialog, play.TopDialog);

        // The clock synchronises on the return from the background; the next dialog closed over the main screen brings the bonus.
        play.Server.Hooks.ClearFaults();
        play.Background(TimeSpan.FromMinutes(1));
        play.RunUntil(() => GameTimeService.Instance.SyncTimeSucc, "the clock to synchronise");
        Assert.Equal(DialogID.DialogID_UIMainDialog, play.TopDialog);
        CloseSettings(play);
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UIDailyBonusDialog, "the daily bonus");

        // Closed by the game without a claim, it is not offered again at its own close, nor at the next one that day.
        UIManager.Instance.CloseDialog(DialogID.DialogID_UIDailyBonusDialog);
        play.Run(1);
        Assert.Equal(DialogID.DialogID_UIMainDialog, play.TopDialog);
        CloseSettings(play);
        play.Run(1);
        Assert.Equal(DialogID.DialogID_UIMainDialog, play.TopDialog);

        // The next day the same handler offers it again, and once claimed it stays away.
        play.Background(TimeSpan.FromDays(1));
        CloseSettings(play);
        play.Dismiss(DialogID.DialogID_UIDailyBonusDialog);
        Assert.True(play.User.DailyBonusData.IsDailyCheckToday());
        play.RunUntil(() => play.TopDialog == DialogID.DialogID_UIMainDialog, "the bonus to close", 5);
        CloseSettings(play);
        play.Run(1);
        Assert.Equal(DialogID.DialogID_UIMainDialog, play.TopDialog);
    }

    private static void CloseSettings(PlayTest play)
    {
        play.Tap(Spotters.Game.Meta.MainScreen.UIMainDialog.SettingButtonName);
        play.Dismiss(DialogID.DialogID_UISettingDialog);
    }

    /// <summary>A returning player past level 4 on the map, the app closed.</summary>
    internal static PlayTest PlayerPastLevelFour()
    {
        var play = new PlayTest { Step = 0.1f };
        play.StartUp();
        for (var level = 1; level <= 4; level++)
            play.User.PassLevel(level);
        play.User.GuideData.IsGuideUser = false;
        play.User.FirstImageReady = false;
        play.Game.ChangeGameMode(GameMode.MAP_VIEW_MODE);
        play.Quit();
        return play;
    }

    /// <summary>Answers what start-up shows before the bonus (a season's dialogs) until the bonus is on top.</summary>
    internal static UIDailyBonusDialog WaitForBonus(PlayTest play, LevelScript? script = null)
    {
        (script ?? new LevelScript(play)).RunUntilDismissing(() => play.TopDialog == DialogID.DialogID_UIDailyBonusDialog, "the daily bonus at start-up");
        var dialog = (UIDailyBonusDialog)UIManager.Instance.GetTopDialog()!;

        // The buttons take taps once the opening has settled.
        play.Run(0.5);
        return dialog;
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
