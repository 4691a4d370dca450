using Spotters.Game.Data.Content;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Benchmarks;

/// <summary>The main screen after the guided level, its map swept back and forth, beside the plain raylib loop.</summary>
internal static class MainScreenBench
{
    private const int Warmup = 120;
    private const int Measured = 900;

    /// <summary>A sweep across the strip and back, in seconds.</summary>
    private const float SweepSeconds = 6f;

    public static void FrameTimes() => GameWindow.Run<Driver>("Spotters main screen", driver => driver.MeasureWith = (host, world) =>
        SideBySide.Run(host, world, Warmup, Measured)?.Print("mainscreen-frame", "the map scrolls"));

    private sealed class Driver : ScriptDriver
    {
        protected override IEnumerator<object?> Script()
        {
            foreach (var y in Wait(() => GameService.HasInstance && GameService.Instance.IsSetupFinished, "start-up"))
                yield return y;
            var game = GameService.Instance;

            // Leave the guided level that start-up entered, as a returning player would find the map.
            if (game.CurLevelInfo is not null)
                game.CancelEnterGame(GameConstant.FROM_QUICK_PLAY);
            DialogID[] levelScreens = [DialogID.DialogID_UIFinalEliminationLevelLoadingDialog, DialogID.DialogID_UIChampionshipLevelLoadingDialog, DialogID.DialgoID_UIPlayScreenDialog, DialogID.DialogID_UIChampionshipLevelTargetDialog];
            foreach (var id in levelScreens)
                UIManager.Instance.CloseDialog(id);
            foreach (var y in Wait(() => UIManager.Instance.GetTopDialog()?.DialogId == DialogID.DialogID_UIMainDialog, "the main screen on top"))
                yield return y;
            game.UserData!.GuideData.IsGuideUser = false;
            var map = UIManager.Instance.GetDialog<UIMainDialog>(DialogID.DialogID_UIMainDialog)!.MainLevelPanel!._levelItemsScrollRect!;
            foreach (var y in Seconds(1))
                yield return y;

            Steady = MeasureWith is not null;
            var start = World.Time.Time;
            while (Steady)
            {
                var phase = (float)((World.Time.Time - start) / SweepSeconds % 1.0);
                map.horizontalNormalizedPosition = phase < 0.5f ? phase * 2 : 2 - (phase * 2);
                yield return null;
            }
        }
    }
}
