using Spotters.Engine;
using Spotters.Game.Data.Content;
using Spotters.Game.Play;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.Robot;
using Spotters.Game.Play.Scoreboard;
using Spotters.Game.Services;
using Spotters.Game.UI.Dialogs;
using Spotters.PlayTests.Harness;

namespace Spotters.PlayTests.Level;

/// <summary>A player's moves in a level, as taps on the difference points of the generated content.</summary>
internal sealed class LevelScript
{
    private readonly PlayTest _play;

    public LevelScript(PlayTest play)
    {
        _play = play;
        Subscribe();
    }

    public List<LevelLastRoundCallbackData> Results { get; } = [];

    public List<bool> TimedEnds { get; } = [];

    public GameService Game => _play.Game;

    public ScoreboardService Scoreboard => ScoreboardService.Instance;

    public CompetitionService Competition => CompetitionService.Instance;

    public PlayerScoreboardInfo Player => Scoreboard.GetPlayerScoreboardInfo(CharacterData.SelfPlayerId)!;

    /// <summary>A level of the server's content by type and rounds, small enough for the few pictures the server has.</summary>
    public static LevelInfo FindLevel(LevelType type, int rounds) =>
        DataManager.Instance.LevelInfos.Values.First(l => l.LevelType == type && l.LevelRoundCount == rounds && l.LevelImageAmount <= SharedContent.Pictures);

    /// <summary>
    /// Fixes the level's slots on the server's pictures, in turn: the few pictures the test server carries cannot
    /// match every difficulty a level asks for, and a slot left without a picture would never load.
    /// </summary>
    public static void UseServerPictures(LevelInfo level)
    {
        var pool = DataManager.Instance.AllImageIdList;
        var k = 0;
        foreach (var slot in level.LevelRoundInfos.SelectMany(r => r.LevelRoundImageInfos))
            slot.ConfiguredImageId = pool[k++ % pool.Count];
    }

    /// <summary>Starts up as a returning player on the map: the guided level that start-up entered is left again.</summary>
    public LevelScript OnTheMap()
    {
        _play.StartUp();

        // A machine too busy to answer within the configuration wait starts on the shipped copies; the server's
        // levels and pictures need its lists, so such a start is tried again.
        for (var tries = 1; Game.StartedOnFallback && tries < 3; tries++)
        {
            LeaveGuidedLevel();
            _play.Quit().StartUp();
            Subscribe();
        }

        Assert.False(Game.StartedOnFallback, "start-up never had the content server's lists");
        LeaveGuidedLevel();
        DialogID[] levelScreens = [DialogID.DialogID_UIFinalEliminationLevelLoadingDialog, DialogID.DialogID_UIChampionshipLevelLoadingDialog, DialogID.DialgoID_UIPlayScreenDialog];
        foreach (var id in levelScreens)
            UIManager.Instance.CloseDialog(id);
        _play.RunUntil(() => levelScreens.All(id => UIManager.Instance.GetDialog(id) is null), "the guided level's screens to close", 5);
        _play.User.GuideData.IsGuideUser = false;
        _play.User.Coins = 100;
        return this;
    }

    private void LeaveGuidedLevel()
    {
        if (Game.CurLevelInfo is not null)
            Game.CancelEnterGame(GameConstant.FROM_QUICK_PLAY);
    }

    private void Subscribe()
    {
        _play.Game.onLevelLastRoundFinished += (data, continuation) => Results.Add(data);
        _play.Game.onTimedChallengeLevelEnd += TimedEnds.Add;
    }

    /// <summary>Makes <paramref name="levelId"/> the player's current level: every level before it passed, every chapter before it opened.</summary>
    public LevelScript ReachLevel(int levelId)
    {
        var user = _play.User;
        for (var l = 1; l < levelId; l++)
            user.PassLevel(l);
        var chapter = DataManager.Instance.GetLevelInfo(levelId)!.Chapter;
        for (var c = 1; c < chapter; c++)
        {
            var chest = user.ChapterData.GetChapterChestData(c);
            for (var i = 0; i < Spotters.Game.Data.Store.ChapterChestData.ChestCount; i++)
                chest.OpenChest(i);
        }

        Assert.Equal(levelId, user.CurLevelId);
        return this;
    }

    /// <summary>Unlocks today's timed challenge and enters its first level.</summary>
    public LevelInfo StartTodaysTimedLevel()
    {
        var user = _play.User;
        user.FeatureSwitcher.IsTimedChallengeUnlocked = true;
        user.TimedChallengeData.InitToday();
        var timed = user.TimedChallengeData.TimedChallengeInfo!.LevelInfos![0];
        Game.StartTimedChallenge(timed.LevelID);
        return timed;
    }

    public LevelScript Enter(int levelId, RobotType? kind = null)
    {
        UseServerPictures(DataManager.Instance.GetLevelInfo(levelId)!);
        Competition.ForcedRobotType = kind;
        Game.StartGame(levelId, GameConstant.WAY_PLAY_DIRECT, GameConstant.FROM_LEVEL_BUTTON, checkCanEnter: false);
        Assert.Equal(levelId, Game.CurLevelId);
        return this;
    }

