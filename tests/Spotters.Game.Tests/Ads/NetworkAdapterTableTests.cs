/*
 * Runs the ad network adapters against simulated networks, through the real mediation and without
 * real time or real SDKs. A `NetworkRow` holds what differs between networks, and the theories run
 * the same story on the four rows, choosing their expectations from the row's fields.
 * `SimNetworksRig` wires a headless host, the simulated platform, the adapters and the mediation
 * together, then turns the mediation's notices into text lines that the tests compare whole. A
 * test starts a format, pumps frames until the fill has come, shows, taps and pumps again before
 * it reads `Events`. The facts at the end cover behaviour that belongs to a single network, and
 * capture its simulated SDK to look inside.
 */
using System.Numerics;
using Spotters.Engine.Hosting;
using Spotters.Engine.Input;
using Spotters.Game.Tests.Data.Fixtures;
using Spotters.Game.VrelMonetizationAds;
using Spotters.Game.VrelMonetizationAds.Adapters;
using Spotters.Sdk.Ads;

namespace Spotters.Game.Tests.Ads;

/// <summary>How one network's adapter behaves where the networks differ; the tests below run every row.</summary>
public sealed record NetworkRow(
    string Name,
    VrelMonetizationAdsPlatform Platform,
    Func<SimAdNetwork, VrelAdTurk> Create,
    bool StartsOnNotice,
    string NoFillError,
    string NotPlayableWillStart,
    int VideoRequestCap,
    string? BidToken,
    bool ReportsClicks)
{
    /// <summary>
    /// A record would otherwise print its members one by one, the delegate included; the plain name
    /// keeps the theory rows readable in test results.
    /// </summary>
    public override string ToString() => Name;
}

/// <summary>A world with the simulated networks, the mediation over the adapters a test picks, and the helpers to drive them.</summary>
public sealed class SimNetworksRig : IDisposable
{
    public SimNetworksRig(SimAdSettings settings, params NetworkRow[] rows)
    {
        Host = new HeadlessHost();
        Platform = SimAdPlatform.For(Host.World, settings);
        var made = new Dictionary<VrelMonetizationAdsPlatform, VrelAdTurk>();
        // The adapters are created before the builder and the mediation exist, so the builder's
        // lookup only hands out finished ones. A platform without a row gives null there, which is
        // how a test limits the mediation to the networks it picked.
        foreach (var row in rows)
            made[row.Platform] = row.Create(Platform.Network(row.Name));
        Builder = new VrelAdTurkBuilder(p => made.GetValueOrDefault(p));
        Mediation = new MediationRig(Host, Builder);

        // The coordinator's routines (Vungle's watchdog) go through the same drain as the callbacks.
        UnityAdSDKInitializtionCoordinator.Instance.Queue = Builder.MainThreadQueue;
        // Taken from the thread that builds the rig, so the same thread must pump the frames;
        // otherwise `Log` would count correct notices as off the main thread.
        MainThread = Environment.CurrentManagedThreadId;
        var m = Mediation.Manager;
        // A start without an error ends in an empty text, and `TrimEnd` removes the space left
        // before it: "video start vungle vungle_a ". With an error the text stays as a fourth
        // part, so one format serves both outcomes.
        m.MonetizationAdsWillStartPlaying += (f, p, _, id, e) => Log($"{f} start {p} {id} {e}".TrimEnd());
        m.MonetizationAdsDidClick += (f, p, _, id) => Log($"{f} click {p} {id}");
        m.MonetizationAdsDidFinished += (f, p, _, id, reward) => Log($"{f} finish {p} {id} {reward}");
    }

    public HeadlessHost Host { get; }

    public SimAdPlatform Platform { get; }

    public VrelAdTurkBuilder Builder { get; }

    public MediationRig Mediation { get; }

    public VrelMonetizationAdsManager Manager => Mediation.Manager;

    public int MainThread { get; }

    /// <summary>The mediation's notices as text, in order.</summary>
    public List<string> Events { get; } = [];

    /// <summary>Notices the game heard on another thread than the main one (none, if the hand-over works).</summary>
    public int OffMainThread { get; private set; }

