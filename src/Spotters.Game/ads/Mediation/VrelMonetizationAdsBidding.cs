/*
 * Keeps an auction going for each configured ad format and turns its result into waterfall
 * entries. Config stores the format's section and has the adapters prepared; DidInitialize then
 * collects a started network's token and rebuilds the bidder sets. An auction starts once StartBid
 * has been called and the format has a bidder set, in whichever order these come. Its result
 * passes through the main-thread queue to OnAuctionCompleted, which hands the entries to
 * BiddingCallback. The finished auction keeps its slot in _biddingKitAuction until
 * MonetizationAdsWillStart or, with no result, the time-out empties it and calls StartBid again.
 */
using System.Globalization;
using BiddingKit;
using Spotters.Engine;
using Spotters.Game.VrelUnityNetwork;

namespace Spotters.Game.VrelMonetizationAds;

/// <summary>
/// Real-time bidding beside the waterfall: one auction at a time per format, run through the bidding kit with
/// the bid tokens of the networks that started. Its result goes to the manager as waterfall entries; the next ad
/// start of the format reports the shown ad as the winner, drops the auction and starts the next. An auction whose
/// result does not come within the time-out is dropped and another starts, so bidding goes on. Main thread only;
/// the kit's answer is moved there first.
/// </summary>
public class VrelMonetizationAdsBidding
{
    /// <summary>
    /// DidInitialize ignores a network that is not listed here, so it never gets a token or a
    /// bidder. A new bidding network must be added here and to both platform switches below;
    /// otherwise it turns into NotSupport on the way out or count on the way back.
    /// </summary>
    public static readonly VrelMonetizationAdsPlatform[] ThePlatformsHasBidder =
    [
        VrelMonetizationAdsPlatform.fb_an, VrelMonetizationAdsPlatform.applovin, VrelMonetizationAdsPlatform.tapjoy, VrelMonetizationAdsPlatform.mintegral,
    ];

    /// <summary>
    /// A format without a section here gets no bidder set from CreateBidder, and so no auction.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, VrelMonetizationAdsInitializationBiddingConfig> _biddingConfig = [];
    /// <summary>
    /// Keyed by network alone: one token serves all formats. A null token still produces a bidder,
    /// because CreateBidder goes by the key and passes the value on as it is.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsPlatform, string?> _platformBidTokenDic = [];
    private readonly Dictionary<VrelMonetizationAdsFormat, List<BiddingKitWaterFallEntry?>?> _bidingWaterFall = [];
    /// <summary>
    /// A missing key and a null value both mean that the format has no auction. Delayed callbacks
    /// compare their own auction with this slot by reference to learn whether they still count.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, BiddingKitAuction?> _biddingKitAuction = [];
    /// <summary>
    /// Made once per format and then updated in place, so later auctions of the format come from
    /// the same set.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsFormat, BiddingKitBidder> _biddingKitBidder = [];
    private readonly VrelAdTurkBuilder? _builder;
    /// <summary>
    /// Remembers that StartBid was called, for the case where no network had started yet;
    /// CreateBidder reads it and starts the auction then. It is one flag for all formats and is not
    /// set back, so after the first StartBid a format starts bidding as soon as it has bidders.
    /// </summary>
    private bool _hasExternalCallStartBid;

    public VrelMonetizationAdsBidding()
        : this(null)
    {
    }

    /// <param name="builder">The adapters whose tokens bid; the world's registry when null.</param>
    public VrelMonetizationAdsBidding(VrelAdTurkBuilder? builder) => _builder = builder;

    /// <summary>Receives the three auction notices; the last one configured wins.</summary>
    public IVrelMonetizationAdsBiddingCallback? BiddingCallback { get; set; }

    /// <summary>Whether bidding runs; null reads the world's kit settings at configuration.</summary>
    public bool? Enabled { get; set; }

    /// <summary>Game seconds an auction may take; null reads the world's kit settings.</summary>
    public double? AuctionTimeOutSeconds { get; set; }

    /// <summary>Runs an action after some seconds of game time; the ad layer's control object by default.</summary>
    public Action<float, Action>? DelayCall { get; set; }

    /// <summary>Whether bidders ask for test bids.</summary>
    public bool IsDebugBuild { get; set; } = VrelAPIBaseHelper.IsDevelopmentBuild;

    /// <summary>
    /// Read at each use rather than in the constructor, so the object can be built before the
    /// shared registry is needed.
    /// </summary>
    private VrelAdTurkBuilder Builder => _builder ?? VrelAdTurkBuilder.Instance;

