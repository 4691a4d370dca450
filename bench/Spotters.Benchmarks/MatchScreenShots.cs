/*
 * Drives the game through one scripted session and takes six numbered screenshots on the way. Run
 * hands Script to the bench, which steps through it as an iterator; Script waits for a game state,
 * lets a short time pass and then shoots. The order matters, because the guided level must be left
 * before the championship starts, and the championship before the timed challenge. ClearRound
 * plays the human side of a championship round, while StillClock keeps the opponents from scoring.
 */
using Spotters.Engine;
using Spotters.Game.Data.Content;
using Spotters.Game.Play.ChampionshipLoading;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;

namespace Spotters.Benchmarks;

/// <summary>
/// `match-shots &lt;folder&gt;`: the target card over the guided level, then a championship against still opponents:
/// the bracket as its seats fill, during its countdown, and as the winners move on after rounds 0 and 1; last, the
/// timed challenge's card.
/// </summary>
internal static class MatchScreenShots
{
    public static int Run(string folder) => PlayScreenBench.Shots(folder, Script);

    /// <summary>
    /// Looks the dialog up on every read and gives null when there is none, so a condition polling
    /// it sees the bracket that exists at that moment.
    /// </summary>
    private static UIChampionshipLevelLoadingDialog? Bracket => UIManager.Instance.GetDialog<UIChampionshipLevelLoadingDialog>();

    private static IEnumerator<object?> Script(PlayScreenBench.Driver d)
    {
        // C# cannot yield a whole sequence at once, so each helper's steps are passed up one by
        // one; calling a helper without this loop would run none of it.
        foreach (var y in d.Wait(() => GameService.HasInstance && GameService.Instance.IsSetupFinished, "start-up"))
            yield return y;
        var game = GameService.Instance;
        var manager = UIManager.Instance;

        // A new player's start-up ends in the guided level, whose play screen opens with the target card.
        foreach (var y in d.Wait(() => manager.GetDialog(DialogID.DialogID_UIChampionshipLevelTargetDialog) is not null, "the target card", 30))
            yield return y;
        foreach (var y in d.Seconds(0.8))
            yield return y;
        foreach (var y in d.Shot("01-target-card.png"))
            yield return y;

        // Leaves the guided level: its entry is cancelled, and the card and play screen are closed
        // here by hand. With the card gone, the later wait for the timed card cannot be met by
        // this one.
        game.CancelEnterGame(GameConstant.FROM_QUICK_PLAY);
        manager.CloseDialog(DialogID.DialogID_UIChampionshipLevelTargetDialog);
        manager.CloseDialog(DialogID.DialgoID_UIPlayScreenDialog);
        game.UserData!.GuideData.IsGuideUser = false;
        foreach (var y in d.Seconds(1))
            yield return y;

        var data = DataManager.Instance;
        var level = data.LevelInfos.Values.First(l => l.LevelType == LevelType.Championship && l.LevelRoundCount == 3);
        // Deals the known pictures out over the level's slots in turn, starting again at the end
        // of the list: with 10 ids, the 11th slot gets the first id again. An empty list would
        // throw on the remainder.
        var k = 0;
        foreach (var slot in level.LevelRoundInfos.SelectMany(r => r.LevelRoundImageInfos))
            slot.ConfiguredImageId = data.AllImageIdList[k++ % data.AllImageIdList.Count];
        game.StartGame(level.LevelID, GameConstant.WAY_PLAY_DIRECT, GameConstant.FROM_LEVEL_BUTTON, checkCanEnter: false);
        // Nothing is yielded between StartGame and this loop, so the opponents have still clocks
        // before the script gives up control for the first time.
        foreach (var robot in CompetitionService.Instance.CurLevelRobots)
            robot.Clock = new StillClock();
        var bracket = Bracket!;
        foreach (var y in d.Seconds(1.6))
            yield return y;
        foreach (var y in d.Shot("02-bracket-seats-filling.png"))
            yield return y;
        foreach (var y in d.Wait(() => bracket.CountTime == 2, "the countdown at 2", 10))
            yield return y;
        foreach (var y in d.Seconds(0.3))
            yield return y;
        foreach (var y in d.Shot("03-bracket-countdown.png"))
            yield return y;

        // Three rounds have two gaps between them, so the loop runs twice; round is the index of
        // the round about to start, and ClearRound plays the one before it.
        for (var round = 1; round <= 2; round++)
        {
            foreach (var y in ClearRound(d, game))
                yield return y;
            foreach (var y in d.Wait(() => Bracket is { AdvanceInit: true } b && b.LevelRoundIndex == round, "the bracket between rounds", 30))
                yield return y;
            bracket = Bracket!;
            var moved = round == 1 ? 2 : 4;
            // Asks for 2 winner copies after the first round and 4 after the second, and for a
            // line still being drawn, so the shot catches the move midway.
            foreach (var y in d.Wait(() => bracket.WinnerCopies.Count >= moved && bracket._winLines.Any(l => l.IsDrawing), "a line growing", 15))
                yield return y;
            foreach (var y in d.Seconds(0.1))
                yield return y;
            foreach (var y in d.Shot($"0{3 + round}-bracket-after-round-{round - 1}.png"))
                yield return y;
            // Without this wait, the next ClearRound could begin while the game is still on the
            // finished round.
            foreach (var y in d.Wait(() => game.LevelRoundIndex == round, "the next round", 15))
                yield return y;
        }

        // The timed challenge's card states its time instead.
        game.PlayerQuitGame();
        manager.CloseDialog(DialogID.DialgoID_UIPlayScreenDialog);
        foreach (var y in d.Seconds(1))
            yield return y;
        var user = game.UserData!;
        user.FeatureSwitcher.IsTimedChallengeUnlocked = true;
        // Comes before the read below, which takes today's challenge and its level list as
        // present.
        user.TimedChallengeData.InitToday();
        game.StartTimedChallenge(user.TimedChallengeData.TimedChallengeInfo!.LevelInfos![0].LevelID);
        foreach (var y in d.Wait(() => manager.GetDialog(DialogID.DialogID_UIChampionshipLevelTargetDialog) is not null, "the timed target card", 10))
            yield return y;
        foreach (var y in d.Seconds(0.8))
            yield return y;
        foreach (var y in d.Shot("06-target-card-timed.png"))
            yield return y;
    }

