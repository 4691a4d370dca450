/*
 * Runs auctions on a simulated bidding kit while a scripted unity ad at cpm 10 sits in the
 * waterfall, and checks when a bid is loaded, shown, timed out or merged with others. BidRig wires
 * the mediation rig, the kit and the model; tests script prices and delays, call Start and
 * CacheUnity, then step game time with Seconds. Start puts a Tee between the coordinator and the
 * manager, so auction events are recorded as text and still reach the manager. An auction takes
 * its price and delay as it begins, so these must be set before that moment.
 */
using System.Globalization;
using BiddingKit;
using Spotters.Game.Tests.Data.Fixtures;
using Spotters.Game.VrelMonetizationAds;
using Spotters.Sdk.Bidding;
using static Spotters.Game.VrelMonetizationAds.VrelMonetizationAdsPlatform;

namespace Spotters.Game.Tests.Ads;

/// <summary>Auctions on the simulated bidding kit beside a scripted waterfall; the kit and the mediation run on the test's frames.</summary>
[Collection(SceneServicesCollection.Name)]
public sealed class BiddingTests
{
    private const VrelMonetizationAdsFormat Video = VrelMonetizationAdsFormat.video;
    private const string AppLovinBidId = "video_applovin_bidder";

    /// <summary>What the coordinator told the manager, recorded on the way.</summary>
    private sealed class Tee(IVrelMonetizationAdsBiddingCallback inner) : IVrelMonetizationAdsBiddingCallback
    {
        public List<string> Begins { get; } = [];

        public List<string> Completions { get; } = [];

        public List<string> Winners { get; } = [];

        public void monetizationAdsBiddingAuctionBegin(VrelMonetizationAdsFormat adsFormat, string auctionId, List<VrelMonetizationAdsPlatform> platforms)
        {
            Begins.Add($"{auctionId} {string.Join(",", platforms)}");
            inner.monetizationAdsBiddingAuctionBegin(adsFormat, auctionId, platforms);
        }

        public void monetizationAdsBiddingAuctionCompleted(VrelMonetizationAdsFormat adsFormat, List<VrelMonetizationAdsWaterFallEntry>? waterFallEntries, long auctionTime)
        {
            // A null list is recorded as an empty string and a missing Bid as blank fields. A null
            // PlacementId leaves the trailing space the tests expect, as in "applovin 12 12 USD ".
            // The invariant culture keeps 120.4 from becoming "120,4".
            Completions.Add(string.Join(" | ", (waterFallEntries ?? []).Select(e =>
                string.Create(CultureInfo.InvariantCulture, $"{e.platform} {e.cpm} {e.Bid?.Price} {e.Bid?.Currency} {e.Bid?.PlacementId}"))));
            inner.monetizationAdsBiddingAuctionCompleted(adsFormat, waterFallEntries, auctionTime);
        }

        public void monetizationAdsBiddingNotifyAuctionWinner(VrelMonetizationAdsFormat adsFormat, string auctionId, VrelMonetizationAdsWaterFallEntry waterFallEntry)
        {
            Winners.Add(string.Create(CultureInfo.InvariantCulture, $"{auctionId} {waterFallEntry.platform} {waterFallEntry.cpm}"));
            inner.monetizationAdsBiddingNotifyAuctionWinner(adsFormat, auctionId, waterFallEntry);
        }
    }

