/*
 * Keys for the features UnlockService opens; IsUnlock answers false for None.
 */
namespace Spotters.Game.Services;

public enum UnlockType
{
    None = 0,
    DailyBonus = 1,
    DailyChallenge = 2,
    VideoAdsRewardEnterButton = 3,
    TimedChallenge = 4,
}
