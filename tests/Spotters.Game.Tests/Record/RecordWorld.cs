/*
 * Builds the controlled environment that the player record's tests run in. RecordWorld points the
 * process-wide clock, hooks, data manager and current record at its own objects, loads the small
 * tables of TestContent, and undoes this at dispose. Tests then move time through
 * ManualRecordClock and read outward calls back from RecordingHooks. Because the state is static,
 * worlds must not run in parallel, and a nested one must be disposed before the world around it.
 */
using System.Globalization;
using System.Text;
using Spotters.Engine;
using Spotters.Game.Data.Content;
using Spotters.Game.Data.Store;
using Spotters.Game.Helper.Time;

namespace Spotters.Game.Tests.Record;

/// <summary>A settable game clock; device UTC follows the game's UTC.</summary>
public sealed class ManualRecordClock : IRecordClock, IDeviceClock
{
    /// <summary>
    /// Local time starts one hour ahead of Utc, so code that confuses the two gets a different
    /// stamp. Setting one property leaves the other where it was; Advance keeps the gap.
    /// </summary>
    public DateTime Local { get; set; } = new(2026, 3, 5, 10, 0, 0);

    public DateTime Utc { get; set; } = new(2026, 3, 5, 9, 0, 0, DateTimeKind.Utc);

    public long CurrentLocalMilliSeconds => TimeUtils.GetTimestamp(Local);

    public long CurrentUTCMilliSeconds => TimeUtils.GetTimestamp(Utc);

    public DateTime UtcNow => Utc;

    public DateTime LocalNow => Local;

    public static long Stamp(int year, int month, int day, int hour = 12) =>
        TimeUtils.GetTimestamp(new DateTime(year, month, day, hour, 0, 0));

    public void Advance(TimeSpan by)
    {
        Local += by;
        Utc += by;
    }
}

/// <summary>Records the outward calls of the player record.</summary>
public sealed class RecordingHooks : IUserDataHooks
{
    /// <summary>
    /// Offsets count up from 100, so successive calls return 100, 101 and so on, and a test can
    /// tell which call a stored offset came from.
    /// </summary>
    private int _nextOffset = 100;

    public List<string> Calls { get; } = [];

    public void GetCoins(string reason, int amount) => Calls.Add($"get_coins {reason} {amount}");

    public void UseCoins(string reason, int amount, int cdMinutes) => Calls.Add($"use_coins {reason} {amount} {cdMinutes}");

    public void ImproveCharacter(int playerLevel, int rewardCoins) => Calls.Add($"improve_character {playerLevel} {rewardCoins}");

    public void PlayerLevelUp(int playerLevel) => Calls.Add($"player_level_up {playerLevel}");

    public void FailDailytask(DailyChallengeDayData day, int failTimes) => Calls.Add($"fail_dailytask {day.DailyDayId} {failTimes}");

    public int AddCoinOffset(int amount)
    {
        Calls.Add($"offset {amount}");
        return _nextOffset++;
    }
}

/// <summary>
/// The process-wide pieces the records reach (data manager, clock, hooks, the game's record) set to a small known
/// content, and put back at dispose. Use inside <see cref="Data.Fixtures.DataStoreCollection"/>.
/// </summary>
public sealed class RecordWorld : IDisposable
{
    private readonly IDeviceClock _previousDevice;

    /// <summary>
    /// Pass editShipped to change the shipped tables before they are read; edits made after
    /// construction come too late for the loading done here. A null downloads argument selects the
    /// standard downloaded tables.
    /// </summary>
    public RecordWorld(Action<Dictionary<string, string>>? editShipped = null, DownloadedConfigTexts? downloads = null)
    {
        _previousDevice = TimeUtils.DeviceClock;
        // Clock and Hooks already exist here because property initializers run before the
        // constructor body. They are installed before the content is loaded, so that nothing in
        // the loading meets the real clock.
        TimeUtils.DeviceClock = Clock;
        RecordClock.Source = Clock;
        UserDataHooks.Current = Hooks;
        var shipped = TestContent.Shipped();
        editShipped?.Invoke(shipped);
        Data = DataManager.Instance;
        // The data manager is a process-wide instance, so whatever an earlier test loaded has to
        // go before this content is initialized.
        Data.Clear();
        Data.Random = new SeededRandom(7);
        Data.PriorityImageSource = _ => null;
        // Tables are looked up by bare file name, whatever folder the manager asks for, and a name
        // missing from the dictionary yields null.
        Data.Initialize(downloads ?? TestContent.Downloads(), path => shipped.GetValueOrDefault(Path.GetFileName(path)));
        User = new UserData { CurLevelId = 1, PlayerLevel = 1 };
        UserDataAccess.Current = User;
    }

    public ManualRecordClock Clock { get; } = new();

