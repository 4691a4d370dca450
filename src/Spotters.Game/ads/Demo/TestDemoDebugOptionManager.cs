/*
 * Holds the tester's switches and adapts the configuration converter for the demo. The option
 * manager reads two comma-joined lists from the preferences when it is built, answers lookups from
 * memory, and writes a whole list back after each toggle. The static class below it keeps no
 * state: its methods forward to VrelMonetizationAdsConfigConverter, and those for a waterfall or
 * bidding part wrap it in a temporary config first.
 */
using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Game.VrelClient;
using Spotters.Game.VrelMonetizationAds;

namespace Spotters.Game.VrelUnityAdsDemo;

/// <summary>
/// The demo's choice of networks and formats, kept in the preferences as comma-joined names. Both lists start
/// empty: until a tester switches something on, the demo starts no network and no format but the offer wall.
/// </summary>
public sealed class TestDemoDebugOptionManager
{
    public const string PlatformsKey = "unity_ad_test_available_platform";
    public const string TypesKey = "unity_ad_test_available_types";

    /// <summary>
    /// Kept as a function and asked again at each save, so a toggle writes to the preferences in
    /// force at that moment.
    /// </summary>
    private readonly Func<Preferences?> _preferences;

    public TestDemoDebugOptionManager(Func<Preferences?>? preferences = null)
    {
        // With no current world the default gives null: both lists start empty and toggles last
        // only as long as this object.
        _preferences = preferences ?? (static () => World.HasCurrent ? World.Current.Preferences : null);
        var prefs = _preferences();
        var platforms = prefs?.GetString(PlatformsKey) ?? string.Empty;
        // The length test matters because splitting an empty string gives one empty name, not an
        // empty list. Names are taken as stored, without trimming or checking.
        availablePlatforms = platforms.Length == 0 ? [] : [.. platforms.Split(',')];
        // Lower-cased because the parse below is case-sensitive: a stored "Video,banner" is read
        // as video and banner.
        var types = (prefs?.GetString(TypesKey) ?? string.Empty).ToLowerInvariant();
        availableAdTypes = [];
        foreach (var part in types.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // TryParse also accepts numbers that match no member, such as "99"; IsDefined rejects
            // those. Unknown words are skipped silently.
            if (Enum.TryParse<VrelMonetizationAdsFormat>(part, ignoreCase: false, out var format) && Enum.IsDefined(format))
                availableAdTypes.Add(format);
        }
    }

    /// <summary>This world's options.</summary>
    public static TestDemoDebugOptionManager Instance => PerWorld<TestDemoDebugOptionManager>.Get(static () => new TestDemoDebugOptionManager());

    /// <summary>
    /// The list can be changed from outside, but only togglePlatform saves it.
    /// </summary>
    public List<string> availablePlatforms { get; }

    public List<VrelMonetizationAdsFormat> availableAdTypes { get; }

    public bool isAdsFormatOn(VrelMonetizationAdsFormat adsFormat) => availableAdTypes.Contains(adsFormat);

    public void toggleAdsFormat(VrelMonetizationAdsFormat adsFormat)
    {
        // Remove reports whether the format was there, so one call both tests and switches off.
        // From [video], toggling banner stores "video,banner"; toggling video then stores
        // "banner".
        if (!availableAdTypes.Remove(adsFormat))
            availableAdTypes.Add(adsFormat);
        Store(TypesKey, availableTypesString());
    }

    /// <summary>
    /// Exact, case-sensitive comparison; the demo's filter asks with its own names, such as
    /// "fb_an".
    /// </summary>
    public bool isPlatformAvailable(string platformName) => availablePlatforms.Contains(platformName, StringComparer.Ordinal);

    public void togglePlatform(string platformName)
    {
        // An empty name is refused, as it would put an empty part into the joined text.
        if (string.IsNullOrEmpty(platformName))
            return;
        if (!availablePlatforms.Remove(platformName))
            availablePlatforms.Add(platformName);
        Store(PlatformsKey, availablePlatformsString());
    }

    /// <summary>
    /// Writes the enum member names, which the constructor parses back.
    /// </summary>
    public string availableTypesString() => string.Join(",", availableAdTypes);

    public string availablePlatformsString() => string.Join(",", availablePlatforms);

    private void Store(string key, string value)
    {
        // Without preferences the change remains in memory and is not saved.
        if (_preferences() is not { } prefs)
            return;
        prefs.SetString(key, value);
        prefs.Save();
    }
}

/// <summary>The configuration reading of the rewarded-video service, under the names the demo uses.</summary>
public static class VrelMonetizationAdsConfigConvert
{
    public static VrelMonetizationAdsInitializationModel? ToInitializationModel(VrelTestAnalysisAdsConfig? config) =>
        VrelMonetizationAdsConfigConverter.Convert(config, 0);

    /// <summary>
    /// The converter takes whole configs, so the part is wrapped in one that holds nothing else and
    /// the matching part of the result is taken out. Null in gives null out.
    /// </summary>
    public static VrelMonetizationAdsInitializationWaterFallConfig? ToToInitializationWaterFall(VrelTestAnalysisAdsConfigWaterFall? waterFall) =>
        waterFall is null ? null : ToInitializationModel(new VrelTestAnalysisAdsConfig { water_fall = waterFall })?.WaterFall;

    public static VrelMonetizationAdsInitializationBiddingConfig? ToToInitializationBidding(VrelTestAnalysisAdsConfigBidding? bidding) =>
        bidding is null ? null : ToInitializationModel(new VrelTestAnalysisAdsConfig { bidding = bidding })?.Bidding;

    public static VrelMonetizationAdsPlacementModel globalPacementModel(VrelTestAnalysisPlacementConfig? placements) =>
        new(VrelMonetizationAdsPlacementKey.global, placementIdModels(placements?.global));

    /// <summary>The negative list read the same way; the mediation itself never reads it.</summary>
    public static VrelMonetizationAdsPlacementModel negativePlacementModel(VrelTestAnalysisPlacementConfig? placements) =>
        new(VrelMonetizationAdsPlacementKey.global, placementIdModels(placements?.negative));

    public static List<VrelMonetizationAdsWaterFallEntry> placementIdModels(List<string>? entries) => VrelMonetizationAdsConfigConverter.ParseEntries(entries);

    /// <summary>
    /// An entry that cannot be parsed gives null; the converter's further output is discarded.
    /// </summary>
    public static VrelMonetizationAdsWaterFallEntry? placementIdModel(string? entry) =>
        VrelMonetizationAdsConfigConverter.TryParseEntry(entry, out var parsed, out _) ? parsed : null;

    /// <summary>
    /// Null marks an unknown name, which keeps it distinct from the enum's default value.
    /// </summary>
    public static VrelMonetizationAdsPlatform? AdPlatfromSource(string name) =>
        VrelMonetizationAdsConfigConverter.TryParsePlatform(name, out var platform) ? platform : null;
}
