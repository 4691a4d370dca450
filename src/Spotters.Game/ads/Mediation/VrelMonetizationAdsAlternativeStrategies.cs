/*
 * Decides which placements an ad request should try, with a factory that turns a configured kind
 * into a strategy. OrderedRequestCandidates returns the entries to load, and CanRequest tells
 * whether a single entry may load now. The single-top and bidding strategies answer directly,
 * while the two user-agent strategies share a base that walks a list, index 0 being the top. That
 * base picks a start entry or steps from the preferred one, marks and reports the result, then
 * remembers it for the next walk. The derived classes supply the list, the remembered entry and
 * the cached ads: per network in the parallel form, over the whole list in the serial one.
 */
using Spotters.Engine.Platform;

namespace Spotters.Game.VrelMonetizationAds;

/// <summary>The request strategies a configuration can choose; the game's default is the configuration order.</summary>
public enum VrelMonetizationAdsStrategyKind
{
    /// <summary>
    /// Being zero, this is also the value of a kind that was never set.
    /// </summary>
    ByConfigOrder = 0,
    SingleTop = 1,
    ByBidding = 2,
    ByUserAgentParallel = 3,
    ByUserAgentSerial = 4,
}

/// <summary>
/// Create sends any value without its own arm to the configuration order. Parse needs its IsDefined
/// test because Enum.TryParse also accepts numbers: "2" gives ByBidding, while "9" parses but is
/// not defined and so gives ByConfigOrder.
/// </summary>
public static class VrelMonetizationAdsStrategies
{
    public static VrelMonetizationAdsRequestAbstractStrategy Create(VrelMonetizationAdsStrategyKind kind, Func<VrelMonetizationAdsPlatform, VrelAdTurk?>? adapters = null,
        IVrelMonetizationAdsTracking? tracking = null, Func<Preferences?>? preferences = null) => kind switch
        {
            VrelMonetizationAdsStrategyKind.SingleTop => new VrelMonetizationAdsRequestSingleTop(adapters, tracking, preferences),
            VrelMonetizationAdsStrategyKind.ByBidding => new VrelMonetizationAdsRequestStrategyByBidding(adapters, tracking, preferences),
            VrelMonetizationAdsStrategyKind.ByUserAgentParallel => new VrelMonetizationAdsRequestStrategyByUserAgentParallel(adapters, tracking, preferences),
            VrelMonetizationAdsStrategyKind.ByUserAgentSerial => new VrelMonetizationAdsRequestStrategyByUserAgentSerial(adapters, tracking, preferences),
            _ => new VrelMonetizationAdsRequestStrategyByConfigOrder(adapters, tracking, preferences),
        };

    /// <summary>The kind named by a settings text (any case); unknown or empty texts give the default.</summary>
    public static VrelMonetizationAdsStrategyKind Parse(string? text) =>
        Enum.TryParse<VrelMonetizationAdsStrategyKind>(text, ignoreCase: true, out var kind) && Enum.IsDefined(kind) ? kind : VrelMonetizationAdsStrategyKind.ByConfigOrder;
}

/// <summary>One placement at a time, for every format.</summary>
public sealed class VrelMonetizationAdsRequestSingleTop(Func<VrelMonetizationAdsPlatform, VrelAdTurk?>? adapters = null,
    IVrelMonetizationAdsTracking? tracking = null, Func<Preferences?>? preferences = null)
    : VrelMonetizationAdsRequestAbstractStrategy(adapters, tracking, preferences)
{
    /// <summary>
    /// The opportunity and the preferred entry play no part in the choice; only the format and the
    /// placement's entries do. A placement without entries returns before a scan is sent.
    /// </summary>
    public override List<VrelMonetizationAdsWaterFallEntry> OrderedRequestCandidates(VrelMonetizationAdsFormat format, VrelMonetizationAdsRequestOpportunity opportunity,
        VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsWaterFallEntry? preferred)
    {
        var entries = PlacementEntries(format, key);
        if (entries is null || entries.Count == 0)
            return [];
        var result = CatchTheSingleTopPlacement(format, key, entries);
        SendScan(format, result);
        return result;
    }

    public override bool CanRequest(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsWaterFallEntry entry) =>
        CanRequestCommon(format, key, entry);
}

/// <summary>Loads nothing through the waterfall.</summary>
public sealed class VrelMonetizationAdsRequestStrategyByBidding(Func<VrelMonetizationAdsPlatform, VrelAdTurk?>? adapters = null,
    IVrelMonetizationAdsTracking? tracking = null, Func<Preferences?>? preferences = null)
    : VrelMonetizationAdsRequestAbstractStrategy(adapters, tracking, preferences)
{
    /// <summary>
    /// The empty result and the constant false below agree, so neither a list request nor a single
    /// check lets an entry load.
    /// </summary>
    public override List<VrelMonetizationAdsWaterFallEntry> OrderedRequestCandidates(VrelMonetizationAdsFormat format, VrelMonetizationAdsRequestOpportunity opportunity,
        VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsWaterFallEntry? preferred) => [];

    public override bool CanRequest(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsWaterFallEntry entry) => false;
}