    /// <summary>The format's current auction (tests and the debug tools read it).</summary>
    public BiddingKitAuction? AuctionOf(VrelMonetizationAdsFormat adsFormat) => _biddingKitAuction.GetValueOrDefault(adsFormat);

    public BiddingKitBidder? BidderOf(VrelMonetizationAdsFormat adsFormat) => _biddingKitBidder.GetValueOrDefault(adsFormat);

    /// <summary>
    /// Sets a format up for bidding, and may start its auction at once: if a network already
    /// started for another format, its token is known and CreateBidder can build the set without
    /// waiting for DidInitialize.
    /// </summary>
    public void Config(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsInitializationBiddingConfig? modelBidding,
        IVrelMonetizationAdsManager monetizationAdsDelegate, IVrelMonetizationAdsBiddingCallback biddingCallback)
    {
        // A format without a bidding section is left as it was; nothing is stored and no adapter
        // is prepared.
        if (modelBidding is null)
            return;
        // Leaving here stores nothing, so for a format not configured before, a later StartBid
        // finds no bidder set and does nothing.
        if (!(Enabled ?? BiddingKitNames.Kit.Settings.Enabled))
        {
            VrelAdDebug.LogStrategyError(adsFormat, "bidding is switched off: the " + adsFormat + " waterfall runs alone");
            return;
        }

        BiddingCallback = biddingCallback;
        // Stored before PrepareTurks, so that a network which reports its start during that call
        // already finds the section in DidInitialize.
        _biddingConfig[adsFormat] = modelBidding;
        // Waterfall entries carry the ad network's own name, such as "applovin", not the bidder
        // name "APPLOVIN_BIDDER". Null entries stay null in the list, and a null list stays null.
        _bidingWaterFall[adsFormat] = modelBidding.WaterFallEntries?
            .Select(e => e is null ? null : new BiddingKitWaterFallEntry { BidderName = e.platform.ToString(), Cpm = e.cpm })
            .ToList();
        BiddingKitClient.Init(IsDebugBuild);
        BiddingKitClient.SetABTest(BiddingKitABTest.Bidding);
        Builder.PrepareTurks(adsFormat, modelBidding, monetizationAdsDelegate);
        CreateBidder(adsFormat);
    }

    /// <summary>
    /// Can be called repeatedly: while an auction is open or completed but not yet used, it changes
    /// nothing. Without a bidder set no auction is made, but the flag set here lets CreateBidder
    /// start one later.
    /// </summary>
    public void StartBid(VrelMonetizationAdsFormat adsFormat)
    {
        _hasExternalCallStartBid = true;
        if (!HasAuctionRunning(adsFormat))
            CreateAuctionAndStart(adsFormat);
    }

    /// <summary>
    /// Called when a network has started. The network may serve several formats, so the bidder set
    /// is rebuilt for each format whose section configures it.
    /// </summary>
    public void DidInitialize(VrelMonetizationAdsPlatform platform)
    {
        if (!HasBidder(platform))
            return;
        // Loops over a copy, because CreateBidder can start an auction and so run the callback; if
        // that configured a further format, adding it to the dictionary under enumeration would
        // throw.
        foreach (var (format, section) in _biddingConfig.ToArray())
        {
            if (section?.SDKs?.GetSDKConfig(platform) is null)
                continue;
            // The token is asked of an adapter only once it says it is initialized; until then the
            // network stays out of the bidder sets.
            if (Builder.GetAdTurk(platform) is { IsPlatformInitialized: true } turk)
            {
                _platformBidTokenDic[platform] = turk.GetMonetizationAdsBidToken();
                CreateBidder(format);
            }
        }
    }

    public void OnBeginRequest(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry waterFallEntry)
    {
    }

