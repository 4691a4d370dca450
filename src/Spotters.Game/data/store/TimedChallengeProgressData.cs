/*
 * Stores how far the player is in the day's timed challenge: the passed levels, the next level and
 * the coins gathered. TimedChallengeData drives it, adding levels and coins during play and
 * calling Clear when a new day begins.
 */
namespace Spotters.Game.Data.Store;

/// <summary>The progress of today's timed challenge.</summary>
public sealed class TimedChallengeProgressData : GsonObject, IGsonRecord<TimedChallengeProgressData>
{
    private static readonly GsonSchema<TimedChallengeProgressData> s_schema = new GsonSchema<TimedChallengeProgressData>()
        .Int(nameof(PiggyRankCoinNum), r => r.PiggyRankCoinNum, (r, v) => r.PiggyRankCoinNum = v)
        .Add(nameof(PassedLevelIds), GsonCodecs.List(GsonCodecs.Int), r => r.PassedLevelIds, (r, v) => r.PassedLevelIds = v)
        .Int(nameof(CurLevelId), r => r.CurLevelId, (r, v) => r.CurLevelId = v)
        .Bool(nameof(HasEnterMap), r => r.HasEnterMap, (r, v) => r.HasEnterMap = v);

    public TimedChallengeProgressData()
        : base(DataStore.DataTypeEnum.LOCAL_USER_DATA)
    {
    }

    public static GsonSchema<TimedChallengeProgressData> GsonSchema => s_schema;

    /// <summary>Coins in the day's pot.</summary>
    public int PiggyRankCoinNum { get => GetValueTypeProperty(nameof(PiggyRankCoinNum), 0); set => SetProperty(nameof(PiggyRankCoinNum), value); }

    /// <summary>
    /// AddPassLevelId keeps the ids distinct; adding to this list directly would bypass that check
    /// and inflate PassLevelNum.
    /// </summary>
    public List<int> PassedLevelIds { get => GetReferenceProperty<List<int>>(nameof(PassedLevelIds)); set => SetProperty(nameof(PassedLevelIds), value); }

    /// <summary>The level of the challenge to play next.</summary>
    public int CurLevelId { get => GetValueTypeProperty(nameof(CurLevelId), 1); set => SetProperty(nameof(CurLevelId), value); }

    /// <summary>The timed-challenge map has been opened; never cleared.</summary>
    public bool HasEnterMap { get => GetValueTypeProperty(nameof(HasEnterMap), false); set => SetProperty(nameof(HasEnterMap), value); }

    public int PassLevelNum => PassedLevelIds.Count;

    public bool HasPassed(int levelId) => PassedLevelIds.Contains(levelId);

    /// <summary>
    /// Gives true just for a level's first pass; PassLevel relies on this to ignore repeats.
    /// </summary>
    public bool AddPassLevelId(int levelId)
    {
        var passed = PassedLevelIds;
        if (passed.Contains(levelId))
            return false;
        passed.Add(levelId);
        // Written back so that the change also goes through SetProperty, not just into the list.
        PassedLevelIds = passed;
        return true;
    }

    public void Clear()
    {
        // Assigns a new list rather than emptying the old one, so code still holding the earlier
        // list keeps its ids.
        PassedLevelIds = [];
        // Matches the getter's default, so a cleared record and a fresh one both begin at level 1.
        CurLevelId = 1;
        PiggyRankCoinNum = 0;
    }
}
