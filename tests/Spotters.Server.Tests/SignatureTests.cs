/*
 * Pins the request signature from both ends with one body worked out in advance. The first test
 * has the game client serialise and sign that body and compares the server's own computation; the
 * second posts the same bytes to a running server, then posts damaged copies under the unchanged
 * signature. A change to member order, escaping or the suffix breaks the golden constants.
 */
using System.Net;
using System.Text;
using Spotters.Engine.Hosting;
using Spotters.Game.VrelClient;
using Spotters.Game.VrelUnityNetwork;
using Spotters.Server.Backend;

namespace Spotters.Server.Tests;

[Collection(ClientCollection.Name)]
public sealed class SignatureTests
{
    // The body the client writes for a social bind at 2026-01-01T12:00:00Z, and its signature with the shared suffix,
    // both worked out by hand: members in order, non-ASCII escaped, MD5 over body + suffix.
    private const string GoldenBody = "{\"client_name\":\"Android_Vantrelosquimber\",\"client_version\":\"1.0.0\",\"timestamp\":1767268800000,"
        + "\"action\":\"bind_sns_account\",\"sns_name\":\"facebook\",\"auth_token\":\"t\\u00F6k\\u20ACn-\\u6771\\u4EAC-\\uD83D\\uDE00\"}";

    private const string GoldenSignature = "7b1019581ea6437792b578465bda40e0";

    [Fact]
    public void The_client_writes_and_signs_a_non_ascii_body_exactly()
    {
        // The body holds a timestamp that is compared exactly, so it must come from the headless
        // world and not from the wall clock.
        using var host = new HeadlessHost();
        TestSettings.Client.Apply("http://127.0.0.1:1");
        var input = new PureBindSnsAccountAPIInput { sns_name = "facebook", auth_token = "tök€n-東京-😀" };

        var body = VrelJson.Serialize(input);

        Assert.Equal(GoldenBody, body);
        Assert.Equal(GoldenSignature, NetworkExtensions.MD5EncrptWithSand(body));
        // The builder starts with a query of its own, and the whole query is compared: signing
        // replaces "a=1" instead of adding to it.
        Assert.Equal("accesskey=" + GoldenSignature, new UriBuilder("http://h/user/x?a=1").Encrpt(body).Uri.Query.TrimStart('?'));
        Assert.Equal(GoldenSignature, Signature.Compute(Encoding.UTF8.GetBytes(body), TestSettings.Server.SandHash));
    }

    [Fact]
    public async Task The_server_takes_the_golden_body_and_refuses_it_with_any_one_byte_changed()
    {
        using var dir = new TempDir();
        await using var server = await TestSettings.StartServer(dir.Path);
        using var http = TestSettings.BackendHttp();
        // The user is put straight into the store, as the URL needs an existing id to bind to.
        var user = server.Users.Create(new WireUser { name = "golden" }, null, 0);
        var url = server.BaseAddress + "/user/" + user.user_id + "?accesskey=" + GoldenSignature;
        var bytes = Encoding.UTF8.GetBytes(GoldenBody);

        using (var ok = await http.PostAsync(url, new ByteArrayContent(bytes), TestContext.Current.CancellationToken))
            Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        Assert.StartsWith("facebook_", server.Users.Find(user.user_id!)!.sns_id, StringComparison.Ordinal);

        // Flipping the lowest bit keeps the length. At Length - 3 the final "0" of the last escape
        // becomes "1", which is still valid JSON, so there only the signature gives the change
        // away.
        foreach (var index in new[] { 0, 40, bytes.Length / 2, bytes.Length - 3 })
        {
            var changed = (byte[])bytes.Clone();
            changed[index] ^= 0x01;
            using var refused = await http.PostAsync(url, new ByteArrayContent(changed), TestContext.Current.CancellationToken);
            Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        }

        Assert.Null(server.Users.Find("no_user_id"));
    }
}
