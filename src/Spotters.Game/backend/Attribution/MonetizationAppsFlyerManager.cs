/*
 * Keeps the install attribution as one record, parsed from the raw conversion text held in the
 * preferences store. Construction and Reattach both go through Load, which parses the stored text
 * and settles the device id. Init configures and starts the attribution SDK. Each new text given
 * to didReceiveConversionData is parsed by Resolve, compared with the held record, stored, and
 * only then announced through the two events. The public properties read the held record, so they
 * show the last text accepted, from this run or an earlier one.
 */
using System.Text.Json;
using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Game.Common;
using Spotters.Game.VrelDeviceInfo;
using Spotters.Sdk.Attribution;

namespace Spotters.Game.MonetizationAppsFlyer;

/// <summary>
/// Starts the attribution SDK, keeps the install attribution it reports across runs, and tells the tracking service
/// when the user's category or the attribution changed.
/// </summary>
public sealed class MonetizationAppsFlyerManager : Singleton<MonetizationAppsFlyerManager>
{
    /// <summary>
    /// Preferences keys. A changed value here means that data stored by earlier runs is no longer
    /// found.
    /// </summary>
    public const string kLocalAppsflyerDeviceId = "key_unity_apps_flyer_local_device_id";
    public const string kLocalConversionData = "unity_apps_flyer_conversion_data";
    /// <summary>
    /// Used both to find or create the scene object and to tell the SDK where to report, so the two
    /// uses must keep the same name.
    /// </summary>
    public const string CallbacksObjectName = "AppsFlyerTrackerCallbacks";

    private Preferences _store;
    private AppsFlyerConversionInfo conversionInfo;
    private string _appsflyerDeviceId = string.Empty;
    private string? _appsflyerConversationData;

    public MonetizationAppsFlyerManager()
    {
        // The store must be set before Load, which reads from it. Without a preferences store in
        // the current world, construction throws.
        _store = CurrentStore();
        Load();
    }

    /// <summary>
    /// Raised for every non-null conversion text, even when nothing changed; the argument says
    /// whether the category differs from the one held before.
    /// </summary>
    public event Action<bool>? UserCategoryChanged;

    /// <summary>
    /// Raised right after UserCategoryChanged. The argument is true when the category or channel
    /// changed, or when the new text marks a first launch.
    /// </summary>
    public event Action<bool>? UserAppsFlyerConversationDataChanged;

    /// <summary>The installed package's identifier, given to the SDK as the application id.</summary>
    public static string ApplicationIdentifier { get; set; } = "com.spotters.desktop";

    /// <summary>The event tracker's custom user id, given to the SDK at start; the tracker sets the source.</summary>
    public static Func<string>? CustomUserIdSource { get; set; }

    public string UserCategory => conversionInfo.UserCategory;

    public string AFChannel => conversionInfo.AFChannel;

    public string CampaignID => conversionInfo.CampaignID;

    public string MediaSource => conversionInfo.MediaSource;

    public string AFSiteId => conversionInfo.AFSiteId;

    public string Campaign => conversionInfo.Campaign;

    /// <summary>
    /// The comparison is exact, so "True" or "1" in the text does not count as a first launch.
    /// </summary>
    public bool IsFirstLaunch => string.Equals(conversionInfo.IsFirstLaunch, "true", StringComparison.Ordinal);

    public string AppsflyerDeviceId => _appsflyerDeviceId;

    public string? AppsflyerConversationData => _appsflyerConversationData;

    /// <summary>
    /// The callbacks object is made first and the SDK's settings are given before Start, so the SDK
    /// starts with its target and its identity in place. CustomUserIdSource has to be set before
    /// this call, or an empty user id is passed. The iosAppID argument is ignored.
    /// </summary>
    public void Init(string appsflyerKey, string iosAppID)
    {
        _ = iosAppID;
        // An existing object and component are reused, so a second Init does not add another
        // receiver.
        var callbacks = World.Current.Find(CallbacksObjectName) ?? new GameObject(CallbacksObjectName);
        callbacks.GetOrAddComponent<AppsFlyerTrackerCallbacks>();
        Log.Info("the device id before appsflyer init is " + AttributionSdk.GetDeviceId());
        AttributionSdk.SetDebug(Spotters.Game.VrelUnityNetwork.VrelAPIBaseHelper.IsDevelopmentBuild);
        AttributionSdk.SetDeveloperKey(appsflyerKey);
        AttributionSdk.SetCustomerUserId(CustomUserIdSource?.Invoke() ?? string.Empty);
        AttributionSdk.SetCollectImei(false);
        AttributionSdk.SetAppId(ApplicationIdentifier);
        AttributionSdk.SetAndroidId(VrelDeviceCommonInfoFetcher.OriginalDeviceId());
        AttributionSdk.Start(appsflyerKey, CallbacksObjectName);
    }