    /// <summary>Any ad start of the format, from the auction or not, started or failed, reports the auction's winner.</summary>
    public void MonetizationAdsWillStart(VrelMonetizationAdsFormat adsFormat, VrelMonetizationAdsWaterFallEntry waterFallEntry)
    {
        // Without a completed auction there is no winner to report: an ad that starts while the
        // auction is still requesting leaves that auction running.
        if (_biddingKitAuction.GetValueOrDefault(adsFormat) is not { } auction || auction.GetAuctionState() != BiddingKitAuction.AuctionState.Completed)
            return;
        // An ad from the plain waterfall is reported by its network name and cpm. For an ad with a
        // bid, the name is replaced below by the bidder's, so applovin is reported as "applovin"
        // without a bid and as "APPLOVIN_BIDDER" with one.
        var winner = new BiddingKitWaterFallEntry { BidderName = waterFallEntry.platform.ToString(), Cpm = waterFallEntry.cpm };
        if (waterFallEntry.Bid is { } bid)
        {
            winner.Bid = new BiddingKitWaterFallEntry.BiddingKitBid
            {
                BidderName = bid.BidderName,
                Currency = bid.Currency,
                Payload = bid.Payload,
                PlacementId = bid.PlacementId,
                Price = bid.Price,
            };
            winner.BidderName = TransformBidderPlatform(waterFallEntry.platform).ToString();
        }

        // The order matters: the auction is told its winner and asked for its id before it is
        // disposed, and the slot is emptied before StartBid, which would otherwise see a completed
        // auction, count it as running and start none.
        auction.NotifyDisplayWinner(winner);
        BiddingCallback?.monetizationAdsBiddingNotifyAuctionWinner(adsFormat, GenerateAuctionId(adsFormat, auction.GetAuctionUniqueId()), waterFallEntry);
        auction.Dispose();
        _biddingKitAuction[adsFormat] = null;
        StartBid(adsFormat);
    }

    /// <summary>
    /// Rebuilds the format's bidders from all tokens known so far, then starts an auction if one
    /// was asked for and none is running. An auction already under way keeps the bidders it began
    /// with.
    /// </summary>
    private void CreateBidder(VrelMonetizationAdsFormat adsFormat)
    {
        if (!_biddingConfig.TryGetValue(adsFormat, out var section) || section.SDKs is not { } sdks)
            return;
        var bidders = new List<Bidder>();
        foreach (var (platform, token) in _platformBidTokenDic)
        {
            // Tokens are shared by all formats, so a network that this format's section does not
            // configure is skipped here.
            if (sdks.GetSDKConfig(platform) is not { } settings)
                continue;
            bidders.Add(new Bidder
            {
                AppId = settings.app_id,
                PlacementId = settings.placement_id,
                BundleId = settings.bundle_id,
                AdFormat = TransformAdFormat(adsFormat),
                BidToken = token,
                Platform = TransformBidderPlatform(platform),
                TestMode = IsDebugBuild,
            });
        }

        // With no bidders an existing set stays as it is and no new one is made, so a set in the
        // dictionary was built from at least one bidder.
        if (bidders.Count > 0)
        {
            // The waterfall is handed over only when the set is first made; an update passes
            // bidders alone.
            if (_biddingKitBidder.TryGetValue(adsFormat, out var set))
                set.UpdateBidders(bidders);
            else
                _biddingKitBidder[adsFormat] = new BiddingKitBidder(bidders, _bidingWaterFall.GetValueOrDefault(adsFormat));
        }

        // Makes up for a StartBid that came before the first token. If bidding has been asked for
        // but the format still has no set, CreateAuction returns false and nothing starts.
        if (_hasExternalCallStartBid && !HasAuctionRunning(adsFormat))
            CreateAuctionAndStart(adsFormat);
    }

    /// <summary>A completed auction counts as running until an ad start drops it.</summary>
    private bool HasAuctionRunning(VrelMonetizationAdsFormat adsFormat) =>
        _biddingKitAuction.GetValueOrDefault(adsFormat)?.GetAuctionState() is BiddingKitAuction.AuctionState.Create
            or BiddingKitAuction.AuctionState.Requesting or BiddingKitAuction.AuctionState.Completed;

    private void CreateAuctionAndStart(VrelMonetizationAdsFormat adsFormat)
    {
        if (CreateAuction(adsFormat))
            StartAuction(adsFormat);
    }

    /// <summary>
    /// Returns false when the format has no bidder set yet. Otherwise it overwrites the slot, so
    /// callers first check HasAuctionRunning.
    /// </summary>
    private bool CreateAuction(VrelMonetizationAdsFormat adsFormat)
    {
        if (!_biddingKitBidder.TryGetValue(adsFormat, out var set))
            return false;
        _biddingKitAuction[adsFormat] = set.CreateAuction();
        return true;
    }

