/*
 * Gives each use of a reward its own id range and lists the ids with their coins. The table
 * builders call the id methods to name a reward, and All calls the same methods to define it, so
 * the two stay in step. A use added without a matching entry in All makes ContentCheck throw if
 * its column is checked.
 */
namespace Spotters.Content.Tables;

/// <summary>Reward ids by use; every one of them has a row in rewardinfo.</summary>
public static class RewardIds
{
    public const int DailyChallengeChest = 9999;
    public const int UserLevelCount = 50;

    public static int UserLevel(int level) => 1000 + level;

    /// <summary>
    /// Chapter counts from 1 and index from 0, three chests to a chapter: chapter 2, index 0 gives
    /// 2004.
    /// </summary>
    public static int ChapterChest(int chapter, int index) => 2000 + ((chapter - 1) * 3) + index + 1;

    public static int DailyBonus(int day) => 3000 + day;

    public static int DailyChallenge(int day) => 4000 + day;

    public static int TimedOrdinary(int level) => 5000 + level;

    public static int TimedStorage(int level) => 5100 + level;

    /// <summary>Every reward id with its coin amount.</summary>
    public static IEnumerable<(int Id, int Coins)> All()
    {
        for (var l = 1; l <= UserLevelCount; l++)
        {
            yield return (UserLevel(l), 50 + (10 * l));
        }

        for (var c = 1; c <= ContentPlan.Chapters; c++)
        {
            for (var i = 0; i < 3; i++)
            {
                yield return (ChapterChest(c, i), (100 * (i + 1)) + (50 * c));
            }
        }

        for (var d = 1; d <= 7; d++)
        {
            // Day 7 breaks the 30-a-day climb, paying 300 instead of 210.
            yield return (DailyBonus(d), d == 7 ? 300 : 30 * d);
        }

        for (var d = 1; d <= 7; d++)
        {
            yield return (DailyChallenge(d), 60 + (20 * d));
        }

        for (var l = 1; l <= ContentPlan.TimedLevelsPerChallenge; l++)
        {
            yield return (TimedOrdinary(l), 20 * l);
            yield return (TimedStorage(l), 60 * l);
        }

        yield return (DailyChallengeChest, 500);
    }

    public static string CoinText(int coins) => $"1:1:{coins}";
}
