/*
 * Drives one rank row in a headless canvas, first with an entry and then with null, which must log
 * a message and leave the last score on display.
 */
using Spotters.Engine.Hosting;
using Spotters.Engine.UI;
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Meta.MainScreen.LeaderBoardPanel;
using Spotters.Game.Tests.Data.Fixtures;

namespace Spotters.Game.Tests.Meta.LeaderBoard;

public sealed class LeaderBoardRankItemTests
{
    [Fact]
    public void TheItemShowsItsEntrysScoreAndWithoutAnEntrySaysSo()
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.Canvas("C");
        var item = canvas.rectTransform.Add<UILeaderBoardRankItem>();
        // The label is assigned by hand because the row is added bare, and RefreshItem writes the
        // score into it.
        item._scoreText = UIFactory.Label("Score", canvas.rectTransform, "-");
        item.RefreshItem(new LeaderBoardPlayerData { ID = 7, HeadId = 3, PlayerScore = 1234 });
        Assert.Equal("1234", item._scoreText.text);

        using var log = new LogCapture();
        item.RefreshItem(null);
        Assert.Contains(log.Lines, l => l.Contains("[RefreshItem] playerData is null", StringComparison.Ordinal));
        Assert.Equal("1234", item._scoreText.text);
    }
}
