/*
 * Runs whole competitions through the shared CompetitionService: a level is seated by PlayWorld,
 * Score feeds points to the scoreboard, and Settle closes the round and returns the player's
 * result. To go on, a test calls EliminatedLevelRoundCharacter for the settled round and then
 * ChangeGameLevelRound for the next. The services are singletons, so EndCompetition comes before
 * another level is seated in the same test, and the collection attribute keeps this class from
 * running in parallel with others of that collection.
 */
using Spotters.Game.Data.Content;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.Robot;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Play;

[Collection(DataStoreCollection.Name)]
public sealed class CompetitionTests : IDisposable
{
    private readonly PlayWorld _world = new();

    private CompetitionService Competition => _world.Competition;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Reports the points one by one, since each scoreboard call stands for a single find. They are
    /// booked to the current round, so a test must change the round before it scores for the next.
    /// </summary>
    private void Score(CharacterBase c, int points)
    {
        for (var i = 0; i < points; i++)
            _world.Scoreboard.OnPlayerScoreAftertreatmented(c.CharacterData.CharacterId, Competition.LevelRoundIndex);
    }

    /// <summary>
    /// Keeps the order that settlement relies on: finding stops, robot scores are brought up to
    /// date, then the round is settled and its result can be read. It does not eliminate anyone or
    /// move to the next round.
    /// </summary>
    private CompetitionResult Settle()
    {
        Competition.EndFindDifference();
        Competition.UpdateRobotScore();
        Competition.Settlement(Competition.LevelRoundIndex);
        return Competition.GetSelfCompetitionResult(Competition.LevelRoundIndex)!;
    }

    [Fact]
    public void Seating_follows_the_level_type_with_distinct_identities()
    {
        _world.Seat(PlayWorld.KnockoutLevel);
        var knockout = Assert.Single(Competition.CurLevelCompetitionGroups);
        // Three rounds with one character leaving in each need 3 + 1 = 4 seats, and the player
        // takes the first.
        Assert.Equal(4, knockout.Characters.Count);
        Assert.IsType<Player>(knockout.Characters[0]);
        Assert.Equal([0, 1, 2, 3], knockout.Characters.Select(c => c.CharacterData.CharacterIndex));
        Competition.EndCompetition();

        _world.Seat(PlayWorld.ChampionshipLevel);
        // Three rounds of pairs need 2 * 2 * 2 = 8 characters: the player and seven robots, in
        // four groups of two.
        Assert.Equal(7, Competition.CurLevelRobots.Count);
        Assert.Equal(7, Competition.CurLevelRobots.Select(r => r.CharacterData.CharacterId).Distinct().Count());
        Assert.All(Competition.CurLevelRobots, r => Assert.Equal(CharacterData.NoHeadId, r.CharacterData.CharacterHead));
        Assert.Equal([0, 1, 2, 3], Competition.CurLevelCompetitionGroups.Select(g => g.GroupId));
        Assert.All(Competition.CurLevelCompetitionGroups, g => Assert.True(g.GroupFull));
        Assert.Same(Competition.CurLevelCompetitionGroups[0], Competition.PlayerCompetitionGroup);
        Assert.Equal(("playoff", "8_1_1", 3, 5, 1), (Competition.CompetitionInfo!.level_type, Competition.CompetitionInfo.level_round_picture, Competition.CompetitionInfo.pictures, Competition.CompetitionInfo.diffs, Competition.CompetitionInfo.coefficient));
        Competition.EndCompetition();

        // A timed challenge has no opponents: the player sits alone in one group, and the robot
        // queries must cope with an empty list.
        var timed = _world.Data.GetTimedChallengeInfo(1)!.LevelInfos![0];
        timed.EnterLevel(null, false);
        Competition.StartGameLevel(timed);
        Assert.Empty(Competition.CurLevelRobots);
        Assert.Single(Assert.Single(Competition.CurLevelCompetitionGroups).Characters);
        Assert.Equal(0, Competition.GetRobotDiffsNotfound());
        // There is nothing to assert here; the call only has to get through without robots.
        Competition.UpdateRobotScore();
    }

