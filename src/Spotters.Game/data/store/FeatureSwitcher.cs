/*
 * Stores one boolean per unlockable feature, each false until assigned, and lists them in a schema
 * so they are saved with the record. The setters accept either value, so keeping a feature
 * unlocked once it has been opened is up to the caller.
 */
namespace Spotters.Game.Data.Store;

/// <summary>Feature unlock flags, set once by the unlock service and never cleared.</summary>
public sealed class FeatureSwitcher : GsonObject, IGsonRecord<FeatureSwitcher>
{
    /// <summary>
    /// A new flag needs both a property and an entry here; without the entry it would work during
    /// the session but be missing from the written record, and so read false after the next load.
    /// </summary>
    private static readonly GsonSchema<FeatureSwitcher> s_schema = new GsonSchema<FeatureSwitcher>()
        .Bool(nameof(IsDailyBonusUnlocked), r => r.IsDailyBonusUnlocked, (r, v) => r.IsDailyBonusUnlocked = v)
        .Bool(nameof(IsDailyChallengeUnlocked), r => r.IsDailyChallengeUnlocked, (r, v) => r.IsDailyChallengeUnlocked = v)
        .Bool(nameof(IsVideoAdsRewardEnterButtonUnlocked), r => r.IsVideoAdsRewardEnterButtonUnlocked, (r, v) => r.IsVideoAdsRewardEnterButtonUnlocked = v)
        .Bool(nameof(IsTimedChallengeUnlocked), r => r.IsTimedChallengeUnlocked, (r, v) => r.IsTimedChallengeUnlocked = v);

    public FeatureSwitcher()
        : base(DataStore.DataTypeEnum.LOCAL_USER_DATA)
    {
    }

    public static GsonSchema<FeatureSwitcher> GsonSchema => s_schema;

    /// <summary>
    /// The false default means a record saved before a flag existed loads with that feature locked.
    /// </summary>
    public bool IsDailyBonusUnlocked { get => GetValueTypeProperty(nameof(IsDailyBonusUnlocked), false); set => SetProperty(nameof(IsDailyBonusUnlocked), value); }

    public bool IsDailyChallengeUnlocked { get => GetValueTypeProperty(nameof(IsDailyChallengeUnlocked), false); set => SetProperty(nameof(IsDailyChallengeUnlocked), value); }

    public bool IsVideoAdsRewardEnterButtonUnlocked { get => GetValueTypeProperty(nameof(IsVideoAdsRewardEnterButtonUnlocked), false); set => SetProperty(nameof(IsVideoAdsRewardEnterButtonUnlocked), value); }

    public bool IsTimedChallengeUnlocked { get => GetValueTypeProperty(nameof(IsTimedChallengeUnlocked), false); set => SetProperty(nameof(IsTimedChallengeUnlocked), value); }
}
