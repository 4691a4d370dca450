/*
 * Checks the bookkeeping that decides when a placement may be requested again, and the small time
 * and delay helpers beside it. `PlacementStateTests` drives the request state directly, in pairs
 * of begin and finish calls, on a clock the test moves by hand, so no host or network is involved.
 * `MediationSupportTests` needs a headless host, because the helpers there read its clock or wait
 * in its frames. Both classes sit in the same collection, so they do not run in parallel with each
 * other.
 */
using Spotters.Engine;
using Spotters.Engine.Hosting;
using Spotters.Game.Tests.Data.Fixtures;
using Spotters.Game.VrelMonetizationAds;
using static Spotters.Game.VrelMonetizationAds.VrelMonetizationAdsPlatform;

namespace Spotters.Game.Tests.Ads;

[Collection(SceneServicesCollection.Name)]
public sealed class PlacementStateTests
{
    private const VrelMonetizationAdsFormat Video = VrelMonetizationAdsFormat.video;

    private static (VrelMonetizationAdsRequestState State, Action<long> Advance) NewState(VrelMonetizationAdsInitializationSDK? sdk = null, long start = 1773046849)
    {
        // The local is captured by both lambdas: the state reads it as its clock, and `Advance`
        // adds seconds to it. Only Unity gets settings, so the other networks run on defaults.
        var now = start;
        var state = new VrelMonetizationAdsRequestState(_ => null, () => now);
        state.Config(Video, new VrelMonetizationAdsInitializationSDKModels { unity = sdk });
        return (state, s => now += s);
    }

    // F = failure, S = success; the expected state after the whole script.
    [Theory]
    [InlineData(null, "FFFFF", PlacementIDState.Disable)]
    [InlineData(null, "FFFF", PlacementIDState.CalmDown)]
    [InlineData(null, "FFFFSFFFFSFFFFSFF", PlacementIDState.CalmDown)]
    [InlineData(null, "FFFFSFFFFSFFFFSFFF", PlacementIDState.Disable)]
    [InlineData(null, "FFFFS", PlacementIDState.Idle)]
    [InlineData("fails=3", "FFF", PlacementIDState.Disable)]
    [InlineData("fails=-2", "FFFF", PlacementIDState.CalmDown)]
    [InlineData("total=4", "FFSFF", PlacementIDState.Disable)]
    [InlineData("total=0", "FFSFFSFFSFF", PlacementIDState.CalmDown)]
    public void Failures_calm_a_placement_down_and_disable_it_at_the_limits(string? settings, string script, PlacementIDState expected)
    {
        // Only the fields named in the script's settings are changed. By default the fifth failure
        // in a row disables a placement, and so does the 15th in all: 4+4+4+3 with successes
        // between them, while 14 only calm it down. A value of zero or below does not disable at
        // the first failure.
        var sdk = new VrelMonetizationAdsInitializationSDK();
        foreach (var kv in (settings ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var v = int.Parse(kv.Split('=')[1], System.Globalization.CultureInfo.InvariantCulture);
            if (kv.StartsWith("fails", StringComparison.Ordinal))
                sdk.id_max_continous_failure_count = v;
            else
                sdk.id_max_failure_count = v;
        }

        var (state, _) = NewState(sdk);
        foreach (var c in script)
        {
            // Each letter is one full request; the clock stands still, so the calm-down never ends
            // between them.
            state.OnBeginRequest(Video, unity, "p", VrelMonetizationAdsLoadType.WaterFall, 1);
            state.OnFinishRequest(Video, unity, "p", c == 'S', null);
        }

        Assert.Equal(expected, state.State(Video, unity, "p"));
        var item = state.Peek(Video, unity, "p")!;
        // Counts the letters after the last success: "FFSFF" gives 5 - 3 = 2 in a row, while the
        // total below is 4. A success resets the first count but not the second.
        Assert.Equal(script.Length - script.TrimEnd('F').Length, item.continuousFailedTimes);
        Assert.Equal(script.Count(c => c == 'F'), item.totalFailTimes);
    }

    [Theory]
    [InlineData(0, 89, PlacementIDState.CalmDown)]
    [InlineData(0, 90, PlacementIDState.Idle)]
    [InlineData(30, 29, PlacementIDState.CalmDown)]
    [InlineData(30, 30, PlacementIDState.Idle)]
    [InlineData(0, -600, PlacementIDState.CalmDown)]
    public void A_calm_down_ends_when_the_retry_interval_has_passed_on_the_devices_utc_clock(int retry, long after, PlacementIDState expected)
    {
        // The failure falls at 09:00:49, where single precision rounds the clock to a 128-s step: with the old
        // float test the +90 s row stayed calmed down (and +89 would have passed for some seconds of the hour).
        var (state, advance) = NewState(new VrelMonetizationAdsInitializationSDK { id_failure_retry_interval = retry });
        state.OnBeginRequest(Video, unity, "p", VrelMonetizationAdsLoadType.WaterFall, 1);
        state.OnFinishRequest(Video, unity, "p", false, "no fill");
        // A retry setting of 0 falls back to 90 s, and the limit itself already counts as passed:
        // 89 is calmed down, 90 is idle. The row with -600 sets the clock back, which must not end
        // the wait early.
        advance(after);
        Assert.Equal(expected, state.State(Video, unity, "p"));
    }

    [Fact]
    public void A_start_failure_blacklists_and_only_bid_loads_in_flight_count_as_bidding()
    {
        var (state, _) = NewState();
        // Asking for the state of an unknown placement answers `Idle` without creating a record,
        // as the null from `Peek` shows.
        Assert.Equal(PlacementIDState.Idle, state.State(Video, unity, "never-seen"));
        Assert.Null(state.Peek(Video, unity, "never-seen"));
        // Needs no request before it: a failed start alone creates the record and blacklists it.
        state.OnPlayFailed(Video, unity, "p");
        Assert.Equal(PlacementIDState.BlackList, state.State(Video, unity, "p"));
        state.OnBeginRequest(Video, unity, "w", VrelMonetizationAdsLoadType.WaterFall, 1);
        state.OnBeginRequest(Video, applovin, "b1", VrelMonetizationAdsLoadType.Bidding, 7);
        state.OnBeginRequest(Video, applovin, "b2", VrelMonetizationAdsLoadType.Bidding, 3);
        Assert.Equal(2, state.GetCountsWithBiddingRequesting(Video));
        // A format that has seen no request gives -1, which callers must tell apart from 0 bids in
        // flight.
        Assert.Equal(-1, state.GetCountsWithBiddingRequesting(VrelMonetizationAdsFormat.banner));
        Assert.Equal(7, state.GetTheTopBidRequestingPrice(Video));
        // Finishing "b1" takes it out of the bids in flight, whether it succeeded or not, so only
        // "b2" at price 3 is left.
        state.OnFinishRequest(Video, applovin, "b1", false, null);
        Assert.Equal(["b2"], state.GetBidRequestingItems(Video).Select(i => i.placementId));
        state.OnFinishRequest(Video, unity, "", false, null); // an empty id is never counted
        Assert.Null(state.Peek(Video, unity, ""));
        Assert.Equal(90, state.GetFailedRetryInterval(Video, chartboost));
    }
}

[Collection(SceneServicesCollection.Name)]
public sealed class MediationSupportTests
{
    [Fact]
    public void The_utc_millisecond_clock_reads_utc_whatever_the_local_offset()
    {
        // Going through local time, the old count moved by the offset between now and 1970 (an hour across DST).
        using var host = new HeadlessHost(startUtc: new DateTime(2026, 7, 1, 12, 0, 0, DateTimeKind.Utc));
        // The offset must leave the three readings below unchanged; a result 7200 s away would
        // mean that local time had crept in.
        host.TimeSource.LocalOffset = TimeSpan.FromHours(2);
        var expected = (long)(new DateTime(2026, 7, 1, 12, 0, 0, DateTimeKind.Utc) - DateTime.UnixEpoch).TotalMilliseconds;
        Assert.Equal(expected, VrelMonetizationAdsTimeUtils.GetCurrentUTCMilliSeconds());
        Assert.Equal(expected / 1000, VrelMonetizationAdsTimeUtils.GetCurrentUTSeconds());
        Assert.Equal(expected / 1000, VrelMonetizationAdsTimeUtils.GetTimeStamp(true));
    }