    [Fact]
    public void A_tie_at_the_bottom_costs_the_earlier_seat_and_three_tied_only_separate_the_first_two()
    {
        _world.Seat(PlayWorld.ChampionshipLevel);
        var pair = Competition.PlayerCompetitionGroup!;
        Score(pair.Characters[0], 7);
        Score(pair.Characters[1], 7);
        var result = Settle();
        Assert.False(result.SelfPlayerWin);
        Assert.True(result.SelfEliminated);
        // Settlement breaks the 7 to 7 tie by giving the later seat one point, so the rival ends
        // on 8 and the player, in seat 0, loses.
        Assert.Equal(8, pair.Characters[1].CharacterData.LevelScore);
        Assert.Equal(pair.Characters[1].CharacterData.CharacterId, result.WinPlayerId);
        Competition.EndCompetition();

        _world.Seat(PlayWorld.KnockoutLevel);
        var group = Competition.PlayerCompetitionGroup!;
        Score(group.Characters[0], 4);
        Score(group.Characters[1], 4);
        Score(group.Characters[2], 4);
        Score(group.Characters[3], 9);
        result = Settle();
        // Only the first two of the three tied on 4 are separated: seat 1 rises to 5 and seat 2
        // stays on 4. Seats 0 and 2 are then both lowest, and the earlier one leaves.
        Assert.Equal([4, 5, 4, 9], group.Characters.Select(c => c.CharacterData.LevelScore));
        Assert.Same(group.Characters[0], result.EliminatedCharacter);
        Assert.Same(group.Characters[3], result.WinCharacter);
    }

    [Fact]
    public void A_knockout_leaves_one_a_round_and_settles_on_whole_level_scores()
    {
        _world.Seat(PlayWorld.KnockoutLevel);
        var group = Competition.PlayerCompetitionGroup!;
        var (player, a, b, c) = (group.Characters[0], group.Characters[1], group.Characters[2], group.Characters[3]);
        Score(player, 10);
        Score(a, 3);
        Score(b, 6);
        Score(c, 8);
        Assert.True(Settle().SelfPlayerWin);
        // Settlement names the loser, and this call marks it obsolete. Here a is out with 3
        // points, the lowest of 10, 3, 6 and 8.
        Competition.EliminatedLevelRoundCharacter(0);
        Assert.True(a.Obsolete);
        Competition.ChangeGameLevelRound(1);
        Assert.Equal(1, Competition.LevelRoundIndex);
        Assert.All(Competition.CurLevelRobots.Where(r => !r.Obsolete), r => Assert.Equal(RobotStateEnum.Work, r.CurRobotState));
        // An eliminated robot is not put back to work by the round change.
        Assert.Equal(RobotStateEnum.Idle, ((RobotBase)a).CurRobotState);

        // Round 1 alone: b 5, player 1, c 3; whole level: player 11, b 11, c 11; the player sits first and leaves.
        Score(player, 1);
        Score(b, 5);
        Score(c, 3);
        var result = Settle();
        Assert.Equal(3, group.CharacterNum);
        Assert.True(result.SelfEliminated);
        // The extra point for b shows that whole-level scores are compared: on round 1 alone, 1, 5
        // and 3 would be no tie and b would have stayed on 11.
        Assert.Equal([11, 12, 11], new[] { player, b, c }.Select(x => x.CharacterData.LevelScore));
        Assert.Same(b, result.WinCharacter);

        // Other round numbers change nothing.
        Competition.ChangeGameLevelRound(0);
        // The level has rounds 0 to 2, so 3 lies past the end, and 0 would be a step back from
        // round 1.
        Competition.ChangeGameLevelRound(3);
        Assert.Equal(1, Competition.LevelRoundIndex);
    }