    /// <summary>Finds every difference of the round's pictures as they arrive, until the round's results open.</summary>
    private static IEnumerable<object?> ClearRound(PlayScreenBench.Driver d, GameService game)
    {
        var manager = UIManager.Instance;
        foreach (var y in d.Wait(() => manager.GetDialog(DialogID.DialgoID_UIPlayScreenDialog) is UIPlayScreenDialog, "the play screen", 20))
            yield return y;
        while (manager.GetDialog(DialogID.DialogID_UILevelRoundScoreboardDialog) is null)
        {
            // The scoreboard also ends this wait, since no further picture comes once the round is
            // over; that is why the list is tested again below.
            foreach (var y in d.Wait(() => manager.GetDialog(DialogID.DialogID_UILevelRoundScoreboardDialog) is not null
                || (game.IsCurImageAssetReady && game.PlayerCurImageComplementaryList is { IsEmptyListA: false }), "a picture", 60))
                yield return y;
            if (game.PlayerCurImageComplementaryList is { IsEmptyListA: false } list)
            {
                // Read once before the finds, so every id is reported against the picture it came
                // from even if the game moves on during the loop.
                var image = game.CurLevelRoundImageInfo!.ImageId;
                // The copy lets the game change ListA while the loop runs.
                foreach (var id in list.ListA.ToList())
                    game.PlayerFindDifference(image, id, true);
            }

            // Gives up control on every pass, so the loop cannot spin without the game advancing.
            yield return null;
        }
    }

    /// <summary>A clock that never moves: opponents on it never find anything.</summary>
    private sealed class StillClock : IClock
    {
        /// <summary>
        /// With no time passing per frame and Time fixed at 0, anything that waits on this clock
        /// stays where it is.
        /// </summary>
        public float DeltaTime => 0;

        public float UnscaledDeltaTime => 0;

        public double Time => 0;

        public double RealtimeSinceStartup => 0;

        public float TimeScale { get; set; } = 1;

        public long FrameCount => 0;

        public DateTime UtcNow => DateTime.UnixEpoch;

        public DateTime LocalNow => DateTime.UnixEpoch;
    }
}