/// <summary>
/// A chain that moves up a list after a fill and down after a failure, starting at the placement that filled last.
/// The parallel form runs one chain per network; the serial form one over the whole list.
/// </summary>
public abstract class VrelMonetizationAdsRequestUserAgentStrategy(Func<VrelMonetizationAdsPlatform, VrelAdTurk?>? adapters,
    IVrelMonetizationAdsTracking? tracking, Func<Preferences?>? preferences)
    : VrelMonetizationAdsRequestAbstractStrategy(adapters, tracking, preferences)
{
    /// <summary>Networks whose preferred placement could not load at a floor retry (written, never read).</summary>
    protected readonly Dictionary<VrelMonetizationAdsFormat, Dictionary<VrelMonetizationAdsPlacementKey, List<VrelMonetizationAdsPlatform>>> _theFloorIdFillFailedList = [];

    public override bool CanRequest(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsWaterFallEntry entry) =>
        CanRequestCommon(format, key, entry);

    /// <summary>
    /// Without a preferred entry only StartRequest yields candidates. With one, the choice goes to
    /// Walk, which has no StartRequest case, so that pairing gives an empty result.
    /// </summary>
    public override List<VrelMonetizationAdsWaterFallEntry> OrderedRequestCandidates(VrelMonetizationAdsFormat format, VrelMonetizationAdsRequestOpportunity opportunity,
        VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsWaterFallEntry? preferred)
    {
        var entries = PlacementEntries(format, key);
        if (entries is null || entries.Count == 0)
            return [];
        var result = new List<VrelMonetizationAdsWaterFallEntry>();
        if (opportunity == VrelMonetizationAdsRequestOpportunity.StartRequest && preferred is null)
            StartCandidates(format, key, result);
        else if (preferred is not null)
            Walk(format, opportunity, key, preferred, result);
        result.RemoveAll(e => e is null);
        // Marks each chosen entry with the opportunity that led to it; entries that were only
        // considered during the walk stay unmarked.
        foreach (var e in result)
            RequestState.MarkRequestOpportunity(format, e.platform, e.placementId, opportunity);
        SendScan(format, result);
        // Has to come after the walk, which compares its position with the previous request.
        // Remembering earlier would make it compare with the new one.
        Remember(result);
        return result;
    }

    /// <summary>
    /// Called only once the placement is known to have entries; adds nothing when no start entry
    /// may load.
    /// </summary>
    protected abstract void StartCandidates(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, List<VrelMonetizationAdsWaterFallEntry> result);

    /// <summary>The list the chain of <paramref name="entry"/> runs over.</summary>
    protected abstract List<VrelMonetizationAdsWaterFallEntry> ChainOf(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsWaterFallEntry entry);

    /// <summary>
    /// Null when the chain has no earlier request; Walk then gets index -1 and skips its position
    /// guard.
    /// </summary>
    protected abstract VrelMonetizationAdsWaterFallEntry? LastRequested(VrelMonetizationAdsWaterFallEntry entry);

    /// <summary>
    /// Receives the final result, which may be empty; both implementations then keep what they
    /// remembered before.
    /// </summary>
    protected abstract void Remember(List<VrelMonetizationAdsWaterFallEntry> result);

    /// <summary>The cached ads that count as standing above a placement at a show.</summary>
    protected abstract List<VrelMonetizationAdsAdCacheItem> LoadedFor(VrelMonetizationAdsFormat format, VrelMonetizationAdsWaterFallEntry entry);

    /// <summary>
    /// Tries the same object first, then network and id. If equal entries stand at 1 and 4, passing
    /// the object at 4 gives 4, where comparing values alone would give 1. Returns -1 for null or
    /// no match.
    /// </summary>
    protected static int IndexOf(List<VrelMonetizationAdsWaterFallEntry> list, VrelMonetizationAdsWaterFallEntry? entry)
    {
        if (entry is null)
            return -1;
        var at = list.FindIndex(e => ReferenceEquals(e, entry));
        return at >= 0 ? at : list.FindIndex(e => e.platform == entry.platform && string.Equals(e.placementId, entry.placementId, StringComparison.Ordinal));
    }

    /// <summary>
    /// Adds at most one entry to the result. Each step that cannot load calls Walk again from the
    /// neighbour, with the same opportunity and thus the same direction, until an entry may load, a
    /// guard stops it or the list ends.
    /// </summary>
    private void Walk(VrelMonetizationAdsFormat format, VrelMonetizationAdsRequestOpportunity opportunity, VrelMonetizationAdsPlacementKey key,
        VrelMonetizationAdsWaterFallEntry preferred, List<VrelMonetizationAdsWaterFallEntry> result)
    {
        var list = ChainOf(format, key, preferred);
        var p = IndexOf(list, preferred);
        if (p < 0)
            return;
        // The remembered entry may belong to another format or placement. If it is not found in
        // this list, l is -1 and the guards below do not apply.
        var l = IndexOf(list, LastRequested(preferred));
        switch (opportunity)
        {
            case VrelMonetizationAdsRequestOpportunity.RequestFail:
                // A last request above this entry means the chain has already moved higher, so
                // this result starts nothing. In a list A, B, C, a failure of B leads to C if B
                // was requested last, but to nothing if A was.
                if (l != -1 && l < p)
                    return;
                // The last entry has nothing below it, so its failure ends the chain. The guard
                // above runs again on every repeat: with l at 1 and a failure at 1, a blocked
                // entry at 2 ends the walk there.
                if (p < list.Count - 1)
                    AddOrRepeat(format, opportunity, key, list[p + 1], result);
                return;
            case VrelMonetizationAdsRequestOpportunity.RequestSuccess:
                if (l != -1 && l < p)
                    return;
                // Moves one place up towards index 0. With a fill at 2 that was also the last
                // request, entry 1 is tried, and if it is blocked, entry 0; l stays below neither,
                // so the guard lets the walk go on.
                if (p > 0)
                    AddOrRepeat(format, opportunity, key, list[p - 1], result);
                return;
            case VrelMonetizationAdsRequestOpportunity.UpRequestRetry:
                // Tries the entry itself before moving, unlike the fail and success cases, and
                // climbs until one may load or the top is reached.
                if (CanRequest(format, key, preferred))
                    result.Add(preferred);
                else if (p > 0)
                    Walk(format, opportunity, key, list[p - 1], result);
                return;
            case VrelMonetizationAdsRequestOpportunity.DownRequestRetry:
                // Tries only this entry and takes no step to a neighbour; a blocked one just has
                // its network noted for the format and placement.
                if (CanRequest(format, key, preferred))
                {
                    result.Add(preferred);
                }
                else
                {
                    if (!_theFloorIdFillFailedList.TryGetValue(format, out var byKey))
                        _theFloorIdFillFailedList[format] = byKey = [];
                    if (!byKey.TryGetValue(key, out var failed))
                        byKey[key] = failed = [];
                    failed.Add(preferred.platform);
                }

                return;
            case VrelMonetizationAdsRequestOpportunity.AdShow:
                // A cached ad higher in the list stops the walk, as a load here would only bring a
                // lower entry. The check repeats at each step: with p at 1 and an ad cached at 1,
                // entry 1 is still tried, but if it is blocked the step to 2 finds 1 above it and
                // stops.
                foreach (var item in LoadedFor(format, preferred))
                {
                    var at = list.FindIndex(e => e.platform == item.platform && string.Equals(e.placementId, item.placementId, StringComparison.Ordinal));
                    if (at >= 0 && at < p)
                        return;
                }

                if (CanRequest(format, key, preferred))
                    result.Add(preferred);
                else if (p + 1 < list.Count)
                    Walk(format, opportunity, key, list[p + 1], result);
                return;
        }
    }

    /// <summary>
    /// Takes the neighbour if it may load, otherwise continues from it. The neighbour becomes the
    /// new preferred entry, so Walk looks up its position and tests the guards afresh.
    /// </summary>
    private void AddOrRepeat(VrelMonetizationAdsFormat format, VrelMonetizationAdsRequestOpportunity opportunity, VrelMonetizationAdsPlacementKey key,
        VrelMonetizationAdsWaterFallEntry next, List<VrelMonetizationAdsWaterFallEntry> result)
    {
        if (CanRequest(format, key, next))
            result.Add(next);
        else
            Walk(format, opportunity, key, next, result);
    }
}

