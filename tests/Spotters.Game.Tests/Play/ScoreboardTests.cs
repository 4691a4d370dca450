/*
 * Plays a seated level against the scoreboard service and checks points, first-finder bonuses,
 * stars and the two separate counts of wrong taps. A test seats a level in its PlayWorld, reports
 * finds and finished pictures, rounds or levels to the board, then reads the totals back by player
 * id, where 0 is the player and the other ids come from the competition's characters. The two tap
 * tests move the world's UTC clock by hand before each miss, so the gap between misses is exact.
 */
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.Scoreboard;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Play;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others under the same collection name.
/// </summary>
[Collection(DataStoreCollection.Name)]
public sealed class ScoreboardTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so scores, stars and miss
    /// counts start fresh and Dispose ends the world after each case.
    /// </summary>
    private readonly PlayWorld _world = new();

    private ScoreboardService Board => _world.Scoreboard;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void First_finders_of_points_pictures_and_rounds_take_the_bonuses_across_groups()
    {
        var level = _world.Seat(PlayWorld.ChampionshipLevel);
        var slot = level.GetLevelRoundImageInfo(0, 0);
        var points = _world.Points(slot);
        var other = _world.Competition.CurLevelCompetitionGroups[2].Characters[0].CharacterData.CharacterId;

        // An opponent of another group takes the first point's bonus from the player.
        Board.OnPlayerFindDifference(other, 0, slot.ImageId, points[0]);
        // The ref overload adds to this total, so the later expectations are running sums; the
        // opponent's calls use the overload without it.
        var gain = 0;
        Board.OnPlayerFindDifference(0, 0, slot.ImageId, points[0], ref gain);
        Assert.Equal(1, gain);
        foreach (var p in points.Skip(1))
            Board.OnPlayerFindDifference(0, 0, slot.ImageId, p, ref gain);
        // The first point gave 1, its bonus being gone. The other four give 1 plus a bonus of 1
        // each, so 1 + 2 * 4 = 9.
        Assert.Equal(1 + (2 * 4), gain);
        Board.OnPlayerFinishedImage(0, 0, slot.ImageId, points[^1], ref gain);
        Board.OnPlayerFinishedLevelRound(0, 0, slot.ImageId, points[^1], ref gain);
        // Being first to clear the picture adds 5 and being first to clear the round adds 35,
        // which makes 49.
        Assert.Equal(9 + 5 + 35, gain);

        // The opponent clearing the same picture and round later is counted but not rewarded.
        foreach (var p in points.Skip(1))
            Board.OnPlayerFindDifference(other, 0, slot.ImageId, p);
        Board.OnPlayerFinishedImage(other, 0, slot.ImageId, points[^1]);
        Board.OnPlayerFinishedLevelRound(other, 0, slot.ImageId, points[^1]);
        // The opponent holds 2 for the point it found first and 1 for each of the four later ones.
        // The 5 and the 35 are missing because the player took them.
        Assert.Equal(2 + 4, Board.GetPlayerScoreboardInfo(other)!.Score);

        Board.OnPlayerFinishedLastLevelRound(0, 0);
        var player = Board.GetPlayerScoreboardInfo(0)!;
        // The round total is 5 + 4 + 5 + 35 = 49, and the level win of 250 brings the level total
        // to 299.
        Assert.Equal((5, 4, 5, 35, 49, 250, 299), (
            player.GetDifferenceFoundScore(level.LevelID, 0),
            player.GetDifferenceBonusScore(level.LevelID, 0),
            player.GetPictureBonusScore(level.LevelID, 0),
            player.GetFirstBonusScore(level.LevelID, 0),
            player.GetLevelRoundTotalScore(level.LevelID, 0),
            player.GetFirstFinishedLevelWinScore(level.LevelID),
            player.GetLevelTotalScore(level.LevelID)));
        Assert.Equal([slot.ImageId], Board.SelfPlayerFinishImageIdList);
        // The win belongs to the whole level, so its record carries 0 for round, picture and
        // point, and it is the last one appended.
        Assert.Equal("PlayerId=0 LevelId=8 LevelRoundIndex=0 LevelImageId=0 DifferencePointId=0 ScoreNumber=250 ScoreType=LEVEL_WIN_SCORE", player.ScoreboardInfos[^1].ToString());
        Assert.Null(Board.GetPlayerScoreboardInfo(12345));
    }

    [Fact]
    public void A_level_entry_empties_the_last_board_and_an_early_find_counts_once_for_the_new_level()
    {
        var first = _world.Seat(PlayWorld.KnockoutLevel);
        Board.OnPlayerFindDifference(0, 0, first.GetLevelRoundImageInfo(0, 0).ImageId, _world.Points(first.GetLevelRoundImageInfo(0, 0))[0]);
        Assert.Equal(2, Board.GetPlayerScoreboardInfo(0)!.Score);

        // The next entry resets the board before its information is in; a find in between is this level's.
        _world.Competition.EndCompetition();
        var next = _world.Level(PlayWorld.ChampionshipLevel);
        _world.Competition.StartGameLevel(next);
        // The order matters here: the level starts, the board is reset, a find arrives, and
        // InitService runs last. InitService must therefore keep what was scored since the reset.
        Board.ResetLevel(next);
        Assert.Equal(0, Board.GetPlayerScoreboardInfo(0)!.Score);
        var slot = next.GetLevelRoundImageInfo(0, 0);
        var point = _world.Points(slot)[0];
        Board.OnPlayerFindDifference(0, 0, slot.ImageId, point);
        Board.InitService(next, 8);
        var robotId = _world.Competition.CurLevelRobots[0].CharacterData.CharacterId;
        Board.OnPlayerFindDifference(robotId, 0, slot.ImageId, point);
        // The robot gets 1 and not 2, which shows that InitService did not offer the bonus for
        // this point a second time.
        Assert.Equal(1, Board.GetPlayerScoreboardInfo(robotId)!.Score);

        Assert.Equal(2, Board.GetPlayerScoreboardInfo(0)!.GetLevelTotalScore(next.LevelID));
        Assert.DoesNotContain(Board.CurLevelImageDifferencePointInfos, p => p.ImageId == slot.ImageId && p.DifferenceId == point);
        Assert.All(Board.GetPlayerScoreboardInfo(0)!.ScoreboardInfos, r => Assert.Equal(next.LevelID, r.LevelId));
    }

    /// <summary>
    /// Winning all rounds of a level with one to three rounds gives 3 stars: 3 at once, 1 + 2, or 1
    /// + 1 + 1. A round count of 4 gives 0 for the first round.
    /// </summary>
    public static TheoryData<int, int, int> StarCases => new()
    {
        // rounds, round won, stars after winning rounds 0..won
        { 3, 0, 1 }, { 3, 1, 2 }, { 3, 2, 3 }, { 2, 0, 1 }, { 2, 1, 3 }, { 1, 0, 3 }, { 4, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(StarCases))]
    public void Won_rounds_earn_stars_by_the_round_count(int rounds, int upTo, int stars)
    {
        _world.Seat(PlayWorld.KnockoutLevel);
        Board.ClearPlayerStar();
        for (var r = 0; r <= upTo; r++)
            Board.SettlementCurLevelGetStarNum(r, rounds, new CompetitionResult { SelfPlayerWin = true });
        // A lost round must add nothing, even when its index lies past the last round, as in the
        // case 3, 2, 3.
        Board.SettlementCurLevelGetStarNum(upTo + 1, rounds, new CompetitionResult { SelfPlayerWin = false });
        Assert.Equal(stars, Board.PlayerStarNum);
        // The static per-round value, summed over the won rounds, has to agree with the board; for
        // two rounds that is 1 + 2 = 3.
        Assert.Equal(stars, Enumerable.Range(0, upTo + 1).Sum(r => ScoreboardService.GetLevelRoundGetStarNum(r, rounds)));
    }

    [Fact]
    public void The_wrong_tap_timeline_warns_rewinds_and_errs_on_the_UTC_clock()
    {
        _world.Seat(PlayWorld.KnockoutLevel);
        var warnings = new List<int>();
        var errors = new List<int>();
        Board.onPlayerTapWarning += warnings.Add;
        Board.onPlayerTapError += errors.Add;
        var clock = _world.Record.Clock;
        void Miss(double secondsLater)
        {
            clock.Utc = clock.Utc.AddSeconds(secondsLater);
            Board.PlayerFailTap();
        }

        void Find() => Board.OnPlayerOperatingPoint(0, 0, 1003, 1, true, false);

        Miss(0);
        Assert.Equal(0, Board.TotalFailTapCount);   // the first miss of a run never counts
        Miss(130);
        Assert.Equal(0, Board.TotalFailTapCount);   // nor one after two minutes
        Miss(119.9);
        Miss(10);
        Miss(10);
        // The gaps of 119.9, 10 and 10 seconds count as misses 1, 2 and 3. The third raises the
        // warning, which carries the number of warnings left.
        Assert.Equal([1], warnings);
        Assert.Equal(3, Board.TotalFailTapCount);
        Miss(10);
        Find();
        Assert.Equal(3, Board.TotalFailTapCount);   // back to the last warned threshold
        // The last find took the count from 4 back to 3, so three more misses are needed to reach
        // the second warning at 6.
        Miss(10);
        Miss(10);
        Miss(10);
        Assert.Equal([1, 0], warnings);
        Miss(10);
        Find();
        Assert.Equal(6, Board.TotalFailTapCount);
        Miss(10);
        Miss(10);
        Miss(10);
        // The third threshold, at 9, raises the error event instead of a warning; its value 10
        // equals the coins the payment below takes.
        Assert.Equal([10], errors);
        Assert.Equal(9, Board.TotalFailTapCount);

        _world.Record.User.Coins = 9;
        // With 9 coins the payment is refused, and both the miss count and the coins must stay as
        // they were.
        Assert.False(Board.PayToContinueGame());
        Assert.Equal((9, 9), (Board.TotalFailTapCount, _world.Record.User.Coins));
        _world.Record.User.Coins = 10;
        Assert.True(Board.PayToContinueGame());
        Assert.Equal((0, 0, 2), (_world.Record.User.Coins, Board.TotalFailTapCount, Board.RemainingWarnTime));
        Assert.Contains("use_coins warning -10 0", _world.Record.Hooks.Calls);

        // The previous miss survives the reset: 10 s later the next miss counts at once.
        Miss(10);
        Assert.Equal(1, Board.TotalFailTapCount);
    }

    [Fact]
    public void Every_third_miss_since_a_correct_find_takes_time_off_whatever_the_interval()
    {
        _world.Seat(PlayWorld.KnockoutLevel);
        var signals = 0;
        Board.onPlayerFailTapSubtractTime += () => signals++;
        var clock = _world.Record.Clock;
        bool Miss()
        {
            // Gaps of 500 seconds are too long for the warning count, which stays 0 to the end, so
            // the result comes from the separate count of three.
            clock.Utc = clock.Utc.AddSeconds(500);
            return Board.PlayerFailTap();
        }

        Assert.Equal([false, false, true, false], new[] { Miss(), Miss(), Miss(), Miss() });
        Board.OnPlayerOperatingPoint(0, 0, 1003, 1, true, false);
        // One miss was pending from the fourth tap. Had the find not cleared it, the second miss
        // here would already return true.
        Assert.Equal([false, false, true], new[] { Miss(), Miss(), Miss() });
        Assert.Equal(2, signals);
        Assert.Equal(0, Board.TotalFailTapCount);
    }
}
