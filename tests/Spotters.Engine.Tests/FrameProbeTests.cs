using Spotters.Engine.Hosting;

namespace Spotters.Engine.Tests;

/// <summary>
/// A long frame names the steps it spent its time in: the engine's phases and hooks, and sections code opens itself,
/// nested; steps under the threshold leave nothing, other threads record nothing, and off it records nothing at all.
/// The clock is a counter the behaviours move as they "work".
/// </summary>
public sealed class FrameProbeTests
{
    [Fact]
    public void ALongFrameNamesItsStepsNestedAndDropsTheShortOnes()
    {
        using var host = new HeadlessHost();
        long now = 1;
        var fromWorker = -1;
        var slow = new GameObject("slow").AddComponent<Probe>();
        slow.OnUpdate = _ =>
        {
            now += 4;
            using (FrameProbe.Section("inner", "picture"))
                now += 6;
            var worker = new Thread(() =>
            {
                using (FrameProbe.Section("worker"))
                    fromWorker = FrameProbe.Enabled ? 1 : 0;
            });
            worker.Start();
            worker.Join();
        };
        new GameObject("quick").AddComponent<Probe>().OnUpdate = _ => now += 1;

        FrameProbe.Use(null);
        host.RunFrames(2);
        host.RunFrame();
        Assert.Empty(FrameProbe.LastFrameSections);

        try
        {
            FrameProbe.Use(() => now, frequency: 1000, thresholdMs: 2);
            host.RunFrames(2);

            // The second frame's start closed the first: 11 ticks of "work", at 1000 a second.
            Assert.Equal(11, FrameProbe.LastFrameMs);
            Assert.Equal([("update", 0, 11.0), ("Update Probe", 1, 10.0), ("inner picture", 2, 6.0)], FrameProbe.LastFrameSections);
            Assert.DoesNotContain(FrameProbe.LastFrameSections, s => s.Name.Contains("worker", StringComparison.Ordinal));
            Assert.Equal(0, fromWorker);
            Assert.Equal("update 11.0 ms; > Update Probe 10.0 ms; >> inner picture 6.0 ms", FrameProbe.DescribeLastFrame());
        }
        finally
        {
            FrameProbe.Use(null);
        }
    }
}