    private void Log(string line)
    {
        // The line is recorded even when it comes from the wrong thread, so a broken hand-over
        // shows up as a count and does not hide the notice itself.
        if (Environment.CurrentManagedThreadId != MainThread)
            OffMainThread++;
        Events.Add(line);
    }

    /// <summary>
    /// Builds settings with a fixed seed and short known times: 0.2 s to start, 0.5 s to fill and
    /// 10 s of ad. The waits in the tests rest on these numbers, for example 1.5 s to be past start
    /// and fill (0.7 s), and 11 s to be past the reward.
    /// </summary>
    public static SimAdSettings Settings(Action<SimAdNetworkSettings>? tune = null, params string[] names)
    {
        var s = new SimAdSettings { Seed = 7, AdSeconds = 10 };
        foreach (var name in names)
        {
            var n = s.For(name);
            n.InitDelay = 0.2;
            n.Placements.FillDelay = 0.5;
            // Runs after the defaults are set, so a test can override them, as the one that raises
            // `FillDelay` to 3 does.
            tune?.Invoke(n);
        }

        return s;
    }

    /// <summary>
    /// The `!` only quiets the compiler: a platform with no row in this rig still gives null, so
    /// ask only for platforms passed to the constructor.
    /// </summary>
    public VrelAdTurk Turk(VrelMonetizationAdsPlatform p) => Builder.GetAdTurk(p)!;

    public void Start(VrelMonetizationAdsFormat format, VrelMonetizationAdsInitializationModel model)
    {
        // The format must be configured first, since the request works on the model handed over
        // here.
        Manager.ConfigMonetizationAds(format, model);
        Manager.StartRequest(format);
    }

    /// <summary>Frames, each followed by the wait for the callbacks already handed to the network thread.</summary>
    public void Pump(int frames = 1)
    {
        for (var f = 0; f < frames; f++)
        {
            Host.RunFrame();
            // Waiting after the frame, and not before it, makes the results independent of how
            // fast the network thread runs: what the frame handed over is done before the next
            // frame begins. The spin limit ends the wait if a callback never completes, so a test
            // then fails on its assertion instead of hanging.
            for (var spins = 0; Host.World.Dispatcher.AwaitedCount > 0 && spins < 50_000_000; spins++)
                Thread.Yield();
        }
    }

    /// <summary>
    /// Counts 60 frames to the second and rounds up, so 1.5 s is 90 frames and a part of a frame
    /// still costs a whole one.
    /// </summary>
    public void Seconds(double seconds) => Pump((int)Math.Ceiling(seconds * 60));

    public void Show(VrelMonetizationAdsFormat format = VrelMonetizationAdsFormat.video, VrelMonetizationAdsPlatform platform = VrelMonetizationAdsPlatform.count) =>
        Manager.ShowMonetizationAds(format, VrelMonetizationAdsPlacementKey.global, "test", platform);

    public VrelMonetizationAdsStatus Status(VrelMonetizationAdsFormat format = VrelMonetizationAdsFormat.video) => Manager.GetMonetizationAdsLoadStatus(format, "test", false);

    /// <summary>
    /// Reads the dispatcher's own record for one placement, which tells `CalmDown` from
    /// `Requesting` where the format's overall status reads `Loading` for both.
    /// </summary>
    public PlacementIDState State(VrelMonetizationAdsPlatform p, string id, VrelMonetizationAdsFormat format = VrelMonetizationAdsFormat.video) =>
        Mediation.Dispatcher.RequestState.State(format, p, id);

    /// <summary>
    /// Worked out again on each read from the current screen size, so taps hit the right spot
    /// whatever size the host has.
    /// </summary>
    public SimAdPlatform.AdLayout Layout => SimAdPlatform.Layout(Host.World.Screen.Width, Host.World.Screen.Height);

    public void Tap(Vector2 at)
    {
        Host.World.Input.SetPointer(at);
        // Press and release each get a frame of their own. Set within one frame, the button would
        // be up again before anything had read it as down. A tap therefore costs two frames.
        Host.World.Input.SetButton(PointerButton.Primary, true);
        Pump();
        Host.World.Input.SetButton(PointerButton.Primary, false);
        Pump();
    }

