using Spotters.Game.Data.Content;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Meta.MainScreen.Map;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Benchmarks;

/// <summary>The main screen after the guided level, its map swept back and forth, beside the plain raylib loop.</summary>
internal static class MainScreenBench
{
    private const int Warmup = 120;
    private const int Measured = 900;

    /// <summary>How far the sweep goes, in screen widths, at the map's own scroll speed.</summary>
    private const float SweepScreens = 3f;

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

            // Back and forth over the first screens of the strip, as a player looks around.
            Steady = MeasureWith is not null;
            var content = map.content!;
            var from = content.anchoredPosition;
            var range = SweepScreens * Engine.UI.UICamera.DesignWidth;
            var start = World.Time.Time;
            while (Steady)
            {
                var travelled = (float)((World.Time.Time - start) * MainLevelPanel.ScrollSpeed % (2 * range));
                var offset = travelled < range ? travelled : (2 * range) - travelled;
                map.StopMovement();
                map.MoveContentTo(from - new System.Numerics.Vector2(offset, 0));
                yield return null;
            }
        }
    }
}
