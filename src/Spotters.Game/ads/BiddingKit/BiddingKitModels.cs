using Spotters.Engine;
using Spotters.Sdk.Bidding;

namespace BiddingKit;

/// <summary>One network's bidder, as the coordinator describes it to the kit.</summary>
public sealed class Bidder
{
    public enum BidderPlatform
    {
        FACEBOOK_BIDDER = 0,
        APPLOVIN_BIDDER = 1,
        TAPJOY_BIDDER = 2,
        MINTEGRAL = 3,
        NotSupport = 4,
    }

    public enum BidderAdFormat
    {
        RewardedVideo = 0,
        Interstitial = 1,
        Banner = 2,
        NotSupport = 3,
    }

    public BidderPlatform Platform;
    public string? AppId;
    public string? BundleId;
    public string? PlacementId;
    public BidderAdFormat AdFormat;
    public string? BidToken;
    public bool TestMode;
}

/// <summary>An auction's result, or the entries an auction competes with.</summary>
public sealed class BiddingKitWaterFall
{
    public List<BiddingKitWaterFallEntry> Entries = [];
}

public sealed class BiddingKitWaterFallEntry
{
    public double Cpm;
    public string? BidderName;
    public BiddingKitBid? Bid;

    /// <summary>What a network bid; null on an entry of the plain waterfall.</summary>
    public sealed class BiddingKitBid
    {
        public double Price;
        public string? BidderName;
        public string? PlacementId;
        public string? Payload;
        public string? Currency;
    }
}

/// <summary>The A/B segment in force: bidders run only in the Bidding segment.</summary>
public enum BiddingKitABTest
{
    Bidding = 0,
    Control = 1,
}

/// <summary>Called once with an auction's result, on the kit's thread.</summary>
public delegate void BiddingKitAuctionCompletedDelegate(BiddingKitWaterFall waterFall);

/// <summary>What the bidder bridge keeps for one bidder set: the kit's bidders and the waterfall they compete with.</summary>
public sealed class BiddingKitBidderContainer
{
    public BiddingKitBidder? Bidder;
    public SimWaterfall? WaterFall;
    public SimNetworkBidder? FacebookBidder;
    public SimNetworkBidder? ApplovinBidder;
    public SimNetworkBidder? TapjoyBidder;
    public SimBidManager? MintegralBidManager;

    public bool HasKitBidder => FacebookBidder is not null || ApplovinBidder is not null || TapjoyBidder is not null;
}

/// <summary>What the auction bridge keeps for one auction.</summary>
public sealed class BiddingKitAuctionContainer
{
    public BiddingKitAuction? Auction;
    public BiddingKitBidderContainer? BidderContainer;
    public SimABAuction? BridgeAuction;

    private readonly object _resultLock = new();
    private Dictionary<string, SimWaterfallEntry>? _completeResult;

    /// <summary>
    /// The kit entries of this auction's last result by "name_cpm", until the displayed winner is reported. Kept
    /// per auction, so the auctions of two formats do not overwrite each other's result.
    /// </summary>
    public Dictionary<string, SimWaterfallEntry>? CompleteResult
    {
        get
        {
            lock (_resultLock)
                return _completeResult;
        }

        set
        {
            lock (_resultLock)
                _completeResult = value;
        }
    }

    /// <summary>The kept result, which is dropped by taking it.</summary>
    public Dictionary<string, SimWaterfallEntry>? TakeCompleteResult()
    {
        lock (_resultLock)
        {
            var r = _completeResult;
            _completeResult = null;
            return r;
        }
    }
}

public static class BiddingKitLogger
{
    public const string Prefix = "【BiddingKit】";

    public static void Log(string text) => Spotters.Engine.Log.Info(Prefix + text);

    /// <summary>An information line like <see cref="Log"/>: the kit's warnings are advice, not faults.</summary>
    public static void LogWarning(string text) => Spotters.Engine.Log.Info(Prefix + text);
}

public static class BiddingKitVersion
{
    public const string Version = "2.0.1";
}

/// <summary>The names the kit's entries carry for each bidder platform.</summary>
internal static class BiddingKitNames
{
    public static string Of(Bidder.BidderPlatform platform) => platform.ToString();

    public static SimBidFormat? Format(Bidder.BidderAdFormat format) => format switch
    {
        Bidder.BidderAdFormat.RewardedVideo => SimBidFormat.RewardedVideo,
        Bidder.BidderAdFormat.Interstitial => SimBidFormat.Interstitial,
        Bidder.BidderAdFormat.Banner => SimBidFormat.Banner,
        _ => null,
    };

    /// <summary>The world the kit's objects belong to; the bridges are made per world.</summary>
    public static SimBiddingKit Kit => SimBiddingKit.For(World.Current);
}
