/*
 * Drives the game's client against a local server and checks sign-in, caching, error reporting and
 * purchases from both sides. Each test gets its own folder with one part for the server and one
 * for the device, so a restart of either can be played by building it again on the same part.
 * Setup stops short of signing in, because several tests depend on the state before it. Failures
 * are provoked through the server's hooks, by stopping the server or by pointing the client at
 * another address, and come back as the Failure of a call.
 */
using Spotters.Game.VrelClient;
using Spotters.Game.VrelUnityNetwork;
using Spotters.Server.Hooks;

namespace Spotters.Server.Tests;

/// <summary>The game's real client against the real local server on 127.0.0.1, frames driven headless.</summary>
[Collection(ClientCollection.Name)]
public sealed class ClientIntegrationTests : IAsyncLifetime
{
    private readonly TempDir _dir = new();
    private LocalServer _server = null!;
    private GameRun _run = null!;

    /// <summary>
    /// The same name gives a restarted server its earlier data; DeviceDir does the same for a new
    /// game run.
    /// </summary>
    private string ServerDir => _dir.Sub("server");

    private string DeviceDir => _dir.Sub("device");

    public async ValueTask InitializeAsync()
    {
        _server = await TestSettings.StartServer(ServerDir);
        _run = new GameRun(DeviceDir, _server.BaseAddress);
    }

