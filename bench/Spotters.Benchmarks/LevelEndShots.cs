using Spotters.Engine;
using Spotters.Game.Meta.Reward;
using Spotters.Game.Meta.RewardBox;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.LevelResult;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Benchmarks;

/// <summary>
/// `levelend-shots &lt;folder&gt;`: the guided level won in the window, its results with Continue, the experience
/// flying back on the map, the next level unlocked; then level 2 lost to racing opponents and its results with Retry.
/// </summary>
internal static class LevelEndShots
{
    public static int Run(string folder) => PlayScreenBench.Shots(folder, Script);

    private static UIPlayScreenDialog? Screen => UIManager.Instance.GetDialog(DialogID.DialgoID_UIPlayScreenDialog) as UIPlayScreenDialog;

    private static UILevelScoreboardDialog? LevelBoard => UIManager.Instance.GetDialog(DialogID.DialogID_UILevelScoreboardDialog) as UILevelScoreboardDialog;

    private static IEnumerator<object?> Script(PlayScreenBench.Driver d)
    {
        foreach (var y in d.Wait(() => GameService.HasInstance && GameService.Instance.IsSetupFinished, "start-up"))
            yield return y;
        var game = GameService.Instance;
        foreach (var y in d.Seconds(1))
            yield return y;
        PlayScreenBench.Driver.OpenPlayScreen(game);
        foreach (var y in PlayToResults(d, game, lose: false))
            yield return y;
        foreach (var y in d.Shot("levelend-01-results-continue.png"))
            yield return y;

        // Level 2's opponents find every point, the last one included.
        CompetitionService.Instance.ForcedRobotType = Spotters.Game.Play.Robot.RobotType.Balance;
        var screen = Screen!;
        LevelBoard!._continueButton!.onClick?.Invoke();
        foreach (var y in d.Wait(() => screen.LevelAccountState >= 4, "the results to close"))
            yield return y;
        foreach (var y in d.Seconds(0.45))
            yield return y;
        foreach (var y in d.Shot("levelend-02-map-exp-flying.png"))
            yield return y;
        foreach (var y in d.Wait(() => CloseStandIns() && (screen.LevelAccountState >= 14 || screen.isClosed), "the next level's unlock"))
            yield return y;
        foreach (var y in d.Seconds(0.6))
            yield return y;
        foreach (var y in d.Shot("levelend-03-map-next-level.png"))
            yield return y;

        // Continue entered level 2: its opponents race, so it is lost.
        foreach (var y in d.Wait(() => CloseStandIns() && Screen is { } next && next != screen, "level 2's play screen"))
            yield return y;
        foreach (var y in PlayToResults(d, game, lose: true))
            yield return y;
        foreach (var y in d.Shot("levelend-04-results-retry.png"))
            yield return y;
    }

    /// <summary>Plays the open level to its level results: every difference found, or the opponents let loose.</summary>
    private static IEnumerable<object?> PlayToResults(PlayScreenBench.Driver d, GameService game, bool lose)
    {
        foreach (var y in d.Wait(() => CloseStandIns() && Screen is { IsImageShown: true }, "the first picture"))
            yield return y;
        var screen = Screen!;
        if (lose)
        {
            foreach (var robot in CompetitionService.Instance.CurLevelRobots)
                robot.Clock = new RaceClock(d.World.Time);
        }

        foreach (var y in d.Wait(() =>
        {
            if (!lose && game.IsCurImageAssetReady && game.CurLevelRoundImageInfo is { } slot && screen.CutScenePanel?.IsShown == false)
                game.PlayerFindAllDifference(slot.ImageId);
            return LevelBoard is { ButtonsEnabled: true };
        }, "the level results"))
        {
            yield return y;
        }

        foreach (var y in d.Seconds(0.5))
            yield return y;
    }

    /// <summary>Answers the dialog on top as a player would: a stand-in tapped away, a reward claimed, a chest opened
    /// and claimed (their buttons act once live); always true, for use inside a wait.</summary>
    private static bool CloseStandIns()
    {
        switch (UIManager.Instance.GetTopDialog())
        {
            case PlaceholderDialog { isClosed: false } standIn:
                standIn.Close();
                break;
            case UIRewardDialog { isClosed: false, LevelUpCloseAnimBegin: false, LeaderBoardCloseAnimBegin: false } reward:
                reward._claimButton?.onClick?.Invoke();
                break;
            case UIVrelBoxDialog { isClosed: false, CloseAnimBegin: false } box:
                box._tapToOpenButton?.onClick?.Invoke();
                box._claimButton?.onClick?.Invoke();
                break;
        }

        return true;
    }

    /// <summary>A real-time clock a thousand times fast, so opponents find everything at once.</summary>
    private sealed class RaceClock(IClock clock) : IClock
    {
        public float DeltaTime => clock.DeltaTime;

        public float UnscaledDeltaTime => clock.UnscaledDeltaTime;

        public double Time => clock.Time;

        public double RealtimeSinceStartup => clock.RealtimeSinceStartup * 1000;

        public float TimeScale { get => clock.TimeScale; set => clock.TimeScale = value; }

        public long FrameCount => clock.FrameCount;

        public DateTime UtcNow => clock.UtcNow;

        public DateTime LocalNow => clock.LocalNow;
    }
}