    [Fact]
    public void The_championship_bracket_feeds_groups_4_5_and_6_with_the_winners()
    {
        _world.Seat(PlayWorld.ChampionshipLevel);
        var groups = Competition.CurLevelCompetitionGroups;
        // One character scores in each group and its partner stays on zero, so the winners are
        // seats 0, 1, 0 and 1 of groups 0 to 3.
        Score(groups[0].Characters[0], 9);
        Score(groups[1].Characters[1], 4);
        Score(groups[2].Characters[0], 4);
        Score(groups[3].Characters[1], 6);
        Settle();
        Competition.EliminatedLevelRoundCharacter(0);
        Competition.ChangeGameLevelRound(1);
        Assert.Equal([0, 1, 2, 3, 4, 5], groups.Select(g => g.GroupId));
        // Winners of groups 0 and 1 meet in group 4 and those of 2 and 3 in group 5, in the order
        // of their old groups. The old groups stay in the list, so a group's index still equals
        // its id.
        Assert.Equal([groups[0].Characters[0], groups[1].Characters[1]], groups[4].Characters);
        Assert.Equal([groups[2].Characters[0], groups[3].Characters[1]], groups[5].Characters);
        Assert.Same(groups[4], Competition.PlayerCompetitionGroup);
        Assert.Equal(4, Competition.CurLevelRobots.Count(r => r.Obsolete));

        Score(groups[4].Characters[0], 1);
        Score(groups[5].Characters[0], 10);
        // Scores carry over from round 0: the player has 9 + 1 = 10 against 4, and in group 5 it
        // is 4 + 10 = 14 against 6.
        Assert.True(Settle().SelfPlayerWin);
        Competition.EliminatedLevelRoundCharacter(1);
        Competition.ChangeGameLevelRound(2);
        Assert.Equal([groups[0].Characters[0], groups[2].Characters[0]], groups[6].Characters);
        Assert.Same(groups[6], Competition.PlayerCompetitionGroup);
        // Of seven robots four left in the first round and two in the second, which leaves the
        // player's opponent in the final.
        Assert.Equal(1, Competition.CurLevelRobots.Count(r => !r.Obsolete));
    }

    [Fact]
    public void Kinds_are_drawn_by_weight_bands_and_fall_back_to_a_uniform_kind()
    {
        var group = new RobotGroup { RobotGroupID = 90, TotalWeight = 10 };
        group.RobotWeightDic[3] = new Spotters.Game.Data.Content.Range(0, 2);
        group.RobotWeightDic[9] = new Spotters.Game.Data.Content.Range(2, 10);
        // The cast gives write access to the loaded groups; it throws if RobotGroups is ever
        // backed by another type.
        var groups = (Dictionary<int, RobotGroup>)_world.Data.RobotGroups;
        groups[90] = group;
        var draws = Enumerable.Range(0, 2000).Select(_ => Competition.GetRandomRobotType(90)).ToList();
        Assert.All(draws, k => Assert.True(k is RobotType.AdvanceBalance or RobotType.FollowUp));
        // The band of kind 3 covers 2 of the total weight 10, so about 2000 * 0.2 = 400 draws are
        // expected, with 80 allowed either way.
        Assert.InRange(draws.Count(k => k == RobotType.AdvanceBalance), 320, 480);
        // No group has the id 404, so every kind is equally likely. At about 100 draws per kind,
        // all 20 should turn up.
        var fallback = Enumerable.Range(0, 2000).Select(_ => Competition.GetRandomRobotType(404)).ToHashSet();
        Assert.Equal(20, fallback.Count);
        Assert.All(fallback, k => Assert.InRange((int)k, 1, 20));
    }

    [Fact]
    public void The_download_clock_leaves_out_time_in_the_background()
    {
        _world.Seat(PlayWorld.KnockoutLevel);
        var clock = _world.Record.Clock;
        Competition.BeginDownloadImage(1003);
        clock.Advance(TimeSpan.FromMilliseconds(400));
        Competition.PauseDownloadImage(1003);
        clock.Advance(TimeSpan.FromMinutes(5));
        Competition.ContinueDownloadImage(1003);
        clock.Advance(TimeSpan.FromMilliseconds(100));
        Competition.EndDownloadImage(1003);
        // Only 400 ms before the pause and 100 ms after it count. The five minutes between are
        // left out, and a picture that never began reads 0.
        Assert.Equal((500, 0), (Competition.GetDownloadTime(1003), Competition.GetDownloadTime(1004)));
        Competition.DisposeCompetitionInfo();
        Competition.BeginDownloadImage(1003);
        // Disposing has dropped the 500 ms collected earlier, so the same picture starts from zero
        // again.
        Assert.Equal(0, Competition.GetDownloadTime(1003));
    }
}
