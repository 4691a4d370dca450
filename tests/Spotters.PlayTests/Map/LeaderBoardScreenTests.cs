/*
 * Checks the leaderboard panel, its reward tiers and the season's two dialogs against the season
 * data behind them. Apart from the countdown and hidden-panel tests, each test starts from
 * OnTheMap, which hands over a running game with the panel open. A test then changes scores or
 * rewards, has Board re-rank or settle the season, runs frames so the screen can follow, and
 * compares rows, texts and sent events with the data. Panel and Rows read the live screen at each
 * call, so their answers hold only for the current frame.
 */
using Spotters.Game.Meta.LeaderBoard;
using Spotters.Game.Meta.LeaderBoard.Season;
using Spotters.Game.Meta.MainScreen;
using Spotters.Game.Meta.MainScreen.LeaderBoardPanel;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;
using Spotters.PlayTests.Level;

namespace Spotters.PlayTests.Map;

/// <summary>The leaderboard panel on the main screen and the season's two dialogs, as a returning player sees them.</summary>
[Collection(PlayCollection.Name)]
public sealed class LeaderBoardScreenTests
{
    private static LeaderBoardService Board => LeaderBoardService.Instance;

    /// <summary>
    /// Needs the main dialog to exist, so it can be used only after a launch or start-up has
    /// brought it up.
    /// </summary>
    private static UILeaderBoardPanel Panel => UIManager.Instance.GetDialog<UIMainDialog>(DialogID.DialogID_UIMainDialog)!.LeaderBoardPanel!;

    /// <summary>
    /// The caller owns the returned game and disposes it. The map has to be reached before the
    /// panel is shown, and the two frames give the list time to fill its rows.
    /// </summary>
    private static PlayTest OnTheMap()
    {
        var play = new PlayTest();
        play.Launch();
        new LevelScript(play).OnTheMap();
        Panel.ShowLeaderBoardPanel();
        play.RunFrames(2);
        return play;
    }

    /// <summary>
    /// Takes the list's children that carry a row component and are active, so unused rows are left
    /// out. They come in child order, which need not be rank order, so callers sort or search by
    /// player.
    /// </summary>
    private static List<UILeaderBoardItem> Rows() =>
        [.. Panel._list!.content!.Children.Select(c => c.gameObject.GetComponent<UILeaderBoardItem>()).OfType<UILeaderBoardItem>().Where(i => i.gameObject.activeSelf)];

    /// <summary>
    /// Seconds are dropped, so 4 m 30 s reads 4 m, except in the last minute, where 20 s still
    /// reads 1 m. Zero or negative time gives null, which means no countdown text.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 4, 30, "2 d 3 h 4 m")]
    [InlineData(0, 0, 0, 20, "0 d 0 h 1 m")]
    [InlineData(0, 0, 1, 0, "0 d 0 h 1 m")]
    [InlineData(6, 23, 59, 59, "6 d 23 h 59 m")]
    [InlineData(0, 0, 0, 0, null)]
    [InlineData(-1, 0, 0, 0, null)]
    public void TheCountdownShowsDaysHoursAndMinutesAndALastMinuteAsOne(int days, int hours, int minutes, int seconds, string? expected) =>
        Assert.Equal(expected, UILeaderBoardPanel.CountdownTextOf(new TimeSpan(days, hours, minutes, seconds)));

