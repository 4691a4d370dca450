using System.Globalization;
using Spotters.Engine;
using Spotters.Engine.Hosting;
using Spotters.Game.Data.Content;
using Spotters.Game.Play.Competition;
using Spotters.Game.Play.Robot;
using Spotters.Game.Play.Scoreboard;
using Spotters.Game.Tests.Record;

namespace Spotters.Game.Tests.Play;

/// <summary>
/// A headless world over the small test content plus a 3-round knockout (level 7) and a championship (level 8), each
/// round one five-point pool picture, and eight opponent identities.
/// </summary>
public sealed class PlayWorld : IDisposable
{
    public const int KnockoutLevel = 7;
    public const int ChampionshipLevel = 8;

    public PlayWorld(int seed = 3)
    {
        Host = new HeadlessHost(seed: seed) { RenderFrames = false };
        var downloads = TestContent.Downloads();
        Record = new RecordWorld(
            shipped => shipped["FacebookUserInfo.csv"] = "user_id,sns_id,user_name\nd\n" + string.Join('\n', Enumerable.Range(1, 8).Select(i => $"{i},sns{i},U{i}")),
            new DownloadedConfigTexts
            {
                LevelInfo = downloads.LevelInfo + "\n7,7,3,1,[2:1003:5:1],[2:1004:5:1],[2:1005:5:1],1\n8,8,3,2,[2:1006:5:1],[2:1007:5:1],[2:1008:5:1],1",
                ImageIdList = downloads.ImageIdList,
                ImageDetails = downloads.ImageDetails,
                LimitChallenge = downloads.LimitChallenge,
                RewardInfo = downloads.RewardInfo,
            });
        TestContent.AddPoolPictures(Record.Data);
        foreach (var id in TenPointPictures)
            Assert.True(Record.Data.AddImageInfoConfig(TenPointRecord(id), id));
        Record.BuildPool();
        Record.Data.Random = Host.World.Random;
    }

    /// <summary>Pictures of ten points 1..10 whose difficulty is 1 for the first two and 2 to 5 for the others.</summary>
    public static IReadOnlyList<int> TenPointPictures { get; } = [2001, 2002, 2003, 2004, 2005];

    public HeadlessHost Host { get; }

    public RecordWorld Record { get; }

    public DataManager Data => Record.Data;

    public ScoreboardService Scoreboard => ScoreboardService.Instance;

    public CompetitionService Competition => CompetitionService.Instance;

    public LevelInfo Level(int id)
    {
        var level = Data.GetLevelInfo(id)!;
        level.EnterLevel(null, false);
        return level;
    }

    /// <summary>Seats a level and fills its board, as the level entry does.</summary>
    public LevelInfo Seat(int levelId, RobotType? kind = null)
    {
        var level = Level(levelId);
        Competition.ForcedRobotType = kind;
        Competition.StartGameLevel(level);
        Scoreboard.ResetLevel(level);
        Scoreboard.InitService(level, level.LevelType == LevelType.Championship ? 1 << level.LevelRoundCount : level.LevelRoundCount + 1);
        return level;
    }

    /// <summary>The points the slot plays, in the order the data manager chose them.</summary>
    public IReadOnlyList<int> Points(LevelRoundImageInfo slot) => Data.GetImageRandomDifferencePointInfos(slot, false);

    private static byte[] TenPointRecord(int id) =>
        TestContent.Record(id, 2, [.. Enumerable.Range(1, 10).Select(p => (p.ToString(CultureInfo.InvariantCulture), $"{p * 10}|{-p}", (p <= 2 ? 1 : 2 + (p % 4)).ToString(CultureInfo.InvariantCulture), "0|1|1|1|0|0|0"))]);

    public void Dispose()
    {
        Record.Dispose();
        Host.Dispose();
    }
}

/// <summary>A clock whose real time the test sets.</summary>
public sealed class TestClock : IClock
{
    public float DeltaTime => 0f;

    public float UnscaledDeltaTime => 0f;

    public double Time => RealtimeSinceStartup;

    public double RealtimeSinceStartup { get; set; }

    public float TimeScale { get; set; } = 1f;

    public long FrameCount => 0;

    public DateTime UtcNow => DateTime.UnixEpoch;

    public DateTime LocalNow => DateTime.UnixEpoch;
}
