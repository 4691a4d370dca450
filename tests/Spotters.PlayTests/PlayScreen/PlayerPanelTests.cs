/*
 * Checks the competitors' panels against the level's data: rows of toggles, avatars, ranks,
 * positions and sizes. The knockout tests enter a level through LevelScript and freeze the robots,
 * so that scores change only when the test reports a find to the scoreboard or clears the round.
 * Rank changes are queued and animated, which is why frames and partial seconds are run between
 * finds and checks. The timed challenge has only the player's panel, and there a real tap on the
 * picture makes the find.
 */
using System.Numerics;
using Spotters.Game.Data.Content;
using Spotters.Game.Meta.Social;
using Spotters.Game.Play.PlayScreen;
using Spotters.Game.Play.Robot;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;

namespace Spotters.PlayTests.PlayScreen;

/// <summary>The competitors' panels on the real play screen: rows, avatars, ranks and the timed challenge's sizes.</summary>
[Collection(PlayCollection.Name)]
public sealed class PlayerPanelTests
{
    /// <summary>
    /// The stages build on one another: the scores from the first rank change are the starting
    /// point of the interrupted rise at the end.
    /// </summary>
    [Fact]
    public void PanelsShowEachCompetitorsRowsAndAvatarAndRiseOnlyAboveStrictlyLowerScores()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var knockout = LevelScript.FindLevel(LevelType.FinalElimination, 2);
        level.Enter(knockout.LevelID, RobotType.BalanceStupid);
        var screen = PlayScreenTests.OpenPlayScreen(play);
        // Done before the target card is passed, so no robot can score by itself and disturb the
        // exact ranks and queue lengths below.
        foreach (var robot in level.Competition.CurLevelRobots)
            level.Freeze(robot);
        PlayScreenEffectTests.PassTargetCard(play);
        play.RunUntil(() => screen.IsImageShown, "the first picture to show", 60);

        // One panel a competitor, the player's first; a row per picture, as many columns as the first picture has points.
        var round = play.Game.CurLevelRoundInfo!;
        var panels = screen.LevelDifferencePanels;
        // A knockout of 2 rounds has 3 competitors, one more than its rounds.
        Assert.Equal(knockout.LevelRoundCount + 1, panels.Count);
        Assert.Same(screen.PlayerLevelDifferencePanel, panels[0]);
        // Nobody has scored yet, so equal scores still get separate ranks, in panel order. Each
        // place lies 196 units below the one before: -95, -291, -487.
        Assert.Equal([1, 2, 3], panels.Select(p => p.Rank));
        Assert.Equal([-95f, -291f, -487f], panels.Select(p => p.RectTransform.anchoredPosition.Y));
        // Flattens the round to (picture, point) pairs, picture by picture, so the comparison also
        // fixes the order of the toggles.
        var expected = round.LevelRoundImageInfos.SelectMany(s => DataManager.Instance.GetImageRandomDifferencePointInfos(s, false).Select(id => (s.ImageId, id)));
        Assert.All(panels, p =>
        {
            // Inactive toggles are left out; only those on show must match.
            Assert.Equal(expected, p.Toggles.Where(t => t.gameObject.activeSelf).Select(t => (t.ImageId, t.DifferencePointId)));
            Assert.Equal(round.LevelRoundImageInfos[0].DifferencePointNum, p._gridLayoutGroup!.constraintCount);
        });

        // The player's own avatar is built in; each opponent's social picture has come from the graph host by now,
        // and a picture announced later for the same account replaces it on that panel only.
        Assert.Equal((false, true), (panels[0].IsLoadingHead, panels[0]._head!.texture is not null));
        var opponent = panels[1];
        var sns = opponent.Character!.CharacterData.SnsId;
        Assert.All(panels.Skip(1), p =>
        {
            var kept = FacebookService.Instance.GetFBHead(p.PlayerId, p.Character!.CharacterData.SnsId, false, false);
            Assert.NotNull(kept);
            Assert.Equal((false, kept), (p.IsLoadingHead, p._head!.texture));
        });
        var picture = play.World.Graphics!.LoadTexture(File.ReadAllBytes(Spotters.Engine.Platform.ShippedFiles.PathOf("Assets/GameResources/Art/Characters/character_2.png")), "head")!;
        // Announces the new picture after the panels already show one, so the opponent's panel has
        // to replace it without being rebuilt.
        FacebookService.Instance.SetFBHead(opponent.PlayerId, sns, picture);
        Assert.Equal((false, picture), (opponent.IsLoadingHead, opponent._head!.texture));
        // The other opponent may show the new picture only if it happens to share the same account
        // id.
        Assert.True(panels[2]._head!.texture != picture || string.Equals(panels[2].Character!.CharacterData.SnsId, sns, StringComparison.Ordinal));