    public RecordingHooks Hooks { get; } = new();

    public DataManager Data { get; }

    public UserData User { get; }

    /// <summary>Builds the pool from the picture list and the record's used pictures, as start-up does.</summary>
    public void BuildPool()
    {
        // The constructor does not build the pool, so a test that needs used pictures fills
        // FinishImageIdList first and then calls this. The full list is resolved before the
        // unfinished one.
        Data.ResolverAllImageIdList();
        Data.ResolverNotFinishedImageIdList(User.FinishImageIdList);
    }

    public void Dispose()
    {
        // Just the device clock returns to its earlier value; the hooks and the current record
        // become null. After a nested world is disposed, the outer one therefore no longer has its
        // hooks or record installed.
        TimeUtils.DeviceClock = _previousDevice;
        RecordClock.Reset();
        UserDataHooks.Current = null!;
        UserDataAccess.Current = null;
        Data.Clear();
    }
}

/// <summary>A small content: chapters of 3 levels, player levels of 100, 200, 300 experience, coins for every reward.</summary>
public static class TestContent
{
    public const int EasyPictures = 2;
    public const int MiddlePictures = 6;
    public const int HardPictures = 3;

    private static readonly CultureInfo Ic = CultureInfo.InvariantCulture;

    /// <summary>
    /// These tables hold level 1 alone; levels 2 to 6 come from Downloads. A reward id used in a
    /// table here also needs an entry in RewardIds, or it will have no row in RewardInfo.csv.
    /// </summary>
    public static Dictionary<string, string> Shipped() => new(StringComparer.Ordinal)
    {
        ["GuideLevelInfo.csv"] = Table("ID,level,chapter,level_type,round1_info,round2_info,round3_info,robot_group", "1,1,1,1,[0:101:5:1]#[0:102:4:2],,,1"),
        ["GuideImageInfo.csv"] = GuidePictures(),
        ["UserLevel.csv"] = Table("ID,user_level,levelup_exp,reward_ID", "1,1,100,201", "2,2,200,202", "3,3,300,203", "4,4,400,204"),
        ["ChapterBox.csv"] = Table("chapter,ID,box_ID,box_star,reward_ID", "1,1,1,2,211", "1,2,2,5,212", "1,3,3,9,213", "2,4,1,2,211", "2,5,2,5,212", "2,6,3,9,213"),
        ["Daily_Challenge.csv"] = Table("ID,prop_id,num,reward_ID", [.. Enumerable.Range(1, 7).Select(d => Row($"{d},1:2,3:4,{300 + d}"))]),
        ["Daily_Bonus.csv"] = Table("times,reward_ID", [.. Enumerable.Range(1, 7).Select(d => Row($"{d},{400 + d}"))]),
        ["Limit_Challenge_Reward.csv"] = Table("ID,round_level,ordinary_reward,storage_reward", "1,1,501,601", "2,2,502,602"),
        ["RankRobot.csv"] = Table("ID,robot_type,active_time,Inactive_time,weight,refresh_Probability", "1,1,10-20,30-40,1,0.5", "2,2,10-20,30-40,3,0.5"),
        ["RobotName.csv"] = Table("ID,name", "1,Ann", "2,Bo", "3,Cy"),
        ["FacebookUserInfo.csv"] = Table("user_id,sns_id,user_name", "1,,U1", "2,,U2", "3,,U3", "4,,U4"),
        ["RobotGroup.csv"] = Table("ID,robot_group,robot1,robot2", "1,1,0,5"),
        ["rank_reward.csv"] = Table("rank_range_begin,rank_range_end,reward_coin_num", "1,1,500", "2,10,100"),
        ["RewardInfo.csv"] = RewardTable(RewardIds()),
    };

    /// <summary>A reward table paying each id its last two digits in coins.</summary>
    public static string RewardTable(IEnumerable<int> ids) =>
        Table("ID,reward_ID,reward_info", [.. ids.Select((id, i) => Row($"{i + 1},{id},1:1:{id % 100}"))]);

    /// <summary>Levels 2 to 6 (chapters 1 and 2), two timed challenges, the pool 1001.. of easy, middle and hard pictures.</summary>
    public static DownloadedConfigTexts Downloads() => new()
    {
        LevelInfo = Table(
            "ID,level,chapter,level_type,round1_info,round2_info,round3_info,robot_group",
            "2,2,1,1,[2:0:5:3],,,1",
            "3,3,1,1,[1:0:5:1]#[3:0:5:5],,,1",
            "4,4,2,1,[2:0:5:2],[2:0:5:4],,1",
            "5,5,2,1,[1:0:5:1]#[1:0:5:1]#[1:0:5:1]#[1:0:5:1],,,1",
            "6,6,2,1,[3:0:5:3]#[3:0:5:3]#[3:0:5:3]#[3:0:5:3],,,1"),
        ImageIdList = string.Join('\n', PoolIds()),
        ImageDetails = Table("imageID,image_difficult", [.. PoolIds().Select(id => Row($"{id},{DifficultyOf(id)}"))]),
        LimitChallenge = Table("ID,level1_info,level2_info", "1,[2:0:5:3],[2:0:5:2]", "2,[2:0:5:3],[3:0:5:1]"),
        RewardInfo = RewardTable(RewardIds()),
    };