    /// <summary>
    /// Works on whatever the two fields hold at the end, so a test that replaces the server or the
    /// run has to stop the old one itself and leave a usable one behind.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        _run.Dispose();
        await _server.DisposeAsync();
        _dir.Dispose();
    }

    [Fact]
    public void First_sign_in_creates_a_user_and_delivers_the_configuration_with_the_picture_key()
    {
        var firstLoaded = 0;
        var reloaded = 0;
        // Named local functions let the finally block remove the same handlers that were added.
        // The caches are shared instances that outlive the test, so handlers left behind would be
        // called during later tests.
        void OnFirst() => firstLoaded++;
        void OnReload() => reloaded++;
        VrelUserInfoCache.Instance.AddUserFirstLoadedObserver(OnFirst);
        VrelUserInfoCache.Instance.AddUserReLoadedObservers(OnReload);
        try
        {
            // Before any sign-in the client reports a placeholder id and the configuration holds
            // its defaults, which makes the changes below attributable to the reply.
            Assert.Equal("no_user_id", Client.CurrentUid);
            Assert.False(VrelConfigCache.Instance.RemoteConfig.switchers_config.daily_bonus.enable);

            var reply = _run.SignIn().Success;

            Assert.NotNull(reply.user?.user_id);
            Assert.Equal(1, reply.user!.first_signup_user);
            Assert.Equal(reply.user.user_id, Client.CurrentUid);
            Assert.Equal(1, _server.Users.CountUsers());
            var config = VrelConfigCache.Instance.RemoteConfig;
            Assert.Equal(_server.Settings.PictureKey, config.misc_config.DQJ_OIU_ZXE_MTUKWEJGF);
            Assert.True(config.switchers_config.daily_bonus.enable);
            Assert.True(config.switchers_config.daily_challenge.enable);
            Assert.NotEmpty(config.bonus_config.buy_coins!);
            Assert.Equal(3, config.video_config.water_fall!.placement_config!.global!.Count);
            Assert.InRange(reply.utc_time, 1_700_000_000_000, long.MaxValue);
            // The first sign-in raises both notifications; the second, further down, raises just
            // the reload one, giving 1 and 2.
            Assert.Equal((1, 1), (firstLoaded, reloaded));

            // Both caches are on disk at once, with no save of the store by anyone else.
            var file = File.ReadAllText(Path.Combine(DeviceDir, "preferences.json"));
            Assert.Contains(reply.user.user_id!, file, StringComparison.Ordinal);
            Assert.Contains(_server.Settings.PictureKey, file, StringComparison.Ordinal);

            // Signing in again from the same device has to find the existing user: same id,
            // first_signup_user down to 0 and still one user on the server.
            var again = _run.SignIn().Success;
            Assert.Equal(reply.user.user_id, again.user!.user_id);
            Assert.Equal(0, again.user.first_signup_user);
            Assert.Equal(1, _server.Users.CountUsers());
            Assert.Equal((1, 2), (firstLoaded, reloaded));
        }
        finally
        {
            VrelUserInfoCache.Instance.RemoveUserFirstLoadedObserver(OnFirst);
            VrelUserInfoCache.Instance.RemoveUserReLoadedObservers(OnReload);
        }
    }

    /// <summary>
    /// The run is rebuilt after the server because it takes the new server's address. The id is
    /// read before signing in to show that it came from the device folder; the count of 1
    /// afterwards shows that the server recognised it from its own folder.
    /// </summary>
    [Fact]
    public async Task The_server_restarted_keeps_its_users()
    {
        var id = _run.SignIn().Success.user!.user_id;
        await _server.DisposeAsync();
        _server = await TestSettings.StartServer(ServerDir);
        _run.Dispose();
        _run = new GameRun(DeviceDir, _server.BaseAddress);

        Assert.Equal(id, Client.CurrentUid);
        Assert.Equal(id, _run.SignIn().Success.user!.user_id);
        Assert.Equal(1, _server.Users.CountUsers());
    }

    /// <summary>
    /// Each row holds the fault text for ParseFault and the expected state, code and message; a
    /// null message is left unchecked. The code is the HTTP status when the server answers with an
    /// error status, and 0 for an unusable body, a dropped connection or a timeout. A status
    /// without a text gets the standard phrase, as with 503.
    /// </summary>
    public static TheoryData<string, ErrorState, int, string?> Faults => new()
    {
        { "status 500 Exploded", ErrorState.Error, 500, "Exploded" },
        { "status 503", ErrorState.Error, 503, "Service Unavailable" },
        { "non_json", ErrorState.Error, 0, null },
        { "empty", ErrorState.Error, 0, null },
        { "null_body", ErrorState.Error, 0, null },
        { "drop", ErrorState.Error, 0, null },
        { "delay", ErrorState.TimedOut, 0, "Request Timed Out!" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_fails_the_sign_in_once_and_keeps_the_cached_configuration(string fault, ErrorState state, int code, string? message)
    {
        // This sign-in has to succeed before the fault is set, as it fills the caches that the
        // failure must leave alone.
        var user = _run.SignIn().Success.user!;
        var config = VrelConfigCache.Instance.RemoteConfig;
        _server.Hooks.SetFault("user", ParseFault(fault));
        // Far below the 60,000 ms that ParseFault gives a delay, so that row ends in a timeout
        // after about 0.3 seconds.
        NetworkManager.Instance.RequestTimeout = TimeSpan.FromMilliseconds(300);

        var failure = _run.SignIn().Failure;

        Assert.Equal(state, failure.state);
        Assert.Equal(code, failure.code);
        if (message is not null)
            Assert.Equal(message, failure.message);
        // Compares by reference: even an equal configuration loaded anew would fail here.
        Assert.Same(config, VrelConfigCache.Instance.RemoteConfig);
        Assert.Equal(user.user_id, VrelUserInfoCache.Instance.CurrentUser.user_id);
    }

    [Fact]
    public async Task A_refused_connection_is_an_error_and_an_abort_is_reported_once()
    {
        // The client keeps the address of the stopped server, so its next call meets a refused
        // connection.
        await _server.StopAsync();
        var refused = _run.Call<SyncTimeAPIOutput>((ok, fail) => Client.SyncTime(ok, fail)).Failure;
        Assert.Equal((ErrorState.Error, 0), (refused.state, refused.code));
        Assert.StartsWith("Request Error! ", refused.message, StringComparison.Ordinal);

        _server = await TestSettings.StartServer(ServerDir);
        // The long delay keeps the reply from arriving before the abort. The client must then be
        // given the new server's address, since it still has the old one.
        _server.Hooks.SetFault("sync_time", new Fault(FaultKind.Delay, DelayMs: 60_000));
        TestSettings.Client.Apply(_server.BaseAddress);
        var aborted = _run.Call<SyncTimeAPIOutput>((ok, fail) =>
        {
            // The request is built by hand to have an object on which to call Abort straight after
            // sending.
            var request = new VrelClientRequest<SyncTimeAPIOperation, SyncTimeAPIInput, SyncTimeAPIOutput>();
            request.Request(ok, fail);
            request.Abort();
        }).Failure;
        Assert.Equal(new NetworkError(ErrorState.Aborted, 0, "Request Aborted!"), aborted);
    }

    /// <summary>
    /// The unsupported scheme has to come back through the failure callback, in the same form as a
    /// refused connection, and not as an exception or a call that doesn't end.
    /// </summary>
    [Fact]
    public void An_address_the_client_cannot_speak_to_is_an_error_not_silence()
    {
        TestSettings.Client.Apply("ftp://127.0.0.1:9");

        var failure = _run.Call<SyncTimeAPIOutput>((ok, fail) => Client.SyncTime(ok, fail)).Failure;

        Assert.Equal((ErrorState.Error, 0), (failure.state, failure.code));
        Assert.StartsWith("Request Error! ", failure.message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_cached_configuration_survives_a_failed_sign_in_and_a_restart()
    {
        _ = _run.SignIn().Success;
        _server.Hooks.SetFault("user", new Fault(FaultKind.Status, 502, "Bad Gateway"));
        _ = _run.SignIn().Failure;

        _run.Dispose();
        await _server.StopAsync();
        // The old server is stopped and this address is a different one, so the configuration
        // checked below can come from the device folder alone.
        _run = new GameRun(DeviceDir, "http://127.0.0.1:9");

        var config = VrelConfigCache.Instance.RemoteConfig;
        Assert.Equal(_server.Settings.PictureKey, config.misc_config.DQJ_OIU_ZXE_MTUKWEJGF);
        Assert.True(config.switchers_config.daily_bonus.enable);
        Assert.Equal(90, config.misc_config.timed_challenge_config.GetLevelTime(4));
        Assert.NotNull(VrelUserInfoCache.Instance.CurrentUser.user_id);
        Assert.Equal(ErrorState.Error, _run.SignIn().Failure.state);
        Assert.Equal(_server.Settings.PictureKey, VrelConfigCache.Instance.RemoteConfig.misc_config.DQJ_OIU_ZXE_MTUKWEJGF);
        // Leaves a running server in the field for DisposeAsync.
        _server = await TestSettings.StartServer(ServerDir);
    }

    [Fact]
    public void Server_time_bind_category_and_attribution_reach_the_backend()
    {
        var id = _run.SignIn().Success.user!.user_id!;
        // The server's clock is set 30 hours ahead, and a range of 29 to 31 hours leaves room for
        // the time that the call takes.
        _server.Hooks.ClockOffset = TimeSpan.FromHours(30);
        var time = _run.Call<SyncTimeAPIOutput>((ok, fail) => Client.SyncTime(ok, fail)).Success;
        Assert.InRange(time.utc_time - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), TimeSpan.FromHours(29).TotalMilliseconds, TimeSpan.FromHours(31).TotalMilliseconds);

        var bound = _run.Call<PureBindSnsAccountAPIOutput>((ok, fail) => Client.PureBindSnsAccount("facebook", "token-1", ok, fail)).Success;
        Assert.StartsWith("facebook_", bound.user!.sns_id, StringComparison.Ordinal);
        Assert.Equal(bound.user.sns_id, VrelUserInfoCache.Instance.CurrentUser.sns_id);

        var updated = _run.Call<UpdateCurrentUserAPIOutput>((ok, fail) => Client.UpdateCurrentUserCategroy("Non-organic", ok, fail)).Success;
        Assert.Equal("Non-organic", updated.user!.category);
        Assert.Equal("Non-organic", _server.Users.Find(id)!.category);

        _ = _run.Call<AppflyerAPOutput>((ok, fail) => Client.PostAppsflyerInfo("{\"af_status\":\"Non-organic\"}", ok, fail)).Success;
        // The attribution text has to be stored exactly as it was sent, not parsed and written out
        // again.
        Assert.Equal("{\"af_status\":\"Non-organic\"}", _server.Users.Attribution(id));
    }

    [Fact]
    public void A_failed_category_update_leaves_the_cached_user_as_it_was()
    {
        _ = _run.SignIn().Success;
        var before = VrelUserInfoCache.Instance.CurrentUser.category;
        // The hook name "user" covers the category update as well as the sign-in, so the fault is
        // set after signing in.
        _server.Hooks.SetFault("user", new Fault(FaultKind.Status, 500));

        _ = _run.Call<UpdateCurrentUserAPIOutput>((ok, fail) => Client.UpdateCurrentUserCategroy("Changed", ok, fail)).Failure;

        Assert.Equal(before, VrelUserInfoCache.Instance.CurrentUser.category);
    }

    [Fact]
    public void The_purchase_check_accepts_a_store_receipt_once()
    {
        var id = _run.SignIn().Success.user!.user_id!;
        var product = new VrelIAPProductInfo
        {
            productId = "spotters.coins.300",
            transactionId = Guid.NewGuid().ToString(),
            price = "$2.99",
            base64Receipt = "c2lnbmF0dXJl",
            packageName = "com.spotters.desktop",
        };
        // The token is computed from the package, product and transaction ids, so those have to be
        // set first and changing one afterwards makes it invalid.
        product.purchaseToken = Backend.BackendService.PurchaseToken(_server.Settings.StoreSecret, product.packageName, product.productId, product.transactionId);

        var ok = _run.Call<VrelShopPurchaseAPIOutput>((s, f) => Client.CommitIAPPurchase(product, false, s, f, checkOnly: true)).Success;
        Assert.Equal(id, ok.user!.user_id);
        Assert.Empty(ok.user_package!);
        Assert.Equal("/shop/purchase/iap_check_only/" + id, _server.Hooks.RequestLog[^1].Path);

        // The same receipt sent twice is a conflict, 409, and not a second success.
        Assert.Equal(409, _run.Call<VrelShopPurchaseAPIOutput>((s, f) => Client.CommitIAPPurchase(product, false, s, f, checkOnly: true)).Failure.code);
        // Alters the transaction id but keeps the old token, so the two no longer match and the
        // answer is 400 instead of 409.
        product.transactionId += "-forged";
        Assert.Equal(400, _run.Call<VrelShopPurchaseAPIOutput>((s, f) => Client.CommitIAPPurchase(product, true, s, f, checkOnly: false)).Failure.code);
    }

    /// <summary>
    /// The missing client name is thrown to the caller at once, unlike network errors, which go to
    /// the failure callback. The empty log holds because this test hasn't signed in.
    /// </summary>
    [Fact]
    public void A_request_before_the_transport_is_configured_throws_and_sends_nothing()
    {
        VrelAPIBaseHelper.ConfigAPIBaseInfo(default);
        var e = Assert.Throws<InvalidOperationException>(() => Client.SyncTime(null, null));
        Assert.Equal("VrelNewwork: Client Name must be configured", e.Message);
        Assert.Empty(_server.Hooks.RequestLog);
    }

    /// <summary>
    /// Turns "status 500 Exploded" into a status fault with code 500 and that message. The limit of
    /// three parts lets a message contain spaces, and "status 503" leaves it null. Underscores are
    /// dropped and case is ignored, so "null_body" is looked up as "nullbody"; a name that matches
    /// no kind throws.
    /// </summary>
    private static Fault ParseFault(string text)
    {
        var parts = text.Split(' ', 3);
        var kind = Enum.Parse<FaultKind>(parts[0].Replace("_", string.Empty, StringComparison.Ordinal), ignoreCase: true);
        return kind switch
        {
            FaultKind.Status => new Fault(kind, int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), parts.Length > 2 ? parts[2] : null),
            FaultKind.Delay => new Fault(kind, DelayMs: 60_000),
            _ => new Fault(kind),
        };
    }
}