    private void StartAuction(VrelMonetizationAdsFormat adsFormat)
    {
        if (_biddingKitAuction.GetValueOrDefault(adsFormat) is not { } auction || auction.GetAuctionState() == BiddingKitAuction.AuctionState.Requesting)
            return;
        // The id is worked out before the start and captured, since the result or the time-out may
        // need it after the auction has been disposed.
        var auctionId = GenerateAuctionId(adsFormat, auction.GetAuctionUniqueId());
        // Copied, because a network that starts during the auction updates the set; the completion
        // must fill in only bidders that took part in this one.
        List<Bidder> kept = [.. _biddingKitBidder[adsFormat].GetBidders()];
        var beginTime = VrelMonetizationAdsTimeUtils.GetCurrentUTCMilliSeconds();
        // Fetched here and captured, so the kit's answer does not look the dispatcher up on
        // whatever thread it arrives.
        var mainThread = VrelUnityAdsMainThreadDispatcher.Instance;
        auction.StartAuction(waterFall => mainThread.Enqueue(() => OnAuctionCompleted(adsFormat, auction, auctionId, kept, beginTime, waterFall)));
        ArmTimeOut(adsFormat, auction, auctionId);
        BiddingCallback?.monetizationAdsBiddingAuctionBegin(adsFormat, auctionId, [.. kept.Select(b => TransformMonetizationAdsPlatform(b.Platform))]);
    }

    /// <summary>
    /// Never cancelled: an auction that completed, or was replaced, is no longer the format's requesting auction
    /// when the timer looks.
    /// </summary>
    private void ArmTimeOut(VrelMonetizationAdsFormat adsFormat, BiddingKitAuction auction, string auctionId)
    {
        // At least 0.1 s, whatever is configured: a setting of 0 or below becomes 0.1, and 8 stays
        // 8.
        var seconds = (float)Math.Max(0.1, AuctionTimeOutSeconds ?? BiddingKitNames.Kit.Settings.AuctionTimeOut);
        void Check()
        {
            // Both tests are needed. A replaced auction fails the first; a completed one still
            // holds the slot until an ad starts and is spared by the second.
            if (!ReferenceEquals(_biddingKitAuction.GetValueOrDefault(adsFormat), auction)
                || auction.GetAuctionState() is not (BiddingKitAuction.AuctionState.Create or BiddingKitAuction.AuctionState.Requesting))
                return;
            VrelAdDebug.LogStrategyError(adsFormat, string.Format(CultureInfo.InvariantCulture, "auction {0} got no result in {1} s: a new auction starts", auctionId, seconds));
            // The slot is emptied before StartBid so that HasAuctionRunning answers false and a
            // new auction is made. A result of the old one that still arrives no longer matches
            // the slot and is ignored.
            auction.Dispose();
            _biddingKitAuction[adsFormat] = null;
            StartBid(adsFormat);
        }

        if (DelayCall is { } call)
            call(seconds, Check);
        else
            VrelMonetizationControl.Instance.DelayInvoke(seconds, Check);
    }

    /// <summary>On the main thread: the kit's entries, highest first, then each bidder that did not bid at price -1.</summary>
    private void OnAuctionCompleted(VrelMonetizationAdsFormat adsFormat, BiddingKitAuction auction, string auctionId, List<Bidder> kept, long beginTime,
        BiddingKitWaterFall waterFall)
    {
        // The time-out may have dropped this auction while its answer was on the way or queued;
        // passing it on would give the manager bids of a disposed auction.
        if (!ReferenceEquals(_biddingKitAuction.GetValueOrDefault(adsFormat), auction))
        {
            Log.Info($"[VrelMonetizationAdsBidding] the result of {auctionId} came after it was dropped: ignored");
            return;
        }

        var entries = new List<VrelMonetizationAdsWaterFallEntry>();
        foreach (var e in waterFall.Entries ?? [])
        {
            if (e is null)
                continue;
            // Only names of bidder platforms pass: "APPLOVIN_BIDDER" becomes applovin, while
            // "applovin", the form Config gives to waterfall entries, becomes count and is left
            // out below.
            var platform = TransformMonetizationAdsPlatform(e.BidderName);
            if (platform == VrelMonetizationAdsPlatform.count)
            {
                // No network loads an entry the kit names by no bidder.
                Log.Info($"[VrelMonetizationAdsBidding] {auctionId}: entry '{e.BidderName}' names no bidder: left out");
                continue;
            }

            // Bid is set even when the kit's entry has none, with price 0 then. A non-null Bid is
            // how MonetizationAdsWillStart and the ad cache tell an auction entry from a waterfall
            // one, and the placement id travels in it.
            entries.Add(new VrelMonetizationAdsWaterFallEntry
            {
                platform = platform,
                cpm = e.Cpm,
                Bid = new VrelMonetizationAdsBidModel
                {
                    AuctionId = auctionId,
                    BidderName = e.Bid?.BidderName,
                    Currency = e.Bid?.Currency,
                    Payload = e.Bid?.Payload,
                    PlacementId = e.Bid?.PlacementId,
                    Price = e.Bid?.Price ?? 0,
                },
            });
        }

        // Three bidders took part and the kit returned only applovin at 4.2: the list becomes
        // applovin 4.2, then the other two at -1, in the order they were kept.
        if (entries.Count < kept.Count)
        {
            foreach (var b in kept)
            {
                var network = TransformMonetizationAdsPlatform(b.Platform);
                if (entries.Exists(e => e.platform == network))
                    continue;
                entries.Add(new VrelMonetizationAdsWaterFallEntry
                {
                    platform = network,
                    cpm = -1,
                    Bid = new VrelMonetizationAdsBidModel { AuctionId = auctionId, BidderName = b.Platform.ToString(), Currency = "USD", Price = -1, PlacementId = b.PlacementId },
                });
            }
        }

        // The time runs from just before the auction started and includes the wait in the
        // main-thread queue. The auction is not disposed here; it stays in its slot so the ad
        // start can still report a winner to it.
        BiddingCallback?.monetizationAdsBiddingAuctionCompleted(adsFormat, entries, VrelMonetizationAdsTimeUtils.GetCurrentUTCMilliSeconds() - beginTime);
    }

