/*
 * Sends raw HTTP to the backend and checks its status codes, then its user store, its clock and
 * the test hooks. Signed requests carry a signature computed over the exact bytes of the body, so
 * a test that wants to get past that check signs the finished bytes, however broken they are.
 * Hooks are set either directly on the server object or over HTTP under "/_test". The user
 * "anyone" is never created, so a 404 for it is the sign of a normal answer with no fault in the
 * way.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Spotters.Server.Backend;
using Spotters.Server.Hooks;

namespace Spotters.Server.Tests;

/// <summary>The backend's answers to bad input, spoken to with a plain HTTP client.</summary>
public sealed class ServerRouteTests : IAsyncLifetime
{
    private readonly TempDir _dir = new();
    private readonly HttpClient _http = TestSettings.BackendHttp();
    private LocalServer _server = null!;

    private static CancellationToken Ct => TestContext.Current.CancellationToken;

    public async ValueTask InitializeAsync() => _server = await TestSettings.StartServer(_dir.Path);

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// In the third column "signed" stands for a correct signature, another text for a wrong one
    /// and null for none. The rows expecting 400 and 404 are signed, so the status comes from the
    /// body, the user or the route. Two signed purchases still get 403, one with a "sec" of zeros
    /// and one with no "sec" and "yes" as its sandbox flag.
    /// </summary>
    [Theory]
    [InlineData("/user/no_user_id", "{\"action\":\"sign_in\"}", "bad", 403)]
    [InlineData("/user/no_user_id", "{\"action\":\"sign_in\"}", null, 403)]
    [InlineData("/user/no_user_id", "{\"action\":", "signed", 400)]
    [InlineData("/user/no_user_id", "[1,2]", "signed", 400)]
    [InlineData("/user/no_user_id", "{\"action\":\"drop_tables\"}", "signed", 400)]
    [InlineData("/user/no_user_id", "{}", "signed", 400)]
    [InlineData("/user/unknownUser123", "{\"action\":\"sign_in\"}", "signed", 404)]
    [InlineData("/user/unknownUser123", "{\"action\":\"update_user\",\"user\":{}}", "signed", 404)]
    [InlineData("/shop/purchase/iap_check_only/x", "{\"purchase_data\":{}}", "bad", 403)]
    [InlineData("/shop/purchase/x", "{\"purchase_data\":{\"data\":\"r\",\"udid\":\"p\",\"is_sandbox\":\"false\",\"sec\":\"00000000000000000000000000000000\"}}", "signed", 403)]
    [InlineData("/shop/purchase/x", "{\"purchase_data\":{\"data\":\"r\",\"udid\":\"p\",\"is_sandbox\":\"yes\"}}", "signed", 403)]
    [InlineData("/shop/purchase/x", "{\"purchase_data\":\"r\"}", "signed", 400)]
    [InlineData("/nowhere/x", "{}", "signed", 404)]
    public async Task Bad_requests_get_the_right_status(string path, string body, string? key, int status)
    {
        // The envelope goes on before signing, because the signature must cover the bytes that are
        // sent.
        var bytes = Encoding.UTF8.GetBytes(TestSettings.Enveloped(body));
        var query = key switch
        {
            null => string.Empty,
            "signed" => "?accesskey=" + Signature.Compute(bytes, _server.Settings.SandHash),
            _ => "?accesskey=" + new string('0', 32),
        };

        using var response = await _http.PostAsync(_server.BaseAddress + path + query, new ByteArrayContent(bytes), Ct);

        Assert.Equal(status, (int)response.StatusCode);
        // None of these requests may leave a user behind, not even the refused sign-ins.
        Assert.Equal(0, _server.Users.CountUsers());
    }

    /// <summary>
    /// Puts each unreadable text in each place a string can stand, including an action and a
    /// property name. Seven bodies times four texts make 28 cases, and the purchase body runs on
    /// the check-only route too, which adds 4 more for a total of 32.
    /// </summary>
    public static TheoryData<string, string> UnreadableStringBodies()
    {
        var bodies = new[]
        {
            "{\"action\":\"sign_in\",\"user\":{\"name\":\"NAME\"}}",
            "{\"action\":\"bind_sns_account\",\"sns_name\":\"NAME\",\"auth_token\":\"t\"}",
            "{\"action\":\"update_user\",\"user\":{\"name\":\"NAME\"}}",
            "{\"action\":\"update_appsflyer_info\",\"appsflyer_info\":\"NAME\"}",
            "{\"action\":\"NAME\"}",
            "{\"NAME\":1,\"action\":\"sign_in\"}",
            "{\"purchase_data\":{\"data\":\"NAME\",\"udid\":\"p\",\"is_sandbox\":\"false\",\"sec\":\"x\"}}",
        };
        var data = new TheoryData<string, string>();
        foreach (var body in bodies)
        {
            var path = body.Contains("purchase_data", StringComparison.Ordinal) ? "/shop/purchase/" : "/user/";
            // In order: a high surrogate alone, a low surrogate between letters, a high surrogate
            // followed by an escaped "A" instead of its partner, and two characters that the test
            // turns into raw bytes. The first three are JSON escapes, as the doubled backslash
            // keeps them from being read by C#.
            foreach (var bad in new[] { "\\ud800", "a\\udc00b", "\\ud83d\\u0041", "\u00ff\u00fe" })
            {
                data.Add(path + "no_user_id", body.Replace("NAME", bad, StringComparison.Ordinal));
                if (string.Equals(path, "/shop/purchase/", StringComparison.Ordinal))
                    data.Add("/shop/purchase/iap_check_only/no_user_id", body.Replace("NAME", bad, StringComparison.Ordinal));
            }
        }

        return data;
    }

    /// <summary>A lone surrogate escape or bytes that are not UTF-8 inside a string are bad JSON, whatever route reads them.</summary>
    [Theory]
    [MemberData(nameof(UnreadableStringBodies))]
    public async Task Strings_that_are_not_text_are_bad_json(string path, string body)
    {
        // \u00ff and \u00fe stand for raw bytes 0xFF 0xFE on the wire, which are never UTF-8.
        var bytes = Encoding.Latin1.GetBytes(TestSettings.Enveloped(body));
        // A valid signature gets the request past that check, so the 400 is owed to the unreadable
        // string.
        var query = "?accesskey=" + Signature.Compute(bytes, _server.Settings.SandHash);

        using var response = await _http.PostAsync(_server.BaseAddress + path + query, new ByteArrayContent(bytes), Ct);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        var text = await response.Content.ReadAsStringAsync(Ct);
        // The reply must not carry the text of an internal exception.
        Assert.DoesNotContain("Exception", text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_sign_in_notes_its_time_and_the_server_writes_it_by_the_time_it_stops()
    {
        // Created straight in the store. The third user never signs in and shows that the others'
        // times come from signing in.
        var users = Enumerable.Range(0, 3).Select(_ => _server.Users.Create(new WireUser(), null, 0).user_id!).ToList();
        // A day's offset makes a time taken from the server's clock easy to tell from one taken
        // from the real clock.
        _server.Hooks.ClockOffset = TimeSpan.FromDays(1);
        var body = Encoding.UTF8.GetBytes(TestSettings.Enveloped("{\"action\":\"sign_in\"}"));
        var query = "?accesskey=" + Signature.Compute(body, _server.Settings.SandHash);
        // One body and one signature serve both users, since the signature is computed from the
        // body and not from the path.
        foreach (var id in users.Take(2))
        {
            using var response = await _http.PostAsync(_server.BaseAddress + "/user/" + id + query, new ByteArrayContent(body), Ct);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }

        // The times are read after the stop, by when they must have been written.
        await _server.StopAsync();

        // An hour less than the offset: a sign-in noted at now plus 24 hours passes, while one
        // noted without the offset falls 23 hours short.
        var aDayAhead = DateTimeOffset.UtcNow.AddHours(23).ToUnixTimeMilliseconds();
        Assert.All(users.Take(2), id => Assert.True(_server.Users.LastSeen(id) > aDayAhead));
        Assert.Equal(0, _server.Users.LastSeen(users[2]));
    }

    [Fact]
    public async Task Server_time_needs_a_known_user_and_follows_the_clock_offset()
    {
        using (var unknown = await _http.GetAsync(_server.BaseAddress + "/kyx/sync_time/no_user_id", Ct))
            Assert.Equal(HttpStatusCode.NotFound, unknown.StatusCode);

        var user = _server.Users.Create(new WireUser(), null, 0);
        var before = await UtcTime(user.user_id!);
        _server.Hooks.ClockOffset = TimeSpan.FromDays(1);
        var after = await UtcTime(user.user_id!);

        // The second reading is taken later, so the difference is at least one day, 86,400,000 ms;
        // the extra minute allows for a slow run.
        Assert.InRange(after - before, TimeSpan.FromDays(1).TotalMilliseconds, TimeSpan.FromDays(1).TotalMilliseconds + 60_000);
    }

    [Fact]
    public void User_ids_are_url_safe_and_distinct()
    {
        var ids = Enumerable.Range(0, 200).Select(_ => UserStore.NewUserId()).ToList();
        // These characters need no escaping in a URL, so an id can be put into a route as it is.
        Assert.All(ids, id => Assert.Matches("^[A-Za-z0-9_-]{22}$", id));
        Assert.Equal(ids.Count, ids.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public async Task Hooks_over_http_inject_a_fault_log_requests_and_reset()
    {
        // With a count of 1 the next request gets the 503 and the one after it reaches the route,
        // which answers 404.
        using (var set = await _http.PostAsync(_server.BaseAddress + "/_test/faults/sync_time", Json("{\"kind\":\"status\",\"status\":503,\"reason\":\"Down For Test\",\"count\":1}"), Ct))
            Assert.Equal(HttpStatusCode.NoContent, set.StatusCode);

        using (var faulted = await _http.GetAsync(_server.BaseAddress + "/kyx/sync_time/anyone", Ct))
        {
            Assert.Equal(503, (int)faulted.StatusCode);
            Assert.Equal("Down For Test", faulted.ReasonPhrase);
        }

        using (var next = await _http.GetAsync(_server.BaseAddress + "/kyx/sync_time/anyone", Ct))
            Assert.Equal(HttpStatusCode.NotFound, next.StatusCode);

        var log = JsonDocument.Parse(await _http.GetStringAsync(_server.BaseAddress + "/_test/requests", Ct)).RootElement;
        // Two entries, oldest first: the hook calls made over HTTP are not logged themselves.
        Assert.Equal(2, log.GetArrayLength());
        Assert.Equal("Status", log[0].GetProperty("fault").GetString());
        Assert.Equal(404, log[1].GetProperty("status").GetInt32());

        // "everything" is not a route name that a fault can be set on, so the request is refused.
        using (var bad = await _http.PostAsync(_server.BaseAddress + "/_test/faults/everything", Json("{\"kind\":\"drop\"}"), Ct))
            Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        using (await _http.PostAsync(_server.BaseAddress + "/_test/reset", null, Ct))
            Assert.Empty(_server.Hooks.RequestLog);
    }

    [Theory]
    [InlineData("{\"kind\":\"status\",\"status\":42}")]
    [InlineData("{\"kind\":\"delay\",\"delay_ms\":-5}")]
    [InlineData("{\"kind\":\"drop\",\"count\":0}")]
    public async Task A_fault_that_cannot_be_applied_is_refused_and_not_set(string fault)
    {
        using (var set = await _http.PostAsync(_server.BaseAddress + "/_test/faults/sync_time", Json(fault), Ct))
            Assert.Equal(HttpStatusCode.BadRequest, set.StatusCode);

        // A fault stored in spite of the refusal would show here; 404 is the route's own answer.
        using var next = await _http.GetAsync(_server.BaseAddress + "/kyx/sync_time/anyone", Ct);
        Assert.Equal(HttpStatusCode.NotFound, next.StatusCode);
    }

    /// <summary>
    /// The limit is 3,162,240,000,000 ms, which is 36,600 days of 86,400,000 ms. The third row lies
    /// one millisecond beyond it and is refused, while the sixth lies exactly on the negative limit
    /// and is taken. The others cover the ends of the long range, a number too large for a long,
    /// and a string.
    /// </summary>
    [Theory]
    [InlineData("9223372036854775807", 400)]
    [InlineData("-9223372036854775808", 400)]
    [InlineData("3162240000001", 400)]
    [InlineData("1e300", 400)]
    [InlineData("\"soon\"", 400)]
    [InlineData("-3162240000000", 204)]
    [InlineData("86400000", 204)]
    public async Task The_clock_hook_takes_offsets_up_to_a_century_either_way(string offset, int status)
    {
        using var set = await _http.PostAsync(_server.BaseAddress + "/_test/clock", Json("{\"offset_ms\":" + offset + "}"), Ct);

        Assert.Equal(status, (int)set.StatusCode);
        // A refused offset must leave the clock at 0. The text is parsed for accepted rows alone,
        // so "soon" and "1e300" never reach long.Parse.
        Assert.Equal(status == 204 ? long.Parse(offset, System.Globalization.CultureInfo.InvariantCulture) : 0, (long)_server.Hooks.ClockOffset.TotalMilliseconds);
        // Shows that the server still answers normally with the largest accepted offset in force.
        using var time = await _http.GetAsync(_server.BaseAddress + "/kyx/sync_time/anyone", Ct);
        Assert.Equal(HttpStatusCode.NotFound, time.StatusCode);
    }

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--port", "0", "--test-hooks" }, true)]
    public void The_standalone_server_serves_test_hooks_only_when_asked(string[] args, bool hooks)
    {
        var options = Program.Parse(args, out _, out _, out var error);
        // Checked before the options are used, because they may be null when parsing fails.
        Assert.Null(error);
        Assert.Equal(hooks, options!.EnableTestHooks);
    }

    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("::1", true)]
    [InlineData("::ffff:127.0.0.1", true)]
    [InlineData("192.168.1.20", false)]
    [InlineData("::ffff:10.0.0.1", false)]
    public void Hooks_answer_loopback_callers_only(string address, bool allowed) =>
        Assert.Equal(allowed, TestHooks.IsAllowedCaller(IPAddress.Parse(address)));

    private static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");

    /// <summary>
    /// For known users: GetStringAsync throws on an error status, so a 404 would end the test here.
    /// </summary>
    private async Task<long> UtcTime(string uid)
    {
        var text = await _http.GetStringAsync(_server.BaseAddress + "/kyx/sync_time/" + uid, Ct);
        return JsonDocument.Parse(text).RootElement.GetProperty("utc_time").GetInt64();
    }
}
