using System.Reflection;
using Spotters.Engine.Hosting;
using Spotters.Engine.Input;
using Spotters.Game.VrelMonetizationAds;
using Spotters.Sdk.Ads;

namespace Spotters.Game.Tests.Ads.Adapters;

/// <summary>What a network's adapter does when its simulated SDK fails to start.</summary>
public enum StartFailure
{
    /// <summary>The adapter never reports itself started: the base keeps the loads queued.</summary>
    Unstarted,

    /// <summary>The adapter reports itself started anyway, and the loads fail at the network.</summary>
    LoadsFail,
}

/// <summary>
/// One network's row of the adapter table: how its adapter is made on the simulated SDK and what the table's
/// tests expect of it. Each network's row is a static property of <see cref="AdapterCases"/>, one file a network.
/// </summary>
public sealed class AdapterCase
{
    public required VrelMonetizationAdsPlatform Platform { get; init; }

    /// <summary>The adapter on the world's simulated platform (its network is <c>platform.Network(Name)</c>).</summary>
    public required Func<SimAdPlatform, VrelAdTurk> Create { get; init; }

    /// <summary>Full-screen formats it loads by id (video, interstitials).</summary>
    public required VrelMonetizationAdsFormat[] Formats { get; init; }

    /// <summary>The adapter reports its start on the network's notice, not right after the start calls.</summary>
    public bool StartsOnNotice { get; init; }

    public StartFailure StartFailure { get; init; } = StartFailure.LoadsFail;

    /// <summary>Formats that must all be configured before the network starts (AdColony's two).</summary>
    public VrelMonetizationAdsFormat[] StartFormats { get; init; } = [VrelMonetizationAdsFormat.video];

    /// <summary>The adapter's own request cap per format; a format missing has none.</summary>
    public Dictionary<VrelMonetizationAdsFormat, int> RequestCaps { get; init; } = [];

    /// <summary>Formats loaded by an auction winner's payload.</summary>
    public VrelMonetizationAdsFormat[] BidFormats { get; init; } = [];

    /// <summary>The bid token the adapter gives once started; null: it gives none.</summary>
    public Func<SimAdNetwork, string?> BidToken { get; init; } = static _ => null;

    /// <summary>The start error the mediation hears when the network fails a show; missing: it hears none.</summary>
    public Dictionary<VrelMonetizationAdsFormat, string> ShowFailErrors { get; init; } = [];

    /// <summary>A show the network fails on screen is reported as a finish without reward (Vungle has no failed-start notice).</summary>
    public bool ShowFailFinishes { get; init; }

    /// <summary>The auction's payload for the bid load; the network gets "winner-7" from it.</summary>
    public string BidPayload { get; init; } = "winner-7";

    /// <summary>The network's load errors are dropped: a failed load ends only by the base's time-out.</summary>
    public bool LoadErrorsDropped { get; init; }

    /// <summary>Formats whose clicks the adapter does not report.</summary>
    public VrelMonetizationAdsFormat[] NoClickFormats { get; init; } = [];

    /// <summary>Whether the banner is among its formats (the banner table).</summary>
    public bool HasBanner { get; init; }

    /// <summary>Settings the configuration gives the network besides app id and key ("conc=2").</summary>
    public string ExtraSettings { get; init; } = string.Empty;

    public string Name => Platform.ToString();

    public string Id(VrelMonetizationAdsFormat format, int n = 1) => $"{Name}-{format}-{n}";

    public override string ToString() => Name;
}

/// <summary>
/// The rows of the adapter table. Each network adds its row as a static <see cref="AdapterCase"/> property in a
/// file of its own (a partial of this class); <see cref="All"/> finds them.
/// </summary>
public static partial class AdapterCases
{
    public static IEnumerable<AdapterCase> All =>
        typeof(AdapterCases).GetProperties(BindingFlags.Public | BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(AdapterCase))
            .Select(p => (AdapterCase)p.GetValue(null)!)
            .OrderBy(c => (int)c.Platform);

    public static AdapterCase Named(string name) => All.Single(c => string.Equals(c.Name, name, StringComparison.Ordinal));

    public static TheoryData<string> Networks => [.. All.Select(c => c.Name)];

    public static TheoryData<string, VrelMonetizationAdsFormat> NetworkFormats
    {
        get
        {
            var data = new TheoryData<string, VrelMonetizationAdsFormat>();
            foreach (var c in All)
            {
                foreach (var f in c.Formats)
                    data.Add(c.Name, f);
            }

            return data;
        }
    }

    public static TheoryData<string, VrelMonetizationAdsFormat> BidNetworkFormats
    {
        get
        {
            var data = new TheoryData<string, VrelMonetizationAdsFormat>();
            foreach (var c in All)
            {
                foreach (var f in c.BidFormats)
                    data.Add(c.Name, f);
            }

            return data;
        }
    }

    public static TheoryData<string> BannerNetworks => [.. All.Where(c => c.HasBanner).Select(c => c.Name)];
}

