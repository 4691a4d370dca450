/*
 * Plays championship levels through the bracket dialog in three ways: over all three rounds,
 * closed while seats are still searching, and built from a template lacking two seats and a line.
 * LevelScript enters levels and clears rounds, PlayTest moves the clock, and the dialog's own
 * fields are read along the way. Between rounds the helpers follow one showing in order: wait for
 * the bracket, measure its lines before they grow, watch the winners move, then follow the
 * countdown until the next state is reached.
 */
using Spotters.Engine;
using Spotters.Engine.Audio;
using Spotters.Game.Data.Content;
using Spotters.Game.Play.ChampionshipLoading;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.Robot;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;

namespace Spotters.PlayTests.Results;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because they share
/// UIManager.Instance and other single instances.
/// </summary>
[Collection(PlayCollection.Name)]
public sealed class ChampionshipBracketTests
{
    /// <summary>
    /// Looked up afresh on each read and null when no such dialog is open, so waiting conditions
    /// notice a newly opened bracket. A local copy keeps pointing at the old one after it closes.
    /// </summary>
    private static UIChampionshipLevelLoadingDialog? Bracket =>
        UIManager.Instance.GetDialog(DialogID.DialogID_UIChampionshipLevelLoadingDialog) as UIChampionshipLevelLoadingDialog;

    private static bool PlayScreenOpen => UIManager.Instance.GetDialog(DialogID.DialgoID_UIPlayScreenDialog) is not null;

    private static string? Digit(UIChampionshipLevelLoadingDialog bracket) => bracket._countTimeImage!.sprite?.Name;

    /// <summary>
    /// Sorted by name so the expected lists do not depend on the order of the lines in the dialog.
    /// </summary>
    private static string[] ShownLines(UIChampionshipLevelLoadingDialog bracket) =>
        [.. bracket._winLines.Where(l => l.gameObject.activeSelf).Select(l => l.gameObject.name).Order(StringComparer.Ordinal)];

    [Fact]
    public void AChampionshipFillsTheBracketCountsIntoPlayAndMovesItsWinnersAlongTheLinesAfterEachRound()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var championship = LevelScript.FindLevel(LevelType.Championship, 3);
        level.Enter(championship.LevelID, RobotType.Balance);

        // Every opponent stands still: the other pairs tie at 0 and their later seats take the tie-break.
        foreach (var robot in level.Competition.CurLevelRobots)
            level.Freeze(robot);
        var groups = level.Competition.CurLevelCompetitionGroups;
        var bracket = Bracket!;
        Assert.NotNull(bracket);
        var seats = bracket._championshipPlayerItems;
        // The first four groups are the first round's pairs, two characters each, laid out in
        // order over eight seats: the second character of pair 1 sits on seat 1 * 2 + 1 = 3.
        Assert.Equal(groups.Take(4).SelectMany(g => g.Characters), seats.Select(s => s.Character));
        Assert.Equal(play.Game.LevelRoundIndex, bracket.LevelRoundIndex);
        Assert.Equal(seats[0].Character!.CharacterData.CharacterName, seats[0]._playerName!.text);
        // Seat 0 is the player's and shows its name at once. The other seven draw a load time of 1
        // to 3.5 seconds and stay nameless until it has passed.
        Assert.All(seats.Skip(1), s => Assert.InRange(s.LoadTime, 1f, 3.5f));
        Assert.All(seats.Skip(1), s => Assert.Equal(string.Empty, s._playerName!.text));
        Assert.Equal(7, bracket.WaitLoadPlayerNum);
        Assert.True(bracket._closeButton!.gameObject.activeSelf);
        Assert.All(bracket._championshipEmpty, e => Assert.True(e._wenHao!.gameObject.activeSelf && !e.IsLoading));
        Assert.Empty(ShownLines(bracket));
        Assert.False(bracket._countTimeImage!.gameObject.activeSelf);
        play.Run(0.2);
        Assert.True(bracket.Magnifying);