        // The last opponent scores: it rises two places and pushes both others down one. Then the other opponent
        // reaches the same score: it passes the player but not the leader it only ties. Both moves queue.
        var slot = play.Game.CurLevelRoundImageInfo!;
        var ids = DataManager.Instance.GetImageRandomDifferencePointInfos(slot, false);
        // Named by starting place, since the ranks change from here on while the variables keep
        // pointing at the same panels.
        var (player, first, last) = (panels[0], panels[1], panels[2]);
        // From player 1, first 2, last 3, this find gives last 1, player 2, first 3. The next one
        // ties first with last, so first passes only the player: last 1, first 2, player 3.
        level.Scoreboard.OnPlayerFindDifference(last.PlayerId, play.Game.LevelRoundIndex, slot.ImageId, ids[0]);
        level.Scoreboard.OnPlayerFindDifference(first.PlayerId, play.Game.LevelRoundIndex, slot.ImageId, ids[1]);
        Assert.Equal(last.Score, first.Score);
        Assert.Equal((1, 3, 2), (last.Rank, player.Rank, first.Rank));
        // Ranks change at once, but their animations wait in a queue that gives up one entry a
        // frame, as the next checks show.
        Assert.Equal(2, screen.QueuedRankAnims);
        play.RunFrames(1);
        Assert.Equal(1, screen.QueuedRankAnims);
        play.RunFrames(1);
        Assert.Equal(0, screen.QueuedRankAnims);

        // Half way through the move the risen panel is swollen and on its way up, the others on their way down.
        play.Run(0.5 + 0.38);
        // The limits are 20 units inside the top and bottom places, -115 and -467, so a panel that
        // has not started or has already arrived at either end fails.
        Assert.InRange(last.RectTransform.anchoredPosition.Y, LevelDifferencePanel.PosY(3) + 20, LevelDifferencePanel.PosY(1) - 20);
        Assert.True(last.transform.localScale.X > 1.02f);
        Assert.InRange(player.RectTransform.anchoredPosition.Y, LevelDifferencePanel.PosY(3) + 20, LevelDifferencePanel.PosY(1) - 20);
        play.Run(0.5);
        // Once the moves are over, each panel must rest at the place of its rank, to one decimal.
        Assert.All(panels, p => Assert.Equal(LevelDifferencePanel.PosY(p.Rank), p.RectTransform.anchoredPosition.Y, 1));
        Assert.Equal(Vector3.One, last.transform.localScale);