    /// <summary>
    /// Puts the format before the kit's id: video and "42" give "video_42". The begin, completion
    /// and winner notices of an auction carry the same id.
    /// </summary>
    private static string GenerateAuctionId(VrelMonetizationAdsFormat adsFormat, string auctionUniqueId) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_{1}", adsFormat, auctionUniqueId);

    private static bool HasBidder(VrelMonetizationAdsPlatform platform) => Array.IndexOf(ThePlatformsHasBidder, platform) >= 0;

    /// <summary>
    /// A format without a case becomes NotSupport instead of throwing, and its bidders are still
    /// built with that value.
    /// </summary>
    public static Bidder.BidderAdFormat TransformAdFormat(VrelMonetizationAdsFormat format) => format switch
    {
        VrelMonetizationAdsFormat.video => Bidder.BidderAdFormat.RewardedVideo,
        VrelMonetizationAdsFormat.interstitials => Bidder.BidderAdFormat.Interstitial,
        VrelMonetizationAdsFormat.banner => Bidder.BidderAdFormat.Banner,
        _ => Bidder.BidderAdFormat.NotSupport,
    };

    public static Bidder.BidderPlatform TransformBidderPlatform(VrelMonetizationAdsPlatform platform) => platform switch
    {
        VrelMonetizationAdsPlatform.fb_an => Bidder.BidderPlatform.FACEBOOK_BIDDER,
        VrelMonetizationAdsPlatform.applovin => Bidder.BidderPlatform.APPLOVIN_BIDDER,
        VrelMonetizationAdsPlatform.tapjoy => Bidder.BidderPlatform.TAPJOY_BIDDER,
        VrelMonetizationAdsPlatform.mintegral => Bidder.BidderPlatform.MINTEGRAL,
        _ => Bidder.BidderPlatform.NotSupport,
    };

    /// <summary>
    /// The reverse of TransformBidderPlatform for the four bidding networks. The value count stands
    /// for "no network", and OnAuctionCompleted leaves such kit entries out.
    /// </summary>
    public static VrelMonetizationAdsPlatform TransformMonetizationAdsPlatform(Bidder.BidderPlatform platform) => platform switch
    {
        Bidder.BidderPlatform.FACEBOOK_BIDDER => VrelMonetizationAdsPlatform.fb_an,
        Bidder.BidderPlatform.APPLOVIN_BIDDER => VrelMonetizationAdsPlatform.applovin,
        Bidder.BidderPlatform.TAPJOY_BIDDER => VrelMonetizationAdsPlatform.tapjoy,
        Bidder.BidderPlatform.MINTEGRAL => VrelMonetizationAdsPlatform.mintegral,
        _ => VrelMonetizationAdsPlatform.count,
    };

    /// <summary>A bidder platform's member name, such as "APPLOVIN_BIDDER"; any other text is no network.</summary>
    public static VrelMonetizationAdsPlatform TransformMonetizationAdsPlatform(string? bidderPlatformName) =>
        Enum.TryParse<Bidder.BidderPlatform>(bidderPlatformName, ignoreCase: false, out var p) && Enum.IsDefined(p) && !int.TryParse(bidderPlatformName, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)
            ? TransformMonetizationAdsPlatform(p)
            : VrelMonetizationAdsPlatform.count;
}
