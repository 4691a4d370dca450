/*
 * Brings the game to its main screen and keeps the leaderboard list moving so that frame times can
 * be measured under a constant scrolling load. The script first leaves any level that start-up
 * entered, then opens the panel and raises Steady. From then on it sets the list position once per
 * frame for as long as Steady holds.
 */
using Spotters.Game.Data.Content;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Benchmarks;

/// <summary>The main screen with its leaderboard list swept up and down through the season's rows, beside the plain
/// raylib loop drawing the same frame.</summary>
internal static class LeaderBoardPanelBench
{
    private const int Warmup = 120;
    private const int Measured = 900;

    /// <summary>Design units a second: a brisk flick, about eleven rows a second.</summary>
    private const float Speed = 1000f;

    public static void FrameTimes() => GameWindow.Run<Driver>("Spotters leaderboard", driver => driver.MeasureWith = (host, world) =>
        SideBySide.Run(host, world, Warmup, Measured)?.Print("leaderboard-frame", "the leaderboard list scrolls"));

    private sealed class Driver : ScriptDriver
    {
        protected override IEnumerator<object?> Script()
        {
            foreach (var y in Wait(() => GameService.HasInstance && GameService.Instance.IsSetupFinished, "start-up"))
                yield return y;
            var game = GameService.Instance;
            if (game.CurLevelInfo is not null)
                game.CancelEnterGame(GameConstant.FROM_QUICK_PLAY);
            DialogID[] levelScreens = [DialogID.DialogID_UIFinalEliminationLevelLoadingDialog, DialogID.DialogID_UIChampionshipLevelLoadingDialog, DialogID.DialgoID_UIPlayScreenDialog, DialogID.DialogID_UIChampionshipLevelTargetDialog];
            foreach (var id in levelScreens)
                UIManager.Instance.CloseDialog(id);
            foreach (var y in Wait(() => UIManager.Instance.GetTopDialog()?.DialogId == DialogID.DialogID_UIMainDialog, "the main screen on top"))
                yield return y;
            game.UserData!.GuideData.IsGuideUser = false;
            var panel = UIManager.Instance.GetDialog<UIMainDialog>(DialogID.DialogID_UIMainDialog)!.LeaderBoardPanel!;
            panel.ShowLeaderBoardPanel();
            var list = panel._list!;
            foreach (var y in Seconds(1))
                yield return y;

            // With no measurement attached Steady stays false, so the loop below is skipped and
            // the script ends with the panel open.
            Steady = MeasureWith is not null;
            var content = list.content!;
            // Only the height that overhangs the view can scroll: content of 5000 units in a 2000
            // unit view gives a range of 3000.
            var range = MathF.Max(0, content.rect.height - list.viewRect.rect.height);
            var start = World.Time.Time;
            while (Steady)
            {
                // Position comes from elapsed time rather than frame count, so the sweep keeps its
                // speed at any frame rate. It folds into a triangle wave: with a range of 3000,
                // four seconds give 4000 travelled and an offset of 2000 on the way back.
                var travelled = (float)((World.Time.Time - start) * Speed % (2 * range));
                var offset = travelled < range ? travelled : (2 * range) - travelled;
                list.StopMovement();
                list.MoveContentTo(new System.Numerics.Vector2(content.anchoredPosition.X, offset));
                yield return null;
            }
        }
    }
}