    public LevelScript WaitPicture(double maxSeconds = 60)
    {
        _play.RunUntil(() => Game.IsCurImageAssetReady && Game.PlayerCurImageComplementaryList is { IsEmptyListA: false }, "the picture to be set up", maxSeconds);
        return this;
    }

    /// <summary>Taps every unfound difference of the current picture, in list order.</summary>
    public LevelScript ClearPicture()
    {
        var image = Game.CurLevelRoundImageInfo!.ImageId;
        foreach (var id in Game.PlayerCurImageComplementaryList!.ListA.ToList())
            Game.PlayerFindDifference(image, id, true);
        return this;
    }

    /// <summary>Clears every picture of the current round as it arrives.</summary>
    public LevelScript ClearRound()
    {
        var round = Game.LevelRoundIndex;
        var pictures = Game.CurLevelRoundInfo!.LevelRoundImageInfos.Count;
        for (var i = 0; i < pictures && Game.LevelRoundIndex == round && Results.Count == 0; i++)
        {
            WaitPicture();
            ClearPicture();
        }

        // The play screen hands the round's end over once its picture transition has run.
        _play.RunUntil(() => UIManager.Instance.GetDialog(DialogID.DialgoID_UIPlayScreenDialog) is not Spotters.Game.Play.PlayScreen.UIPlayScreenDialog { CutScenePanel.IsClosingPicture: true }, "the picture transition to end", 10);
        return this;
    }

    /// <summary>Plays the round scoreboard's part: the next round starts.</summary>
    public LevelScript NextRound()
    {
        Assert.NotNull(UIManager.Instance.GetDialog(DialogID.DialogID_UILevelRoundScoreboardDialog));
        UIManager.Instance.CloseDialog(DialogID.DialogID_UILevelRoundScoreboardDialog);
        Game.BeginNextLevelRound();
        return this;
    }

    public LevelScript RunUntilLevelEnd(double maxSeconds = 400)
    {
        _play.RunUntil(() => Results.Count > 0, "the level to end", maxSeconds);
        return this;
    }

    /// <summary>The real play screen, while one is open.</summary>
    public static Spotters.Game.Play.PlayScreen.UIPlayScreenDialog? PlayScreen =>
        UIManager.Instance.GetDialog(DialogID.DialgoID_UIPlayScreenDialog) as Spotters.Game.Play.PlayScreen.UIPlayScreenDialog;

    private static Spotters.Game.Play.LevelResult.UILevelScoreboardDialog? LevelBoard =>
        UIManager.Instance.GetDialog(DialogID.DialogID_UILevelScoreboardDialog) as Spotters.Game.Play.LevelResult.UILevelScoreboardDialog;

    /// <summary>A dialog on top, not yet closing, that waits for the player: a stand-in, a test's own, or a reward to claim.</summary>
    private static DialogBase? StandInOnTop =>
        UIManager.Instance.GetTopDialog() is { isClosed: false } top
        && top is PlaceholderDialog or IScriptedDialog or Spotters.Game.Meta.Reward.UIRewardDialog or Spotters.Game.Meta.RewardBox.UIVrelBoxDialog
            or Spotters.Game.Meta.PassAllLevel.UIPassAllLevelDialog or Spotters.Game.Meta.TimedChallenge.UINewTimedChallengeDialog
            or Spotters.Game.Meta.LeaderBoard.Season.UILeaderBoardRewardDialog or Spotters.Game.Meta.LeaderBoard.Season.UINewLeadboardDialog ? top : null;

    /// <summary>Runs until <paramref name="condition"/> holds, answering every such dialog that comes on top meanwhile
    /// as a player would; answers the dialogs closed, in order.</summary>
    public List<DialogID> RunUntilDismissing(Func<bool> condition, string what, double maxSeconds = 60)
    {
        var dismissed = new List<DialogID>();
        var seen = new HashSet<DialogBase>();
        while (true)
        {
            _play.RunUntil(() => condition() || WaitingOnTop is not null, what, maxSeconds);
            if (condition())
                return dismissed;
            var top = WaitingOnTop!;
            if (seen.Add(top))
                dismissed.Add(top.DialogId);

            // A tap that another dialog's opening takes is tried again once the stand-in is back on top.
            if (top is PlaceholderDialog { _tapArea: { } area })
                _play.Tap((Spotters.Engine.UI.RectTransform)area.transform);
            else if (top is not IScriptedDialog)
                _play.Dismiss(top.DialogId);
            else
            {
                top.Close();
                _play.RunFrames(1);
            }
        }
    }

    /// <summary>A stand-in, or one of the daily screens, waiting on top.</summary>
    private static DialogBase? WaitingOnTop =>
        StandInOnTop ?? (UIManager.Instance.GetTopDialog() is { isClosed: false } daily
            && daily is Spotters.Game.Meta.DailyBonus.UIDailyBonusDialog or Spotters.Game.Meta.DailyChallenge.UIDailyChallengeDialog ? daily : null);

