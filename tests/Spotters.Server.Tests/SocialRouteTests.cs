/*
 * Exercises social binding through the game client and profile pictures through plain HTTP, both
 * against one local server. Each test gets its own server, device folder and signed-in game run
 * from InitializeAsync. Tests change the server's answers through its Hooks and then check the
 * client's outcome, the user store or the request log.
 */
using System.Net;
using Spotters.Content.Social;
using Spotters.Game.VrelClient;
using Spotters.Game.VrelUnityNetwork;
using Spotters.Sdk.Social;
using Spotters.Server.Social;

namespace Spotters.Server.Tests;

/// <summary>The social bind and the profile-picture graph of the local server.</summary>
[Collection(ClientCollection.Name)]
public sealed class SocialRouteTests : IAsyncLifetime
{
    private readonly TempDir _dir = new();
    private readonly HttpClient _http = new();
    private LocalServer _server = null!;
    private GameRun _run = null!;

    private static CancellationToken Ct => TestContext.Current.CancellationToken;

    /// <summary>
    /// The server must be up first, since the run needs its address. Signing in gives the client
    /// the current user that a bind acts on.
    /// </summary>
    public async ValueTask InitializeAsync()
    {
        _server = await TestSettings.StartServer(_dir.Sub("server"));
        _run = new GameRun(_dir.Sub("device"), _server.BaseAddress);
        _run.SignIn();
    }

    /// <summary>
    /// The client goes before the server it talks to, and the folder goes last because the server
    /// and the device both have their data under it.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        _run.Dispose();
        _http.Dispose();
        await _server.DisposeAsync();
        _dir.Dispose();
    }

    /// <summary>
    /// With no secret given, the token is signed with the server's own secret and is therefore
    /// genuine; any other secret makes a forgery.
    /// </summary>
    private string Token(string id, string name, string? secret = null) => SocialToken.Make(id, name, secret ?? _server.Settings.SocialTokenSecret);

    [Fact]
    public async Task A_signed_token_binds_its_account_with_name_and_makes_its_picture_known()
    {
        // Asking before the bind shows that the id is unknown at first, so the later OK can only
        // come from the bind.
        Assert.Equal(HttpStatusCode.NotFound, (await Picture("31234567890")).StatusCode);

        var bound = _run.Call<PureBindSnsAccountAPIOutput>((ok, fail) => Client.PureBindSnsAccount("facebook", Token("31234567890", "Ann <b>Lee</b>"), ok, fail)).Success;

        Assert.Equal(("facebook_31234567890", "Ann <b>Lee</b>"), (bound.user!.sns_id, bound.user.user_name));
        using var picture = await Picture("31234567890");
        Assert.Equal((HttpStatusCode.OK, "image/png"), (picture.StatusCode, picture.Content.Headers.ContentType?.MediaType));
    }

    [Theory]
    [InlineData("wrong-secret-0123456789abcdef", "Bad Token")]
    [InlineData(null, "Bind Refused")]
    public void A_forged_token_or_a_refusing_server_binds_nothing(string? secret, string reason)
    {
        // A null secret picks the second case: the token is genuine and the hook makes the server
        // refuse it.
        if (secret is null)
            _server.Hooks.BindAnswer = BindAnswer.Refused;

        var failure = _run.Call<PureBindSnsAccountAPIOutput>((ok, fail) => Client.PureBindSnsAccount("facebook", Token("31234567890", "Ann", secret), ok, fail)).Failure;

        // Both cases end in the same state and code, so only the message tells a bad token from a
        // refused bind.
        Assert.Equal(ErrorState.Error, failure.state);
        Assert.Equal(401, failure.code);
        Assert.Contains(reason, failure.message ?? string.Empty, StringComparison.Ordinal);
        // Read from the server's store, not the client's cache, to show that the refusal left no
        // id behind.
        Assert.Null(_server.Users.Find(VrelUserInfoCache.Instance.CurrentUser.user_id!)!.sns_id);
    }

    [Theory]
    [InlineData(BindAnswer.NoSnsId, "")]
    [InlineData(BindAnswer.ExtraUnderscore, "facebook_31234567890_x")]
    public void The_hooks_give_binds_whose_id_the_game_cannot_use(BindAnswer answer, string snsId)
    {
        // The bind itself still succeeds and carries the name; only the id is spoilt, either empty
        // or with a third part after a second underscore.
        _server.Hooks.BindAnswer = answer;

        var bound = _run.Call<PureBindSnsAccountAPIOutput>((ok, fail) => Client.PureBindSnsAccount("facebook", Token("31234567890", "Ann"), ok, fail)).Success;

        Assert.Equal((snsId, "Ann"), (bound.user!.sns_id, bound.user.user_name));
    }

    [Fact]
    public async Task Pictures_are_the_same_face_for_the_same_id_and_only_for_known_well_formed_ids()
    {
        var first = await (await Picture(SocialAccounts.UserAccountId(1))).Content.ReadAsByteArrayAsync(Ct);
        var again = await (await Picture(SocialAccounts.UserAccountId(1))).Content.ReadAsByteArrayAsync(Ct);
        var other = await (await Picture(SocialAccounts.UserAccountId(1999))).Content.ReadAsByteArrayAsync(Ct);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        // The first four bytes of the PNG file signature.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], first[..4]);
        // Account 1999 has a picture and 2000 does not. An unknown id gives 404, while a malformed
        // id or an unsupported type gives 400, even when the account is known.
        Assert.Equal(HttpStatusCode.NotFound, (await Picture(SocialAccounts.UserAccountId(2000))).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await Picture("100000007918")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await Picture("a.b")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await Picture(SocialAccounts.UserAccountId(1), "small")).StatusCode);
    }

    [Fact]
    public async Task Picture_faults_are_switched_by_the_hooks()
    {
        // Count: 1 lets the fault serve one request, so the second call gets the picture. The log
        // counts both, the failed one included.
        _server.Hooks.SetFault("graph_picture", new Hooks.Fault(Hooks.FaultKind.Status, 503, Count: 1));

        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await Picture(SocialAccounts.UserAccountId(5))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Picture(SocialAccounts.UserAccountId(5))).StatusCode);
        Assert.Equal(2, _server.Hooks.RequestLog.Count(r => string.Equals(r.Route, "graph_picture", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Returns the reply whatever its status, so callers can check refusals; the id goes into the
    /// URL as given, which lets "a.b" reach the server.
    /// </summary>
    private Task<HttpResponseMessage> Picture(string id, string type = "large") =>
        _http.GetAsync($"{_server.BaseAddress}{GraphRoutes.Prefix}{id}/picture?type={type}", Ct);
}
