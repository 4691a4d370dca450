using System.Globalization;
using System.Runtime.CompilerServices;
using Spotters.Engine;
using Spotters.Sdk.Ads;

namespace Spotters.Sdk.Bidding;

/// <summary>The ad formats a simulated bidder can bid for.</summary>
public enum SimBidFormat
{
    RewardedVideo,
    Interstitial,
    Banner,
}

/// <summary>One bid: what the network answered and what it needs to load the won ad.</summary>
public sealed class SimBid
{
    public string BidderName { get; init; } = string.Empty;

    public string Currency { get; init; } = "USD";

    public string Payload { get; init; } = string.Empty;

    public string PlacementId { get; init; } = string.Empty;

    public double Price { get; init; }
}

/// <summary>One line of a waterfall: a bid, or a plain entry with its configured cpm.</summary>
public sealed class SimWaterfallEntry(SimBid? bid, double cpmCents, string entryName)
{
    public SimBid? Bid { get; } = bid;

    public double CpmCents { get; } = cpmCents;

    public string EntryName { get; } = entryName;
}

/// <summary>The entries an auction competes with, and the form its result comes in.</summary>
public sealed class SimWaterfall
{
    private readonly List<SimWaterfallEntry> _entries = [];

    public void Insert(SimWaterfallEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        _entries.Add(entry);
    }

    public IReadOnlyList<SimWaterfallEntry> EntryList() => [.. _entries];
}

/// <summary>One group of an A/B test, known by its name.</summary>
public sealed class SimABTestSegment(string name)
{
    public string Name { get; } = name;
}

/// <summary>The kit's A/B test: bidders run only in the segment in force.</summary>
public sealed class SimABTest
{
    private readonly List<SimABTestSegment> _segments = [];

    public IReadOnlyList<SimABTestSegment> Segments => _segments;

    public SimABTestSegment? Current { get; private set; }

    public void AddSegment(SimABTestSegment segment) => _segments.Add(segment);

    public void SetCurrent(SimABTestSegment segment)
    {
        if (!_segments.Contains(segment))
            throw new ArgumentException("the segment is not part of this test", nameof(segment));
        Current = segment;
    }
}

/// <summary>A network that takes part in the kit's auction, built from its ids and its bid token.</summary>
public sealed class SimNetworkBidder
{
    internal SimNetworkBidder(string network, string entryName, string appId, string placementId, SimBidFormat format, string? bidToken, bool testMode)
    {
        Network = network;
        EntryName = entryName;
        AppId = appId;
        PlacementId = placementId;
        Format = format;
        BidToken = bidToken;
        TestMode = testMode;
    }

    /// <summary>The mediation's name of the network, such as "applovin".</summary>
    public string Network { get; }

    /// <summary>The kit's name of the bidder, which its result entries carry.</summary>
    public string EntryName { get; }

    public string AppId { get; }

    public string PlacementId { get; }

    public SimBidFormat Format { get; }

    public string? BidToken { get; }

    public bool TestMode { get; }
}

/// <summary>
/// The simulated bidding kit of one world: bidders of three networks run in an A/B auction against a waterfall,
/// and a fourth network bids apart through its own bid manager. Prices are drawn per bidder from the settings with
/// a seeded source when the auction starts; the answers come after the bidders' delays on the ad networks' worker
/// thread, or never. A bidder without a token never bids.
/// </summary>
public sealed class SimBiddingKit
{
    public const string AudienceNetworkEntry = "FACEBOOK_BIDDER";
    public const string AppLovinEntry = "APPLOVIN_BIDDER";
    public const string TapjoyEntry = "TAPJOY_BIDDER";
    public const string MintegralEntry = "MINTEGRAL";

    private static readonly ConditionalWeakTable<World, SimBiddingKit> s_kits = new();

    private readonly World _world;
    private readonly Dictionary<string, SeededRandom> _random = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> _displayed = [];
    private int _payloadSeq;

    private SimBiddingKit(World world, SimBiddingSettings settings)
    {
        _world = world;
        Settings = settings;
    }

    /// <summary>What a new kit starts with; the program sets it from the settings file.</summary>
    public static SimBiddingSettings? DefaultSettings { get; set; }

