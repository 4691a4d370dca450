/*
 * Loads the tables bundled with the game and keeps each parsed result in its own property. Loading
 * runs through one path: a text source is asked for each table by path, the text is parsed as CSV,
 * and a reader turns the rows into typed records. A table that is missing or malformed ends up as
 * null and its path is recorded, so callers must check a property for null before using it. The
 * text source is passed in as a function, which lets the same loading run on the asset manager or
 * on any other supplier of text.
 */
using Spotters.Engine;
using Spotters.Game.Data.Assets;

namespace Spotters.Game.Data.Content;

/// <summary>
/// The twelve tables that ship with the game, each read on its own: a table that cannot be read is logged with its
/// line and left absent (null), and the others load as usual.
/// </summary>
public sealed class ShippedTables
{
    /// <summary>
    /// Filled by Read in load order, one path per table that was missing or malformed; empty after
    /// a full success.
    /// </summary>
    private readonly List<string> _failed = [];

    public List<LevelInfo>? GuideLevels { get; private set; }

    public Dictionary<int, ImageInfo>? GuideImages { get; private set; }

    public Dictionary<int, ChapterBoxs>? ChapterBoxes { get; private set; }

    public Dictionary<int, UserLevelInfo>? UserLevels { get; private set; }

    public Dictionary<int, LeaderBoardRobotInfo>? RankRobots { get; private set; }

    public Dictionary<int, string>? RobotNames { get; private set; }

    public Dictionary<int, RobotGroup>? RobotGroups { get; private set; }

    public LeaderBoardReward[]? RankRewards { get; private set; }

    public Dictionary<int, DailyChallenge>? DailyChallenges { get; private set; }

    public Dictionary<int, DailyBonus>? DailyBonuses { get; private set; }

    public Dictionary<int, LeaderBoardUserInfo>? LeaderBoardUsers { get; private set; }

    public Dictionary<int, TimedChallengeReward>? TimedChallengeRewards { get; private set; }

    /// <summary>Paths of the tables that could not be read.</summary>
    public IReadOnlyList<string> FailedTables => _failed;

    /// <summary>Reads every table through the asset manager.</summary>
    public static ShippedTables LoadFromAssets(Func<int, bool>? isImageFinished = null) =>
        Load(path => AssetManager.Instance.Load<TextAsset>(path).GetAsset<TextAsset>()?.text, isImageFinished);

    /// <summary>Reads every table from <paramref name="readText"/> (null for a missing table).</summary>
    public static ShippedTables Load(Func<string, string?> readText, Func<int, bool>? isImageFinished = null)
    {
        // Checked up front because every read below calls it. The other argument may be null and
        // goes only to the level reader, which is the one table here that takes the
        // finished-picture check.
        ArgumentNullException.ThrowIfNull(readText);
        var t = new ShippedTables();
        t.GuideLevels = t.Read(readText, GameAssetPathConst.GuideLevelInfoCSVPath, c => ContentTableReaders.ReadLevelInfos(c, isImageFinished));
        t.GuideImages = t.Read(readText, GameAssetPathConst.GuideImageInfoCSVPath, ContentTableReaders.ReadImageInfos);
        t.ChapterBoxes = t.Read(readText, GameAssetPathConst.ChapterBoxCSVPath, ContentTableReaders.ReadChapterBoxes);
        t.UserLevels = t.Read(readText, GameAssetPathConst.UserLevelInfoCSVPath, ContentTableReaders.ReadUserLevels);
        t.RankRobots = t.Read(readText, GameAssetPathConst.LeaderBoardRobotInfoCSVPath, ContentTableReaders.ReadRankRobots);
        t.RobotNames = t.Read(readText, GameAssetPathConst.LeaderBoardRobotNameCSVPath, ContentTableReaders.ReadRobotNames);
        t.RobotGroups = t.Read(readText, GameAssetPathConst.RobotGroupCSVPath, ContentTableReaders.ReadRobotGroups);
        t.RankRewards = t.Read(readText, GameAssetPathConst.RankRewardCSVPath, ContentTableReaders.ReadRankRewards);
        t.DailyChallenges = t.Read(readText, GameAssetPathConst.DailyChallengeCSVPath, ContentTableReaders.ReadDailyChallenges);
        t.DailyBonuses = t.Read(readText, GameAssetPathConst.DailyBonusCSVPath, ContentTableReaders.ReadDailyBonuses);
        t.LeaderBoardUsers = t.Read(readText, GameAssetPathConst.FacebookUserInfoCSVPath, ContentTableReaders.ReadLeaderBoardUsers);
        t.TimedChallengeRewards = t.Read(readText, GameAssetPathConst.LimitChallengeRewardCSVPath, ContentTableReaders.ReadTimedChallengeRewards);
        return t;
    }

    /// <summary>
    /// Fetches, parses and converts one table, returning null on a missing text or a
    /// CsvFormatException. The class constraint lets null stand for an absent table.
    /// </summary>
    private T? Read<T>(Func<string, string?> readText, string path, Func<CSVTable, T> read)
        where T : class
    {
        var text = readText(path);
        // Only null counts as missing; an empty string still goes to the parser.
        if (text is null)
        {
            Log.Error($"[DataManager] table {path} is missing; skipped");
            _failed.Add(path);
            return null;
        }

        // The fetch above stays outside this block, and only CsvFormatException is caught, so an
        // exception of another type, from the supplier or a reader, leaves Load and no tables are
        // returned.
        try
        {
            return read(CSVLoader.Parse(text, Path.GetFileName(path)));
        }
        catch (CsvFormatException e)
        {
            Log.Error($"[DataManager] table skipped: {e.Message}");
            _failed.Add(path);
            return null;
        }
    }
}
