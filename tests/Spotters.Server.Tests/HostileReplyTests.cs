/*
 * Makes the server's "user" route answer badly through a fault and checks that the client reports
 * a failure while its user and configuration caches keep the values of the last good sign-in.
 * These tests therefore sign in once normally, set the fault and sign in again. The last test goes
 * the other way and plants an awkward user id in the cache to see how the client builds its
 * routes. The caches are process-wide, so that test has to clear the id it planted.
 */
using System.Text.Json;
using Spotters.Game.VrelClient;
using Spotters.Game.VrelUnityNetwork;
using Spotters.Server.Hooks;

namespace Spotters.Server.Tests;

/// <summary>The game's client against a server that answers with the wrong shape or never stops sending.</summary>
[Collection(ClientCollection.Name)]
public sealed class HostileReplyTests : IAsyncLifetime
{
    private readonly TempDir _dir = new();
    private LocalServer _server = null!;
    private GameRun _run = null!;

    public async ValueTask InitializeAsync()
    {
        // The server starts first because the game run needs its address.
        _server = await TestSettings.StartServer(_dir.Sub("server"));
        _run = new GameRun(_dir.Sub("device"), _server.BaseAddress);
    }

    public async ValueTask DisposeAsync()
    {
        _run.Dispose();
        await _server.DisposeAsync();
        _dir.Dispose();
    }

    /// <summary>
    /// The first six rows spoil the user id and send no configuration. The last three keep the real
    /// id and spoil the picture key, with 5, 0 and 17 characters.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("a/b", null)]
    [InlineData("..", null)]
    [InlineData("x?y=1", null)]
    [InlineData("two words", null)]
    [InlineData("ünï", null)]
    [InlineData(null, "short")]
    [InlineData(null, "")]
    [InlineData(null, "0123456789abcdefg")]
    public void A_wrong_shaped_sign_in_reply_fails_and_leaves_both_caches_as_they_were(string? userId, string? pictureKey)
    {
        var good = _run.SignIn().Success;
        var id = good.user!.user_id!;
        // Kept by reference, so Assert.Same below can tell whether the configuration object was
        // replaced.
        var config = VrelConfigCache.Instance.RemoteConfig;
        // The 999 coins would show in the coin check below if part of a refused reply were taken
        // over.
        var reply = new Dictionary<string, object?>
        {
            ["user"] = new Dictionary<string, object?> { ["user_id"] = userId ?? id, ["coins"] = 999 },
            ["utc_time"] = 1,
        };
        if (pictureKey is not null)
            reply["remote_config"] = new { misc_config = new Dictionary<string, string> { ["DQJ_OIU_ZXE_MTUKWEJGF"] = pictureKey } };
        // The fault serves one request, so the last sign-in of the test gets a normal answer
        // again.
        _server.Hooks.SetFault("user", new Fault(FaultKind.Body, Body: JsonSerializer.Serialize(reply), Count: 1));

        var failure = _run.SignIn().Failure;

        // Code 0 instead of an HTTP status: the reply arrived, and the client itself turned it
        // down.
        Assert.Equal((ErrorState.Error, 0), (failure.state, failure.code));
        Assert.Equal(id, VrelUserInfoCache.Instance.CurrentUser.user_id);
        Assert.Equal(good.user.coins, VrelUserInfoCache.Instance.CurrentUser.coins);
        Assert.Same(config, VrelConfigCache.Instance.RemoteConfig);
        // The object being the same does not rule out a change inside it, so the key it holds is
        // checked as well.
        Assert.Equal(_server.Settings.PictureKey, config.misc_config.DQJ_OIU_ZXE_MTUKWEJGF);

        // The next sign-in is the same user as before, not a 404.
        Assert.Equal(id, _run.SignIn().Success.user!.user_id);
    }

    /// <summary>Without a cap the endless body grows until the time-out (or the memory) ends it.</summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(3L << 30)]
    public void An_endless_or_oversized_reply_fails_once_as_soon_as_it_passes_the_cap(long statedLength)
    {
        var user = _run.SignIn().Success.user!;
        var config = VrelConfigCache.Instance.RemoteConfig;
        // Set far beyond what the cap needs, so the expected failure cannot be a time-out.
        NetworkManager.Instance.RequestTimeout = TimeSpan.FromMinutes(2);
        // The larger stated length, 3L << 30, is 3,221,225,472 bytes and does not fit in an int.
        _server.Hooks.SetFault("user", new Fault(FaultKind.Endless, Length: statedLength));

        var failure = _run.SignIn().Failure;

        // Compares state, code and text at once. The cap in the text, 1048576, is 1024 * 1024
        // bytes.
        Assert.Equal(new NetworkError(ErrorState.Error, 0, "Request Error! the reply is larger than 1048576 bytes"), failure);
        Assert.Equal(user.user_id, VrelUserInfoCache.Instance.CurrentUser.user_id);
        Assert.Same(config, VrelConfigCache.Instance.RemoteConfig);
    }

    [Fact]
    public void A_cached_id_goes_into_every_route_escaped()
    {
        // Unescaped, the slash would add a path segment, "?" would start a query and "#" would cut
        // the rest off as a fragment.
        VrelUserInfoCache.Instance.CurrentUser.user_id = "a/b?c#d e";
        try
        {
            Assert.Equal("/user/a%2Fb%3Fc%23d%20e", new LoginAPIOperation().route);
            Assert.Equal("/kyx/sync_time/a%2Fb%3Fc%23d%20e", new SyncTimeAPIOperation().route);
            Assert.Equal("/shop/purchase/a%2Fb%3Fc%23d%20e", new VrelShopPurchaseAPIOperation().route);
            // No such user exists, so 404 is the expected answer.
            Assert.Equal(404, _run.Call<SyncTimeAPIOutput>((ok, fail) => Client.SyncTime(ok, fail)).Failure.code);

            // The server decodes the path it logs: the "?" and "#" arrived inside the path, not as a query.
            Assert.Equal("/kyx/sync_time/a%2Fb?c#d e", _server.Hooks.RequestLog[^1].Path);
        }
        finally
        {
            // The cache outlives this test, and a planted id left in it would go into the routes
            // of later ones.
            VrelUserInfoCache.Instance.CurrentUser.user_id = null;
        }
    }
}
