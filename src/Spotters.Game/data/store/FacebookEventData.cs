/*
 * Keeps a small set of flags, counters and a start time as one record, stored through named
 * properties and described to the serializer by a schema. It holds state only: no method here
 * raises a counter or sets a flag, so the rules for when they change belong to the callers.
 */
namespace Spotters.Game.Data.Store;

/// <summary>Flags and counters of the social app events, kept by the tracking service.</summary>
public sealed class FacebookEventData : GsonObject, IGsonRecord<FacebookEventData>
{
    /// <summary>
    /// A property has to be listed here to be written and read back with the record. The names
    /// follow the property names through nameof, so a rename changes the stored name too.
    /// </summary>
    private static readonly GsonSchema<FacebookEventData> s_schema = new GsonSchema<FacebookEventData>()
        .Bool(nameof(NewUser), r => r.NewUser, (r, v) => r.NewUser = v)
        .Long(nameof(InitTime), r => r.InitTime, (r, v) => r.InitTime = v)
        .Int(nameof(OpenShopTimes), r => r.OpenShopTimes, (r, v) => r.OpenShopTimes = v)
        .Int(nameof(UseCoinTips), r => r.UseCoinTips, (r, v) => r.UseCoinTips = v)
        .Int(nameof(AppLaunch), r => r.AppLaunch, (r, v) => r.AppLaunch = v)
        .Bool(nameof(HasLogGamePlayTime), r => r.HasLogGamePlayTime, (r, v) => r.HasLogGamePlayTime = v);

    public FacebookEventData()
        : base(DataStore.DataTypeEnum.LOCAL_USER_DATA)
    {
    }

    public static GsonSchema<FacebookEventData> GsonSchema => s_schema;

    /// <summary>
    /// Reads false until it is set, so a fresh record does not report a new user by itself.
    /// </summary>
    public bool NewUser { get => GetValueTypeProperty(nameof(NewUser), false); set => SetProperty(nameof(NewUser), value); }

    /// <summary>The game clock's UTC milliseconds at the first start.</summary>
    public long InitTime { get => GetValueTypeProperty(nameof(InitTime), 0L); set => SetProperty(nameof(InitTime), value); }

    /// <summary>
    /// Starts at 0 and takes whatever value is assigned; to count, a caller reads it, adds one and
    /// writes it back.
    /// </summary>
    public int OpenShopTimes { get => GetValueTypeProperty(nameof(OpenShopTimes), 0); set => SetProperty(nameof(OpenShopTimes), value); }

    public int UseCoinTips { get => GetValueTypeProperty(nameof(UseCoinTips), 0); set => SetProperty(nameof(UseCoinTips), value); }

    public int AppLaunch { get => GetValueTypeProperty(nameof(AppLaunch), 0); set => SetProperty(nameof(AppLaunch), value); }

    public bool HasLogGamePlayTime { get => GetValueTypeProperty(nameof(HasLogGamePlayTime), false); set => SetProperty(nameof(HasLogGamePlayTime), value); }
}
