/*
 * Pairs a prop id with its collected count, as an entry in the day record's list, which finds
 * entries by id and raises their counts in place.
 */
namespace Spotters.Game.Data.Store;

/// <summary>How many of one prop were collected on a day of the daily challenge.</summary>
public sealed class DailyChallengeOwnProp : GsonObject, IGsonRecord<DailyChallengeOwnProp>
{
    private static readonly GsonSchema<DailyChallengeOwnProp> s_schema = new GsonSchema<DailyChallengeOwnProp>()
        .Int(nameof(PropId), r => r.PropId, (r, v) => r.PropId = v)
        .Int(nameof(PropNum), r => r.PropNum, (r, v) => r.PropNum = v);

    public DailyChallengeOwnProp()
        : base(DataStore.DataTypeEnum.LOCAL_USER_DATA)
    {
    }

    public static GsonSchema<DailyChallengeOwnProp> GsonSchema => s_schema;

    /// <summary>
    /// Serves as the lookup key in DailyChallengeDayData, where the first entry with a matching id
    /// wins.
    /// </summary>
    public int PropId { get => GetValueTypeProperty(nameof(PropId), 0); set => SetProperty(nameof(PropId), value); }

    public int PropNum { get => GetValueTypeProperty(nameof(PropNum), 0); set => SetProperty(nameof(PropNum), value); }
}