    /// <summary>Unity in the waterfall at cpm 10; the given networks bid with their tokens.</summary>
    private sealed class BidRig : IDisposable
    {
        /// <summary>
        /// Builds the rig first because the kit is attached to its world. unity serves the
        /// waterfall and gets no bidding settings, so the bids come from the given turks.
        /// </summary>
        public BidRig(params ScriptedTurk[] bidders)
        {
            var unity = new ScriptedTurk(VrelMonetizationAdsPlatform.unity);
            Rig = new MediationRig([unity, .. bidders]);
            // The time-out tests step around this limit of ten seconds: 9.5 s is still inside the
            // first auction, 10.5 s is past it.
            Kit = SimBiddingKit.For(Rig.World, new SimBiddingSettings { AuctionTimeOut = 10 });
            foreach (var b in bidders)
                Bidder(b.Platform).Delay = 0.5;
            string[] entries = ["unity#10#u_10#3"];
            Model = MediationRig.Model(entries, ["unity:conc=1,load=120"]);
            var sdks = new VrelMonetizationAdsInitializationSDKModels();
            foreach (var b in bidders)
            {
                var sdk = new VrelMonetizationAdsInitializationSDK { app_id = "app-" + b.Platform, bundle_id = "com.spotters.game", placement_id = b.Platform == mintegral ? "mtg_unit" : null };
                // The settings fields are found by platform name through reflection, except fb_an,
                // whose field is called facebook. A platform without such a field makes GetField
                // return null and the constructor throw.
                typeof(VrelMonetizationAdsInitializationSDKModels).GetField(b.Platform == fb_an ? "facebook" : b.Platform.ToString())!.SetValue(sdks, sdk);
                b.BidToken ??= "token-" + b.Platform;
            }

            Model.Bidding = new VrelMonetizationAdsInitializationBiddingConfig { SDKs = sdks, WaterFallEntries = VrelMonetizationAdsConfigConverter.ParseEntries(entries) };
        }

        public MediationRig Rig { get; }

        public SimBiddingKit Kit { get; }

        public VrelMonetizationAdsInitializationModel Model { get; }

        public Tee Tee { get; private set; } = null!;

        public ScriptedTurk Turk(VrelMonetizationAdsPlatform p) => Rig.Turk(p);

        public SimBidderSettings Bidder(VrelMonetizationAdsPlatform p) => Kit.Settings.For(p.ToString());

        public VrelMonetizationAdsBidding Bidding => Rig.Dispatcher.Bidding;

        public BidRig Start()
        {
            Rig.Manager.ConfigMonetizationAds(Video, Model);
            Tee = new Tee(Rig.Manager);
            // The Tee takes over the callback before StartRequest; set any later, it could miss
            // the first auction's begin.
            Bidding.BiddingCallback = Tee;
            Rig.Manager.StartRequest(Video);
            return this;
        }

        /// <summary>The waterfall's ad at cpm 10 in the cache.</summary>
        public BidRig CacheUnity()
        {
            Assert.Contains("unity:u_10", Rig.NewLoads(), StringComparison.Ordinal);
            Rig.Turk(unity).Fill("u_10");
            Rig.Frame();
            return this;
        }

