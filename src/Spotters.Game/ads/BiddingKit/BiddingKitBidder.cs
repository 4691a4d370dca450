namespace BiddingKit;

/// <summary>A set of bidders and the waterfall they compete with; it makes the auctions.</summary>
public sealed class BiddingKitBidder
{
    private readonly IBiddingKitBidderBridge _bridge;
    private readonly string _bidderUniqueId;
    private List<Bidder> _bidders;

    public BiddingKitBidder(List<Bidder> bidders, List<BiddingKitWaterFallEntry?>? waterFallEntries)
    {
        _bidders = bidders ?? [];
        _bridge = BiddingKitBidderBridge.Instance;
        _bidderUniqueId = _bridge.Create(_bidders, waterFallEntries, this);
    }

    public string BidderUniqueId => _bidderUniqueId;

    public void UpdateBidders(List<Bidder> bidders)
    {
        _bidders = bidders ?? [];
        _bridge.UpdateBidders(_bidders);
    }

    public List<Bidder> GetBidders() => _bidders;

    public Bidder? GetBidder(Bidder.BidderPlatform platform) => _bidders.Find(b => b is not null && b.Platform == platform);

    public BiddingKitAuction CreateAuction() => new(_bridge.GetBidderContainer(_bidderUniqueId));
}

/// <summary>
/// One auction: created, requesting, completed when the kit's result came, notified once the displayed ad was
/// reported, then released. The state is written by the kit's thread at completion and read on the main thread.
/// </summary>
public sealed class BiddingKitAuction
{
    public enum AuctionState
    {
        NotCreate = 0,
        Create = 1,
        Requesting = 2,
        Completed = 3,
        Notify = 4,
    }

    private readonly IBiddingKitAuctionBridge _bridge;
    private readonly string _uniqueId;
    private int _auctionState;
    private volatile bool _disposed;

    public BiddingKitAuction(BiddingKitBidderContainer? bidderContainer)
    {
        _bridge = BiddingKitAuctionBridge.Instance;
        _uniqueId = _bridge.Create(bidderContainer, this);
        SetState(AuctionState.Create);
    }

    public AuctionState GetAuctionState() => (AuctionState)Volatile.Read(ref _auctionState);

    public string GetAuctionUniqueId() => _uniqueId;

    public bool IsDisposed => _disposed;

    /// <summary>A result that comes after the auction was released is dropped here.</summary>
    public void StartAuction(BiddingKitAuctionCompletedDelegate completed)
    {
        SetState(AuctionState.Requesting);
        _bridge.StartAuction(_uniqueId, waterFall =>
        {
            if (_disposed)
                return;
            SetState(AuctionState.Completed);
            completed?.Invoke(waterFall);
        });
    }

    public void NotifyDisplayWinner(BiddingKitWaterFallEntry entry)
    {
        SetState(AuctionState.Notify);
        _bridge.NotifyDisplayWinner(_uniqueId, entry);
    }

    public void Dispose()
    {
        _disposed = true;
        _bridge.Release(_uniqueId);
    }

    private void SetState(AuctionState state) => Volatile.Write(ref _auctionState, (int)state);
}