    /// <summary>
    /// Hours do not roll over into days: 90061 = 25 * 3600 + 60 + 1 gives "25:01:01". Negative
    /// durations are written as zero.
    /// </summary>
    [Theory]
    [InlineData(-5, "00:00:00")]
    [InlineData(0, "00:00:00")]
    [InlineData(90061, "25:01:01")]
    [InlineData(59, "00:00:59")]
    public void Durations_are_written_as_hours_minutes_seconds(double seconds, string expected) =>
        Assert.Equal(expected, VrelMonetizationAdsTimeUtils.GetTimeFormat(seconds));

    [Fact]
    public void A_delayed_action_waits_in_game_time_so_a_covered_app_holds_it_back()
    {
        using var host = new HeadlessHost();
        var calls = 0;
        var control = VrelMonetizationControl.Instance;
        control.DelayInvoke(1f, () => calls++);
        // A second wait with no action runs beside the first and ends at 0.5 s; it must pass
        // without an exception and without touching the count.
        control.StartCoroutine(control.DelayToInvokeDo(null, 0.5f));
        var cover = new Cover { CoversApp = true };
        host.World.AddPlatformLayer(cover);
        host.RunSeconds(5);
        Assert.Equal(0, calls);
        cover.CoversApp = false;
        // The 5 s under the cover count for nothing, so the wait of 1 s starts here: 0.9 s is too
        // early, and the next 0.2 s carry it past the end.
        host.RunSeconds(0.9);
        Assert.Equal(0, calls);
        host.RunSeconds(0.2);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_pause_event_reaches_listeners_with_the_pause_flag()
    {
        using var host = new HeadlessHost();
        var seen = new List<bool>();
        VrelMonetizationControl.Instance.ApplicationPauseEvent += seen.Add;
        // This frame runs before the pause, and the exact list below shows that it raises no event
        // by itself.
        host.RunFrame();
        host.Pause();
        host.Resume();
        Assert.Equal([true, false], seen);
    }

    /// <summary>
    /// Its flag is all that matters: ticking and drawing do nothing, so holding the game back comes
    /// from `CoversApp` alone.
    /// </summary>
    private sealed class Cover : Engine.Platform.IPlatformLayer
    {
        public bool CoversApp { get; set; }

        public void Tick(World world)
        {
        }

        public void Render(World world, Engine.Rendering.IRenderer renderer)
        {
        }
    }
}
