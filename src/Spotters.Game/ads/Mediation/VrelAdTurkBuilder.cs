/*
 * Creates and keeps one adapter per ad network and passes configuration on to them. The
 * constructor walks RegistryOrder, asks a factory for each adapter, then gives them one shared
 * main-thread queue. A caller later runs one of the two PrepareTurks forms, which match adapters
 * with their network's settings, set the manager as delegate and initialise them. The waterfall
 * form also collects the network's placement entries, while the bidding form passes an empty list.
 * GetAdTurk serves lookups by network.
 */
using Spotters.Game.VrelMonetizationAds.Adapters;

namespace Spotters.Game.VrelMonetizationAds;

/// <summary>The adapters by network, in registry order; hands each its network's settings and entries.</summary>
public sealed class VrelAdTurkBuilder : Singleton<VrelAdTurkBuilder>
{
    public const string Version = "beta4.4.1.0";

    /// <summary>This world's instance.</summary>
    public static new VrelAdTurkBuilder Instance => PerWorld<VrelAdTurkBuilder>.Get(static () => new VrelAdTurkBuilder());

    /// <summary>Registry order; it is also the order configuration reaches the adapters.</summary>
    public static readonly VrelMonetizationAdsPlatform[] RegistryOrder =
    [
        VrelMonetizationAdsPlatform.vungle, VrelMonetizationAdsPlatform.ironsource, VrelMonetizationAdsPlatform.admob,
        VrelMonetizationAdsPlatform.fb_an, VrelMonetizationAdsPlatform.applovin, VrelMonetizationAdsPlatform.chartboost,
        VrelMonetizationAdsPlatform.unity, VrelMonetizationAdsPlatform.bytedance_union, VrelMonetizationAdsPlatform.tapjoy,
        VrelMonetizationAdsPlatform.adcolony, VrelMonetizationAdsPlatform.sen, VrelMonetizationAdsPlatform.mintegral,
    ];

    /// <summary>
    /// Keeps the pairs in RegistryOrder, which both PrepareTurks loops follow; a plain dictionary
    /// promises no order. Filled only in the constructor.
    /// </summary>
    private readonly List<KeyValuePair<VrelMonetizationAdsPlatform, VrelAdTurk>> mTurks = [];

    public VrelAdTurkBuilder()
        : this(CreateDefaultAdapter)
    {
    }

    /// <summary>A registry whose adapters come from <paramref name="create"/> (null: no adapter for that network).</summary>
    public VrelAdTurkBuilder(Func<VrelMonetizationAdsPlatform, VrelAdTurk?> create)
    {
        foreach (var p in RegistryOrder)
        {
            // A null from the factory leaves the network out of the list, so GetAdTurk returns
            // null for it and PrepareTurks passes it by.
            if (create(p) is { } turk)
                mTurks.Add(new(p, turk));
        }

        // Must follow the loop, because the call reaches only adapters already in mTurks.
        UseMainThreadQueue(new VrelUnityAdsMainThreadQueue());
    }

    /// <summary>The adapters that ship; a network without one (fyber) stands as not integrated.</summary>
    public static VrelAdTurk CreateDefaultAdapter(VrelMonetizationAdsPlatform platform) => platform switch
    {
        VrelMonetizationAdsPlatform.unity => new VrelAdUnityTurk(),
        VrelMonetizationAdsPlatform.chartboost => new VrelAdChartBoostTurk(),
        VrelMonetizationAdsPlatform.applovin => new VrelAdApplovinTurk(),
        VrelMonetizationAdsPlatform.fb_an => new VrelAdFacebookTurk(),
        VrelMonetizationAdsPlatform.admob => new VrelAdAdmobTurk(),
        VrelMonetizationAdsPlatform.adcolony => new VrelAdAdColonyTurk(),
        VrelMonetizationAdsPlatform.sen => new VrelAdSenTurk(),
        VrelMonetizationAdsPlatform.bytedance_union => new VrelAdBytedanceUnionTurk(),
        VrelMonetizationAdsPlatform.ironsource => new VrelAdIronSourceTurk(),
        VrelMonetizationAdsPlatform.vungle => new VrelAdVungleTurk(),
        VrelMonetizationAdsPlatform.tapjoy => new VrelAdTapjoyTurk(),
        VrelMonetizationAdsPlatform.mintegral => new VrelAdMintegralTurk(),
        _ => new VrelAdTurkNotIntegrated(platform),
    };

    public IEnumerable<VrelAdTurk> Turks => mTurks.Select(p => p.Value);

    /// <summary>The queue the adapters hand their callbacks through.</summary>
    public VrelUnityAdsMainThreadQueue MainThreadQueue { get; private set; } = null!;

    /// <summary>
    /// Changes the property and the adapters together; setting the property alone would leave the
    /// adapters on the earlier queue.
    /// </summary>
    public void UseMainThreadQueue(VrelUnityAdsMainThreadQueue queue)
    {
        MainThreadQueue = queue;
        foreach (var (_, turk) in mTurks)
            turk.MainThreadQueue = queue;
    }

    /// <summary>
    /// A network outside RegistryOrder gives null here, although CreateDefaultAdapter would return
    /// a not-integrated adapter for it.
    /// </summary>
    public VrelAdTurk? GetAdTurk(VrelMonetizationAdsPlatform platform)
    {
        foreach (var (p, turk) in mTurks)
        {
            if (p == platform)
                return turk;
        }

        return null;
    }

    public void PrepareTurks(VrelMonetizationAdsFormat format, VrelMonetizationAdsInitializationWaterFallConfig? config, IVrelMonetizationAdsManager manager)
    {
        if (config?.placementModels is null)
            return;
        foreach (var (platform, turk) in mTurks)
        {
            // Without settings for its network an adapter is neither given the manager nor
            // initialised.
            var settings = config.SDKs?.GetSDKConfig(platform);
            if (settings is null)
                continue;
            // Gathers the network's entries across placements in configuration order. If one
            // placement lists admob 1 and unity 2 and the next lists admob 3, the admob adapter
            // receives 1 and 3. An empty list still leads to initialisation, since only missing
            // settings skip an adapter.
            var entries = new List<VrelMonetizationAdsWaterFallEntry>();
            foreach (var model in config.placementModels)
            {
                if (model?.placementIdModels is null)
                    continue;
                foreach (var e in model.placementIdModels)
                {
                    if (e.platform == platform)
                        entries.Add(e);
                }
            }

            // The delegate is set first so that the manager is already in place when
            // initialisation starts.
            turk.MonetizationAdsDelegate = manager;
            turk.InitMonetizationAds(format, settings, entries);
        }
    }

    public void PrepareTurks(VrelMonetizationAdsFormat format, VrelMonetizationAdsInitializationBiddingConfig? config, IVrelMonetizationAdsManager manager)
    {
        if (config is null)
            return;
        foreach (var (platform, turk) in mTurks)
        {
            var settings = config.SDKs?.GetSDKConfig(platform);
            if (settings is null)
                continue;
            turk.MonetizationAdsDelegate = manager;
            turk.InitMonetizationAds(format, settings, []);
        }
    }
}
