using Spotters.PlayTests.Harness;

namespace Spotters.PlayTests.Startup;

[Collection(PlayCollection.Name)]
public sealed class TimerTests
{
    [Fact]
    public void ARecordThatChangesIsSavedEveryThreeSecondsAndOneThatDoesNotIsLeftAlone()
    {
        using var play = new PlayTest();
        play.StartUp();

        var saves = SaveFrames(play, 36, change: true);
        Assert.Equal(3, saves.Count);
        Assert.Equal([12, 12], saves.Zip(saves.Skip(1), (a, b) => b - a));

        // The change of the last frames goes out with the next tick; after that nothing is written.
        SaveFrames(play, 12, change: false);
        Assert.Empty(SaveFrames(play, 48, change: false));
    }

    /// <summary>The frames (of 0.25 s) in which a save was queued: the only moment the record's save stamp moves.</summary>
    private static List<int> SaveFrames(PlayTest play, int frames, bool change)
    {
        var user = play.User;
        var saves = new List<int>();
        for (var frame = 1; frame <= frames; frame++)
        {
            if (change)
                user.LaunchTimes += 1;
            var stamp = user.LastStoreTimestamp;
            play.RunFrames(1, 0.25f);
            if (user.LastStoreTimestamp != stamp)
                saves.Add(frame);
        }

        return saves;
    }

    [Theory]
    [InlineData(0.25f, 0.25f, 240)]
    [InlineData(7f, 1f / 3f, 180)]
    public void AMinuteOfPlayIsCountedEverySixtySecondsOfCappedFrameTime(float firstFrame, float frame, int framesPerMinute)
    {
        using var play = new PlayTest();
        play.StartUp();
        FramesToNextMinute(play, frame);

        // A stall longer than the engine's cap counts as the cap, as every frame does.
        play.RunFrames(1, firstFrame);
        Assert.Equal(framesPerMinute, 1 + FramesToNextMinute(play, frame), tolerance: 1);
    }

    private static int FramesToNextMinute(PlayTest play, float frame)
    {
        var minutes = play.User.TotalGameTimeMinute;
        for (var n = 1; n <= 100_000; n++)
        {
            play.RunFrames(1, frame);
            if (play.User.TotalGameTimeMinute != minutes)
            {
                Assert.Equal(minutes + 1, play.User.TotalGameTimeMinute);
                return n;
            }
        }

        throw new InvalidOperationException("no minute was counted");
    }

    [Fact]
    public void AChangeMadeJustBeforeQuitIsOnDiskAfterTheQuit()
    {
        using var play = new PlayTest();
        play.StartUp();
        play.RunFrames(20, 0.25f);
        play.User.PlayerName = "Quitter";
        play.Quit().StartUp();

        Assert.Equal("Quitter", play.User.PlayerName);
    }
}
