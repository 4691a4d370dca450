/*
 * Links the bidder and auction classes to the simulated bidding kit, with a do-nothing form for
 * when bidding is off. A BiddingKitBidder gets its id from the bidder bridge's Create, and its
 * CreateAuction passes the container kept under that id to the auction bridge, which keeps the new
 * auction under an id of its own. From there the calls go StartAuction, the completion callback,
 * NotifyDisplayWinner, Release. The answers of the kit and of the separate bidder meet in an
 * AuctionRun, whose lock covers reports from different threads.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Spotters.Game.VrelMonetizationAds;
using Spotters.Sdk.Bidding;

namespace BiddingKit;

public interface IBiddingKitBidderBridge
{
    /// <summary>
    /// The BiddingKitBidder passes itself while still in its constructor, so an implementation may
    /// keep it but cannot read its id from it yet.
    /// </summary>
    string Create(List<Bidder> bidders, List<BiddingKitWaterFallEntry?>? waterFallEntries, BiddingKitBidder bidder);

    /// <summary>
    /// Takes no id: the caller must already have stored this very list in its BiddingKitBidder,
    /// since the kit's form finds the set by the list's reference.
    /// </summary>
    void UpdateBidders(List<Bidder> bidders);

    BiddingKitBidderContainer? GetBidderContainer(string uniqueId);
}

public interface IBiddingKitAuctionBridge
{
    /// <summary>
    /// A null bidderContainer is accepted, but an auction made with it never completes.
    /// </summary>
    string Create(BiddingKitBidderContainer? bidderContainer, BiddingKitAuction auction);

    void StartAuction(string uniqueId, BiddingKitAuctionCompletedDelegate completed);

    void NotifyDisplayWinner(string uniqueId, BiddingKitWaterFallEntry entry);

    /// <summary>
    /// Does not stop an auction under way; BiddingKitAuction drops the late result through its own
    /// flag.
    /// </summary>
    void Release(string uniqueId);
}

/// <summary>
/// The bidder sets of one world. This base form holds no kit: it makes no containers, so its auctions never
/// complete; it stands in when bidding is switched off.
/// </summary>
public class BiddingKitBidderBridge : IBiddingKitBidderBridge
{
    /// <summary>
    /// Filled only by the kit form's Create, which is why the base form's GetBidderContainer yields
    /// null.
    /// </summary>
    protected readonly Dictionary<string, BiddingKitBidderContainer> _bidderContainers = new(StringComparer.Ordinal);

    /// <summary>The world's bridge: the simulated kit's when bidding is on, this no-op form otherwise.</summary>
    public static IBiddingKitBidderBridge Instance => PerWorld<IBiddingKitBidderBridge>.Get(static () =>
        BiddingKitNames.Kit.Settings.Enabled ? new BiddingKitBidderBridgeDesktop() : new BiddingKitBidderBridge());

    public virtual string Create(List<Bidder> bidders, List<BiddingKitWaterFallEntry?>? waterFallEntries, BiddingKitBidder bidder) => string.Empty;

    public virtual void UpdateBidders(List<Bidder> bidders)
    {
    }

    public virtual BiddingKitBidderContainer? GetBidderContainer(string uniqueId) =>
        uniqueId is not null && _bidderContainers.TryGetValue(uniqueId, out var c) ? c : null;
}

/// <summary>The bidder sets on the simulated kit: one kit bidder per network and the waterfall of plain entries.</summary>
public sealed class BiddingKitBidderBridgeDesktop : BiddingKitBidderBridge
{
    /// <summary>
    /// Second half of the id, needed because two objects can share a RuntimeHelpers hash code.
    /// </summary>
    private int _lastKey;
    /// <summary>
    /// The set made last, which UpdateBidders falls back on for a list that belongs to no kept set.
    /// </summary>
    private string? _uniqueId;

    public override string Create(List<Bidder> bidders, List<BiddingKitWaterFallEntry?>? waterFallEntries, BiddingKitBidder bidder)
    {
        // A first set with hash 4711 becomes 4711_0, and a next one with hash 52 becomes 52_1.
        var uniqueId = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", RuntimeHelpers.GetHashCode(bidder), _lastKey);
        _uniqueId = uniqueId;
        var container = new BiddingKitBidderContainer { Bidder = bidder, WaterFall = CreateWaterFall(waterFallEntries) };
        CreateBidders(bidders, container);
        _bidderContainers[uniqueId] = container;
        _lastKey++;
        return uniqueId;
    }

    /// <summary>
    /// The set whose list this is gets its bidders built again (the front keeps the list before it calls), so with
    /// several formats bidding each set's update reaches its own container; the waterfall stays.
    /// </summary>
    public override void UpdateBidders(List<Bidder> bidders)
    {
        // Compared by reference, so two sets whose lists hold the same bidders are still told
        // apart. With no set created yet, the call does nothing.
        var container = _bidderContainers.Values.FirstOrDefault(c => ReferenceEquals(c.Bidder?.GetBidders(), bidders))
            ?? (_uniqueId is not null ? _bidderContainers.GetValueOrDefault(_uniqueId) : null);
        if (container is null)
            return;
        // CreateBidders writes only the slots of the platforms it meets, so a network no longer
        // listed would stay in the set if its slot were not emptied first. Auctions created
        // earlier keep the network bidders they were built with.
        container.FacebookBidder = container.ApplovinBidder = container.TapjoyBidder = null;
        container.MintegralBidManager = null;
        CreateBidders(bidders, container);
    }

    /// <summary>
    /// Fills one slot per platform, so of two usable entries for the same platform the later one
    /// stays.
    /// </summary>
    private static void CreateBidders(List<Bidder> bidders, BiddingKitBidderContainer container)
    {
        var kit = BiddingKitNames.Kit;
        foreach (var b in bidders)
        {
            if (b is null)
                continue;
            if (b.Platform == Bidder.BidderPlatform.NotSupport || BiddingKitNames.Format(b.AdFormat) is not { } format)
            {
                BiddingKitLogger.LogWarning(string.Format(CultureInfo.InvariantCulture, "bidder not support ; Platform : {0}; AdFormat : {1}", b.Platform, b.AdFormat));
                return;
            }

            switch (b.Platform)
            {
                case Bidder.BidderPlatform.FACEBOOK_BIDDER:
                    container.FacebookBidder = kit.AudienceNetworkBidder(b.AppId ?? string.Empty, b.PlacementId ?? string.Empty, format, b.BidToken, b.TestMode);
                    break;
                case Bidder.BidderPlatform.APPLOVIN_BIDDER:
                    container.ApplovinBidder = kit.AppLovinBidder(b.BundleId ?? string.Empty, "Desktop", format, b.BidToken);
                    break;
                case Bidder.BidderPlatform.TAPJOY_BIDDER:
                    container.TapjoyBidder = kit.TapjoyBidder(b.AppId ?? string.Empty, b.PlacementId ?? string.Empty, format, b.BidToken, b.TestMode);
                    break;
                case Bidder.BidderPlatform.MINTEGRAL:
                    // The separate bidder takes no part in banner auctions: its slot is null, and
                    // StartAuction then reports for it at once without an entry.
                    container.MintegralBidManager = format == SimBidFormat.Banner ? null : kit.NewBidManager(b.PlacementId ?? string.Empty);
                    break;
            }
        }
    }

    /// <summary>
    /// A null list gives an empty waterfall, and null entries are left out.
    /// </summary>
    private static SimWaterfall CreateWaterFall(List<BiddingKitWaterFallEntry?>? entries)
    {
        var waterFall = new SimWaterfall();
        foreach (var e in entries ?? [])
        {
            if (e is not null)
                waterFall.Insert(new SimWaterfallEntry(null, e.Cpm, e.BidderName ?? string.Empty));
        }

        return waterFall;
    }
}

/// <summary>The auctions of one world. This base form only logs: its auctions never complete.</summary>
public class BiddingKitAuctionBridge : IBiddingKitAuctionBridge
{
    /// <summary>
    /// Held for each access to _auctionContainers; the containers it hands out are used outside it.
    /// </summary>
    private readonly object _containersLock = new();
    private readonly Dictionary<string, BiddingKitAuctionContainer> _auctionContainers = new(StringComparer.Ordinal);

    /// <summary>The world's bridge: the simulated kit's when bidding is on, this no-op form otherwise.</summary>
    public static IBiddingKitAuctionBridge Instance => PerWorld<IBiddingKitAuctionBridge>.Get(static () =>
        BiddingKitNames.Kit.Settings.Enabled ? new BiddingKitAuctionBridgeDesktop() : new BiddingKitAuctionBridge());

    /// <summary>The container of a live auction of this world, or null once it was released.</summary>
    public static BiddingKitAuctionContainer? AuctionContainerForUniqueId(string uniqueId) =>
        Instance is BiddingKitAuctionBridge bridge ? bridge.Find(uniqueId) : null;

    /// <summary>
    /// Null for a null id, for a released auction and for auctions of the no-op form, which keeps
    /// none.
    /// </summary>
    protected BiddingKitAuctionContainer? Find(string uniqueId)
    {
        lock (_containersLock)
            return uniqueId is not null ? _auctionContainers.GetValueOrDefault(uniqueId) : null;
    }

    protected void Keep(string uniqueId, BiddingKitAuctionContainer container)
    {
        lock (_containersLock)
            _auctionContainers[uniqueId] = container;
    }

    protected void Forget(string uniqueId)
    {
        lock (_containersLock)
            _auctionContainers.Remove(uniqueId);
    }

    /// <summary>Auctions not yet released.</summary>
    public int LiveAuctions
    {
        get
        {
            lock (_containersLock)
                return _auctionContainers.Count;
        }
    }

    /// <summary>
    /// The auctions of this form share one id, which works because nothing is kept under it.
    /// </summary>
    public virtual string Create(BiddingKitBidderContainer? bidderContainer, BiddingKitAuction auction)
    {
        BiddingKitLogger.Log("Create");
        return "1";
    }

    /// <summary>
    /// The callback is dropped here, so the auction stays in its Requesting state.
    /// </summary>
    public virtual void StartAuction(string uniqueId, BiddingKitAuctionCompletedDelegate completed) => BiddingKitLogger.Log("StartAuction");

    public virtual void NotifyDisplayWinner(string uniqueId, BiddingKitWaterFallEntry entry) => BiddingKitLogger.Log("NotifyDisplayWinner");

    public virtual void Release(string uniqueId) => BiddingKitLogger.Log("Release");
}

/// <summary>
/// The auctions on the simulated kit: the kit's A/B auction and the separate bidder run side by side and their
/// answers are merged into one result, sorted by cpm, delivered once after both reported.
/// </summary>
public sealed class BiddingKitAuctionBridgeDesktop : BiddingKitAuctionBridge
{
    private int _lastKey;

    /// <summary>
    /// Needs BiddingKitClient.SetABTest to have run before. Without a test no kit auction is built,
    /// and StartAuction can ask only the separate bidder. The test is taken now, so a later
    /// SetABTest does not reach this auction.
    /// </summary>
    public override string Create(BiddingKitBidderContainer? bidderContainer, BiddingKitAuction auction)
    {
        var uniqueId = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", RuntimeHelpers.GetHashCode(auction), _lastKey);
        var saver = BiddingKitDesktopObjectsSaver.Instance;
        var kit = BiddingKitNames.Kit;
        SimABAuction? built = null;
        if (saver.ABTest is { } test && saver.SegmentBidding is { } bidding && saver.SegmentControl is { } control)
        {
            var builder = kit.NewABAuction(test);
            // MintegralBidManager is not among these; StartAuction runs it beside the kit's
            // auction.
            foreach (var b in new[] { bidderContainer?.FacebookBidder, bidderContainer?.ApplovinBidder, bidderContainer?.TapjoyBidder })
            {
                if (b is not null)
                    builder.AddBidder(bidding, b);
            }

            // The control segment gets null as its bidder, which ties the network bidders to the
            // bidding segment alone.
            built = builder.AddBidder(control, null).Build();
        }

        Keep(uniqueId, new BiddingKitAuctionContainer { Auction = auction, BidderContainer = bidderContainer, BridgeAuction = built });
        _lastKey++;
        return uniqueId;
    }

    public override void StartAuction(string uniqueId, BiddingKitAuctionCompletedDelegate completed)
    {
        // A released or unknown id, or an auction without a bidder container, ends here and
        // completed is not called.
        if (Find(uniqueId) is not { BidderContainer: { } bidders } container)
            return;
        // A run per start keeps late reports of an earlier start out of this one's count. Two
        // reports are due, and a half that cannot run reports null at once. If neither can run,
        // completed gets an empty list before StartAuction returns, on the caller's thread.
        var run = new AuctionRun(completed);
        if (bidders.HasKitBidder && container.BridgeAuction is { } auction)
            auction.StartABAuction(bidders.WaterFall ?? new SimWaterfall(), result => OnKitResult(container, run, result));
        else
            run.Report(null);

        if (bidders.MintegralBidManager is { } manager)
        {
            BiddingKitLogger.Log("mintegtal start bid");
            // The listener has to be in place before Bid, or an early answer could be lost and the
            // run left one report short.
            manager.SetBidListener(new SeparateBidListener(run, bidders));
            manager.Bid();
        }
        else
        {
            run.Report(null);
        }
    }

    /// <summary>On the kit's thread: bids enter the result; every entry is kept for the displayed-winner report.</summary>
    private static void OnKitResult(BiddingKitAuctionContainer container, AuctionRun run, SimWaterfall result)
    {
        var kept = new Dictionary<string, SimWaterfallEntry>(StringComparer.Ordinal);
        var bids = new List<BiddingKitWaterFallEntry>();
        foreach (var e in result.EntryList())
        {
            // Uses the same name and cpm that go into the merged entry, so NotifyDisplayWinner can
            // rebuild the key from it. Of entries equal in both, the later one stays.
            kept[Key(e.EntryName, e.CpmCents)] = e;
            // Only a bidder's entry with a bid reaches the merged result; plain waterfall entries
            // are just kept.
            if (SimBiddingKit.IsBidder(e.EntryName) && e.Bid is { } bid)
            {
                bids.Add(new BiddingKitWaterFallEntry
                {
                    BidderName = e.EntryName,
                    Cpm = e.CpmCents,
                    Bid = new BiddingKitWaterFallEntry.BiddingKitBid { BidderName = bid.BidderName, Currency = bid.Currency, Payload = bid.Payload, PlacementId = bid.PlacementId, Price = bid.Price },
                });
            }
        }

        // Stored before the report, because the report may complete the auction and the callback
        // may go straight on to NotifyDisplayWinner.
        container.CompleteResult = kept;
        run.Report(bids);
    }

    public override void NotifyDisplayWinner(string uniqueId, BiddingKitWaterFallEntry entry)
    {
        var container = Find(uniqueId);
        // Taking empties the container, so a second report on the same result ends in the warning
        // below. The result is also null for an unknown auction and while the kit has not
        // answered.
        var result = container?.TakeCompleteResult();

        if (result is null)
        {
            BiddingKitLogger.LogWarning("you must start auction before NotifyDisplayWinner");
            return;
        }

        var key = Key(entry.BidderName, entry.Cpm);
        // Only entries the kit returned are in the result, so one that came from the separate
        // bidder alone finds no match and is not reported to the kit.
        if (result.TryGetValue(key, out var kitEntry))
        {
            BiddingKitLogger.Log("NotifyDisplayWinner -> " + key);
            container!.BridgeAuction?.NotifyDisplayWinner(kitEntry);
        }
    }

    public override void Release(string uniqueId) => Forget(uniqueId);

    /// <summary>
    /// Name A with cpm 250.5 gives A_250.5; the invariant culture keeps the decimal point in any
    /// device language.
    /// </summary>
    private static string Key(string? name, double cpm) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", name, cpm);

    /// <summary>The two reports of one auction start: the second one completes it, exactly once.</summary>
    internal sealed class AuctionRun(BiddingKitAuctionCompletedDelegate? completed)
    {
        private readonly object _lock = new();
        private readonly List<BiddingKitWaterFallEntry> _entries = [];
        /// <summary>
        /// Rises from 0 to 2 and stays there; later reports are ignored.
        /// </summary>
        private int _reports;

        public void Report(IEnumerable<BiddingKitWaterFallEntry>? entries)
        {
            List<BiddingKitWaterFallEntry>? done = null;
            lock (_lock)
            {
                if (_reports >= 2)
                    return;
                if (entries is not null)
                    _entries.AddRange(entries);
                // The sort is stable, so equal cpms keep their order of arrival. Kit bids of 120
                // and 80 with a separate bid of 95 come out as 120, 95, 80.
                if (++_reports == 2)
                    done = [.. _entries.OrderByDescending(e => e.Cpm)];
            }

            // Runs outside the lock, so the callback does not hold it. Only the call that made the
            // second report has done set, and the callback runs on that call's thread.
            if (done is not null)
                completed?.Invoke(new BiddingKitWaterFall { Entries = done });
        }
    }

    /// <summary>The separate bidder's answer: a failure counts as its report with no entry.</summary>
    private sealed class SeparateBidListener(AuctionRun run, BiddingKitBidderContainer bidders) : ISimBidListener
    {
        public void OnFailed(string message)
        {
            BiddingKitLogger.Log("mintegral bid failed with " + message);
            run.Report(null);
        }

        public void OnSuccessed(SimBidResponse response)
        {
            // The finite test is needed because NaN parses, and a number too large for a double
            // parses as infinity.
            if (!double.TryParse(response.Price, NumberStyles.Float, CultureInfo.InvariantCulture, out var whole) || !double.IsFinite(whole))
            {
                // A price that cannot be read is no bid; the auction must still complete.
                BiddingKitLogger.Log("mintegral bid failed with an unreadable price " + response.Price);
                run.Report(null);
                return;
            }

            // Brings the price to hundredths, the scale of the kit's CpmCents, so both halves sort
            // together. Rounding removes binary noise: 1.1 times 100 is 110.00000000000001 and
            // becomes 110.
            var price = Math.Round(whole * 100.0, 6);
            BiddingKitLogger.Log("mintegral bid successed with " + price.ToString(CultureInfo.InvariantCulture));
            var name = nameof(Bidder.BidderPlatform.MINTEGRAL);
            // The placement id is looked up in the set's list as it is now, and is null if the
            // network has left it.
            run.Report([new BiddingKitWaterFallEntry
            {
                BidderName = name,
                Cpm = price,
                Bid = new BiddingKitWaterFallEntry.BiddingKitBid
                {
                    BidderName = name,
                    Currency = response.Cur,
                    Payload = response.BidToken,
                    PlacementId = bidders.Bidder?.GetBidder(Bidder.BidderPlatform.MINTEGRAL)?.PlacementId,
                    Price = price,
                },
            }]);
        }
    }
}
