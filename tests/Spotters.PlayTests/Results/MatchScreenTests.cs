/*
 * Checks the screen that gathers the opponents before a knockout starts. Entering the level seats
 * one card per player; the opponents' cards search for a while, and when the last has joined the
 * screen closes and hands over to the play screen. The second test closes it during the search and
 * expects the level to be dropped for good. Sent events are compared with counts taken beforehand,
 * so earlier ones do not matter.
 */
using Spotters.Game.Data.Content;
using Spotters.Game.Play.FinalEliminationLoading;
using Spotters.Game.Play.Robot;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;

namespace Spotters.PlayTests.Results;

[Collection(PlayCollection.Name)]
public sealed class MatchScreenTests
{
    private static UIFinalEliminationLevelLoadingDialog? KnockoutScreen =>
        UIManager.Instance.GetDialog(DialogID.DialogID_UIFinalEliminationLevelLoadingDialog) as UIFinalEliminationLevelLoadingDialog;

    private static bool PlayScreenOpen => UIManager.Instance.GetDialog(DialogID.DialgoID_UIPlayScreenDialog) is not null;

    /// <summary>
    /// There is one player more than there are rounds, as each round sends one off: three rounds
    /// seat 4, one seats 2. The spacing goes with the number of cards.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 28f)]
    [InlineData(1, 2, 106f)]
    public void TheKnockoutScreenSeatsEveryPlayerAndHandsOverToPlayOnceTheLastCardHasJoined(int rounds, int players, float spacing)
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        var knockout = LevelScript.FindLevel(LevelType.FinalElimination, rounds);
        var searches = play.Sent("show_simulated_player").Count;
        level.Enter(knockout.LevelID, RobotType.Balance);
        // Read straight after entering and checked further down, to show that the template was not
        // yet built at that point.
        var builtAtTheTap = UIManager.Instance.IsTemplateBuilt(DialogID.DialgoID_UIPlayScreenDialog);

        var screen = KnockoutScreen!;
        Assert.NotNull(screen);
        Assert.Equal(spacing, screen.m_GGroup_FinalEliminationPlayerContent!.spacing);
        var shown = screen._playerItems.Where(c => c.gameObject.activeSelf).ToList();
        Assert.Equal(players, shown.Count);
        // The first card is the player's own, so only the others must have a search time.
        Assert.All(shown.Skip(1), c => Assert.InRange(c.LoadTime, 1f, 3.5f));
        // The player's card reports during set-up; the opponents still search.
        Assert.Equal(players - 1, screen.WaitLoadPlayerNum);
        Assert.Equal(PlayerItem.SearchingName, shown[1]._playerName!.text);
        Assert.Equal(searches + 1, play.Sent("show_simulated_player").Count);

        play.Run(0.6);
        Assert.True(screen.Magnifying);

        Assert.False(PlayScreenOpen);
        var lastJoin = shown.Max(c => c.LoadTime);
        play.RunUntil(() => screen.WaitLoadPlayerNum == 0, "every card to join", 5);
        Assert.All(shown, c => Assert.Equal(c.Character!.CharacterData.CharacterName, c._playerName!.text));
        Assert.False(screen.Magnifying);
        // After the last card has joined, the level can no longer be abandoned from here.
        Assert.False(screen.m_BtnPro_CloseButton!.interactable);
        Assert.Contains(play.Sent("show_level_playing_method"), e => e.level_id == knockout.LevelID);

        // 0.5 s, then the 0.37 s close animation, then play.
        play.Run(0.8);
        // The hand-over takes 0.5 + 0.37 = 0.87 s: at 0.8 s the play screen must still be missing,
        // and at 0.95 s it must be open.
        Assert.False(PlayScreenOpen);

        // The play screen's template is built under the match screen (a part a frame), not in the frame that hands
        // over to play.
        Assert.False(builtAtTheTap);
        Assert.True(UIManager.Instance.IsTemplateBuilt(DialogID.DialgoID_UIPlayScreenDialog));
        play.Run(0.15);
        Assert.True(PlayScreenOpen);
        play.RunUntil(() => KnockoutScreen is null, "the match screen to finish closing", 1);
        Assert.Equal(knockout.LevelID, play.Game.CurLevelId);
        Assert.True(lastJoin > 0);
    }

    [Fact]
    public void ClosingTheKnockoutScreenWhileCardsSearchAbandonsTheLevelOnceAndIgnoresLateCards()
    {
        using var play = new PlayTest();
        play.Launch();
        var level = new LevelScript(play).OnTheMap();
        level.Enter(LevelScript.FindLevel(LevelType.FinalElimination, 3).LevelID, RobotType.Balance);
        var screen = KnockoutScreen!;
        var quits = play.Sent("quit_level_load").Count;
        var handOvers = play.Sent("show_level_playing_method").Count;
        // Opponents take at least 1 s to join, so after half a second they are all still
        // searching.
        play.Run(0.5);

        play.Tap(screen.m_BtnPro_CloseButton!.rectTransform);
        Assert.True(screen.DialogClosed);
        play.RunUntil(() => KnockoutScreen is null, "the match screen to close", 1);
        Assert.Null(play.Game.CurLevelInfo);
        Assert.Equal(quits + 1, play.Sent("quit_level_load").Count);

        // Longer than the 3.5 s the slowest card can take, so any late card has had its chance to
        // start the level or to report a second quit.
        play.Run(5);
        Assert.False(PlayScreenOpen);

        // The play screen's preparation stopped with the level: no copy of it made on the map.
        Assert.Null(UIManager.Instance.CopiedAhead(DialogID.DialgoID_UIPlayScreenDialog));
        Assert.Equal(handOvers, play.Sent("show_level_playing_method").Count);
        Assert.Equal(quits + 1, play.Sent("quit_level_load").Count);
        Assert.Equal(GameMode.MAP_VIEW_MODE, play.User.GameMode);
    }
}
