/*
 * Maps the backend's ad settings for one format onto the mediation's own model. Convert is the way
 * in: it copies the waterfall and bidding sections, passes the network settings to ConvertSdks and
 * the placement texts to ParseEntries. Each text goes through TryParseEntry, which resolves the
 * network with TryParsePlatform and gives a reason when it refuses. The class keeps no state, so
 * its methods can be called in whatever order. The order of the texts survives into the entry
 * lists, and the manager later numbers the waterfall entries by that position.
 */
using System.Globalization;
using Spotters.Engine;
using Spotters.Game.VrelClient;

namespace Spotters.Game.VrelMonetizationAds;

/// <summary>Turns the backend's section of one format into the model the mediation works with.</summary>
public static class VrelMonetizationAdsConfigConverter
{
    /// <summary>Null when there is no section; an empty section gives a model without waterfall or bidding.</summary>
    public static VrelMonetizationAdsInitializationModel? Convert(VrelTestAnalysisAdsConfig? config, int internalEventPercentage)
    {
        if (config is null)
            return null;
        var model = new VrelMonetizationAdsInitializationModel { internalEventPercentage = internalEventPercentage };
        if (config.water_fall is { } wf)
        {
            // A missing management section stays null, but SDKs is never null and placementModels
            // holds exactly one model, global, with an empty list when no texts came.
            model.WaterFall = new VrelMonetizationAdsInitializationWaterFallConfig
            {
                management_config = wf.management_config is { } m
                    ? new VrelMonetizationAdsManagementConfigModel
                    {
                        cap_reset_interval = m.cap_reset_interval,
                        is_parallel = m.is_parallel,
                        first_load_percent = m.first_load_percent,
                    }
                    : null,
                SDKs = ConvertSdks(wf.sdk_config),

                // Only the global list is read; the negative list is ignored.
                placementModels =
                [
                    new VrelMonetizationAdsPlacementModel(VrelMonetizationAdsPlacementKey.global, ParseEntries(wf.placement_config?.global)),
                ],
            };
        }

        if (config.bidding is { } bid)
        {
            // Unlike the waterfall, a missing entry list stays null here, so readers can tell "no
            // list sent" from a list that is empty or had its texts dropped.
            model.Bidding = new VrelMonetizationAdsInitializationBiddingConfig
            {
                SDKs = ConvertSdks(bid.sdk_config),
                WaterFallEntries = bid.waterfall_entries is null ? null : ParseEntries(bid.waterfall_entries),
            };
        }

        return model;
    }

    public static VrelMonetizationAdsInitializationSDKModels ConvertSdks(VrelTestAnalysisPlatformSDKConfig? sdks)
    {
        // The result is never null. Without input its twelve fields stay null, and GetSDKConfig
        // then answers null for each network.
        var result = new VrelMonetizationAdsInitializationSDKModels();
        if (sdks is null)
            return result;
        result.vungle = ConvertSdk(sdks.vungle);
        result.unity = ConvertSdk(sdks.unity);
        result.ironsource = ConvertSdk(sdks.ironsource);
        result.applovin = ConvertSdk(sdks.applovin);
        result.facebook = ConvertSdk(sdks.facebook);
        result.admob = ConvertSdk(sdks.admob);
        result.chartboost = ConvertSdk(sdks.chartboost);
        result.bytedance = ConvertSdk(sdks.bytedance);
        result.tapjoy = ConvertSdk(sdks.tapjoy);
        result.adcolony = ConvertSdk(sdks.adcolony);
        result.sen = ConvertSdk(sdks.sen);
        result.mintegral = ConvertSdk(sdks.mintegral);
        return result;
    }