    public void TapClose() => Tap(Layout.Close.Center);

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// Tests of one xUnit collection do not run in parallel. That matters here because the rig and some
/// tests write to static instances, such as the coordinator's queue and the user id in the
/// settings.
/// </summary>
[Collection(SceneServicesCollection.Name)]
public sealed class NetworkAdapterTableTests
{
    private const VrelMonetizationAdsFormat Video = VrelMonetizationAdsFormat.video;
    private const VrelMonetizationAdsFormat Inter = VrelMonetizationAdsFormat.interstitials;

    /// <summary>
    /// Counts as started without waiting for a notice, and puts no cap on parallel requests. It
    /// gives no bid token.
    /// </summary>
    public static readonly NetworkRow IronSource = new("ironsource", VrelMonetizationAdsPlatform.ironsource, n => new VrelAdIronSourceTurk(() => new SimIronSource(n)),
        StartsOnNotice: false, NoFillError: "code: 509, description: no fill", NotPlayableWillStart: "code: 509, description: not playable", VideoRequestCap: int.MaxValue,
        BidToken: null, ReportsClicks: true);

    /// <summary>
    /// The empty `NotPlayableWillStart` is a switch, not just a text: it sends the not-playable
    /// test down the branch that expects a finish instead of a failed start.
    /// </summary>
    public static readonly NetworkRow Vungle = new("vungle", VrelMonetizationAdsPlatform.vungle, n => new VrelAdVungleTurk(() => new SimVungle(n)),
        StartsOnNotice: true, NoFillError: "load fail", NotPlayableWillStart: string.Empty, VideoRequestCap: int.MaxValue, BidToken: null, ReportsClicks: true);

    /// <summary>
    /// With `ReportsClicks` false the tests still tap the ad but expect no click line between start
    /// and finish.
    /// </summary>
    public static readonly NetworkRow Tapjoy = new("tapjoy", VrelMonetizationAdsPlatform.tapjoy, n => new VrelAdTapjoyTurk(() => new SimTapjoy(n)),
        StartsOnNotice: true, NoFillError: VrelAdTapjoyTurk.NoContentError, NotPlayableWillStart: "not playable", VideoRequestCap: int.MaxValue, BidToken: "sim-tapjoy-",
        ReportsClicks: false);

    /// <summary>
    /// The only row with a request cap of 1, so its placements load one after another even when the
    /// model asks for more.
    /// </summary>
    public static readonly NetworkRow Mintegral = new("mintegral", VrelMonetizationAdsPlatform.mintegral, n => new VrelAdMintegralTurk(() => new SimMintegral(n)),
        StartsOnNotice: false, NoFillError: "no fill", NotPlayableWillStart: "not playable", VideoRequestCap: 1, BidToken: VrelAdMintegralTurk.BidTokenPlaceholder,
        ReportsClicks: true);

    /// <summary>
    /// A network added here runs through the theories that take their data from this member. The
    /// rows can be shared between tests because they hold only a factory; each rig creates its own
    /// adapters from it.
    /// </summary>
    public static TheoryData<NetworkRow> Rows => [IronSource, Vungle, Tapjoy, Mintegral];