    /// <summary>The world's kit, made with <paramref name="settings"/> (or the defaults) on first use.</summary>
    public static SimBiddingKit For(World world, SimBiddingSettings? settings = null)
    {
        lock (s_kits)
        {
            if (!s_kits.TryGetValue(world, out var kit))
            {
                kit = new SimBiddingKit(world, settings ?? DefaultSettings ?? new SimBiddingSettings());
                s_kits.Add(world, kit);
            }

            return kit;
        }
    }

    /// <summary>Live settings: a change reaches the auctions that start after it.</summary>
    public SimBiddingSettings Settings { get; }

    public bool IsInitialized { get; private set; }

    public bool DebugBuild { get; private set; }

    /// <summary>Bidder answers drawn so far, one per bidder per auction.</summary>
    public int BidsAsked { get; private set; }

    /// <summary>The entries reported as displayed, as "name_cpm".</summary>
    public IReadOnlyList<string> DisplayedWinners
    {
        get
        {
            lock (_displayed)
                return [.. _displayed];
        }
    }

    public void Init() => IsInitialized = true;

    public void SetDebugBuild(bool debugBuild) => DebugBuild = debugBuild;

    /// <summary>Whether a result entry of that name is a bid of the kit's auction.</summary>
    public static bool IsBidder(string? entryName) => entryName is AudienceNetworkEntry or AppLovinEntry or TapjoyEntry;

    public SimNetworkBidder AudienceNetworkBidder(string appId, string placementId, SimBidFormat format, string? bidToken, bool testMode) =>
        new("fb_an", AudienceNetworkEntry, appId ?? string.Empty, placementId ?? string.Empty, format, bidToken, testMode);

    /// <summary>AppLovin bids by the app's bundle; its bids name no placement.</summary>
    public SimNetworkBidder AppLovinBidder(string bundleId, string platformName, SimBidFormat format, string? bidToken) =>
        new("applovin", AppLovinEntry, bundleId ?? string.Empty, string.Empty, format, bidToken, testMode: false);

    /// <summary>Tapjoy has no banners: null for that format.</summary>
    public SimNetworkBidder? TapjoyBidder(string appId, string placementId, SimBidFormat format, string? bidToken, bool testMode) =>
        format == SimBidFormat.Banner ? null : new("tapjoy", TapjoyEntry, appId ?? string.Empty, placementId ?? string.Empty, format, bidToken, testMode);

    public SimABAuction.Builder NewABAuction(SimABTest test) => new(this, test);

    public SimBidManager NewBidManager(string placementId) => new(this, placementId ?? string.Empty);

    internal void NotifyDisplayed(SimWaterfallEntry entry)
    {
        lock (_displayed)
            _displayed.Add(string.Create(CultureInfo.InvariantCulture, $"{entry.EntryName}_{entry.CpmCents}"));
    }

    /// <summary>One bidder's answer to one auction, drawn now: never (null delay), silent (null price) or a price.</summary>
    internal (double? Delay, double? Price) Draw(string network, bool hasToken)
    {
        BidsAsked++;
        var s = Settings.For(network);
        var random = RandomFor(network);
        if (s.NeverAnswersRate > 0 && (s.NeverAnswersRate >= 1 || random.NextDouble() < s.NeverAnswersRate))
            return (null, null);
        if (s.ScriptedPrices.TryDequeue(out var scripted))
            return (s.Delay, scripted >= 0 && hasToken && !Settings.Fails ? scripted : null);
        var bids = s.BidRate >= 1 || (s.BidRate > 0 && random.NextDouble() < s.BidRate);
        var price = Math.Round(s.PriceMin + (random.NextDouble() * (s.PriceMax - s.PriceMin)), 2);
        return (s.Delay, bids && hasToken && !Settings.Fails ? price : null);
    }

    internal string Payload(string network, string placementId, double price) =>
        string.Create(CultureInfo.InvariantCulture, $"bid:{network}:{placementId}:{price}:{Interlocked.Increment(ref _payloadSeq)}");

    /// <summary>Runs the answer on the ad networks' worker thread after the delay (real time, as the networks' own).</summary>
    internal void Answer(double delaySeconds, Action answer) => SimAdPlatform.For(_world).Schedule(delaySeconds, answer);

    private SeededRandom RandomFor(string network)
    {
        if (!_random.TryGetValue(network, out var r))
            _random[network] = r = new SeededRandom(unchecked((Settings.Seed * 31) + (int)SimAdPlatform.Fnv(network)));
        return r;
    }
}

