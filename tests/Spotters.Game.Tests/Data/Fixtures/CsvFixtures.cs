/*
 * Supplies CSV texts for the table tests and a sink that records what is logged meanwhile. Each
 * text opens with a header row and a description row, so data begins on its third line. Shipped()
 * maps the texts to their asset paths, and a test can spoil that dictionary before handing its
 * lookup to ShippedTables.Load. LogCapture registers itself on construction and has to be
 * disposed, or it would stay registered during later tests.
 */
using Spotters.Game.Data.Assets;

namespace Spotters.Game.Tests.Data.Fixtures;

/// <summary>Small copies of the shipped tables, written from their column lists.</summary>
public static class CsvFixtures
{
    /// <summary>
    /// A '#' separates the bracketed entries of one round, and ':' the four numbers inside a
    /// bracket. Levels 1 and 2 leave rounds 2 and 3 empty while level 3 fills all three, so both
    /// empty and used round cells get read.
    /// </summary>
    public static readonly string GuideLevelInfo = """
        ID,level,chapter,level_type,round1_info,round2_info,round3_info,robot_group
        id,level,chapter,type,round 1,round 2,round 3,robots
        1,1,1,1,[0:10122:5:1]#[0:10123:5:1],,,1
        2,2,1,1,[0:10124:5:1]#[0:10125:6:2]#[0:10126:5:1],,,1
        3,3,1,2,[0:10127:5:1]#[0:10128:5:1],[0:10129:5:1],[0:10130:5:2],2
        """;

    /// <summary>
    /// The second data row leaves the four different_1 cells empty but fills different_2, so a gap
    /// comes before a used group. Coordinates such as 12.5|-40 bring in fractions and negative
    /// numbers.
    /// </summary>
    public static readonly string GuideImageInfo = """
        imageID,image_difficult,image_type,layout,different_1_ID,different_1_coordinate,different_1_difficult,different_1_point,different_2_ID,different_2_coordinate,different_2_difficult,different_2_point
        picture,difficulty,type,layout,id,x|y,difficulty,point,id,x|y,difficulty,point
        10122,1,1,0,1,12.5|-40,2,0|1|1|1|5|0|0,2,-100|80.25,4,15|1.5|0.8|0|3|4|-6
        10123,2,6,1,,,,,2,5|5,1,0|1|1|1|0|0|0
        """;

    public static readonly string ChapterBox = """
        chapter,ID,box_ID,box_star,reward_ID
        chapter,id,box,stars,reward
        1,1,1,5,101
        1,2,2,15,102
        1,3,3,30,103
        2,4,1,5,101
        2,5,2,15,102
        2,6,3,30,103
        """;

    public static readonly string UserLevel = """
        ID,user_level,levelup_exp,reward_ID
        id,level,exp,reward
        1,1,300,201
        2,2,450,202
        3,3,600,203
        """;

    public static readonly string RankRobot = """
        ID,robot_type,active_time,Inactive_time,weight,refresh_Probability
        id,type,active s,inactive s,weight,probability
        1,1,60-300,600-3600,0.5,0.1
        2,2,30-120,300-1800,1.5,0.25
        """;

    public static readonly string RobotName = """
        ID,name
        id,name
        1,Ava
        2,Ben
        3,Chloé
        """;

    /// <summary>
    /// The robot columns stand out of numeric order (3, 1, 7). Data row 1 means 5 for robot3, 2 for
    /// robot1 and 0 for robot7, so a reader going by position instead of header name would mix up
    /// the counts.
    /// </summary>
    public static readonly string RobotGroup = """
        ID,robot_group,robot3,robot1,robot7
        id,group,kind 3,kind 1,kind 7
        1,1,5,2,0
        2,2,1,1,1
        """;

    public static readonly string RankReward = """
        rank_range_begin,rank_range_end,reward_coin_num
        from,to,coins
        1,1,500
        2,10,200
        11,100,50
        """;

    /// <summary>
    /// ID is no unique key here: 2 has two rows. Cells may hold several values split by ':', and
    /// the row for 3 sets two props against a single count.
    /// </summary>
    public static readonly string DailyChallenge = """
        ID,prop_id,num,reward_ID
        day,props,counts,reward
        1,1:2,3:2,301
        2,3,4,302
        2,1,2,303
        3,1:2,3,304
        """;

    /// <summary>
    /// The days jump from 2 to 7, so a row's position can't stand in for its times value.
    /// </summary>
    public static readonly string DailyBonus = """
        times,reward_ID
        day,reward
        1,401
        2,402
        7,407
        """;

    public static readonly string FacebookUserInfo = """
        user_id,sns_id,user_name
        id,social id,name
        1,,Robin
        2,,Sam
        """;

    public static readonly string LimitChallengeReward = """
        ID,round_level,ordinary_reward,storage_reward
        id,level,reward,pot
        1,1,501,601
        2,2,502,602
        """;

    /// <summary>
    /// Builds a new dictionary on each call, so a test may replace or remove entries without
    /// changing what another test loads.
    /// </summary>
    public static Dictionary<string, string> Shipped() => new(StringComparer.Ordinal)
    {
        [GameAssetPathConst.GuideLevelInfoCSVPath] = GuideLevelInfo,
        [GameAssetPathConst.GuideImageInfoCSVPath] = GuideImageInfo,
        [GameAssetPathConst.ChapterBoxCSVPath] = ChapterBox,
        [GameAssetPathConst.UserLevelInfoCSVPath] = UserLevel,
        [GameAssetPathConst.LeaderBoardRobotInfoCSVPath] = RankRobot,
        [GameAssetPathConst.LeaderBoardRobotNameCSVPath] = RobotName,
        [GameAssetPathConst.RobotGroupCSVPath] = RobotGroup,
        [GameAssetPathConst.RankRewardCSVPath] = RankReward,
        [GameAssetPathConst.DailyChallengeCSVPath] = DailyChallenge,
        [GameAssetPathConst.DailyBonusCSVPath] = DailyBonus,
        [GameAssetPathConst.FacebookUserInfoCSVPath] = FacebookUserInfo,
        [GameAssetPathConst.LimitChallengeRewardCSVPath] = LimitChallengeReward,
    };
}

/// <summary>Collects log lines while alive.</summary>
public sealed class LogCapture : Spotters.Engine.ILogSink, IDisposable
{
    /// <summary>
    /// Also serves as the lock object, so a line logged on another thread can't collide with a
    /// read.
    /// </summary>
    private readonly List<string> _lines = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the setting from before
    /// the sink was added, and Dispose puts that value back.
    /// </summary>
    private readonly bool _wasEnabled = Spotters.Engine.Log.Enabled;

    public LogCapture()
    {
        Spotters.Engine.Log.AddSink(this);
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            // Hands out a copy made under the lock, so a caller can enumerate it while Write goes
            // on adding.
            lock (_lines)
                return [.. _lines];
        }
    }

    public void Write(Spotters.Engine.LogLevel level, string message)
    {
        lock (_lines)
            _lines.Add(message);
    }

    public void Dispose()
    {
        Spotters.Engine.Log.RemoveSink(this);
        Spotters.Engine.Log.Enabled = _wasEnabled;
    }
}