        // The limit of 4 seconds leaves room for the longest load time of 3.5.
        play.RunUntil(() => bracket.WaitLoadPlayerNum == 0, "every seat to fill", 4);
        var joined = play.GameSeconds;
        Assert.All(seats, s => Assert.Equal(s.Character!.CharacterData.CharacterName, s._playerName!.text));
        Assert.False(bracket._closeButton.gameObject.activeSelf);
        Assert.False(bracket._loadingTrans!.gameObject.activeSelf);
        Assert.Contains(play.Sent("show_level_playing_method"), e => e.level_id == championship.LevelID);
        CountsDownInto(play, bracket, () => PlayScreenOpen);
        // The same range that CountsDownInto measures from the first digit, so the countdown must
        // begin practically as soon as the last seat has filled.
        Assert.InRange(play.GameSeconds - joined, 3.7, 3.85);

        // Round 0 won: the four pair winners draw their lines one by one and pop in on the semi-final places.
        level.ClearRound();
        var advance = WaitForAdvance(play, 1);
        // Has to be read before the start delay is over, because WatchWinners needs the full
        // widths and a growing line no longer shows them.
        var widths = FullWidths(advance);
        Assert.False(advance._closeButton!.gameObject.activeSelf);
        Assert.Equal(4, advance.WaitShowWinPlayerItem);
        Assert.All(advance._championshipPlayerItems, s => Assert.Equal(s.Character!.CharacterData.CharacterName, s._playerName!.text));
        play.Run(UIChampionshipLevelLoadingDialog.WinAnimDelay + 0.05);
        // The first four empty places belong to the semi-finals and the last two to the final, so
        // only the four wait for a winner now.
        Assert.Equal([true, true, true, true, false, false], advance._championshipEmpty.Select(e => e.IsLoading));
        WatchWinners(play, advance, 4, widths);
        // The player wins pair 0 from its first place. The other pairs went to their second
        // characters, hence index 1.
        CharacterBase[] semiFinalists = [groups[0].Characters[0], groups[1].Characters[1], groups[2].Characters[1], groups[3].Characters[1]];
        Assert.Equal(semiFinalists, advance.WinnerCopies.Select(c => c.Character));
        // The names carry the pair and the winner's seat: pair 2 was won by its second character,
        // on seat 2 * 2 + 1 = 5, which gives WinLine_2_5.
        Assert.Equal(["WinLine_0_0", "WinLine_1_3", "WinLine_2_5", "WinLine_3_7"], ShownLines(advance));
        AssertOnPlaces(advance, 0);
        CountsDownInto(play, advance, () => play.Game.LevelRoundIndex == 1);

        // Round 1 won: the semi-finals stand at once with full lines, then the two finalists move on.
        level.ClearRound();
        advance = WaitForAdvance(play, 2);
        widths = FullWidths(advance);
        Assert.Equal(2, advance.WaitShowWinPlayerItem);
        // Just past the start delay, the earlier winners must already stand complete while the new
        // ones are only starting.
        play.Run(UIChampionshipLevelLoadingDialog.WinAnimDelay + 0.02);
        Assert.Equal(semiFinalists, advance.WinnerCopies.Select(c => c.Character));
        // Index 8 is the first character after "WinLine_", the pair's digit. Taking those below
        // '4' leaves out the two lines to the final, which may already be showing.
        Assert.Equal(["WinLine_0_0", "WinLine_1_3", "WinLine_2_5", "WinLine_3_7"], ShownLines(advance).Where(n => n[8] < '4'));
        Assert.All(advance._winLines.Where(l => l.gameObject.activeSelf && l.gameObject.name[8] < '4'), l => Assert.False(l.IsDrawing));
        Assert.Equal([false, false, false, false, true, true], advance._championshipEmpty.Select(e => e.IsLoading));
        // The total counts the four semi-finalists already standing, so 6 means two new winners.
        WatchWinners(play, advance, 6, widths);
        Assert.Equal([groups[0].Characters[0], groups[3].Characters[1]], advance.WinnerCopies.Skip(4).Select(c => c.Character));
        // The lines to the final number the winner within its semi-final: the first of semi-final
        // 4 gives WinLine_4_0, the second of semi-final 5 gives WinLine_5_1.
        Assert.Equal(["WinLine_0_0", "WinLine_1_3", "WinLine_2_5", "WinLine_3_7", "WinLine_4_0", "WinLine_5_1"], ShownLines(advance));
        AssertOnPlaces(advance, 0);
        CountsDownInto(play, advance, () => play.Game.LevelRoundIndex == 2);