/// <summary>An auction of the kit's bidders in the A/B test's current segment against a waterfall.</summary>
public sealed class SimABAuction
{
    private readonly SimBiddingKit _kit;
    private readonly SimABTest _test;
    private readonly List<(SimABTestSegment Segment, SimNetworkBidder? Bidder)> _bidders;
    private int _started;

    private SimABAuction(SimBiddingKit kit, SimABTest test, List<(SimABTestSegment, SimNetworkBidder?)> bidders)
    {
        _kit = kit;
        _test = test;
        _bidders = bidders;
    }

    /// <summary>The bidders of each segment; a segment may run without any.</summary>
    public sealed class Builder(SimBiddingKit kit, SimABTest test)
    {
        private readonly List<(SimABTestSegment, SimNetworkBidder?)> _bidders = [];

        public Builder AddBidder(SimABTestSegment segment, SimNetworkBidder? bidder)
        {
            _bidders.Add((segment, bidder));
            return this;
        }

        public SimABAuction Build() => new(kit, test, [.. _bidders]);
    }

    /// <summary>The bidders that run now: those of the current segment.</summary>
    public IEnumerable<SimNetworkBidder> RunningBidders =>
        _bidders.Where(b => b.Bidder is not null && ReferenceEquals(b.Segment, _test.Current)).Select(b => b.Bidder!);

    /// <summary>
    /// Once per auction: the result lists the waterfall's entries and a bid entry for each bidder that bid, and
    /// comes when the slowest bidder answered; a bidder that never answers keeps it from coming at all.
    /// </summary>
    public void StartABAuction(SimWaterfall waterfall, Action<SimWaterfall> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(waterfall);
        ArgumentNullException.ThrowIfNull(onCompleted);
        if (Interlocked.Exchange(ref _started, 1) != 0)
            throw new InvalidOperationException("an auction runs once");
        var result = new SimWaterfall();
        foreach (var e in waterfall.EntryList())
            result.Insert(e);
        double delay = 0;
        var never = false;
        foreach (var bidder in RunningBidders)
        {
            var (answerDelay, price) = _kit.Draw(bidder.Network, !string.IsNullOrEmpty(bidder.BidToken));
            if (answerDelay is not { } d)
            {
                never = true;
                continue;
            }

            delay = Math.Max(delay, d);
            if (price is { } p)
            {
                var bid = new SimBid { BidderName = bidder.EntryName, Currency = "USD", Payload = _kit.Payload(bidder.Network, bidder.PlacementId, p), PlacementId = bidder.PlacementId, Price = p };
                result.Insert(new SimWaterfallEntry(bid, p, bidder.EntryName));
            }
        }

        if (!never)
            _kit.Answer(delay, () => onCompleted(result));
    }

    public void NotifyDisplayWinner(SimWaterfallEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        _kit.NotifyDisplayed(entry);
    }
}

/// <summary>The response of the separate bidder: its price as decimal text in whole currency units, per mille.</summary>
public sealed record SimBidResponse(string Price, string Cur, string BidToken);

/// <summary>How the separate bidder answers; called on the ad networks' worker thread.</summary>
public interface ISimBidListener
{
    void OnFailed(string message);

    void OnSuccessed(SimBidResponse response);
}

/// <summary>The network that bids apart from the kit's auction (Mintegral): one bid per call, for one placement.</summary>
public sealed class SimBidManager
{
    private readonly SimBiddingKit _kit;

    internal SimBidManager(SimBiddingKit kit, string placementId)
    {
        _kit = kit;
        PlacementId = placementId;
    }

    public string PlacementId { get; }

    public ISimBidListener? Listener { get; private set; }

    public void SetBidListener(ISimBidListener listener) => Listener = listener;

    public void Bid()
    {
        var listener = Listener;
        var (delay, price) = _kit.Draw("mintegral", hasToken: true);
        if (delay is not { } d)
            return;
        if (price is not { } p)
        {
            var why = _kit.Settings.Fails ? "bidding switched to fail" : "no bid";
            _kit.Answer(d, () => listener?.OnFailed(why));
            return;
        }

        // The response speaks in whole units where the kit's waterfall speaks in hundredths.
        var text = (p / 100.0).ToString("R", CultureInfo.InvariantCulture);
        var payload = _kit.Payload("mintegral", PlacementId, p);
        _kit.Answer(d, () => listener?.OnSuccessed(new SimBidResponse(text, "USD", payload)));
    }
}