    /// <summary>
    /// A network without a section stays null instead of becoming an object full of zeros. user_id
    /// is not set here; the manager's Prepare writes it for the waterfall's networks.
    /// </summary>
    private static VrelMonetizationAdsInitializationSDK? ConvertSdk(VrelTestAnalysisSingleSDKConfig? s) => s is null
        ? null
        : new VrelMonetizationAdsInitializationSDK
        {
            app_id = s.app_id,
            api_key = s.api_key,
            is_child_directed = s.is_child_directed,
            id_failure_retry_interval = s.id_failure_retry_interval,
            id_max_failure_count = s.id_max_failure_count,
            id_max_continous_failure_count = s.id_max_continous_failure_count,
            id_max_load_time = s.id_max_load_time,
            max_concurrent_placement_number = s.max_concurrent_placement_number,
            placement_id = s.placement_id,
            bundle_id = s.bundle_id,
        };

    /// <summary>Each text on its own: a bad one is dropped with a warning and the others are kept.</summary>
    public static List<VrelMonetizationAdsWaterFallEntry> ParseEntries(IEnumerable<string?>? texts)
    {
        var result = new List<VrelMonetizationAdsWaterFallEntry>();
        if (texts is null)
            return result;
        foreach (var text in texts)
        {
            // Good entries keep their relative order, and duplicates are kept too.
            if (TryParseEntry(text, out var entry, out var why))
                result.Add(entry);
            else
                Log.Warning($"[Mediation] entry \"{text}\" dropped: {why}");
        }

        return result;
    }

    /// <summary>"net#cpm#id#cap"; a missing cpm is 0, a missing id "", a missing cap 1.</summary>
    public static bool TryParseEntry(string? text, out VrelMonetizationAdsWaterFallEntry entry, out string why)
    {
        // On false the entry is null in spite of its type, so callers must check the result before
        // they use it.
        entry = null!;
        if (string.IsNullOrWhiteSpace(text))
        {
            why = "empty";
            return false;
        }

        // Split gives at least one part, so parts[0] exists. "unity#1.5#abc#3" gives unity, 1.5,
        // "abc" and 3; "unity" alone gives 0, "" and 1. Parts after the fourth are ignored.
        var parts = text.Split('#');
        if (!TryParsePlatform(parts[0].Trim(), out var platform))
        {
            why = "unknown network";
            return false;
        }

        // The invariant culture reads "1.5" alike on a device that writes decimals with a comma.
        // IsFinite refuses "NaN" and infinities, which TryParse accepts and which would upset
        // comparisons of price.
        double cpm = 0;
        if (parts.Length > 1 && parts[1].Length > 0 &&
            !(double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out cpm) && double.IsFinite(cpm)))
        {
            why = "bad cpm";
            return false;
        }

        // Taken as it stands, without trimming; GetPlacementIdModelByPlacementId compares ids
        // exactly.
        var id = parts.Length > 2 ? parts[2] : string.Empty;
        var cap = 1;
        if (parts.Length > 3 && parts[3].Length > 0 &&
            !int.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out cap))
        {
            why = "bad cap";
            return false;
        }

        entry = new VrelMonetizationAdsWaterFallEntry(platform, cpm, id, cap);
        why = string.Empty;
        return true;
    }

    /// <summary>The backend's network names: "facebook" and "bytedance" are the old names, the rest any case.</summary>
    public static bool TryParsePlatform(string name, out VrelMonetizationAdsPlatform platform)
    {
        // This name and "bytedance" differ from their enum members fb_an and bytedance_union, so
        // the loop below would not find them.
        if (name.Equals("facebook", StringComparison.OrdinalIgnoreCase))
        {
            platform = VrelMonetizationAdsPlatform.fb_an;
            return true;
        }

        if (name.Equals("bytedance", StringComparison.OrdinalIgnoreCase))
        {
            platform = VrelMonetizationAdsPlatform.bytedance_union;
            return true;
        }

        foreach (var p in Enum.GetValues<VrelMonetizationAdsPlatform>())
        {
            // The member count is no network, so its name is refused. Comparing names also keeps
            // out numeric text such as "3", which Enum.TryParse would accept.
            if (p != VrelMonetizationAdsPlatform.count && name.Equals(p.ToString(), StringComparison.OrdinalIgnoreCase))
            {
                platform = p;
                return true;
            }
        }

        // With false, count stands for "no such network".
        platform = VrelMonetizationAdsPlatform.count;
        return false;
    }
}