    /// <summary>
    /// The three counts add up to 11, giving ids 1001 to 1011.
    /// </summary>
    public static IEnumerable<int> PoolIds() => Enumerable.Range(1001, EasyPictures + MiddlePictures + HardPictures);

    /// <summary>
    /// Difficulty follows the position in the pool: 1001 and 1002 are 1, 1003 to 1008 are 2, and
    /// 1009 to 1011 are 3.
    /// </summary>
    public static int DifficultyOf(int poolId) => poolId - 1001 < EasyPictures ? 1 : poolId - 1001 < EasyPictures + MiddlePictures ? 2 : 3;

    /// <summary>A picture of the given point difficulties with ids 1..n.</summary>
    public static ImageInfo Picture(int id, params int[] difficulties)
    {
        var picture = new ImageInfo { ImageID = id, ImageDifficult = 2 };
        for (var i = 0; i < difficulties.Length; i++)
            picture.PointInfos![i + 1] = new ImageDifferencePointInfo { ID = i + 1, Diffcult = difficulties[i] };
        return picture;
    }

    /// <summary>The deciphered picture-info record of a picture, as the content server's files carry it.</summary>
    public static byte[] Record(int id, int difficulty, IReadOnlyList<(string Id, string Coordinate, string Difficult, string Point)> slots, int layout = 1)
    {
        using var stream = new MemoryStream();
        // Closing the writer in its own block flushes it before the bytes are taken, and leaveOpen
        // keeps the stream usable afterwards.
        using (var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(id);
            w.Write(difficulty);
            w.Write(3);
            // The slot count is fixed, so missing points are written as four empty strings; with
            // fewer slots the layout number would sit at the wrong offset. Entries beyond the slot
            // count are dropped.
            for (var i = 0; i < DataManager.ImageInfoRecordSlots; i++)
            {
                var s = i < slots.Count ? slots[i] : (string.Empty, string.Empty, string.Empty, string.Empty);
                w.Write(s.Item1);
                w.Write(s.Item2);
                w.Write(s.Item3);
                w.Write(s.Item4);
            }

            w.Write(layout);
        }

        return stream.ToArray();
    }

    /// <summary>A record of five points of difficulties 1..5.</summary>
    public static byte[] PoolRecord(int id) =>
        Record(id, DifficultyOf(id), [.. Enumerable.Range(1, 5).Select(p => (p.ToString(Ic), $"{p * 10}|{-p}", p.ToString(Ic), "0|1|1|1|0|0|0"))]);

    /// <summary>Every pool picture's info, as the downloads would add them.</summary>
    public static void AddPoolPictures(DataManager data)
    {
        // The assertion stops a test at once when a picture is refused, instead of letting it go
        // on with a thinner pool.
        foreach (var id in PoolIds())
            Assert.True(data.AddImageInfoConfig(PoolRecord(id), id));
    }

    public static IEnumerable<int> RewardIds() =>
        new[] { 201, 202, 203, 204, 211, 212, 213, 401, 402, 403, 404, 405, 406, 407, 501, 502, 601, 602, 9999 }
            .Concat(Enumerable.Range(301, 7));

    private static string GuidePictures()
    {
        // The header has four fields for each of five points. Picture 102 has four points, so its
        // fifth group is four bare commas, which keeps the row as wide as the header.
        var head = "imageID,image_difficult,image_type,layout" + string.Concat(Enumerable.Range(1, 5).Select(p => $",different_{p}_ID,different_{p}_coordinate,different_{p}_difficult,different_{p}_point"));
        string Picture(int id, int points) =>
            $"{id},1,1,0" + string.Concat(Enumerable.Range(1, 5).Select(p => p <= points ? $",{p},{p}|{p},{p},0|1|1|0|0|0|0" : ",,,,"));
        return Table(head, Picture(101, 5), Picture(102, 4));
    }

    /// <summary>
    /// Taking a FormattableString lets the numbers be formatted with the invariant culture,
    /// whatever the machine's settings.
    /// </summary>
    private static string Row(FormattableString row) => row.ToString(Ic);

    /// <summary>
    /// The second line stands where the game's tables carry a description row; data starts on the
    /// third.
    /// </summary>
    private static string Table(string header, params string[] rows) =>
        header + "\n" + "description\n" + string.Join('\n', rows);
}