    [Fact]
    public void ThePanelListsTheTopHundredAndThePlayersWindowWithIconsForTheFirstThreeAndJumpsToThePlayer()
    {
        using var play = OnTheMap();
        var view = Board.LeaderBoardViewPlayerDatas;
        var self = Board.LeaderBoardData!.SelfLeaderBoardPlayerData!;
        Assert.Equal(view.Count, Panel._list!.itemCount);
        // The window around the player adds rows to the top hundred, but the view must stay within
        // its capacity.
        Assert.True(view.Count <= LeaderBoardService.LeaderBoardViewCapacity);
        Assert.Matches(@"^\d d \d{1,2} h \d{1,2} m$", Panel.CountdownText);

        Panel._list.ScrollToIndex(0);
        play.RunFrames(2);
        // Four rows are taken so the fourth shows the change from icon to plain rank number.
        var top = Rows().OrderBy(r => r.Data!.Rank).Take(4).ToList();
        Assert.Equal([1, 2, 3, 4], top.Select(r => r.Data!.Rank));
        Assert.Equal([true, true, true, false], top.Select(r => r.ShowsTopThreeIcon));
        Assert.Equal("4", top[3].RankText);

        Panel.LocateSelfPlayer();
        play.RunFrames(2);
        // Single also proves that the player is not listed twice, once among the top and once in
        // the window.
        var own = Assert.Single(Rows(), r => r.Data == self);
        Assert.Equal(play.User.PlayerName, own.NameText);
        Assert.Equal(self.PlayerViewScore.ToString(System.Globalization.CultureInfo.InvariantCulture), own.ScoreText);
        // Robot entries carry an ID but take their names from the user info table, so the expected
        // name is looked up by ID.
        Assert.All(Rows().Where(r => r.Data != self), r => Assert.Equal(Spotters.Game.Data.Content.DataManager.Instance.GetLeaderBoardUserInfo(r.Data!.ID)!.UserName, r.NameText));
    }

    [Fact]
    public void AMoveShowsTheFloatingRowAndACancelledOrUnseenMoveStillRunsItsCompletion()
    {
        using var play = OnTheMap();
        var self = Board.LeaderBoardData!.SelfLeaderBoardPlayerData!;
        // Kept because the floating row still carries this rank part-way through the move.
        var old = self.Rank;

        // The move plays: the floating row grows over the list as it runs to the new place.
        Board.AddPlayerScore(50_000);
        Board.RefreshLeaderBoardRank(false, "unlock_level");
        // 0.4 s falls well inside the 1.13 s move, so the checks below see it under way.
        play.Run(0.4);
        Assert.True(Panel.IsRankAnimating);
        Assert.True(Panel.AnimItem!.gameObject.activeSelf);
        Assert.Equal(old, Panel.AnimItem.Data!.Rank);
        Assert.True(Panel.AnimItem.Content!.localScale.X > 1f);
        // The robots are held still while the move plays, so the ranks cannot shift under it.
        Assert.False(Board.RobotUpdateEnable);

        // The panel goes away mid-way: the move is over all the same and the robots move again.
        Panel.HideLeaderBoardPanel();
        Assert.False(Board.IsShowingRankChange);
        Assert.True(Board.RobotUpdateEnable);
        Assert.Equal(1, self.Rank);
        Assert.Same(self, Board.LeaderBoardData.LeaderBoardPlayerDatas[0]);

        // Hidden, the next move ends at once.
        self.PlayerScore = 0;
        // The score of zero pushes the player down from first place, so there is a real change to
        // finish while the panel is hidden.
        Board.RefreshLeaderBoardRank(false, "fail_level");
        Assert.False(Board.IsShowingRankChange);
        Assert.True(self.Rank > 1);

        // Shown again, a whole move ends by itself in its 1.13 s and leaves the player's row in view.
        Panel.ShowLeaderBoardPanel();
        Board.AddPlayerScore(50_000);
        Board.RefreshLeaderBoardRank(false, "unlock_level");
        // The 2 s limit leaves room for the 1.13 s move but fails if it needs something else to
        // end it.
        play.RunUntil(() => !Board.IsShowingRankChange, "the move to end", 2);
        Assert.False(Panel.IsRankAnimating);
        Assert.False(Panel.AnimItem.gameObject.activeSelf);
        Assert.Single(Rows(), r => r.Data == self);
    }

