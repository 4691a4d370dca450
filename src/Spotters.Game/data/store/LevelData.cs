/*
 * Stores one level's counters and flags in the GsonObject bag and lists them in a static schema
 * for saving. Property names double as bag keys and JSON names, so a rename loses values already
 * saved.
 */
namespace Spotters.Game.Data.Store;

/// <summary>The player's results in one level.</summary>
public sealed class LevelData : GsonObject, IGsonRecord<LevelData>
{
    /// <summary>
    /// The call order is the order in the file. A record with nothing set still writes every
    /// member, since the getters supply defaults:
    /// {"LevelId":0,"StarNum":0,"LevelPassNum":0,"LevelFailNum":0,"HasChallenged":false}.
    /// </summary>
    private static readonly GsonSchema<LevelData> s_schema = new GsonSchema<LevelData>()
        .Int(nameof(LevelId), r => r.LevelId, (r, v) => r.LevelId = v)
        .Int(nameof(StarNum), r => r.StarNum, (r, v) => r.StarNum = v)
        .Int(nameof(LevelPassNum), r => r.LevelPassNum, (r, v) => r.LevelPassNum = v)
        .Int(nameof(LevelFailNum), r => r.LevelFailNum, (r, v) => r.LevelFailNum = v)
        .Bool(nameof(HasChallenged), r => r.HasChallenged, (r, v) => r.HasChallenged = v);

    /// <summary>
    /// The schema creates records through this parameterless constructor. The argument selects
    /// which store a property write marks as changed.
    /// </summary>
    public LevelData()
        : base(DataStore.DataTypeEnum.LOCAL_USER_DATA)
    {
    }

    public static GsonSchema<LevelData> GsonSchema => s_schema;

    public int LevelId { get => GetValueTypeProperty(nameof(LevelId), 0); set => SetProperty(nameof(LevelId), value); }

    /// <summary>Best stars won, 0 to 3.</summary>
    public int StarNum { get => GetValueTypeProperty(nameof(StarNum), 0); set => SetProperty(nameof(StarNum), value); }

    public int LevelPassNum { get => GetValueTypeProperty(nameof(LevelPassNum), 0); set => SetProperty(nameof(LevelPassNum), value); }

    public int LevelFailNum { get => GetValueTypeProperty(nameof(LevelFailNum), 0); set => SetProperty(nameof(LevelFailNum), value); }

    public bool HasChallenged { get => GetValueTypeProperty(nameof(HasChallenged), false); set => SetProperty(nameof(HasChallenged), value); }
}
