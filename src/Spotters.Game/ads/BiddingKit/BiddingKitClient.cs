/*
 * Passes the kit's start-up and its A/B group to the client held in Current, by default the one
 * for the simulated kit. There SetABTest ends in BiddingKitDesktopObjectsSaver, where the auction
 * bridge reads the test and both segments each time it creates an auction. The group therefore has
 * to be set before the first auction is created, or that auction has no kit half.
 */
using Spotters.Game.VrelMonetizationAds;
using Spotters.Sdk.Bidding;

namespace BiddingKit;

public interface IBiddingKitClient
{
    void Init(bool isDebugBuild);

    void SetABTest(BiddingKitABTest group);
}

/// <summary>The kit's start-up and its A/B group.</summary>
public static class BiddingKitClient
{
    /// <summary>The simulated kit's client; the no-op one stands in where no kit is wanted.</summary>
    public static IBiddingKitClient Current { get; set; } = new BiddingKitClientDesktop();

    public static void Init(bool isDebugBuild) => Current.Init(isDebugBuild);

    public static void SetABTest(BiddingKitABTest group) => Current.SetABTest(group);
}

/// <summary>The simulated kit of the current world.</summary>
public sealed class BiddingKitClientDesktop : IBiddingKitClient
{
    public void Init(bool isDebugBuild)
    {
        var kit = BiddingKitNames.Kit;
        kit.Init();
        kit.SetDebugBuild(isDebugBuild);
    }

    public void SetABTest(BiddingKitABTest group) => BiddingKitDesktopObjectsSaver.Instance.CreateABTest(group);
}

/// <summary>A client that does nothing; kept for a run without any kit.</summary>
public sealed class BiddingKitClientEditor : IBiddingKitClient
{
    public void Init(bool isDebugBuild)
    {
    }

    public void SetABTest(BiddingKitABTest group)
    {
    }
}

/// <summary>The world's A/B test and its two segments, replaced at every <see cref="BiddingKitClient.SetABTest"/>.</summary>
public sealed class BiddingKitDesktopObjectsSaver
{
    /// <summary>
    /// Guards the three fields below, which belong to one test and are swapped together.
    /// </summary>
    private readonly object _lock = new();
    private SimABTest? _abTest;
    private SimABTestSegment? _abTestSegmentBidding;
    private SimABTestSegment? _abTestSegmentControl;

    public static BiddingKitDesktopObjectsSaver Instance => PerWorld<BiddingKitDesktopObjectsSaver>.Get(static () => new BiddingKitDesktopObjectsSaver());

    /// <summary>
    /// Null until the first CreateABTest, as are both segments.
    /// </summary>
    public SimABTest? ABTest
    {
        get
        {
            lock (_lock)
                return _abTest;
        }
    }

    public SimABTestSegment? SegmentBidding
    {
        get
        {
            lock (_lock)
                return _abTestSegmentBidding;
        }
    }

    public SimABTestSegment? SegmentControl
    {
        get
        {
            lock (_lock)
                return _abTestSegmentControl;
        }
    }

    public void CreateABTest(BiddingKitABTest group)
    {
        // Builds new objects instead of changing the kept ones, so an auction built on the earlier
        // test keeps its own.
        var test = new SimABTest();
        var bidding = new SimABTestSegment(nameof(BiddingKitABTest.Bidding));
        var control = new SimABTestSegment(nameof(BiddingKitABTest.Control));
        test.AddSegment(bidding);
        test.AddSegment(control);
        // A value outside the enum selects no segment here.
        if (group == BiddingKitABTest.Bidding)
            test.SetCurrent(bidding);
        else if (group == BiddingKitABTest.Control)
            test.SetCurrent(control);
        // Published only once the segments are added and the current one chosen, so a reader does
        // not get a half-built test.
        lock (_lock)
        {
            _abTest = test;
            _abTestSegmentBidding = bidding;
            _abTestSegmentControl = control;
        }
    }
}
