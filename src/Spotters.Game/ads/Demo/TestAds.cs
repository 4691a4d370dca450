/*
 * Runs the ad test scene, from its buttons to its status labels. InitSDK posts a form for the
 * configuration, and the answer goes through StartFormats to StartFormat, which filters, converts
 * and hands each format's part to its helper. The play buttons call the helpers directly. A video
 * that is not ready raises the loading object, and whichever comes first, OnVideoState or a
 * three-second check, lowers it. Start must find the labels and add the observers before the
 * status texts can change, and OnDestroy removes the same observers. Labels may be missing from
 * the scene, so their users test for null.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Spotters.Engine;
using Spotters.Engine.UI;
using Spotters.Game.QovEventSystem;
using Spotters.Game.VrelClient;
using Spotters.Game.VrelMonetizationAds;
using Spotters.Game.VrelUnityNetwork;

namespace Spotters.Game.VrelUnityAdsDemo;

/// <summary>
/// The ad mediation demo: fetches the four formats' configuration from the development backend's "/config", drops
/// the networks and formats switched off in the options, starts the format facades, shows each format from its
/// button and what the mediation reports for every format. Opening it switches the ad-event log on for good.
/// </summary>
public sealed class TestAds : Behaviour
{
    /// <summary>
    /// Sent twice with each configuration request, as a form field and as the Client-Name header.
    /// </summary>
    public const string ClientName = "Android_MonetizationAdsDemo";
    public const string ClientVersion = "9.9.9";
    /// <summary>
    /// The parts must stay equal to the member names StartFormats looks up in the answer; a name
    /// changed in one place only leaves that format with empty text.
    /// </summary>
    public const string Categories = "video_config,interstitial_ads_config,banner_config,ow_config";
    public const string OfferWallUserId = "test_user_id";
    public const string NoCache = "no cache";

    /// <summary>The networks in the filter's order, with the word their entries are recognised by.</summary>
    public static readonly IReadOnlyList<(string Member, string Word)> FilterOrder =
    [
        ("fb_an", "facebook"), ("admob", "admob"), ("applovin", "applovin"), ("ironsource", "ironsource"), ("vungle", "vungle"),
        ("fyber", "fyber"), ("unity", "unity"), ("chartboost", "chartboost"), ("bytedance_union", "bytedance"), ("tapjoy", "tapjoy"),
        ("adcolony", "adcolony"), ("sen", "sen"), ("mintegral", "mintegral"),
    ];

    /// <summary>
    /// Sets the order of the lines in the status text that Update builds, one line per format.
    /// </summary>
    private static readonly VrelMonetizationAdsFormat[] s_formats =
    [
        VrelMonetizationAdsFormat.video, VrelMonetizationAdsFormat.interstitials, VrelMonetizationAdsFormat.banner, VrelMonetizationAdsFormat.offerwall,
    ];

    private Text? _videoTopReady;
    private Text? _videoState;
    private Text? _interstitialState;
    private Text? _formatStates;
    private Text? _requestState;
    private Dropdown? _offerWallDropdown;
    private VrelMonetizationAdsManager? _manager;
    /// <summary>
    /// The text last written to the label; Update compares against it so that an unchanged frame
    /// leaves the label alone.
    /// </summary>
    private string _lastFormatText = string.Empty;

    /// <summary>The demo's access key to the configuration route (ads_demo.access_key in the settings).</summary>
    public static string? AccessKey { get; set; }

    /// <summary>"ads_demo": {"access_key": "NNNN"} of the settings text; null when absent.</summary>
    public static string? AccessKeyFrom(string settingsJson)
    {
        // Malformed settings text throws a JsonException to the caller; only absent or wrongly
        // typed members give null.
        using var doc = JsonDocument.Parse(settingsJson);
        // Each kind is tested before going deeper because TryGetProperty throws on anything but an
        // object. A key written as a number, {"ads_demo": {"access_key": 1234}}, therefore gives
        // null and not "1234".
        return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("ads_demo", out var demo) && demo.ValueKind == JsonValueKind.Object
            && demo.TryGetProperty("access_key", out var key) && key.ValueKind == JsonValueKind.String ? key.GetString() : null;
    }

    /// <summary>The development backend; the game's own development address unless set.</summary>
    public static string? DevelopmentAddress { get; set; }

    /// <summary>Shown while a video show waits for a load.</summary>
    public GameObject? loading { get; set; }

    /// <summary>Set when the banner was destroyed from its button.</summary>
    public bool hasDestroy { get; private set; }

    /// <summary>The configuration request in flight, if any.</summary>
    public bool IsFetching { get; private set; }

    /// <summary>The formats started from the last configuration, in start order.</summary>
    public List<VrelMonetizationAdsFormat> Started { get; } = [];

    protected override void Awake() => loading = FindChild("Loading");

    protected override void Start()
    {
        _videoTopReady = FindText("VideoTopReady");
        _videoState = FindText("VideoState");
        _interstitialState = FindText("InterstitialState");
        _formatStates = FindText("FormatStates");
        _requestState = FindText("RequestState");
        _offerWallDropdown = FindChild("OfferWallDropdown")?.GetComponent<Dropdown>();
        DebugEventLogManager.EnableDebugLog();
        _manager = VrelMonetizationAdsManager.Instance;
        VrelBannerAdHelper.Instance.AddBannerStatusUpdatingObserver(OnBannerStatus);
        VrelVideoAdHelper.Instance.AddVideoStatusUpdatingObserver(OnVideoState);
        VrelInterstitialHelper.Instance.AddInterstitialStatusUpdatingObserver(OnInterstitialStatus);
        // The labels are filled by asking the helpers once, so they show a state before the first
        // observer call arrives.
        ShowVideoTopReady();
        if (_videoState is not null)
            _videoState.text = VrelVideoAdHelper.Instance.GetVideoLoadStatus("demo").ToString();
        if (_interstitialState is not null)
            _interstitialState.text = VrelInterstitialHelper.Instance.IsInterstitialReady("demo") ? "True" : "False";
    }

    protected override void Update()
    {
        // What the mediation reports for each format, every frame: a status moves also without an observer firing.
        if (_formatStates is null || _manager is null)
            return;
        // Rebuilt from nothing each frame; a finished line reads, for example, "video: Loading  (3
        // entries)".
        var text = new StringBuilder();
        foreach (var format in s_formats)
        {
            var status = _manager.GetMonetizationAdsLoadStatus(format, "demo", false);
            var top = _manager.GetTopPriorityReadyAds(format, VrelMonetizationAdsPlacementKey.global);
            var config = _manager.GetMonetizationInitializationConfig(format);
            text.Append(format).Append(": ").Append(status);
            // A ready ad takes precedence and shows its platform, placement and price. Without
            // one, a null configuration means the format was not configured; otherwise the number
            // of global waterfall entries is shown, with 0 when the waterfall or its global
            // placement is missing.
            if (top is not null)
                text.Append(CultureInfo.InvariantCulture, $"  (top {top.platform} {top.placementId} {top.cpm})");
            else if (config is null)
                text.Append("  (not configured)");
            else
                text.Append(CultureInfo.InvariantCulture, $"  ({config.WaterFall?.GetPlacementModel(VrelMonetizationAdsPlacementKey.global)?.placementIdModels.Count ?? 0} entries)");
            text.Append('\n');
        }

        var shown = text.ToString();
        if (!string.Equals(shown, _lastFormatText, StringComparison.Ordinal))
        {
            _lastFormatText = shown;
            _formatStates.text = shown;
        }
    }

    protected override void OnDestroy()
    {
        // Removal works with a fresh method group because delegates compare by target and method.
        // Left registered, the helpers would go on calling into a destroyed behaviour.
        VrelBannerAdHelper.Instance.RemoveBannerStatusUpdatingObserver(OnBannerStatus);
        VrelVideoAdHelper.Instance.RemoveVideoStatusUpdatingObserver(OnVideoState);
        VrelInterstitialHelper.Instance.RemoveInterstitialStatusUpdatingObserver(OnInterstitialStatus);
    }

    /// <summary>
    /// Needs no work of its own: banner status reaches the screen through the text Update polls.
    /// </summary>
    private static void OnBannerStatus(string placementKey, bool isReady)
    {
    }

    private void OnInterstitialStatus(string placementKey, bool isReady)
    {
        if (_interstitialState is not null)
            _interstitialState.text = isReady ? "True" : "False";
    }

    /// <summary>
    /// Ends the wait begun by PlayVideo. Any state other than Loading counts as the end of it, but
    /// only while the loading object is showing, so state changes outside a wait update the labels
    /// and play nothing.
    /// </summary>
    private void OnVideoState(string placementKey, VrelMonetizationAdsExtremeState state)
    {
        ShowVideoTopReady();
        if (_videoState is not null)
            _videoState.text = state.ToString();
        if (state != VrelMonetizationAdsExtremeState.Loading && loading is { } l && l.activeSelf)
        {
            // Hidden before playing, so that a state change raised by PlayVideo itself finds the
            // object inactive and does not play a second time; the delayed check in PlayVideo is
            // disarmed the same way.
            l.SetActive(false);
            VrelVideoAdHelper.Instance.PlayVideo("after loading");
        }
    }

    /// <summary>
    /// Called from Start and on each video state change. The invariant culture keeps a decimal
    /// point in the price whatever the machine's locale.
    /// </summary>
    private void ShowVideoTopReady()
    {
        if (_videoTopReady is null)
            return;
        var top = VrelVideoAdHelper.Instance.GetTopPriorityReadyAds(VrelMonetizationAdsPlacementKey.global);
        _videoTopReady.text = top is null
            ? NoCache
            : string.Format(CultureInfo.InvariantCulture, "Platform : {0}; Price : {1}", top.platform, top.cpm);
    }

    // ---- Buttons.
    public void InitSDK()
    {
        // One request at a time: presses during a running request are ignored.
        if (IsFetching)
            return;
        // Must be set before RequestConfig, which calls back at once when the key or the network
        // is missing. Set afterwards, the flag would stay true and block later presses.
        IsFetching = true;
        // The label gets the masked address, so the access key does not appear on screen.
        SetRequestState("asking " + ConfigUrl(mask: true));
        RequestConfig(answer =>
        {
            // Cleared before the answer is looked at, so a failed request can be repeated from the
            // button.
            IsFetching = false;
            if (answer is null)
                return;
            StartFormats(answer);
        });
    }

    public void PlayVideo()
    {
        // Tracked before the readiness test, so the event counts the wish to show a video even
        // when none is ready.
        QovEventTracker.Instance.TrackShouldShowAds(QovAdFormatNameEnum.video, "test show video");
        var video = VrelVideoAdHelper.Instance;
        if (video.GetVideoLoadStatus("demo") == VrelMonetizationAdsExtremeState.ExtremeReady)
        {
            video.PlayVideo("demo");
            return;
        }

        loading?.SetActive(true);
        // Upper limit of the wait. If the load ends after 1 second, OnVideoState hides the object
        // and plays, and this callback finds it inactive at 3 seconds and does nothing. If the
        // object is still up, it is hidden here, and the video is tried only when the status is no
        // longer Loading.
        VrelMonetizationControl.Instance.DelayInvoke(3f, () =>
        {
            // The scene may have been closed during the three seconds, hence the Alive test before
            // the object is touched.
            if (loading is { } l && l.Alive() && l.activeSelf)
            {
                l.SetActive(false);
                if (video.GetVideoLoadStatus("demo tiem out") != VrelMonetizationAdsExtremeState.Loading)
                    video.PlayVideo("demo time out");
            }
        });
    }

    public void PlayInterstitial()
    {
        QovEventTracker.Instance.TrackShouldShowAds(QovAdFormatNameEnum.interstitials, "test show interstitial");
        var interstitial = VrelInterstitialHelper.Instance;
        // The tracking event above is sent either way; without a ready interstitial the button has
        // no visible effect.
        if (interstitial.IsInterstitialReady("demo", VrelMonetizationAdsPlacementKey.global, false))
            interstitial.ShowInterstitial("demo");
    }

    public void PlayBanner() => VrelBannerAdHelper.Instance.ShowBanner("demo", VrelMonetizationBannerPosition.Bottom);

    public void DestroyBanner()
    {
        // Stays true from the first press on; nothing in this class sets it back.
        hasDestroy = true;
        VrelBannerAdHelper.Instance.DestroyBanner("demo", "test force destroy");
    }

    public void ShowOfferWall()
    {
        // Rejects a missing dropdown and an empty option list together, since indexing an empty
        // list below would throw.
        if (_offerWallDropdown is not { options.Count: > 0 } dropdown)
            return;
        var network = dropdown.options[dropdown.value].text;
        // The option's text must be a platform name the converter knows; other text is ignored.
        if (VrelMonetizationAdsConfigConverter.TryParsePlatform(network, out var platform))
            VrelOfferWallHelper.Instance.ShowOfferWall("demo", platform);
    }

    public void ShowLog() => DebugEventLogController.ShowDebugView();

    /// <summary>Leaves the demo: its scene is unloaded, the game beneath it stays as it was.</summary>
    public void CloseDemo() => World.Current.Scenes.UnloadSceneAsync(AdsDemo.SceneName);

    // ---- The configuration.
    private string ConfigUrl(bool mask)
    {
        // A trailing slash is trimmed so that joining "/config" does not produce a double slash.
        // With no address set, the result is just the relative path.
        var address = (DevelopmentAddress ?? VrelAPIBaseHelper.vrel_domain_development ?? string.Empty).TrimEnd('/');
        // The key is percent-escaped because characters such as & or + would otherwise change the
        // meaning of the query.
        return address + "/config?accesskey=" + (mask ? "****" : Uri.EscapeDataString(AccessKey ?? string.Empty));
    }

    /// <summary>The form POST; the answer is the body, or null after a network or HTTP error (logged).</summary>
    private void RequestConfig(Action<string?> done)
    {
        // Every path through this method ends in done, with null on failure, because InitSDK
        // releases its IsFetching flag only there. The two early exits call it synchronously.
        if (string.IsNullOrEmpty(AccessKey))
        {
            Log.Error("---------------->no access key: ads_demo.access_key is not in the settings");
            SetRequestState("no access key in the settings");
            done(null);
            return;
        }

        if (World.Current.Http is not { } http)
        {
            Log.Error("---------------->no network in this run");
            SetRequestState("no network");
            done(null);
            return;
        }

        (string Name, string Value)[] fields =
        [
            ("client_name", ClientName), ("client_version", ClientVersion),
            ("timestamp", VrelMonetizationAdsTimeUtils.GetCurrentUTCMilliSeconds().ToString(CultureInfo.InvariantCulture)), ("category", Categories),
        ];
        // Names and values are escaped before joining, so the commas in the category list travel
        // as %2C: "category=video_config%2Cinterstitial_ads_config" and so on.
        var body = Encoding.UTF8.GetBytes(string.Join("&", fields.Select(f => Uri.EscapeDataString(f.Name) + "=" + Uri.EscapeDataString(f.Value))));
        var headers = new Dictionary<string, string>(StringComparer.Ordinal) { ["Client-Name"] = ClientName, ["Client-Version"] = ClientVersion };
        var op = http.Post(ConfigUrl(mask: false), body, "application/x-www-form-urlencoded", headers);
        op.Completed += o =>
        {
            // Any one of the three signs is enough to refuse the answer; the body is passed on
            // only when all are clear.
            if (o.IsNetworkError || o.IsHttpError || o.Result != Engine.Platform.HttpResult.Success)
            {
                Log.Error("---------------->" + (o.Error ?? ("HTTP " + o.ResponseCode.ToString(CultureInfo.InvariantCulture))));
                // A response code above 0 means the server answered, giving for example "HTTP
                // 404"; otherwise the transport's own error text is shown.
                SetRequestState("configuration refused: " + (o.ResponseCode > 0 ? "HTTP " + o.ResponseCode.ToString(CultureInfo.InvariantCulture) : o.Error));
                done(null);
                return;
            }

            SetRequestState("configuration received");
            done(o.Text);
        };
    }

    /// <summary>Starts each format from its member of the answer, in the order video, interstitials, banner, offer wall.</summary>
    public void StartFormats(string answer)
    {
        // Declared outside the try so that the catch covers parsing alone, while the using below
        // still disposes the document.
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(answer);
        }
        catch (JsonException e)
        {
            Log.Error("---------------->" + e.Message);
            SetRequestState("configuration unreadable");
            return;
        }

        using (doc)
        {
            // A valid document such as [] has no members to look up. Leaving here, like the
            // unreadable case above, keeps Started as the previous answer left it.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return;
            Started.Clear();
            (string Member, VrelMonetizationAdsFormat Format)[] members =
            [
                ("video_config", VrelMonetizationAdsFormat.video), ("interstitial_ads_config", VrelMonetizationAdsFormat.interstitials),
                ("banner_config", VrelMonetizationAdsFormat.banner), ("ow_config", VrelMonetizationAdsFormat.offerwall),
            ];
            foreach (var (member, format) in members)
            {
                // The member is cut out as raw JSON, so each format is deserialised by itself. An
                // absent member becomes empty text and an explicit null becomes "null";
                // StartFormat is called in both cases.
                var text = doc.RootElement.TryGetProperty(member, out var value) ? value.GetRawText() : string.Empty;
                StartFormat(format, text);
            }
        }
    }

    private void StartFormat(VrelMonetizationAdsFormat format, string text)
    {
        var options = TestDemoDebugOptionManager.Instance;
        // The offer wall skips the options test and starts whatever the tester has switched on.
        if (format != VrelMonetizationAdsFormat.offerwall && !options.isAdsFormatOn(format))
            return;
        VrelTestAnalysisAdsConfig? config;
        // Text that cannot be read stops only this format; the loop in StartFormats goes on with
        // the next.
        try
        {
            config = VrelJson.Deserialize<VrelTestAnalysisAdsConfig>(text);
        }
        catch (JsonException e)
        {
            Log.Error("---------------->" + format + ": " + e.Message);
            return;
        }

        // Filtering has to come before the conversion, which builds the model from whatever the
        // config still holds.
        if (config is not null)
            FilterNetworks(config, options);
        var model = VrelMonetizationAdsConfigConvert.ToInitializationModel(config);
        if (model is not null)
            model.internalEventPercentage = 100;
        // Logged after the percentage is set, so the line shows the model as the helper receives
        // it.
        Log.Info(" Initializtion Model " + VrelJson.Serialize(model));
        var began = VrelMonetizationAdsTimeUtils.GetCurrentUTCMilliSeconds();
        // The helper is called even when the model is null. The times logged cover only the
        // StartWithConfigure call itself, not loading that goes on after it returns.
        switch (format)
        {
            case VrelMonetizationAdsFormat.video:
                VrelVideoAdHelper.Instance.StartWithConfigure(model);
                Log.Info("------> video init time : " + Took(began));
                break;
            case VrelMonetizationAdsFormat.interstitials:
                VrelInterstitialHelper.Instance.StartWithConfigure(model);
                Log.Info("------> interstitials init time : " + Took(began));
                break;
            case VrelMonetizationAdsFormat.banner:
                VrelBannerAdHelper.Instance.StartWithConfigure(model);
                break;
            case VrelMonetizationAdsFormat.offerwall:
                VrelOfferWallHelper.Instance.StartWithConfigure(model, OfferWallUserId);
                Log.Info("------> offerwall init time : " + Took(began));
                break;
        }

        // Reached only once the helper's start has returned, so formats switched off or unreadable
        // are not listed.
        Started.Add(format);
    }

    /// <summary>
    /// Drops every network switched off: its settings from the waterfall and the bidding, and each global entry whose
    /// text holds the network's word (a substring test, so "sen" also drops any entry with those three letters).
    /// </summary>
    public static void FilterNetworks(VrelTestAnalysisAdsConfig config, TestDemoDebugOptionManager options)
    {
        // Without a global entry list the config is left untouched, bidding settings included.
        if (config.water_fall?.placement_config?.global is not { } global)
            return;
        // The option name and the search word can differ: switching off "fb_an" clears the field
        // "facebook" and drops the entries containing "facebook".
        foreach (var (member, word) in FilterOrder)
        {
            if (options.isPlatformAvailable(member))
                continue;
            RemoveSdk(config.water_fall.sdk_config, word);
            RemoveSdk(config.bidding?.sdk_config, word);
            // The match is case-sensitive, and null entries are kept.
            global.RemoveAll(entry => entry is not null && entry.Contains(word, StringComparison.Ordinal));
        }
    }

    private static void RemoveSdk(VrelTestAnalysisPlatformSDKConfig? sdks, string word)
    {
        if (sdks is null)
            return;
        // Found by reflection, so the word must equal the name of a public field. If a field is
        // renamed or turned into a property, GetField returns null and the network's settings stay
        // in place without any error.
        var field = typeof(VrelTestAnalysisPlatformSDKConfig).GetField(word);
        field?.SetValue(sdks, null);
    }

    private static string Took(long began) => (VrelMonetizationAdsTimeUtils.GetCurrentUTCMilliSeconds() - began).ToString(CultureInfo.InvariantCulture);

    private void SetRequestState(string? text)
    {
        // A request can complete after the scene is unloaded, so the label is checked for being
        // alive as well as for null.
        if (_requestState is not null && _requestState.Alive())
            _requestState.text = text ?? string.Empty;
    }

    protected override void OnApplicationPause(bool pause) => Log.Info($"{gameObject.name} OnApplicationPause {pause}");

    protected override void OnApplicationQuit() => Log.Info($"{gameObject.name} OnApplicationQuit");

    /// <summary>Calls back after the game time given; nothing starts it.</summary>
    public System.Collections.IEnumerator DelayAction(float delayTime, Action? callback)
    {
        yield return new WaitForSeconds(delayTime);
        callback?.Invoke();
    }

    private Text? FindText(string name) => FindChild(name)?.GetComponent<Text>();

    /// <summary>
    /// Searches from the parent, so siblings of this object and their children are found too;
    /// without a parent the search starts at this object.
    /// </summary>
    private GameObject? FindChild(string name)
    {
        var canvas = transform.parent ?? transform;
        return Find(canvas, name);

        static GameObject? Find(Transform t, string n)
        {
            // Tests the node before its children, depth first. With duplicate names the first in
            // child order wins, and the start node itself can be the result.
            if (string.Equals(t.gameObject.name, n, StringComparison.Ordinal))
                return t.gameObject;
            for (var i = 0; i < t.childCount; i++)
            {
                if (Find(t.GetChild(i), n) is { } found)
                    return found;
            }

            return null;
        }
    }
}