        // A rise cut short by the next group's push leaves no swollen panel behind.
        var round0 = play.Game.LevelRoundIndex;
        // The scores were 1 to 1, so this second point takes first past last and starts its rise.
        level.Scoreboard.OnPlayerFindDifference(first.PlayerId, round0, slot.ImageId, ids[2]);
        play.Run(0.5 + 0.3);
        Assert.True(first.transform.localScale.X > 1.02f);
        // Two finds lift last from 1 to 3 against 2, so first is pushed down while still swollen
        // from its own rise.
        level.Scoreboard.OnPlayerFindDifference(last.PlayerId, round0, slot.ImageId, ids[3]);
        level.Scoreboard.OnPlayerFindDifference(last.PlayerId, round0, slot.ImageId, ids[4]);
        play.RunFrames(1);
        Assert.Equal((1, 2), (last.Rank, first.Rank));
        // Checked after a single frame: the scale has to be reset when the new move begins, not
        // when it ends.
        Assert.Equal(Vector3.One, first.transform.localScale);
    }

    [Fact]
    public void TheTimedChallengesOnlyPanelHidesItsScoreAndTakesTheSizesOfItsPicturesCount()
    {
        using var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        var user = play.User;
        user.FeatureSwitcher.IsTimedChallengeUnlocked = true;
        user.TimedChallengeData.InitToday();
        play.Game.StartTimedChallenge(user.TimedChallengeData.TimedChallengeInfo!.LevelInfos![0].LevelID);
        var screen = PlayScreenTests.OpenPlayScreen(play);
        PlayScreenEffectTests.PassTargetCard(play);
        play.RunUntil(() => screen.CheckTimeChallengeCountDown, "the countdown to start");

        // Single also proves that the timed challenge adds no opponents' panels.
        var panel = Assert.Single(screen.LevelDifferencePanels);
        Assert.Same(screen.PlayerLevelDifferencePanel, panel);
        Assert.False(panel._scoreTrans!.gameObject.activeSelf);
        var n = play.Game.CurLevelRoundInfo!.LevelRoundImageInfos[0].DifferencePointNum;
        // Expected toggle, tick and spacing sizes by number of differences; more differences mean
        // smaller or tighter cells. From 7 to 8 only the horizontal gap shrinks, 10 to 8, and from
        // 8 to 9 only the toggle and tick do. Ten or more share the last row.
        var (bg, tick, spacing) = n switch
        {
            <= 6 => ((32, 33), (38, 38), (10, 3)),
            7 => ((24, 25), (30, 30), (10, 3)),
            8 => ((24, 25), (30, 30), (8, 3)),
            9 => ((22, 23), (28, 28), (8, 3)),
            _ => ((22, 23), (28, 28), (6, 3)),
        };
        var grid = panel._gridLayoutGroup!;
        Assert.Equal((new Vector2(bg.Item1, bg.Item2), new Vector2(spacing.Item1, spacing.Item2)), (grid.cellSize, grid.spacing));
        var toggle = panel.Toggles.First(t => t.gameObject.activeSelf);
        // The grid's cell size alone is not enough: the toggle and its tick carry sizes of their
        // own, and the tick is larger than its background.
        Assert.Equal((new Vector2(bg.Item1, bg.Item2), new Vector2(tick.Item1, tick.Item2)), (toggle.RectTransform.sizeDelta, toggle._checkmark!.rectTransform.sizeDelta));
        Assert.Equal("TimeChallengeDifferenceToggleBg", toggle._toggleBg!.sprite!.Name);

        // A find of the player ticks its own panel but never scores on it.
        var id = play.Game.PlayerCurImageComplementaryList!.ListA[0];
        PlayScreenTests.TapPoint(play, screen.BaseDifferenceItem!, id);
        // One tick and still no score, although the find came from a real tap on the picture.
        Assert.Equal((1, 0), (panel.TickedCount, panel.Score));
    }
}

/// <summary>The panels of a knockout's next round.</summary>
[Collection(PlayCollection.Name)]
public sealed class NextRoundPanelTests
{
    /// <summary>
    /// Plays round one to its end so that one robot drops out, then checks that the panels are set
    /// up again for those who remain.
    /// </summary>
    [Fact]
    public void TheNextRoundShowsNoPanelForTheEliminatedAndNumbersTheRestFromOne()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        level.Enter(LevelScript.FindLevel(LevelType.FinalElimination, 2).LevelID, RobotType.BalanceStupid);
        var screen = PlayScreenTests.OpenPlayScreen(play);
        // Keeps the robots from scoring, so the counts of 0 in the next round are not upset by a
        // find of their own.
        foreach (var robot in level.Competition.CurLevelRobots)
            level.Freeze(robot);
        PlayScreenEffectTests.PassTargetCard(play);
        play.RunUntil(() => screen.IsImageShown, "the first picture to show", 60);
        Assert.Equal(3, screen.LevelDifferencePanels.Count);

        level.ClearRound().NextRound();
        // The round index and a shown picture are not enough: the cut scene must also have
        // finished loading before the panels are read.
        play.RunUntil(() => play.Game.LevelRoundIndex == 1 && screen.IsImageShown && !screen.CutScenePanel!.IsLoading, "the next round's picture", 60);
        // Exactly one competitor may be out after the first round; Single fails otherwise.
        var eliminated = level.Competition.CurLevelRobots.Single(r => r.Obsolete);
        var panels = screen.LevelDifferencePanels;
        Assert.Equal(2, panels.Count);
        Assert.DoesNotContain(panels, p => p.PlayerId == eliminated.CharacterData.CharacterId);
        // The two who remain take places 1 and 2 with no gap where the eliminated one stood.
        Assert.Equal([(1, -95f), (2, -291f)], panels.Select(p => (p.Rank, p.RectTransform.anchoredPosition.Y)));
        var round = play.Game.CurLevelRoundInfo!;
        var expected = round.LevelRoundImageInfos.SelectMany(s => DataManager.Instance.GetImageRandomDifferencePointInfos(s, false).Select(id => (s.ImageId, id)));
        Assert.All(panels, p =>
        {
            // Scores and ticks start again from zero, and the toggles below must belong to the new
            // round's pictures, not to the last one's.
            Assert.Equal((0, 0), (p.Score, p.TickedCount));
            Assert.Equal(expected, p.Toggles.Where(t => t.gameObject.activeSelf).Select(t => (t.ImageId, t.DifferencePointId)));
        });
    }
}