    [Fact]
    public void AHiddenPanelAsksForNoPicturesAndShowingItAsksForTheRowsInView()
    {
        using var play = new PlayTest();
        play.StartUp();
        var social = Spotters.Game.Meta.Social.FacebookService.Instance;
        // Started and queued loads are added together, so a request counts whether it has begun or
        // is still waiting its turn.
        int Asked() => social.DownloadsStarted + social.QueuedFileLoads;

        // The guided player's panel is hidden: binding its rows again asks for nothing.
        Assert.False(Panel.gameObject.activeSelf);
        var before = Asked();
        Panel.RefreshPanel();
        Panel._list!.ScrollToIndex(40);
        play.RunFrames(2);
        Assert.Equal(before, Asked());

        // The panel stayed hidden because this is a guided player; the flag is cleared before it
        // is shown.
        play.User.GuideData.IsGuideUser = false;
        Panel.ShowLeaderBoardPanel();
        play.RunFrames(2);
        var robots = Rows().Count(r => r.Data is { IsSelfPlayer: false });
        Assert.True(robots > 0);
        // At least one picture must be asked for and at most one per robot row in view. The
        // player's own row is not counted.
        Assert.InRange(Asked() - before, 1, robots);
    }

    [Fact]
    public void TheShownPanelAtRestAllocatesNothingFrameAfterFrame()
    {
        using var play = OnTheMap();

        // Start-up's last answers and the ad networks' first loads land in the map's first seconds; the panel at rest
        // is what is measured.
        play.Run(10);

        // The top and me buttons are asked to fade out every idle frame; asking when they already are must cost nothing.
        var bytes = FrameAllocations.Measure(play.Host, 120);
        // Counts the non-zero measurements instead of adding up bytes: three out of 120 may
        // allocate, whatever their size.
        Assert.True(bytes.Count(b => b != 0) <= 3, FrameAllocations.Describe(bytes));
    }

    [Fact]
    public void TheRewardTiersOpenFromTheirButtonAndCloseOnATouchOutside()
    {
        using var play = OnTheMap();
        var tiers = Panel._rewardPanel!;
        play.Tap(UILeaderBoardPanel.RewardButtonName);
        Assert.True(tiers.gameObject.activeSelf);
        var rewards = Board.LeaderBoardData!.Rewards;
        // The panel may hold more labels than the season has tiers, so only as many as there are
        // rewards are compared, in order.
        Assert.Equal(rewards.Select(r => r.RewardCoinNum.ToString(System.Globalization.CultureInfo.InvariantCulture)), tiers._rewardNumTMPs.Take(rewards.Count).Select(t => t.text));
        Assert.Single(play.Sent("show_rank_info"));
        // A touch on the title lands inside the tiers and must leave them open; the screen tap
        // after it lands outside and closes them.
        play.Tap(tiers.transform.Find("Title")!.GetComponent<Spotters.Engine.UI.RectTransform>()!);
        Assert.True(tiers.gameObject.activeSelf);
        play.TapScreen(new System.Numerics.Vector2(1500, 500));
        Assert.False(tiers.gameObject.activeSelf);
    }

