/*
 * Keeps one player's list of finds in a level together with a count of the successful ones;
 * ScoreboardService makes new logs whenever it fills the board and appends to them through Add.
 */
namespace Spotters.Game.Play.Scoreboard;

/// <summary>One logged find of a character.</summary>
public readonly record struct PointOperatingRecordInfo(int LevelId, int LevelRoundIndex, int LevelImageId, int DifferencePointId, bool FindSuccessful);

/// <summary>The operation log of one player id.</summary>
public sealed class PlayerPointOperatingRecordInfo(int playerId)
{
    private readonly List<PointOperatingRecordInfo> _records = new(128);
    private readonly int _playerId = playerId;
    private int _totalDifferencePointNum;

    public int PlayerId => _playerId;

    public int TotalDifferencePointNum => _totalDifferencePointNum;

    public IReadOnlyList<PointOperatingRecordInfo> Records => _records;

    public void Add(PointOperatingRecordInfo record)
    {
        _records.Add(record);
        // Failed operations stay in the list but not in the count, so the count can be below
        // Records.Count.
        if (record.FindSuccessful)
            _totalDifferencePointNum++;
    }
}