    /// <summary>Waits for the real play screen to show the level's first picture, then wins every round, each
    /// round's results counting into the next.</summary>
    public LevelScript PlayLevelOnScreen()
    {
        RunUntilDismissing(() => PlayScreen is { IsImageShown: true }, "the play screen's first picture");
        while (true)
        {
            var round = Game.LevelRoundIndex;
            ClearRound();
            if (Results.Count > 0)
                return this;
            _play.RunUntil(() => Game.LevelRoundIndex > round, "the next round", 10);
        }
    }

    /// <summary>Waits until the level results take taps, then taps Continue (or Retry) or the close button.</summary>
    public Spotters.Game.Play.LevelResult.UILevelScoreboardDialog TapResults(bool tapContinue)
    {
        RunUntilDismissing(() => LevelBoard is { ButtonsEnabled: true }, "the level results' buttons");
        var board = LevelBoard!;
        _play.Tap((tapContinue ? board._continueButton : board._closeButton)!.rectTransform);
        return board;
    }

    /// <summary>
    /// Plays the level's end as a player does: the level results answered (unless <paramref name="alreadyTapped"/>),
    /// then every stand-in dialog the sequence opens closed, until the play screen has closed. Answers those dialogs
    /// and the states of the sequence seen on the way.
    /// </summary>
    public LevelEndRun FinishLevelEnd(bool tapContinue = true, bool alreadyTapped = false)
    {
        var screen = PlayScreen ?? throw new InvalidOperationException("no play screen plays the level's end");
        var states = new SortedSet<int>();
        bool Seen(bool value)
        {
            states.Add(screen.LevelAccountState);
            return value;
        }

        if (!alreadyTapped)
        {
            RunUntilDismissing(() => Seen(LevelBoard is { ButtonsEnabled: true }), "the level results' buttons");
            TapResults(tapContinue);
        }

        var dismissed = RunUntilDismissing(() => Seen(screen.isClosed), "the level's end to finish");
        return new LevelEndRun(dismissed, states);
    }

    /// <summary>Puts an opponent on a clock of its own: frozen (never due) or racing (a thousand seconds a second).</summary>
    public void Freeze(RobotBase robot) => robot.Clock = new FuncClock(() => 0);

    public void Race(RobotBase robot)
    {
        var world = _play.World;
        robot.Clock = new FuncClock(() => world.Time.RealtimeSinceStartup * 1000);
    }
}

/// <summary>What a played level end showed: the stand-in dialogs closed on the way, and the sequence's states seen.</summary>
internal sealed record LevelEndRun(List<DialogID> Dismissed, SortedSet<int> States);

/// <summary>A real-time clock read through a function.</summary>
internal sealed class FuncClock(Func<double> realtime) : IClock
{
    public float DeltaTime => 0;

    public float UnscaledDeltaTime => 0;

    public double Time => realtime();

    public double RealtimeSinceStartup => realtime();

    public float TimeScale { get; set; } = 1;

    public long FrameCount => 0;

    public DateTime UtcNow => DateTime.UnixEpoch;

    public DateTime LocalNow => DateTime.UnixEpoch;
}

/// <summary>A play screen that keeps the picture transition's continuation until the test lets it run.</summary>
internal sealed class HeldPlayScreen : DialogBase, IPlayScreen
{
    public Action? Held { get; private set; }

    public List<string> Calls { get; } = [];

    public bool IsLoading { get; set; }

    /// <summary>Like the real screen's level-end sequence, it keeps the level's end to itself.</summary>
    public bool PlaysLevelEnd => true;

    public static HeldPlayScreen Open()
    {
        var manager = UIManager.Instance;
        var parent = new GameObject("HeldPlayScreenTemplates");
        parent.SetActive(false);
        var template = DialogTemplate.Create<HeldPlayScreen>(parent.transform, DialogID.DialgoID_UIPlayScreenDialog);
        manager.UseTemplate(DialogID.DialgoID_UIPlayScreenDialog, template.gameObject);
        return manager.ShowDialogSync<HeldPlayScreen>(DialogID.DialgoID_UIPlayScreenDialog)!;
    }

    public float OnPlayerFindDifference(int imageId, int differenceId, int addScore, bool clickOriginDifferenceItem, int propId)
    {
        Calls.Add($"find {differenceId} +{addScore}");
        return 0.5f;
    }

    public void OnPlayerCompleteImage(LevelRoundImageInfo levelRoundImageInfo, int levelId, int roundIndex) => Calls.Add($"complete {levelRoundImageInfo.ImageId}");

    public void PlayFinishImageAnim(float animTime, Action continuation) => Held = continuation;

    public void PlayLoadingImageAnim() => Calls.Add("loading");

    public void ChangeImageRefreshDialog() => Calls.Add("next picture");

    public void ChangeRoundRefreshDialog() => Calls.Add("next round");

    /// <summary>The transition ends.</summary>
    public void Release()
    {
        var held = Held;
        Held = null;
        held?.Invoke();
    }
}