    /// <summary>
    /// For Vungle and the default ids this gives "vungle#9#vungle_a" and "vungle#8#vungle_b", with
    /// "vungle:conc=2,load=20" as the network's settings. The middle number falls with the
    /// position, and tests below rely on the first id being loaded or shown first.
    /// </summary>
    private static VrelMonetizationAdsInitializationModel Model(NetworkRow row, string sdk = "conc=2,load=20", params string[] ids) =>
        MediationRig.Model([.. (ids.Length == 0 ? ["a", "b"] : ids).Select((id, i) => $"{row.Name}#{9 - i}#{row.Name}_{id}")], [$"{row.Name}:{sdk}"]);

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_video_starts_fills_shows_over_the_game_rewards_and_the_next_show_closed_early_earns_nothing(NetworkRow row)
    {
        using var rig = new SimNetworksRig(SimNetworksRig.Settings(null, row.Name), row);
        var turk = rig.Turk(row.Platform);
        var sdkThreads = new HashSet<int>();
        // The handler notes the thread that raises the event. The later check that the main thread
        // is not among them shows that the hand-over to the main thread is really put to work.
        rig.Platform.Network(row.Name).Loaded += _ => sdkThreads.Add(Environment.CurrentManagedThreadId);
        rig.Start(Video, Model(row));

        // Started at once, or only on the network's own notice.
        Assert.Equal(!row.StartsOnNotice, turk.IsPlatformInitialized);
        rig.Seconds(1.5);
        Assert.True(turk.IsPlatformInitialized);
        Assert.Equal(VrelMonetizationAdsStatus.Ready, rig.Status());
        Assert.DoesNotContain(rig.MainThread, sdkThreads);

        rig.Show();
        Assert.Equal(row.Name, rig.Platform.Showing?.Network.Name);
        // Two placements are loaded, so the id is read from the ad on screen and not assumed.
        var id = rig.Platform.Showing!.PlacementId;
        rig.Tap(rig.Layout.ClickArea.Center);
        // Longer than the 10 s ad, so the reward is earned before the close.
        rig.Seconds(11);
        Assert.True(rig.Platform.Showing!.Rewarded);
        rig.TapClose();
        // The close is reported through the main-thread queue, so a few frames have to pass before
        // the finish line can be expected.
        rig.Pump(10);
        string[] first = row.ReportsClicks
            ? [$"video start {row.Name} {id}", $"video click {row.Name} {id}", $"video finish {row.Name} {id} True"]
            : [$"video start {row.Name} {id}", $"video finish {row.Name} {id} True"];
        Assert.Equal(first, rig.Events);

        // The reward of the first show does not carry over to one closed before its reward.
        rig.Seconds(2);
        rig.Events.Clear();
        rig.Show();
        Assert.True(rig.Platform.CoversApp);
        var second = rig.Platform.Showing!.PlacementId;
        // Three of the ten seconds, so the ad closes without a reward and the finish line must end
        // in False. The exact list also shows that no click is reported for a show that was not
        // tapped.
        rig.Seconds(3);
        rig.TapClose();
        rig.Pump(10);
        Assert.Equal([$"video start {row.Name} {second}", $"video finish {row.Name} {second} False"], rig.Events);
        Assert.Equal(0, rig.OffMainThread);
        if (turk is VrelAdVungleTurk vungle)
            Assert.False(vungle.AdCloseExceptionHappened); // the frozen game kept the watchdog from counting under the ad
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_network_that_fails_to_start_never_fills(NetworkRow row)
    {
        using var rig = new SimNetworksRig(SimNetworksRig.Settings(n => n.InitSucceeds = false, row.Name), row);
        rig.Start(Video, Model(row, "conc=1,load=20", "a"));
        rig.Seconds(3);
        var turk = rig.Turk(row.Platform);
        // A network that cannot start leaves the format at `Loading`; it is neither ready nor
        // given a state of its own.
        Assert.Equal(VrelMonetizationAdsStatus.Loading, rig.Status());

        // Those that count as started at once try and fail; those that wait for the notice keep the load queued.
        Assert.Equal(!row.StartsOnNotice, turk.IsPlatformInitialized);
        Assert.Equal(row.StartsOnNotice ? PlacementIDState.Idle : PlacementIDState.CalmDown, rig.State(row.Platform, row.Name + "_a"));
        // One try and no more: within these 3 s the failed placement is still calming down, so it
        // is not requested again.
        Assert.Equal(row.StartsOnNotice ? 0 : 1, rig.Platform.Network(row.Name).LoadCount);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_load_without_fill_fails_with_the_networks_text_and_one_never_answered_times_out(NetworkRow row)
    {
        using var rig = new SimNetworksRig(SimNetworksRig.Settings(n =>
        {
            // This is a new settings object and not a change to the shared one, so the fill delay
            // is given again.
            n.ByPlacement[row.Name + "_a"] = new SimAdPlacementSettings { FillDelay = 0.5, FillRate = 0 };
            n.ByPlacement[row.Name + "_b"] = new SimAdPlacementSettings { NeverAnswersRate = 1 };
        }, row.Name), row);
        var failures = new List<string>();
        rig.Mediation.Tracking.Lines.Clear();
        rig.Start(Video, Model(row, "conc=2,load=5"));
        // By now "_a" has been answered without a fill, while "_b" is still within its limit of 5
        // s. With Mintegral's cap of 1, "_b" starts only once "_a" has failed, at about 0.5 to 0.7
        // s, so its time runs out before the 7 s reached below.
        rig.Seconds(2);
        Assert.Equal(PlacementIDState.CalmDown, rig.State(row.Platform, row.Name + "_a"));
        Assert.Contains(rig.Mediation.Tracking.Lines, l => l.EndsWith($"{row.Name}_a #1 {row.NoFillError}", StringComparison.Ordinal));
        Assert.Equal(PlacementIDState.Requesting, rig.State(row.Platform, row.Name + "_b"));
        rig.Seconds(5);
        Assert.Equal(PlacementIDState.CalmDown, rig.State(row.Platform, row.Name + "_b"));
        Assert.Contains(rig.Mediation.Tracking.Lines, l => l.EndsWith($"{row.Name}_b #2 {VrelAdTurk.LoadTimeOutError}", StringComparison.Ordinal));
        Assert.Equal(VrelMonetizationAdsStatus.Loading, rig.Status());
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void An_ad_not_playable_at_show_fails_its_start_and_the_game_hears_of_it(NetworkRow row)
    {
        // The ad fills normally and is refused only when shown, so the failure comes through the
        // show path and not through the load.
        using var rig = new SimNetworksRig(SimNetworksRig.Settings(n => n.Placements.NotPlayableRate = 1, row.Name), row);
        rig.Start(Video, Model(row, "conc=1", "a"));
        rig.Seconds(1.5);
        rig.Show();
        rig.Pump(10);
        Assert.False(rig.Platform.CoversApp);
        if (row.NotPlayableWillStart.Length > 0)
        {
            // A failed start: the placement is blacklisted for the run.
            Assert.Equal([$"video start {row.Name} {row.Name}_a {row.NotPlayableWillStart}"], rig.Events);
            Assert.Equal(PlacementIDState.BlackList, rig.State(row.Platform, row.Name + "_a"));
        }
        else
        {
            // Vungle has no failed-start notice: the ad ends unfinished, without a reward.
            Assert.Equal([$"video finish {row.Name} {row.Name}_a False"], rig.Events);
        }

        // Holds for both branches: a show that never reached the screen must not leave the format
        // marked as playing.
        Assert.False(rig.Manager.IsPlaying(Video));
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Request_caps_and_bid_tokens_are_the_networks_own(NetworkRow row)
    {
        // Fills take 3 s, so after 1 s the requests are still in flight and can be counted.
        using var rig = new SimNetworksRig(SimNetworksRig.Settings(n => n.Placements.FillDelay = 3, row.Name), row);
        var turk = rig.Turk(row.Platform);
        rig.Start(Video, Model(row, "conc=3,load=20", "a", "b", "c"));
        rig.Seconds(1);
        Assert.Equal(row.VideoRequestCap, turk.GetMaxRequestConcurrentNumber(Video));
        Assert.Equal(row.VideoRequestCap == 1 ? 1 : int.MaxValue, turk.GetMaxRequestConcurrentNumber(Inter));
        // The smaller of the model's `conc=3` and the network's cap counts: three ids loading for
        // the rows without a cap, one for Mintegral.
        Assert.Equal(Math.Min(3, row.VideoRequestCap), turk.LoadingIds(Video).Count);
        var token = turk.GetMonetizationAdsBidToken();
        // Null in the row means that the network has no token at all. Otherwise only the beginning
        // is compared.
        if (row.BidToken is null)
            Assert.Null(token);
        else
            Assert.StartsWith(row.BidToken, token, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void An_interstitial_loads_shows_and_closes_with_true_even_when_closed_early(NetworkRow row)
    {
        using var rig = new SimNetworksRig(SimNetworksRig.Settings(null, row.Name), row);
        rig.Start(Inter, Model(row, "conc=1", "i"));
        rig.Seconds(1.5);
        Assert.Equal(VrelMonetizationAdsStatus.Ready, rig.Status(Inter));
        rig.Show(Inter);
        Assert.Equal(row.Name, rig.Platform.Showing?.Network.Name);
        // Two seconds into a 10 s ad. Unlike a video, an interstitial has no reward to earn, so
        // its finish is still reported with True.
        rig.Seconds(2);
        rig.TapClose();
        rig.Pump(10);
        Assert.Equal([$"interstitials start {row.Name} {row.Name}_i", $"interstitials finish {row.Name} {row.Name}_i True"], rig.Events);
        Assert.Equal(0, rig.OffMainThread);
    }

    [Fact]
    public void Tapjoy_loads_a_bid_winner_as_a_placement_carrying_the_auction_data()
    {
        SimTapjoy? sdk = null;
        // The copied row differs only in its factory, which keeps the created SDK in `sdk`. The
        // variable is null until the adapter has called the factory, so the handler below is
        // attached from `afterStart`, when the network has been started.
        var row = Tapjoy with { Create = n => new VrelAdTapjoyTurk(() => sdk = new SimTapjoy(n)) };
        var placements = new List<SimTapjoy.Placement>();
        WithBidWinner(row, () => sdk!.OnContentReady += placements.Add);
        // The plain placement "tapjoy_a" raises the same event, so the bid's placement is picked
        // out by name.
        var p = Assert.Single(placements, p => string.Equals(p.Name, "tapjoy_bid", StringComparison.Ordinal));
        Assert.Equal(("facebook", "0.4.0"), (p.MediationName, p.AdapterVersion));
        // The nested object arrives as its raw JSON text, not as a parsed value.
        Assert.Equal(new Dictionary<string, string> { ["id"] = "bid-7", ["ext_data"] = """{"k":1}""" }, p.AuctionData);
    }

    [Fact]
    public void Mintegral_loads_a_bid_winner_through_its_bid_plug_in_and_shows_it_as_a_bid()
    {
        SimMintegral? sdk = null;
        var row = Mintegral with { Create = n => new VrelAdMintegralTurk(() => sdk = new SimMintegral(n)) };
        WithBidWinner(row, () => { });
        // The exact list proves two things: the payload is passed on unchanged, and the plain load
        // of "mintegral_a" does not go through the bid path.
        Assert.Equal([("mintegral_bid", BidPayload)], sdk!.BidRequests);
        Assert.Equal((VrelAdMintegralTurk.RewardId, VrelAdMintegralTurk.UserId), sdk.LastShowIds);
    }

    [Theory]
    [InlineData("""{"id":"x","ext_data":"e"}""", "x", "e")]
    [InlineData("""{"id":3}""", "3", "")]
    [InlineData("[1]", "", "")]
    [InlineData("not json", "", "")]
    [InlineData(null, "", "")]
    public void Tapjoy_auction_data_takes_the_payloads_two_keys_as_texts(string? payload, string id, string ext)
    {
        // Both keys are read directly, so they have to be present even for null or broken input,
        // where their value is empty. A number becomes its text, as 3 becomes "3".
        var data = VrelAdTapjoyTurk.AuctionData(payload);
        Assert.Equal((id, ext), (data["id"], data["ext_data"]));
    }

    /// <summary>
    /// One value is a text and the other an object, so both conversions are covered by a single
    /// bid.
    /// </summary>
    private const string BidPayload = """{"id":"bid-7","ext_data":{"k":1}}""";

    /// <summary>Starts the network with a plain entry, then loads an auction winner under another unit and shows it to its reward.</summary>
    private static void WithBidWinner(NetworkRow row, Action afterStart)
    {
        using var rig = new SimNetworksRig(SimNetworksRig.Settings(null, row.Name), row);
        var turk = rig.Turk(row.Platform);
        rig.Start(Video, Model(row, "conc=1", "a"));
        // Runs before the first frame is pumped, so a handler attached here is in place before the
        // fills arrive.
        afterStart();
        rig.Seconds(1.5);
        var unit = row.Name + "_bid";
        // The entry names its unit and price only inside the bid. Loading copies them into
        // `placementId` and `cpm`, which the check after the load confirms.
        var entry = new VrelMonetizationAdsWaterFallEntry { platform = row.Platform, Bid = new VrelMonetizationAdsBidModel { PlacementId = unit, Price = 4.5, Payload = BidPayload } };
        Assert.True(turk.CanExplicitLoadMonetizationAds(Video, entry));
        turk.LoadMonetizationAds(Video, entry);
        Assert.Equal((unit, 4.5), (entry.placementId, entry.cpm));
        rig.Seconds(1);
        Assert.True(turk.CanShowMonetizationAds(Video, unit));
        rig.Events.Clear();
        // Load and show go straight to the adapter, past the manager's own choice of placement,
        // which could pick the plain entry instead. The notices still reach the rig's events.
        turk.ShowMonetizationAds(Video, unit);
        Assert.Equal(unit, rig.Platform.Showing?.PlacementId);
        rig.Seconds(11);
        rig.TapClose();
        rig.Pump(10);
        Assert.Equal($"video finish {row.Name} {unit} True", rig.Events[^1]);
    }

    [Fact]
    public void A_vungle_show_that_loses_its_finished_notice_is_closed_by_the_watchdog_once_the_game_runs_and_vungle_serves_no_more()
    {
        SimVungle? sdk = null;
        var row = Vungle with { Create = n => new VrelAdVungleTurk(() => sdk = new SimVungle(n)) };
        using var rig = new SimNetworksRig(SimNetworksRig.Settings(null, row.Name), row);
        var turk = (VrelAdVungleTurk)rig.Turk(row.Platform);
        rig.Start(Video, Model(row, "conc=1", "a"));
        rig.Seconds(1.5);
        Assert.Equal(("accepted", "1.0"), sdk!.Consent);
        // From here on the simulated SDK withholds the notice that normally ends a show, leaving
        // the watchdog as the only way to a finish.
        sdk.DropsFinishedNotices = true;
        rig.Show();
        Assert.True(sdk.Paused);

        // Under the ad the game stands still: seconds pass and neither the start nor the watchdog has reached it.
        rig.Seconds(4);
        Assert.Empty(rig.Events);
        rig.TapClose();
        Assert.False(sdk.Paused);
        // A few frames are enough for the held-back start to arrive, but not for the watchdog. The
        // 0.2 s after it (12 frames) are, and the show then ends without a reward.
        rig.Pump(3);
        Assert.Equal(["video start vungle vungle_a"], rig.Events);
        Assert.False(turk.AdCloseExceptionHappened);
        rig.Seconds(0.2);
        Assert.True(turk.AdCloseExceptionHappened);
        Assert.Equal(["video start vungle vungle_a", "video finish vungle vungle_a False"], rig.Events);
        Assert.False(turk.CanExplicitLoadVideo("vungle_a"));
        Assert.False(turk.CanExplicitLoadInterstitial("vungle_a"));
        Assert.False(turk.CanPlayVideo("vungle_a"));
        // Two minutes without another request: the count stays at the one load made before the
        // show.
        rig.Seconds(120);
        Assert.Equal(1, rig.Platform.Network("vungle").LoadCount);
    }

    [Fact]
    public void Vungle_placements_playable_before_its_start_are_loaded_right_after_it_without_a_request()
    {
        using var rig = new SimNetworksRig(SimNetworksRig.Settings(n => n.ReadyBeforeInit = true, "vungle"), Vungle);
        rig.Start(Video, Model(Vungle, "conc=2", "a", "b"));
        rig.Seconds(1);
        Assert.Equal(VrelMonetizationAdsStatus.Ready, rig.Status());
        Assert.Equal(0, rig.Platform.Network("vungle").LoadCount);
        // Both placements are reported as filled although the network counted no load. The space
        // in "fill vungle" keeps "fill_failed" lines out of the count.
        Assert.Equal(2, rig.Mediation.Tracking.Lines.Count(l => l.StartsWith("fill vungle", StringComparison.Ordinal)));
        rig.Show();
        Assert.Equal("vungle_a", rig.Platform.Showing?.PlacementId);
    }

    [Fact]
    public void IronSource_hears_the_apps_pause_and_its_offer_wall_is_reported_loaded_and_shown_without_a_request()
    {
        SimIronSource? sdk = null;
        var row = IronSource with { Create = n => new VrelAdIronSourceTurk(() => sdk = new SimIronSource(n)) };
        using var rig = new SimNetworksRig(SimNetworksRig.Settings(null, row.Name), row);
        var model = Model(row, "conc=1", "wall");
        VrelMonetizationSettings.Instance.SetUserId("player-1");
        try
        {
            rig.Start(VrelMonetizationAdsFormat.offerwall, model);
        }
        finally
        {
            // The settings instance outlives the test, so the id is cleared even if the start
            // throws. The check below still finds "player-1" in the SDK, which shows that the
            // adapter read it during the start.
            VrelMonetizationSettings.Instance.SetUserId(null);
        }

        Assert.Equal("player-1", sdk!.UserId);
        Assert.Equal([("app-ironsource", SimIronSource.OfferwallUnit, false)], sdk.Starts);
        Assert.True(sdk.Consent);
        rig.Seconds(1.5);
        Assert.Equal(VrelMonetizationAdsStatus.Ready, rig.Status(VrelMonetizationAdsFormat.offerwall));
        rig.Show(VrelMonetizationAdsFormat.offerwall, row.Platform);
        Assert.True(rig.Platform.CoversApp);
        Assert.True(sdk.Paused);
        rig.Seconds(1);
        rig.TapClose();
        rig.Pump(10);
        Assert.False(sdk.Paused);
        Assert.Equal(["offerwall start ironsource ironsource_wall", "offerwall finish ironsource ironsource_wall True"], rig.Events);

        // It loads itself again after the visit.
        rig.Seconds(1.5);
        // Nothing asked for this load, so a wall that can be shown again proves the reload.
        Assert.True(rig.Turk(row.Platform).CanShowMonetizationAds(VrelMonetizationAdsFormat.offerwall, "ironsource_wall"));
    }

    [Fact]
    public void Tapjoy_offer_wall_is_requested_as_a_placement_with_the_user_id_set_before_the_connect()
    {
        SimTapjoy? sdk = null;
        var row = Tapjoy with { Create = n => new VrelAdTapjoyTurk(() => sdk = new SimTapjoy(n)) };
        using var rig = new SimNetworksRig(SimNetworksRig.Settings(null, row.Name), row);
        var model = Model(row, "conc=1", "wall");
        VrelMonetizationSettings.Instance.SetUserId("player-1");
        try
        {
            rig.Start(VrelMonetizationAdsFormat.offerwall, model);
        }
        finally
        {
            VrelMonetizationSettings.Instance.SetUserId(null);
        }

        // The id has been cleared from the settings by now, so finding it here means it was handed
        // over while starting.
        Assert.Equal(("player-1", "false"), (sdk!.UserId, sdk.ConnectFlags![SimTapjoy.LoggingOption]));
        rig.Seconds(1.5);
        rig.Show(VrelMonetizationAdsFormat.offerwall, row.Platform);
        Assert.Equal("tapjoy_wall", rig.Platform.Showing?.PlacementId);
        rig.TapClose();
        rig.Pump(10);
        Assert.Equal(["offerwall start tapjoy tapjoy_wall", "offerwall finish tapjoy tapjoy_wall True"], rig.Events);
    }

    [Fact]
    public void A_mintegral_failure_naming_no_unit_fails_the_one_loading_and_one_with_none_loading_is_dropped()
    {
        SimMintegral? sdk = null;
        var row = Mintegral with { Create = n => new VrelAdMintegralTurk(() => sdk = new SimMintegral(n)) };
        using var rig = new SimNetworksRig(SimNetworksRig.Settings(n => n.Placements.FillRate = 0, row.Name), row);
        // The long retry keeps "mintegral_a" from being requested a second time, so later failures
        // cannot be its own.
        rig.Start(Video, Model(row, "conc=2,retry=600", "a", "b"));
        rig.Seconds(0.1);
        // The model allows two at once, but the network's cap leaves "mintegral_b" waiting until
        // "mintegral_a" has failed.
        Assert.Equal(["mintegral_a"], rig.Turk(row.Platform).LoadingIds(Video));
        rig.Seconds(1.5);
        Assert.Equal(PlacementIDState.CalmDown, rig.State(row.Platform, "mintegral_a"));
        rig.Seconds(1.5);
        Assert.Equal(PlacementIDState.CalmDown, rig.State(row.Platform, "mintegral_b"));
        // One line for each placement: a failure that arrived with nothing loading would add a
        // third if it were counted.
        Assert.Equal(2, rig.Mediation.Tracking.Lines.Count(l => l.StartsWith("fill_failed", StringComparison.Ordinal)));
        Assert.Equal(0, sdk!.ConsentStatusInfoType);
    }
}