        // The final won: no bracket again, the level's results and its end back to the map.
        level.ClearRound();
        var data = Assert.Single(level.Results);
        Assert.True(data.Result!.SelfPlayerWin);
        Assert.Equal(2, data.LevelRoundIndex);
        var board = level.TapResults(tapContinue: true);
        Assert.Null(Bracket);
        Assert.Equal("Continue", board._continueText!.text);
        // Continue was already tapped through TapResults, so the flag tells this step about it.
        level.FinishLevelEnd(alreadyTapped: true);
        Assert.True(play.User.HasPassed(championship.LevelID));
        Assert.Equal(GameMode.MAP_VIEW_MODE, play.User.GameMode);
    }

    [Fact]
    public void ClosingTheBracketWhileSeatsSearchAbandonsTheLevelOnceAndNothingCountsDown()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        level.Enter(LevelScript.FindLevel(LevelType.Championship, 3).LevelID, RobotType.Balance);
        var bracket = Bracket!;
        // Both counts are taken before the close, so the later checks show exactly one more quit
        // and no further hand-over.
        var quits = play.Sent("quit_level_load").Count;
        var handOvers = play.Sent("show_level_playing_method").Count;
        // Half a second is less than the shortest load time of 1 second, so the seats are still
        // searching when the close button is tapped.
        play.Run(0.5);
        Assert.True(bracket.WaitLoadPlayerNum > 0);

        play.Tap(bracket._closeButton!.rectTransform);
        // DialogClosed is set by the tap itself, while isClosed waits for the closing animation.
        // The checks below look 0.05 seconds before its end and 0.05 seconds after.
        Assert.True(bracket.DialogClosed);
        Assert.Null(play.Game.CurLevelInfo);
        Assert.Equal(quits + 1, play.Sent("quit_level_load").Count);
        Assert.True(bracket._animator!.IsInState(UIChampionshipLevelLoadingDialog.CloseAnimState));
        play.Run(UIChampionshipLevelLoadingDialog.CloseAnimTime - 0.05);
        Assert.False(bracket.isClosed);
        play.Run(0.1);
        Assert.True(bracket.isClosed);

        // Long enough for the slowest seat, at 3.5 seconds, to have joined. A search still running
        // would then send show_level_playing_method, as the full run does.
        play.Run(5);
        Assert.Null(Bracket);
        Assert.False(PlayScreenOpen);
        Assert.Equal(handOvers, play.Sent("show_level_playing_method").Count);
        Assert.Equal(quits + 1, play.Sent("quit_level_load").Count);
        Assert.Equal(GameMode.MAP_VIEW_MODE, play.User.GameMode);
    }

    [Fact]
    public void ABracketShortOfSeatsAndOfALineStillCountsIntoPlayAndIntoTheNextRound()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var holder = new GameObject("CutBracketTemplates");
        // The inactive parent keeps the template from being active in the scene while it is cut
        // down.
        holder.SetActive(false);
        var template = ChampionshipLevelLoadingTemplate.Build(holder.transform).GetComponent<UIChampionshipLevelLoadingDialog>()!;
        foreach (var seat in template._championshipPlayerItems[6..])
            Objects.DestroyImmediate(seat.gameObject);
        // The array is shortened along with the objects, so the dialog has six seats and holds no
        // destroyed ones.
        template._championshipPlayerItems = template._championshipPlayerItems[..6];
        // Single fails the test if the line is not there under this name, so the case cannot run
        // by accident with all lines in place.
        var line = template._winLines.Single(l => string.Equals(l.gameObject.name, "WinLine_1_3", StringComparison.Ordinal));
        template._winLines = [.. template._winLines.Where(l => l != line)];
        Objects.DestroyImmediate(line.gameObject);
        // The template must be registered before the level is entered, because entering opens the
        // bracket.
        UIManager.Instance.UseTemplate(DialogID.DialogID_UIChampionshipLevelLoadingDialog, template.gameObject);

        level.Enter(LevelScript.FindLevel(LevelType.Championship, 3).LevelID, RobotType.Balance);
        foreach (var robot in level.Competition.CurLevelRobots)
            level.Freeze(robot);
        // Six seats less the player's own leave five to wait for.
        Assert.Equal(5, Bracket!.WaitLoadPlayerNum);
        play.RunUntil(() => PlayScreenOpen, "the play screen", 10);

        level.ClearRound();
        var advance = WaitForAdvance(play, 1);
        play.RunUntil(() => play.Game.LevelRoundIndex == 1, "the next round", 12);
        // The last pair's winner has no seat to copy; the line-less pair's winner still moves on.
        Assert.Equal(3, advance.WinnerCopies.Count);
        // Pair 1 is won from seat 3, so the removed line is exactly the one this winner would
        // draw, and its absence is logged by name.
        Assert.Contains(play.LogLines, l => l.Contains("no line WinLine_1_3", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns the bracket shown between rounds. The round it must carry is the one about to start,
    /// which keeps an earlier bracket from matching. The scoreboard has to be gone or fully closed
    /// by then.
    /// </summary>
    private static UIChampionshipLevelLoadingDialog WaitForAdvance(PlayTest play, int round)
    {
        play.RunUntil(() => Bracket is { AdvanceInit: true } b && b.LevelRoundIndex == round, $"the bracket before round {round}", 10);
        var bracket = Bracket!;
        Assert.True(UIManager.Instance.GetDialog(DialogID.DialogID_UILevelRoundScoreboardDialog) is null or { isClosed: true });
        return bracket;
    }

    /// <summary>The segments' widths before any line has grown.</summary>
    private static Dictionary<Spotters.Engine.UI.RectTransform, float> FullWidths(UIChampionshipLevelLoadingDialog bracket) =>
        bracket._winLines.SelectMany(l => l._lines).ToDictionary(s => s, s => s.sizeDelta.X);

    /// <summary>
    /// A line grows one segment after the other; every winner appears only once its line has finished, and pops in
    /// from transparent.
    /// </summary>
    private static void WatchWinners(PlayTest play, UIChampionshipLevelLoadingDialog bracket, int total, Dictionary<Spotters.Engine.UI.RectTransform, float> widths)
    {
        // Starts from the winners already standing, so the same method serves the semi-finals (0
        // to 4) and the final (4 to 6).
        var seen = bracket.WinnerCopies.Count;
        play.RunUntil(
            () =>
            {
                // These checks run each time the waiting condition is polled, so they follow the
                // lines during their growth and not just at the end.
                foreach (var line in bracket._winLines.Where(l => l.IsDrawing))
                {
                    var segments = line._lines;
                    for (var i = 1; i < segments.Length; i++)
                    {
                        // Once a segment has any width, the one before it must have reached its
                        // full width, compared to three decimals.
                        if (segments[i].sizeDelta.X > 0)
                            Assert.Equal(widths[segments[i - 1]], segments[i - 1].sizeDelta.X, 3);
                    }
                }

                if (bracket.WinnerCopies.Count > seen)
                {
                    // Looks at the moment a new copy is first seen: no line may still be growing,
                    // and an alpha below 1 shows that the copy has not finished fading in.
                    Assert.All(bracket._winLines, l => Assert.False(l.IsDrawing));
                    var copy = bracket.WinnerCopies[seen];
                    Assert.True(copy.gameObject.GetComponent<Spotters.Engine.UI.CanvasGroup>()!.alpha < 1f);
                    seen = bracket.WinnerCopies.Count;
                }

                return seen == total;
            },
            "the winners to move on",
            6);
        // The countdown must not start before the last winner has moved on.
        Assert.False(bracket._countTimeImage!.gameObject.activeSelf);
    }

    /// <summary>
    /// Winner copies and empty places share one order, so copy i belongs on place i. The small
    /// tolerance allows for float rounding.
    /// </summary>
    private static void AssertOnPlaces(UIChampionshipLevelLoadingDialog bracket, int first)
    {
        for (var i = first; i < bracket.WinnerCopies.Count; i++)
        {
            var at = bracket.WinnerCopies[i].transform.position;
            var place = bracket._emptyPlayerItems[i].position;
            Assert.True(System.Numerics.Vector3.Distance(at, place) < 1e-3f, $"winner {i} at {at}, its place at {place}");
        }
    }

    /// <summary>3, 2, 1 one second apart, the 1 held half a second more as 0, then the close and what follows.</summary>
    private static void CountsDownInto(PlayTest play, UIChampionshipLevelLoadingDialog bracket, Func<bool> next)
    {
        play.RunUntil(() => bracket._countTimeImage!.gameObject.activeSelf, "the countdown", 6);
        var start = play.GameSeconds;
        var seen = new List<(int Count, string? Digit)>();
        var sounds = new SoundLog();
        var device = play.World.Audio;
        // The sound log goes in once the first digit is showing, so it holds only what is played
        // from then on.
        play.World.Audio = sounds;
        try
        {
            play.RunUntil(
                () =>
                {
                    // Adds an entry only when the count changes, so polling leaves one entry per
                    // step. The digit is noted with it because count 0 still shows the picture of
                    // the 1.
                    if (seen.Count == 0 || seen[^1].Count != bracket.CountTime)
                        seen.Add((bracket.CountTime, Digit(bracket)));
                    return next();
                },
                "the countdown to hand over",
                5);
        }
        finally
        {
            // Puts the previous device back even when the wait fails, so sounds after the
            // countdown no longer reach this log.
            play.World.Audio = device;
        }

        Assert.Equal([(3, "Three144"), (2, "Two144"), (1, "one144"), (0, "one144")], seen);
        // Three digits of 1 second and the held half second make 3.5, which leaves 0.2 to 0.35
        // seconds for closing and handing over.
        Assert.InRange(play.GameSeconds - start, 3.7, 3.85);
        Assert.True(bracket.isClosed);

        // The tick at 2 and at 1, the last sound at 0, and the start once the digit goes.
        var audio = UIConfigService.Instance.AudioSettings;
        // Clips are told apart by reference, so the log must keep the very objects passed to
        // PlayOneShot.
        int Played(IAudioClip? clip) => sounds.OneShots.Count(c => ReferenceEquals(c, clip));
        Assert.Equal((2, 1, 1), (Played(audio.LevelBeginCountDown321AudioClip), Played(audio.LevelBeginCountDown0AudioClip), Played(audio.LevelBeginAudioClip)));
    }

    /// <summary>A sound device that notes the one-shots it is asked to play.</summary>
    private sealed class SoundLog : IAudioBackend
    {
        public List<IAudioClip> OneShots { get; } = [];

        public bool IsAvailable => false;

        /// <summary>
        /// Clips and voices come from the null backend, so callers still get its usual results
        /// while only one-shots are noted.
        /// </summary>
        public IAudioClip? LoadClip(string name, byte[] fileBytes) => NullAudioBackend.Instance.LoadClip(name, fileBytes);

        public IAudioVoice CreateVoice() => NullAudioBackend.Instance.CreateVoice();

        public void PlayOneShot(IAudioClip clip, float volume, float pan = 0f) => OneShots.Add(clip);

        public void Update()
        {
        }

        public void SetPaused(bool paused)
        {
        }
    }
}