public sealed class VrelMonetizationAdsRequestStrategyByUserAgentParallel(Func<VrelMonetizationAdsPlatform, VrelAdTurk?>? adapters = null,
    IVrelMonetizationAdsTracking? tracking = null, Func<Preferences?>? preferences = null)
    : VrelMonetizationAdsRequestUserAgentStrategy(adapters, tracking, preferences)
{
    /// <summary>
    /// One remembered entry per network, shared by all formats and placements, so a request for
    /// another placement replaces it.
    /// </summary>
    private readonly Dictionary<VrelMonetizationAdsPlatform, VrelMonetizationAdsWaterFallEntry> _lastRequestPlacement = [];

    protected override void StartCandidates(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, List<VrelMonetizationAdsWaterFallEntry> result)
    {
        // Indexes both levels directly, so the format and key must be present. Each network adds
        // at most one entry, which lets several networks load side by side.
        foreach (var (network, list) in _platformPlacementIds[format][key])
        {
            if (list.Count == 0)
                continue;
            var id = GetLastFillTopPlacementId(format, key, network);
            // Falls back to the top of the list when no fill is recorded or its id is no longer
            // listed. For a, b, c a recorded b starts at b, while a recorded d starts at a. A
            // blocked candidate is not replaced by another from that network.
            var candidate = (string.IsNullOrEmpty(id) ? null : list.Find(e => string.Equals(e.placementId, id, StringComparison.Ordinal))) ?? list[0];
            if (CanRequest(format, key, candidate))
                result.Add(candidate);
        }
    }

    protected override List<VrelMonetizationAdsWaterFallEntry> ChainOf(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsWaterFallEntry entry) =>
        NetworkEntries(format, key, entry.platform) ?? [];

    protected override VrelMonetizationAdsWaterFallEntry? LastRequested(VrelMonetizationAdsWaterFallEntry entry) => _lastRequestPlacement.GetValueOrDefault(entry.platform);

    protected override void Remember(List<VrelMonetizationAdsWaterFallEntry> result)
    {
        // Updates only the networks in the result; the other chains keep their own last request.
        foreach (var e in result)
            _lastRequestPlacement[e.platform] = e;
    }

    /// <summary>
    /// Only ads of the entry's own network count, so a cached ad from another network does not hold
    /// this chain back.
    /// </summary>
    protected override List<VrelMonetizationAdsAdCacheItem> LoadedFor(VrelMonetizationAdsFormat format, VrelMonetizationAdsWaterFallEntry entry) =>
        MonetizationCache.GetCacheItemsByPlatform(format, entry.platform);
}