        /// <summary>Frames for that long (one at least), each waiting for the callbacks handed to the networks' thread.</summary>
        public void Seconds(double seconds)
        {
            // Assumes 60 frames a second and rounds up: 0.6 s gives 36 frames, and 0 gives one,
            // which the tests use just to deliver pending callbacks.
            var frames = Math.Max(1, (int)Math.Ceiling(seconds * 60));
            for (var f = 0; f < frames; f++)
            {
                Rig.Host.RunFrame();
                // Waits until no awaited callback is left, so a result from another thread lands
                // in a predictable frame. The spin limit ends the wait if a callback never
                // arrives, and the frames then go on.
                for (var spins = 0; Rig.World.Dispatcher.AwaitedCount > 0 && spins < 50_000_000; spins++)
                    Thread.Yield();
            }
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// The scripted price meets a cached cpm of 10. At 12 and 10 the bid is loaded, at 8 the cached
    /// ad wins, and at -1 the bidder gives no bid, so nothing is loaded.
    /// </summary>
    [Theory]
    [InlineData(12.0, true)]
    [InlineData(10.0, true)] // a cached cpm only above the price keeps the bid out
    [InlineData(8.0, false)]
    [InlineData(-1.0, false)] // silent
    public void A_bid_is_loaded_by_its_payload_only_when_no_cached_ad_pays_more(double price, bool loaded)
    {
        using var bid = new BidRig(new ScriptedTurk(applovin));
        bid.Bidder(applovin).ScriptedPrices.Enqueue(price);
        bid.Start().CacheUnity();
        Assert.Equal(["video_" + bid.Bidding.AuctionOf(Video)!.GetAuctionUniqueId() + " applovin"], bid.Tee.Begins);

        bid.Seconds(0.6);
        // A bidder that stays silent still appears in the completed list, with -1 as both cpm and
        // price.
        var entry = price > 0 ? $"applovin {price} {price} USD " : "applovin -1 -1 USD ";
        Assert.Equal([entry], bid.Tee.Completions);
        var al = bid.Turk(applovin);
        if (loaded)
        {
            Assert.Equal([AppLovinBidId], al.Loads);
            Assert.StartsWith("bid:applovin::" + price.ToString(CultureInfo.InvariantCulture) + ":", al.Payloads[0], StringComparison.Ordinal);
            Assert.Equal(VrelMonetizationAdsStatus.WaterFallReadyAndBidRequesting, bid.Rig.Status);
        }
        else
        {
            Assert.Empty(al.Loads);
            Assert.Equal(VrelMonetizationAdsStatus.Ready, bid.Rig.Status);
        }
    }

    /// <summary>
    /// Follows one bid of 12 from completion through load and show, then a unity show. The winner
    /// is reported when the network says its ad starts, and that same step disposes the auction and
    /// begins another.
    /// </summary>
    [Fact]
    public void The_next_ad_start_reports_the_shown_winner_once_drops_the_auction_and_starts_the_next()
    {
        using var bid = new BidRig(new ScriptedTurk(applovin));
        bid.Bidder(applovin).ScriptedPrices.Enqueue(12);
        bid.Start().CacheUnity();
        bid.Seconds(0.6);
        var al = bid.Turk(applovin);
        al.Fill(AppLovinBidId);
        bid.Seconds(0);
        var first = bid.Bidding.AuctionOf(Video)!;
        Assert.Equal(BiddingKitAuction.AuctionState.Completed, first.GetAuctionState());
        bid.Bidder(applovin).Delay = 100; // the next auction stays in flight

        // The bid pays more than the cached 10: it is the ad shown.
        bid.Rig.Show();
        Assert.Equal([AppLovinBidId], al.Shows);
        // Showing on the scripted network reports just the attempt, so the test itself sends the
        // start that triggers the winner report.
        al.OnAdsWillShow(Video, AppLovinBidId, null);
        bid.Seconds(0);
        Assert.Equal(["video_" + first.GetAuctionUniqueId() + " applovin 12"], bid.Tee.Winners);
        Assert.Equal(["APPLOVIN_BIDDER_12"], bid.Kit.DisplayedWinners);
        Assert.True(first.IsDisposed);
        Assert.Equal(2, bid.Tee.Begins.Count);
        Assert.Equal(BiddingKitAuction.AuctionState.Requesting, bid.Bidding.AuctionOf(Video)!.GetAuctionState());

        // The waterfall's ad starts next: the auction in flight is left alone.
        al.OnAdsDidFinish(Video, AppLovinBidId, true);
        bid.Seconds(0);
        bid.Rig.Show();
        bid.Turk(unity).OnAdsWillShow(Video, "u_10", null);
        bid.Seconds(0);
        Assert.Single(bid.Tee.Winners);
        Assert.Single(bid.Rig.Tracking.Of("auction_winner"));
        Assert.Equal(2, bid.Tee.Begins.Count);
    }

    /// <summary>
    /// NeverAnswersRate 1 keeps the kit silent, so the 10 s limit has to end the auction. The
    /// second begins near 10 s, the third near 20 s, and no time-out is recorded as a completion.
    /// </summary>
    [Fact]
    public void An_auction_whose_result_never_comes_times_out_and_bidding_goes_on()
    {
        using var bid = new BidRig(new ScriptedTurk(applovin));
        bid.Bidder(applovin).NeverAnswersRate = 1;
        bid.Start().CacheUnity();
        bid.Seconds(9.5);
        Assert.Single(bid.Tee.Begins);
        bid.Seconds(1);
        Assert.Equal(2, bid.Tee.Begins.Count);

        // The second auction is already running and keeps its silence; the queued 14 is drawn by
        // the third, which starts within the next 10 s and answers 0.5 s later.
        bid.Bidder(applovin).NeverAnswersRate = 0;
        bid.Bidder(applovin).ScriptedPrices.Enqueue(14);
        bid.Seconds(10);
        Assert.Equal(3, bid.Tee.Begins.Count);
        bid.Seconds(0.6);
        Assert.Equal(["applovin 14 14 USD "], bid.Tee.Completions);
        Assert.Equal([AppLovinBidId], bid.Turk(applovin).Loads);
    }

    /// <summary>
    /// The first auction would answer 50 at 15 s but is dropped at 10 s; the second begins then
    /// with a delay of 1 and answers 7 at about 11 s. Prices leave the queue in the order the
    /// auctions begin.
    /// </summary>
    [Fact]
    public void A_result_that_comes_after_the_time_out_is_ignored()
    {
        using var bid = new BidRig(new ScriptedTurk(applovin));
        var al = bid.Bidder(applovin);
        al.Delay = 15;
        al.ScriptedPrices.Enqueue(50);
        al.ScriptedPrices.Enqueue(7);
        bid.Start().CacheUnity();
        bid.Seconds(5);
        al.Delay = 1; // the auction after the time-out answers quickly
        bid.Seconds(5.5);
        Assert.Equal(2, bid.Tee.Begins.Count);
        bid.Seconds(1);
        Assert.Equal(["applovin 7 7 USD "], bid.Tee.Completions);

        // The first auction's 50 arrives now, too late.
        bid.Seconds(5);
        Assert.Equal(["applovin 7 7 USD "], bid.Tee.Completions);
        Assert.Empty(bid.Turk(applovin).Loads); // 7 is below the cached 10
        Assert.Equal(1, ((BiddingKitAuctionBridge)BiddingKitAuctionBridge.Instance).LiveAuctions); // the dropped auction was released
    }

    /// <summary>
    /// mintegral's bid arrives apart from the kit's result, and the two are joined highest price
    /// first, with silent bidders last at -1. Putting 120.9 before 120.4 shows that fractions count
    /// in the order. When the kit fails, both bidders end at -1, even though mintegral was given
    /// 15.
    /// </summary>
    [Theory]
    [InlineData("applovin,mintegral", 12.0, 15.0, false, "mintegral 15 15 USD mtg_unit | applovin 12 12 USD ")]
    [InlineData("applovin,mintegral", 120.4, 120.9, false, "mintegral 120.9 120.9 USD mtg_unit | applovin 120.4 120.4 USD ")]
    [InlineData("applovin,mintegral", 12.0, -1.0, false, "applovin 12 12 USD  | mintegral -1 -1 USD mtg_unit")]
    [InlineData("applovin,mintegral", -1.0, 50.0, false, "mintegral 50 50 USD mtg_unit | applovin -1 -1 USD ")]
    [InlineData("applovin,mintegral", 12.0, 15.0, true, "applovin -1 -1 USD  | mintegral -1 -1 USD mtg_unit")]
    [InlineData("mintegral", 0.0, 50.0, false, "mintegral 50 50 USD mtg_unit")]
    [InlineData("fb_an,applovin,mintegral", 9.5, 3.0, false, "applovin 9.5 9.5 USD  | fb_an 6 6 USD  | mintegral 3 3 USD mtg_unit")]
    public void The_kit_result_and_the_separate_bid_merge_into_one_list_by_price(string bidders, double kitPrice, double separatePrice, bool fails, string merged)
    {
        var turks = bidders.Split(',').Select(n => new ScriptedTurk(Enum.Parse<VrelMonetizationAdsPlatform>(n))).ToArray();
        using var bid = new BidRig(turks);
        bid.Kit.Settings.Fails = fails;
        foreach (var t in turks)
        {
            bid.Bidder(t.Platform).ScriptedPrices.Enqueue(t.Platform switch { mintegral => separatePrice, fb_an => 6, _ => kitPrice });
            // The separate bid is due at 0.3 s and the kit's at 0.5 s, so the check at 0.4 s falls
            // between the two.
            bid.Bidder(t.Platform).Delay = t.Platform == mintegral ? 0.3 : 0.5;
        }

        bid.Start().CacheUnity();
        bid.Seconds(0.4);
        // The separate bid came: alone it completes nothing while the kit's auction runs; without kit bidders it does.
        Assert.Equal(turks.Length == 1 ? 1 : 0, bid.Tee.Completions.Count);
        bid.Seconds(2);
        Assert.Equal([merged], bid.Tee.Completions);
        Assert.Equal(turks.Length, bid.Rig.Tracking.Of("auction_completed").Count());
        Assert.Equal(turks.Length, bid.Kit.BidsAsked); // one answer drawn per bidder
    }

    /// <summary>
    /// Two threads report to one AuctionRun, one with an entry and one with null, and its callback
    /// must run once. The barrier releases them together, and 300 rounds give different
    /// interleavings a chance to occur.
    /// </summary>
    [Fact]
    public void The_two_reports_of_an_auction_complete_it_exactly_once_when_they_race()
    {
        for (var i = 0; i < 300; i++)
        {
            var completions = 0;
            var run = new BiddingKitAuctionBridgeDesktop.AuctionRun(_ => Interlocked.Increment(ref completions));
            using var go = new Barrier(2);
            var entry = new BiddingKitWaterFallEntry { BidderName = "MINTEGRAL", Cpm = 5 };
            var a = new Thread(() => { go.SignalAndWait(); run.Report([entry]); });
            var b = new Thread(() => { go.SignalAndWait(); run.Report(null); });
            a.Start();
            b.Start();
            a.Join();
            b.Join();
            run.Report(null); // a stray third report changes nothing
            Assert.Equal(1, completions);
        }
    }

    /// <summary>
    /// With startsAtInit false, InitVideo reports nothing, so no bidder is available until the test
    /// calls Start. Unity's waterfall does not depend on that, and with Enabled false no auction
    /// begins even then.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bidding_waits_for_a_bidding_network_to_start_and_stays_off_when_switched_off(bool enabled)
    {
        using var bid = new BidRig(new ScriptedTurk(applovin, startsAtInit: false));
        bid.Kit.Settings.Enabled = enabled;
        bid.Start().CacheUnity();
        Assert.Empty(bid.Tee.Begins);
        Assert.Null(bid.Bidding.AuctionOf(Video));

        // Its start builds the bidder set and the auction begins in the same call.
        bid.Turk(applovin).Start();
        Assert.Equal(enabled ? 1 : 0, bid.Tee.Begins.Count);
        bid.Seconds(1);
        Assert.Equal(enabled ? 1 : 0, bid.Tee.Completions.Count);
        Assert.Equal(VrelMonetizationAdsStatus.Ready, bid.Rig.Status); // the waterfall works either way
    }

    /// <summary>
    /// Reads the repository's own settings file, so changing the applovin or tapjoy values there
    /// also changes what this test must expect.
    /// </summary>
    [Fact]
    public void The_settings_section_gives_each_bidder_the_common_draws_unless_it_names_its_own()
    {
        var shipped = SimBiddingSettings.Parse(File.ReadAllText(Path.Combine(RepoRoot(), "settings", "spotters.json")));
        Assert.True(shipped.Enabled);
        Assert.False(shipped.Fails);
        Assert.Equal((6, 18, 0.9), (shipped.For("applovin").PriceMin, shipped.For("applovin").PriceMax, shipped.For("applovin").BidRate));
        Assert.Equal(0.8, shipped.For("tapjoy").Delay);

        // Bad values are corrected one by one: a time-out of -3 becomes 0.1, price_max 2 rises to
        // price_min 9, bid_rate 7 is cut to 1, and the unreadable delay falls back to 0.8.
        var odd = SimBiddingSettings.Parse("""{"bidding": {"enabled": false, "auction_time_out": -3, "bidders": {"fb_an": {"price_min": 9, "price_max": 2, "bid_rate": 7, "delay": "x"}}}}""");
        Assert.False(odd.Enabled);
        Assert.Equal(0.1, odd.AuctionTimeOut);
        var fb = odd.For("fb_an");
        Assert.Equal((9, 9, 1, 0.8), (fb.PriceMin, fb.PriceMax, fb.BidRate, fb.Delay));
        Assert.True(SimBiddingSettings.Parse("not json").Enabled);
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries until a folder holds Spotters.sln. Parent is null above
        // the drive root, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Spotters.sln")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("no repository root above the test binaries");
    }
}
