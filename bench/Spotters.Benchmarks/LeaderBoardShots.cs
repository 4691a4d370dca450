using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Meta.Reward;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.Game.UI.Loot;

namespace Spotters.Benchmarks;

/// <summary>
/// The weekly leaderboard in the window, for eyes: the panel scrolled to the player, the player's row caught mid-way
/// through its rank animation after a level's score, the reward tiers, then the season's end: the result with its
/// podium, the season reward and the new season. `leaderboard-shots &lt;folder&gt;` writes one PNG per state.
/// </summary>
internal static class LeaderBoardShots
{
    public static int Run(string folder) => PlayScreenBench.Shots(folder, Script);

    private static IEnumerator<object?> Script(PlayScreenBench.Driver d)
    {
        foreach (var y in d.ReturningPlayer(6))
            yield return y;
        var game = GameService.Instance;
        var manager = UIManager.Instance;
        var user = game.UserData!;
        user.Coins = 480;
        manager.ShowDialogSync(DialogID.DialogID_UIMainDialog, null);
        var main = manager.GetDialog<UIMainDialog>(DialogID.DialogID_UIMainDialog)!;
        main.InitLeaderBoardPanel();
        var panel = main.LeaderBoardPanel!;
        panel.ShowLeaderBoardPanel();
        var board = LeaderBoardService.Instance;
        board.AddPlayerScore(900);
        board.RefreshLeaderBoardRank(false, "unlock_level");
        foreach (var y in d.Seconds(1.5))
            yield return y;
        panel.LocateSelfPlayer();
        foreach (var y in d.Seconds(0.5))
            yield return y;
        foreach (var y in d.Shot("01-panel.png"))
            yield return y;

        // A won level's score, as the level's end hands it over: the row floats while the list runs to its new place.
        board.AddPlayerScore(1200);
        board.RobotUpdateEnable = false;
        board.QovEventTrackChangeRank("unlock_level");
        board.RefreshLeaderBoardRank(false, "unlock_level");
        foreach (var y in d.Seconds(0.55))
            yield return y;
        foreach (var y in d.Shot("02-rank-animation.png"))
            yield return y;
        foreach (var y in d.Wait(() => !board.IsShowingRankChange, "the rank animation"))
            yield return y;
        foreach (var y in d.Seconds(0.5))
            yield return y;
        foreach (var y in d.Shot("03-after-animation.png"))
            yield return y;

        panel._rewardPanel!.Show();
        foreach (var y in d.Seconds(0.3))
            yield return y;
        foreach (var y in d.Shot("04-reward-tiers.png"))
            yield return y;
        panel.CloseRewardPanel();

        // The season ends with the player seventh.
        var season = board.LeaderBoardData!;
        var self = season.SelfLeaderBoardPlayerData!;
        self.PlayerScore = season.LeaderBoardPlayerDatas[6].PlayerScore + 1;
        board.RefreshLeaderBoardRank(false, "unlock_level");
        foreach (var y in d.Wait(() => !board.IsShowingRankChange, "the rank animation"))
            yield return y;
        board.AccountLeaderBoard();
        manager.ShowDialogSync(DialogID.DialogID_UILeaderBoardRewardDialog, null);
        foreach (var y in d.Seconds(1))
            yield return y;
        foreach (var y in d.Shot("05-season-result.png"))
            yield return y;
        manager.CloseDialog(DialogID.DialogID_UILeaderBoardRewardDialog);
        foreach (var y in d.Seconds(0.8))
            yield return y;

        var offset = board.ClaimReward();
        manager.ShowDialogSync(DialogID.DialogID_UIRewardDialog, new RewardViewData(self, offset));
        foreach (var y in d.Seconds(1.2))
            yield return y;
        foreach (var y in d.Shot("06-season-reward.png"))
            yield return y;
        PropOffsetService.Instance.ClearPropOffset(offset);
        manager.CloseDialog(DialogID.DialogID_UIRewardDialog);
        foreach (var y in d.Seconds(0.8))
            yield return y;

        board.CreateLeaderBoard();
        main.RefreshLeaderBoardPanel();
        manager.ShowDialogSync(DialogID.DialogID_UINewLeadboardDialog, null);
        foreach (var y in d.Seconds(1))
            yield return y;
        foreach (var y in d.Shot("07-new-season.png"))
            yield return y;
    }
}