    /// <summary>
    /// The podium takes ranks 1 to 3, so ten rewarded ranks leave 10 - 3 = 7 list rows and three
    /// leave none. The last column follows from the player's rank being rewarded: rank 2 of 3
    /// counts although the list is empty, while rank 40 of 10 does not.
    /// </summary>
    public static TheoryData<int, int[], string, int, bool> Results => new()
    {
        // player's rank, rewarded ranks (1 to n), result text, list rows from rank 4, own row in the list
        { 7, [10], "Rank 7 Reward 150", 7, true },
        { 2, [10], "Rank 2 Reward 150", 7, true },
        { 40, [10], UILeaderBoardRewardDialog.NoRewardText, 7, false },
        { 2, [3], "Rank 2 Reward 150", 0, true },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void TheSeasonResultShowsThePodiumTheRewardedListAndThePlayersOwnResult(int rank, int[] rewarded, string text, int rows, bool inList)
    {
        using var play = OnTheMap();
        var season = Board.LeaderBoardData!;
        var self = season.SelfLeaderBoardPlayerData!;
        // Brings the player to the wanted rank by scores alone. For rank 7 the player takes the
        // seventh entry's score, and the loop keeps the six entries above at least one point
        // higher. Rank 1 has nobody above to lift, so it needs the extra point itself.
        self.PlayerScore = season.LeaderBoardPlayerDatas[rank - 1].PlayerScore + (rank == 1 ? 1 : 0);
        foreach (var entry in season.LeaderBoardPlayerDatas.Take(rank - 1))
            entry.PlayerScore = Math.Max(entry.PlayerScore, self.PlayerScore + 1);
        Board.RefreshLeaderBoardRank(false, "unlock_level");
        play.RunUntil(() => !Board.IsShowingRankChange, "the move to end", 3);
        // Guards the set-up: if the ranking came out differently, the expectations below would be
        // about another case.
        Assert.Equal(rank, self.Rank);
        // A single tier from rank 1 to the case's last rewarded rank replaces the season's own. It
        // has to be in place, and the ranking done, before the season is settled.
        season.Rewards = [new LeaderBoardReward { RankRangeBegin = 1, RankRangeEnd = rewarded[0], RewardCoinNum = 150 }];
        Board.AccountLeaderBoard();

        var dialog = UIManager.Instance.ShowDialogSync<UILeaderBoardRewardDialog>(DialogID.DialogID_UILeaderBoardRewardDialog)!;
        play.RunFrames(2);
        Assert.Equal(text, dialog.ResultText);
        Assert.Equal([1, 2, 3], dialog.Podium.Select(p => p!.Data!.Rank));
        Assert.Equal(Enumerable.Range(4, rows), dialog.Rows.Select(r => r.Rank));
        Assert.Equal(inList, dialog.SelfInList);
        Assert.StartsWith("<size=160%><sprite=3></size> <voffset=0.1em>", dialog.Podium[0]!.ScoreText, StringComparison.Ordinal);
        Assert.StartsWith("<size=170%><sprite=3></size> <voffset=0.13em>", dialog.Podium[1]!.ScoreText, StringComparison.Ordinal);
        var shown = Assert.Single(play.Sent("show_rank_result"));
        Assert.Equal((rank, self.PlayerScore, self.RewardCoinNum), (shown.final_rank, shown.final_score, shown.coins_nums));

        // Scrolling down brings the me button only when the player won something.
        for (var i = 0; i < 12; i++)
        {
            // The vertical position falls from 1 to 0.45 in steps of 0.05, one frame each, as a
            // downward scroll would report it.
            dialog.OnScrollValueChanged(new System.Numerics.Vector2(0, 1f - (i * 0.05f)));
            play.RunFrames(1);
        }

        Assert.Equal(inList, dialog.IsMeButtonShown);

        play.Dismiss(DialogID.DialogID_UILeaderBoardRewardDialog);
    }

    [Fact]
    public void TheNewSeasonDialogShowsItsTimeAndGoCountsTheVisit()
    {
        using var play = OnTheMap();
        var dialog = UIManager.Instance.ShowDialogSync<UINewLeadboardDialog>(DialogID.DialogID_UINewLeadboardDialog)!;
        // The expected text comes from the panel's own helper, so the dialog and the panel must
        // word the same remaining time alike.
        Assert.Equal(UILeaderBoardPanel.CountdownTextOf(Board.GetLeaderBoardRemainingTime()), dialog.TimeText);
        Assert.Single(play.Sent("show_new_rank"));
        Assert.Equal(1, play.User.UmengEventData.ShowLeaderBoardOpenTimes);
        play.Tap(UINewLeadboardDialog.GoButtonName);
        play.RunUntil(() => dialog.isClosed, "the dialog to close", 2);
        Assert.Equal(1, play.User.UmengEventData.EnterLeaderBoardTimes);
    }
}
