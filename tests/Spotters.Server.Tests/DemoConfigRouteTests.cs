/*
 * Checks which access keys open the demo's configuration route and which sections it hands out.
 * Post sends the form with the key in the query string; a wrong key is answered with 401 and a
 * wrong category with 400, both with an empty body. A second server with an empty key setting
 * shows that an unset key locks the route, and the last test checks the key's format when the
 * settings are read.
 */
using System.Net;
using System.Text.Json;
using Spotters.Server.Backend;

namespace Spotters.Server.Tests;

/// <summary>The ad mediation demo's configuration route, spoken to with a plain HTTP client.</summary>
public sealed class DemoConfigRouteTests : IAsyncLifetime
{
    /// <summary>
    /// Also the expected order of the sections: the reply's property names are compared with this
    /// list one by one.
    /// </summary>
    private const string AllCategories = "video_config,interstitial_ads_config,banner_config,ow_config";

    private readonly TempDir _dir = new();
    private readonly HttpClient _http = new();
    private LocalServer _server = null!;

    /// <summary>
    /// Ties each request to the running test, so cancelling the test ends a request that hangs.
    /// </summary>
    private static CancellationToken Ct => TestContext.Current.CancellationToken;

    public async ValueTask InitializeAsync() => _server = await TestSettings.StartServer(_dir.Path);

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// A null key sends no query string, while an empty one sends "accesskey=" without a value, so
    /// the two cases differ on the wire. A null category leaves the field out of the form.
    /// </summary>
    private Task<HttpResponseMessage> Post(string? key, string? category = AllCategories, string query = "accesskey=")
    {
        var fields = new Dictionary<string, string> { ["client_name"] = "Android_MonetizationAdsDemo", ["client_version"] = "9.9.9", ["timestamp"] = "1767000000000" };
        if (category is not null)
            fields["category"] = category;
        var url = _server.BaseAddress + DemoConfigRoute.Path + (key is null ? string.Empty : "?" + query + Uri.EscapeDataString(key));
        return _http.PostAsync(url, new FormUrlEncodedContent(fields), Ct);
    }

    [Fact]
    public async Task The_settings_key_gets_the_four_mediation_sections_of_the_remote_configuration_and_nothing_else()
    {
        // Pins the settings to the literal key used in this class; if the test key changed, this
        // line would say so before the status checks became misleading.
        Assert.Equal("8042", TestSettings.Server.DemoAccessKey);
        using var reply = await Post("8042");
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync(Ct));
        // Compares the whole sequence, so an extra section, a missing one or another order fails.
        Assert.Equal(AllCategories.Split(','), doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Contains("unity#12.5#rv_u_hi#3", doc.RootElement.GetProperty("video_config").GetRawText(), StringComparison.Ordinal);
        Assert.Equal(JsonValueKind.Object, doc.RootElement.GetProperty("banner_config").ValueKind);

        // The picture key and the other sections are not the demo's to read.
        Assert.DoesNotContain(TestSettings.Server.PictureKey, doc.RootElement.GetRawText(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The 401 rows have a valid category, so the key alone decides: missing, empty, last digit
    /// changed, and the right key with a digit appended, which a prefix comparison would let in.
    /// The 400 rows have the right key; in the last one a single forbidden section refuses the
    /// whole request although video_config is allowed.
    /// </summary>
    [Theory]
    [InlineData(null, AllCategories, HttpStatusCode.Unauthorized)]
    [InlineData("", AllCategories, HttpStatusCode.Unauthorized)]
    [InlineData("8043", AllCategories, HttpStatusCode.Unauthorized)]
    [InlineData("80420", AllCategories, HttpStatusCode.Unauthorized)]
    [InlineData("8042", null, HttpStatusCode.BadRequest)]
    [InlineData("8042", "misc_config", HttpStatusCode.BadRequest)]
    [InlineData("8042", "video_config,iap_config", HttpStatusCode.BadRequest)]
    public async Task A_wrong_or_missing_key_is_refused_and_only_the_mediation_sections_can_be_asked_for(string? key, string? category, HttpStatusCode expected)
    {
        using var reply = await Post(key, category);
        Assert.Equal(expected, reply.StatusCode);
        Assert.Empty(await reply.Content.ReadAsByteArrayAsync(Ct));
    }

    [Fact]
    public async Task Without_a_key_in_the_settings_nobody_is_answered()
    {
        // Port 0 lets the system pick a free port beside the first server, and the copied settings
        // differ in the key alone.
        await using var keyless = await LocalServer.StartAsync(
            new LocalServerOptions { Port = 0, DataDir = _dir.Sub("keyless"), Settings = TestSettings.Server with { DemoAccessKey = string.Empty } }, Ct);
        // The empty key equals the empty setting, so a plain comparison would accept it; it must
        // be refused like any other.
        foreach (var key in new[] { string.Empty, "8042" })
        {
            // Sent directly because Post is tied to the server in the field.
            using var reply = await _http.PostAsync(keyless.BaseAddress + DemoConfigRoute.Path + "?accesskey=" + key,
                new FormUrlEncodedContent(new Dictionary<string, string> { ["category"] = AllCategories }), Ct);
            Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
        }
    }

    /// <summary>
    /// "804" is all digits but too short, and "80a2" has the right length but holds a letter, so
    /// length and digits are tested apart.
    /// </summary>
    [Theory]
    [InlineData("{\"ads_demo\":{\"access_key\":\"804\"}}")]
    [InlineData("{\"ads_demo\":{\"access_key\":\"80a2\"}}")]
    public void A_settings_key_that_is_not_four_digits_is_a_configuration_error(string json)
    {
        using var doc = JsonDocument.Parse(json);
        Assert.Throws<InvalidOperationException>(() => ServerSettings.DemoKey(doc.RootElement));
    }
}