/// <summary>
/// One adapter on its simulated network under the real mediation in a headless world. Every mediation notice is
/// written to <see cref="Events"/> ("willstart video id error", "impression video id", "click video id",
/// "finish video id True", "loaded video id", "failed video id error") and checked to arrive on the main thread.
/// </summary>
public sealed class AdapterRig : IDisposable
{
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private readonly List<string> _offMain = [];

    public AdapterRig(AdapterCase row, Action<SimAdNetworkSettings>? tune = null)
    {
        Row = row;
        Host = new HeadlessHost();
        var settings = new SimAdSettings { Seed = 7, AdSeconds = 4, InterstitialSeconds = 2 };
        var n = settings.For(row.Name);
        n.InitDelay = 0.2;
        n.Placements.FillDelay = 0.5;
        tune?.Invoke(n);
        Platform = SimAdPlatform.For(Host.World, settings);
        Network = Platform.Network(row.Name);
        Turk = row.Create(Platform);
        var builder = new VrelAdTurkBuilder(p => p == row.Platform ? Turk : null);
        Mediation = new MediationRig(Host, builder);
        UnityAdSDKInitializtionCoordinator.Instance.Queue = builder.MainThreadQueue;
        var m = Mediation.Manager;
        m.MonetizationAdsWillStartPlaying += (f, _, _, id, e) => Add($"willstart {f} {id} {e}".TrimEnd());
        m.MonetizationAdsDidImpression += (f, _, _, id) => Add($"impression {f} {id}");
        m.MonetizationAdsDidClick += (f, _, _, id) => Add($"click {f} {id}");
        m.MonetizationAdsDidFinished += (f, _, _, id, reward) => Add($"finish {f} {id} {reward}");
    }

    public AdapterCase Row { get; }

    public HeadlessHost Host { get; }

    public SimAdPlatform Platform { get; }

    public SimAdNetwork Network { get; }

    public VrelAdTurk Turk { get; }

    public MediationRig Mediation { get; }

    public VrelMonetizationAdsManager Manager => Mediation.Manager;

    public List<string> Events { get; } = [];

    /// <summary>The events of one kind ("willstart", "finish", ...).</summary>
    public List<string> Of(string kind) => Events.Where(e => e.StartsWith(kind + " ", StringComparison.Ordinal)).ToList();

    private void Add(string e)
    {
        if (Environment.CurrentManagedThreadId != _mainThread)
            _offMain.Add(e);
        Events.Add(e);
    }

    /// <summary>Configures <paramref name="format"/> (and what the network needs to start) with one entry each; starts the walks.</summary>
    public AdapterRig Configure(VrelMonetizationAdsFormat format, int loadTimeOut = 20)
    {
        foreach (var f in Row.StartFormats.Append(format).Distinct())
        {
            var extra = Row.ExtraSettings.Length > 0 ? "," + Row.ExtraSettings : string.Empty;
            var model = MediationRig.Model([$"{Row.Name}#5#{Row.Id(f)}#99"], [$"{Row.Name}:load={loadTimeOut}{extra}"]);
            Manager.ConfigMonetizationAds(f, model);
        }

        foreach (var f in Row.StartFormats.Append(format).Distinct())
            Manager.StartRequest(f);
        return this;
    }

    /// <summary>Frames of 1/60 s, each waiting for the callbacks already handed to the network thread.</summary>
    public AdapterRig Seconds(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / Host.Step);
        for (var f = 0; f < frames; f++)
            Frame();
        return this;
    }

    public AdapterRig Frame()
    {
        Host.RunFrame();
        for (var spins = 0; Host.World.Dispatcher.AwaitedCount > 0 && spins < 50_000_000; spins++)
            Thread.Yield();
        return this;
    }

    public VrelMonetizationAdsStatus Status(VrelMonetizationAdsFormat format) => Manager.GetMonetizationAdsLoadStatus(format, "table", false);

    public PlacementIDState State(VrelMonetizationAdsFormat format, string id) => Mediation.Dispatcher.RequestState.State(format, Row.Platform, id);

    public AdapterRig Show(VrelMonetizationAdsFormat format)
    {
        Manager.ShowMonetizationAds(format, VrelMonetizationAdsPlacementKey.global, "table", VrelMonetizationAdsPlatform.count);
        return Frame();
    }

    /// <summary>Taps the ad's close button (early unless the ad ran its time).</summary>
    public AdapterRig TapClose() => Tap(SimAdPlatform.Layout(Host.World.Screen.Width, Host.World.Screen.Height).Close.Center);

    public AdapterRig TapAd() => Tap(SimAdPlatform.Layout(Host.World.Screen.Width, Host.World.Screen.Height).ClickArea.Center);

    public AdapterRig Tap(System.Numerics.Vector2 at)
    {
        Host.World.Input.SetPointer(at);
        Host.World.Input.SetButton(PointerButton.Primary, true);
        Frame();
        Host.World.Input.SetButton(PointerButton.Primary, false);
        Frame();
        return Frame().Frame();
    }

    /// <summary>No mediation notice ran off the main thread.</summary>
    public void AssertAllOnMainThread() => Assert.Empty(_offMain);

    public void Dispose() => Host.Dispose();
}