    public void didReceiveConversionData(string? conversionData)
    {
        // Null leaves the record and the store as they are and raises no event.
        if (conversionData is null)
            return;
        var next = Resolve(conversionData);
        // Both comparisons need the old record, so they come before the assignment that replaces
        // it.
        var categoryChanged = !string.Equals(next.UserCategory, conversionInfo.UserCategory, StringComparison.Ordinal);
        var channelChanged = !string.Equals(next.AFChannel, conversionInfo.AFChannel, StringComparison.Ordinal);
        conversionInfo = next;
        _appsflyerConversationData = conversionData;
        // The raw text is stored, not the parsed record, so a later run parses it again with
        // Resolve. Saving before the events means that handlers see the new values and a handler
        // that throws cannot lose the text.
        _store.SetString(kLocalConversionData, conversionData);
        _store.Save();
        UserCategoryChanged?.Invoke(categoryChanged);
        var nextIsFirst = string.Equals(next.IsFirstLaunch, "true", StringComparison.Ordinal);
        // With the same status and channel and "is_first_launch": true, the first event carries
        // false and this one true. A change of campaign, media source or site id alone gives
        // false.
        UserAppsFlyerConversationDataChanged?.Invoke(categoryChanged || channelChanged || nextIsFirst);
    }

    public void Track(string eventName, IReadOnlyDictionary<string, string> eventValues) => AttributionSdk.TrackRichEvent(eventName, eventValues);

    /// <summary>Reads the held attribution again from the current world's store, as a new run would.</summary>
    internal void Reattach()
    {
        // Raises no events, even if the newly read attribution differs.
        _store = CurrentStore();
        Load();
    }

    /// <summary>A text that is null, not a JSON object or unreadable gives the default record. Every member is read
    /// as text whatever its kind (real payloads carry "is_first_launch" as a flag and ids as numbers).</summary>
    internal static AppsFlyerConversionInfo Resolve(string? text)
    {
        if (text is null)
            return AppsFlyerConversionInfo.Default;
        var data = new AfConversionDataJsonResolve();
        try
        {
            // An empty text is not valid JSON, so it ends in the catch below and gives the default
            // record.
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return AppsFlyerConversionInfo.Default;
            // Members are applied in document order, so a name that appears twice keeps its last
            // value.
            foreach (var member in doc.RootElement.EnumerateObject())
                data.Set(member.Name, AsText(member.Value));
        }
        catch (JsonException)
        {
            return AppsFlyerConversionInfo.Default;
        }

        // Fallbacks for members that are absent or JSON null. The flag treats these differently:
        // an absent "is_first_launch" keeps the initial "false", while an explicit null overwrites
        // it and becomes "true" here.
        return new AppsFlyerConversionInfo(
            data.af_status ?? AppsFlyerConversionInfo.OrganicCategory,
            data.af_channel ?? string.Empty,
            data.campaign_id ?? string.Empty,
            data.media_source ?? string.Empty,
            data.af_siteid ?? string.Empty,
            data.campaign ?? string.Empty,
            data.is_first_launch ?? "true");
    }

    /// <summary>A string's text, a flag as "true"/"false", a number or a nested value as written; null for null.</summary>
    private static string? AsText(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString(),
        JsonValueKind.Null => null,
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => value.GetRawText(),
    };

    /// <summary>
    /// Looks up the world at each call, so the result belongs to whichever world is current then;
    /// _store keeps that one until Reattach.
    /// </summary>
    private static Preferences CurrentStore() =>
        World.Current.Preferences ?? throw new InvalidOperationException("The attribution glue needs the preferences store");

    private void Load()
    {
        // HasKey keeps "nothing stored yet" as null, apart from a stored text that is empty.
        _appsflyerConversationData = _store.HasKey(kLocalConversionData) ? _store.GetString(kLocalConversionData) : null;
        conversionInfo = Resolve(_appsflyerConversationData);
        var stored = _store.GetString(kLocalAppsflyerDeviceId);
        // A stored id wins, and the SDK is asked only while none is held. An empty answer is not
        // saved, so the next Load asks again.
        if (stored.Length == 0)
        {
            stored = AttributionSdk.GetDeviceId();
            if (stored.Length > 0)
            {
                _store.SetString(kLocalAppsflyerDeviceId, stored);
                _store.Save();
            }
        }

        _appsflyerDeviceId = stored;
    }

    /// <summary>The members read from the conversion text; a text without "is_first_launch" reads as "false".</summary>
    private sealed class AfConversionDataJsonResolve
    {
        /// <summary>
        /// The property names are the JSON member names, matched through nameof in Set; renaming
        /// one changes which member is read.
        /// </summary>
        public string? af_status { get; set; }
        public string? af_channel { get; set; }
        public string? media_source { get; set; }
        public string? campaign_id { get; set; }
        public string? af_siteid { get; set; }
        public string? campaign { get; set; }
        public string? is_first_launch { get; set; } = "false";

        public void Set(string member, string? value)
        {
            switch (member)
            {
                case nameof(af_status): af_status = value; break;
                case nameof(af_channel): af_channel = value; break;
                case nameof(media_source): media_source = value; break;
                case nameof(campaign_id): campaign_id = value; break;
                case nameof(af_siteid): af_siteid = value; break;
                case nameof(campaign): campaign = value; break;
                case nameof(is_first_launch): is_first_launch = value; break;
                // Unknown members are skipped, so extra fields in a payload do no harm.
                default: break;
            }
        }
    }
}
