/*
 * Holds the saved list of per-level entries and finds them by level id, creating an entry on the
 * first request for an id.
 */
namespace Spotters.Game.Data.Store;

/// <summary>One entry per level ever started, scored or counted, in order of creation.</summary>
public sealed class PlayerLevelData : GsonObject, IGsonRecord<PlayerLevelData>
{
    /// <summary>
    /// The schema reads and assigns through the property, and nameof supplies the member name, so
    /// renaming LevelDatas also renames it in the record.
    /// </summary>
    private static readonly GsonSchema<PlayerLevelData> s_schema = new GsonSchema<PlayerLevelData>()
        .Add(nameof(LevelDatas), GsonCodecs.List(GsonCodecs.Record<LevelData>()), r => r.LevelDatas, (r, v) => r.LevelDatas = v);

    public PlayerLevelData()
        : base(DataStore.DataTypeEnum.LOCAL_USER_DATA)
    {
    }

    public static GsonSchema<PlayerLevelData> GsonSchema => s_schema;

    public List<LevelData> LevelDatas { get => GetReferenceProperty<List<LevelData>>(nameof(LevelDatas)); set => SetProperty(nameof(LevelDatas), value); }

    /// <summary>The level's entry, appended when missing; never null.</summary>
    public LevelData GetLevelData(int levelId)
    {
        // Scans from the front, skipping null entries, so the earliest entry wins if an id occurs
        // twice.
        var list = LevelDatas;
        foreach (var entry in list)
        {
            if (entry is not null && entry.LevelId == levelId)
                return entry;
        }

        var created = new LevelData { LevelId = levelId };
        // Asking for an unknown id therefore changes the record: the new entry joins the end of
        // the list and later calls return that same object.
        list.Add(created);
        return created;
    }
}