/// <summary>
/// Networks are mixed in one list here, so a step may lead from one network to another. The floor
/// check compares only the id with the last entry, and an empty list has no floor and gives false.
/// </summary>
public sealed class VrelMonetizationAdsRequestStrategyByUserAgentSerial(Func<VrelMonetizationAdsPlatform, VrelAdTurk?>? adapters = null,
    IVrelMonetizationAdsTracking? tracking = null, Func<Preferences?>? preferences = null)
    : VrelMonetizationAdsRequestUserAgentStrategy(adapters, tracking, preferences)
{
    /// <summary>
    /// A single entry for all networks, formats and placements; null until the first request.
    /// </summary>
    private VrelMonetizationAdsWaterFallEntry? _lastRequestPlacement;

    protected override void StartCandidates(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, List<VrelMonetizationAdsWaterFallEntry> result)
    {
        var list = WholeList(format, key);
        if (list.Count == 0)
            return;
        // Asks without a network, since the start may be any entry of the list, and then falls
        // back to the top as the parallel form does.
        var id = GetLastFillTopPlacementId(format, key);
        var candidate = (string.IsNullOrEmpty(id) ? null : list.Find(e => string.Equals(e.placementId, id, StringComparison.Ordinal))) ?? list[0];
        if (CanRequest(format, key, candidate))
            result.Add(candidate);
    }

    protected override List<VrelMonetizationAdsWaterFallEntry> ChainOf(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsWaterFallEntry entry) =>
        WholeList(format, key);

    protected override VrelMonetizationAdsWaterFallEntry? LastRequested(VrelMonetizationAdsWaterFallEntry entry) => _lastRequestPlacement;

    protected override void Remember(List<VrelMonetizationAdsWaterFallEntry> result)
    {
        // The first element is the whole result, because the start and the walk each add at most
        // one entry.
        if (result.Count > 0)
            _lastRequestPlacement = result[0];
    }

    /// <summary>
    /// Ads of every network in the format are considered, so a cached ad of another network stops
    /// the walk if it stands higher in the list.
    /// </summary>
    protected override List<VrelMonetizationAdsAdCacheItem> LoadedFor(VrelMonetizationAdsFormat format, VrelMonetizationAdsWaterFallEntry entry) =>
        MonetizationCache.GetCacheItems(format);

    /// <summary>The last entry of the whole list, whatever its network.</summary>
    public override bool IsPlatformFloorPlacementId(VrelMonetizationAdsFormat format, VrelMonetizationAdsPlacementKey key, VrelMonetizationAdsPlatform platform, string? id) =>
        WholeList(format, key) is [.., var last] && string.Equals(last.placementId, id, StringComparison.Ordinal);
}
