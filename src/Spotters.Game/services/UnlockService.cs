using Spotters.Game.Common;
using Spotters.Game.Data.Store;
using Spotters.Game.VrelClient;

namespace Spotters.Game.Services;

/// <summary>
/// Opens the meta-game features as the player progresses and tells the listeners once per feature. The flags live in
/// the player record; this service only ever sets them. Main thread only.
/// </summary>
public sealed class UnlockService : Singleton<UnlockService>
{
    public const int DAILY_BONUS_UNLOCK_LEVEL = 4;
    public const int DAILY_CHALLENGE_UNLOCK_LEVEL = 5;
    public const int VIDEO_ADS_REWARD_ENTER_BUTTON_UNlOCK_LEVEL = 3;

    /// <summary>Raised synchronously when a flag goes from closed to open.</summary>
    public event Action<UnlockType>? OnUnlocked;

    private static UserData? User => UserDataAccess.Current;

    private static int TimedChallengeLevel => VrelConfigCache.Instance.RemoteConfig.misc_config.module_unlock_level_data.timed_challenge_level;

    public bool IsUnlock(UnlockType type)
    {
        if (User?.FeatureSwitcher is not { } flags)
            return false;
        return type switch
        {
            UnlockType.DailyBonus => flags.IsDailyBonusUnlocked,
            UnlockType.DailyChallenge => flags.IsDailyChallengeUnlocked,
            UnlockType.VideoAdsRewardEnterButton => flags.IsVideoAdsRewardEnterButtonUnlocked,
            UnlockType.TimedChallenge => flags.IsTimedChallengeUnlocked,
            _ => false,
        };
    }

    /// <summary>Levels are tested by id, so a record missing level 4 but holding 5 opens the daily challenge only.</summary>
    public void CheckUnlock()
    {
        if (User is not { } user)
            return;
        var flags = user.FeatureSwitcher;
        if (user.HasPassed(DAILY_CHALLENGE_UNLOCK_LEVEL) && !flags.IsDailyChallengeUnlocked)
        {
            flags.IsDailyChallengeUnlocked = true;
            OnUnlocked?.Invoke(UnlockType.DailyChallenge);
        }

        if (user.HasPassed(DAILY_BONUS_UNLOCK_LEVEL) && !flags.IsDailyBonusUnlocked)
        {
            flags.IsDailyBonusUnlocked = true;
            OnUnlocked?.Invoke(UnlockType.DailyBonus);
        }

        if (user.HasPassed(VIDEO_ADS_REWARD_ENTER_BUTTON_UNlOCK_LEVEL) && !flags.IsVideoAdsRewardEnterButtonUnlocked)
        {
            flags.IsVideoAdsRewardEnterButtonUnlocked = true;
            OnUnlocked?.Invoke(UnlockType.VideoAdsRewardEnterButton);
        }
    }

    public void OnUnlockLevel() => CheckUnlock();

    /// <summary>At start-up: opens the timed challenge silently once its level has been passed.</summary>
    public void CheckTimedChallengeUnlock()
    {
        if (User is { } user && user.HasPassed(TimedChallengeLevel) && !user.FeatureSwitcher.IsTimedChallengeUnlocked)
            user.FeatureSwitcher.IsTimedChallengeUnlocked = true;
    }

    /// <summary>A round of a level at or above the threshold was played to its end, or the level was quit or ended.</summary>
    public void UnlockTimedChallenge(int levelId)
    {
        if (levelId < TimedChallengeLevel || User is not { } user || user.FeatureSwitcher.IsTimedChallengeUnlocked)
            return;
        user.FeatureSwitcher.IsTimedChallengeUnlocked = true;
        OnUnlocked?.Invoke(UnlockType.TimedChallenge);
    }

    /// <summary>A new run starts without listeners.</summary>
    public void Reset() => OnUnlocked = null;
}
