/*
 * Checks when features unlock and whether an event announces it, both from the levels a player has
 * passed at start-up and from direct calls during play. Handlers are attached after Launch but
 * before set-up step 5, where the checks run; attached later, they would miss the events.
 */
using Spotters.Game.Services;
using Spotters.PlayTests.Harness;

namespace Spotters.PlayTests.Startup;

[Collection(PlayCollection.Name)]
public sealed class UnlockTests
{
    /// <summary>
    /// Levels 3, 4 and 5 open one feature each, in that order. The second case skips level 4, so
    /// the daily bonus stays shut although level 5 is passed; the third reaches none of them.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 4, 5 }, new[] { UnlockType.DailyChallenge, UnlockType.DailyBonus, UnlockType.VideoAdsRewardEnterButton })]
    [InlineData(new[] { 1, 2, 3, 5 }, new[] { UnlockType.DailyChallenge, UnlockType.VideoAdsRewardEnterButton })]
    [InlineData(new[] { 1, 2 }, new UnlockType[0])]
    public void StartUpOpensTheFeaturesOfThePassedLevelsOnceInTheirOrder(int[] passed, UnlockType[] expected)
    {
        using var play = new PlayTest();
        play.StartUp();
        foreach (var level in passed)
            play.User.PassLevel(level);
        play.Quit().Launch();
        var events = new List<UnlockType>();
        UnlockService.Instance.OnUnlocked += events.Add;

        play.RunUntil(() => play.Game.SetupStep >= 5, "the unlock checks");
        Assert.Equal(expected, events);
        Assert.All(expected, type => Assert.True(UnlockService.Instance.IsUnlock(type)));

        // Open for good: the next start raises nothing again.
        play.Quit().Launch();
        events.Clear();
        UnlockService.Instance.OnUnlocked += events.Add;
        play.RunUntil(() => play.Game.SetupStep >= 5, "the unlock checks");
        Assert.Empty(events);
    }

    [Fact]
    public void TheTimedChallengeOpensAtItsRemoteLevelWithAnEventInPlayAndSilentlyAtStartUp()
    {
        using var play = new PlayTest();
        play.StartUp();
        var unlocks = UnlockService.Instance;
        var events = new List<UnlockType>();
        unlocks.OnUnlocked += events.Add;

        // Level 14 is one short and opens nothing, 15 opens the challenge, and 16 finds it open
        // already, so one event is raised in all.
        unlocks.UnlockTimedChallenge(14);
        Assert.False(unlocks.IsUnlock(UnlockType.TimedChallenge));
        unlocks.UnlockTimedChallenge(15);
        unlocks.UnlockTimedChallenge(16);
        Assert.Equal([UnlockType.TimedChallenge], events);
        Assert.False(unlocks.IsUnlock(UnlockType.None));
        // A number outside the unlockable features reads as locked and does not throw.
        Assert.False(unlocks.IsUnlock((UnlockType)9));

        // Closes the feature again by hand, so that the start-up check has something to open; it
        // must do so from the passed level alone, without an event.
        play.User.FeatureSwitcher.IsTimedChallengeUnlocked = false;
        play.User.PassLevel(15);
        events.Clear();
        unlocks.CheckTimedChallengeUnlock();
        Assert.True(unlocks.IsUnlock(UnlockType.TimedChallenge));
        Assert.Empty(events);
    }
}
