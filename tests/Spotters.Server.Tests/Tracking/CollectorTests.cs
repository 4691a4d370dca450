/*
 * Posts handmade bodies to the collector's behaviour stream and checks the status, the reason
 * phrase and what was stored. Bodies fail at three depths: the outer envelope, the decrypted
 * batch, and single records within a good batch. Record and Common build the plain text, Envelope
 * encrypts it with the server's event key, and Post sends it. Each test has a fresh server, so
 * store counts start at zero.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Spotters.Server.Collector;

namespace Spotters.Server.Tests.Tracking;

/// <summary>The collector over HTTP against bodies a faulty or hostile sender makes: never a 5xx, a reason for each refusal.</summary>
public sealed class CollectorTests : IAsyncLifetime
{
    /// <summary>
    /// Members only, without braces, so that tests can add a duplicate, swap a value or append the
    /// events. The app name "t" is the text that one bad batch replaces.
    /// </summary>
    private const string Common = """
        "bundle_id":"com.spotters.desktop","app_name":"t","platform":"android","app_version":"1.0.0","os_version":"Linux","session":"s_1","init_time":"2026-12-27T19:00:00.000Z","time":"2026-12-27T19:01:00.000Z","wifi":true,"country_code":"US","user_id":"","appsflyer_device_id":"","customer_user_id":"c","user_group":"group_1","device_type":"Desktop","android_id":"x","gaid":"y","ad_sdk_version":""
        """;

    private readonly TempDir _dir = new();
    private readonly HttpClient _http = new();
    private LocalServer _server = null!;

    public async ValueTask InitializeAsync() => _server = await TestSettings.StartServer(_dir.Sub("server"));

    public async ValueTask DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
        _dir.Dispose();
    }

    /// <summary>
    /// These go out without encryption, so they fail at the envelope. 0xC3 opens a two-byte UTF-8
    /// sequence and 0x28 cannot continue it; the data named twice is valid Base64, which leaves the
    /// repetition as its only fault.
    /// </summary>
    public static TheoryData<string, byte[]> BadBodies => new()
    {
        { "bytes that are not UTF-8", [.. "{\"data\":\""u8, 0xC3, 0x28, .. "\"}"u8] },
        { "a lone surrogate in data", Encoding.UTF8.GetBytes("{\"data\":\"\\ud800AAAA\"}") },
        { "data named twice", Encoding.UTF8.GetBytes("{\"data\":\"AAAA\",\"data\":\"AAAA\"}") },
        { "a member beside data", Encoding.UTF8.GetBytes("{\"data\":\"AAAA\",\"x\":1}") },
        { "deep nesting", Encoding.UTF8.GetBytes(new string('[', 5000)) },
    };

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task A_body_that_is_not_an_envelope_is_refused_with_a_reason(string why, byte[] body)
    {
        var (status, reason, _) = await Post(body);
        // The reason is read from the HTTP reason phrase, and an empty one fails the test even
        // when the status is 400.
        Assert.True(status == 400 && reason.Length > 0, $"{why}: {status} {reason}");
    }

    /// <summary>
    /// The test encrypts these properly, so the fault shows only after decryption. 0xFF can never
    /// occur in UTF-8, and "gaid" is already in Common, so adding it makes a duplicate.
    /// </summary>
    public static TheoryData<string, byte[]> BadBatches => new()
    {
        { "plain bytes that are not UTF-8", [.. Encoding.UTF8.GetBytes("{" + Common + ",\"events\":[{\"event_name\":\""), 0xFF, .. "\"}]}"u8] },
        { "a common member named twice", Encoding.UTF8.GetBytes("{" + Common + ",\"gaid\":\"z\",\"events\":[]}") },
        { "a lone surrogate in the common data", Encoding.UTF8.GetBytes("{" + Common.Replace("\"t\"", "\"\\udc00\"", StringComparison.Ordinal) + ",\"events\":[" + Record(1) + "]}") },
    };

    [Theory]
    [MemberData(nameof(BadBatches))]
    public async Task A_batch_that_cannot_be_read_is_refused_with_a_reason(string why, byte[] plain)
    {
        var (status, reason, _) = await Post(Envelope(plain));
        Assert.True(status == 400 && reason.Length > 0, $"{why}: {status} {reason}");
        // The surrogate case also holds one valid record; it must not be stored either, because a
        // fault in the common data refuses the whole batch.
        Assert.Equal(0, _server.Collector.Store.Count(CollectorStream.Behavior));
    }

    [Fact]
    public async Task Bad_records_cost_only_themselves_and_the_answer_names_them()
    {
        // Record 2 gets a lone surrogate as its name and record 3 a string where a number belongs.
        // The batch is still answered with 200: ids 2 and 3 are listed as refused, and 1 and 4 are
        // stored in order.
        var events = string.Join(',', Record(1), Record(2).Replace("\"probe\"", "\"\\ud800\"", StringComparison.Ordinal), Record(3).Replace("\"level_id\":3", "\"level_id\":\"3\"", StringComparison.Ordinal), Record(4));
        var (status, _, answer) = await Post(Envelope(Encoding.UTF8.GetBytes("{" + Common + ",\"events\":[" + events + "]}")));
        Assert.Equal(200, status);
        var refused = JsonNode.Parse(answer)!["refused"]!.AsArray().Select(r => r!["id"]!.GetValue<long>());
        Assert.Equal([2L, 3L], refused);
        Assert.Equal([1L, 4L], _server.Collector.Store.Events(CollectorStream.Behavior).Select(e => e.LocalId));
    }

    [Fact]
    public async Task Valid_batches_with_one_bit_flipped_never_get_a_server_error_and_large_ids_are_listed()
    {
        // A fixed seed makes the same bits flip on every run, so a failure can be repeated.
        var random = new Random(24);
        var plain = Encoding.UTF8.GetBytes("{" + Common + ",\"events\":[" + string.Join(',', Enumerable.Range(1, 5).Select(Record)) + "]}");
        var good = Envelope(plain);
        var statuses = new List<int>();
        for (var i = 0; i < 300; i++)
        {
            // Each round starts from a fresh copy, so exactly one bit differs from the good body.
            var body = (byte[])good.Clone();
            var at = random.Next(body.Length);
            body[at] ^= (byte)(1 << random.Next(8));
            statuses.Add((await Post(body)).Status);
        }

        // The flip may hit the JSON, the Base64 or the cipher text, and some results may still be
        // readable, so only the absence of 5xx is asserted.
        Assert.DoesNotContain(statuses, s => s >= 500);

        // Record ids past 32 bits are stored and listed by the test hook.
        var big = Encoding.UTF8.GetBytes("{" + Common + ",\"events\":[" + Record(1).Replace("\"custom_local_event_id\":1", "\"custom_local_event_id\":2147483653", StringComparison.Ordinal) + "]}");
        Assert.Equal(200, (await Post(Envelope(big))).Status);
        // 2147483653 is six above the largest signed 32-bit integer, so this listing would fail if
        // the id were narrowed to int on its way out.
        using var listing = await _http.GetAsync(new Uri(_server.BaseAddress + "/_test/collector/events/behavior"), TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.OK, listing.StatusCode);
        Assert.Contains(_server.Collector.Store.Events(CollectorStream.Behavior), e => e.LocalId == 2147483653L);
    }

    /// <summary>
    /// The remainder keeps the seconds to one digit: id 5 gives "05" and id 12 would give "02". The
    /// id is repeated in level_id, which lets a test spoil one record by its text.
    /// </summary>
    private static string Record(int id) =>
        $$"""{"event_name":"probe","time":"2026-12-27T19:00:0{{id % 10}}.000Z","custom_local_event_id":{{id}},"milisecs_in_session":5,"level_id":{{id}}}""";

    /// <summary>
    /// Uses AES in ECB mode with PKCS7 padding and the key's ASCII bytes, then Base64. The key must
    /// therefore have a valid AES length.
    /// </summary>
    private byte[] Envelope(byte[] plain)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(_server.Settings.EventKey);
        return Encoding.UTF8.GetBytes("{\"data\":\"" + Convert.ToBase64String(aes.EncryptEcb(plain, PaddingMode.PKCS7)) + "\"}");
    }

    /// <summary>
    /// Does not throw on an error status, and reads the answer text before the reply is disposed.
    /// </summary>
    private async Task<(int Status, string Reason, string Answer)> Post(byte[] body)
    {
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        using var reply = await _http.PostAsync(new Uri(_server.BaseAddress + CollectorStream.Behavior.Path), content, TestContext.Current.CancellationToken);
        return ((int)reply.StatusCode, reply.ReasonPhrase ?? string.Empty, await reply.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
    }
}
