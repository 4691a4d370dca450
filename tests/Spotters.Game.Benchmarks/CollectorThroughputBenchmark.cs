/*
 * Measures a round of encrypted event posts against a local server that lives for the whole
 * benchmark. Setup loads the settings, takes the AES key from them and starts the server in a
 * fresh temporary folder, so it must run before the first batch is built. OneBatch then starts 50
 * senders, and each awaits its reply before posting its next body from Body. The round number is
 * carried from one invocation to the next and goes into the session names.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Spotters.Server;

namespace Spotters.Game.Benchmarks;

/// <summary>
/// The local collector on loopback: 50 senders at once, each posting its batches (six behaviour records each) one
/// after the other. Every batch is new, so each one is deciphered, checked and stored.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Released in GlobalCleanup.")]
public class CollectorThroughputBenchmark
{
    private const int Senders = 50;
    private const int BatchesPerSender = 10;

    private readonly HttpClient _http = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "spotters-bench-collector", Guid.NewGuid().ToString("N"));
    private LocalServer _server = null!;
    private byte[] _key = [];
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        var settings = ServerSettings.Load(ServerSettings.FindFile() ?? throw new InvalidOperationException("settings/spotters.json not found"));
        // The key's ASCII bytes are used directly as the AES key, so the setting must be 16, 24 or
        // 32 characters long; another length makes the Key setter in Body throw.
        _key = Encoding.ASCII.GetBytes(settings.EventKey);
        _server = LocalServer.StartAsync(new LocalServerOptions { DataDir = _dir, Settings = settings, EnableTestHooks = false }).GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _http.Dispose();
    }

    /// <summary>
    /// One invocation posts 50 x 10 = 500 batches, and the reported time is divided by that number.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Senders * BatchesPerSender)]
    public async Task<int> OneBatch()
    {
        // Event ids restart at 1 in each invocation, so the round keeps the sessions apart: sender
        // 17 of round 3 posts as "3_17".
        var round = Interlocked.Increment(ref _round);
        var url = new Uri(_server.BaseAddress + "/v2/in-app-behavior");
        var failures = 0;
        await Task.WhenAll(Enumerable.Range(0, Senders).Select(async sender =>
        {
            for (var b = 0; b < BatchesPerSender; b++)
            {
                using var content = new ByteArrayContent(Body($"{round}_{sender}", b));
                content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
                using var reply = await _http.PostAsync(url, content).ConfigureAwait(false);
                if (!reply.IsSuccessStatusCode)
                    Interlocked.Increment(ref failures);
            }
        })).ConfigureAwait(false);
        // A refused batch fails the benchmark, so quick refusals can't pass for good throughput.
        return failures == 0 ? 0 : throw new InvalidOperationException($"{failures} batches refused");
    }

    private byte[] Body(string sender, int batch)
    {
        // Ids run on across a sender's batches: batch 0 holds 1 to 6 and batch 9 holds 55 to 60.
        // The seconds wrap at 60, so id 60 gets second 00, with the batch number as milliseconds.
        var events = string.Join(",", Enumerable.Range(1, 6).Select(i =>
            $$"""{"event_name":"set_sound","time":"2026-12-27T19:00:{{(i + (batch * 6)) % 60:00}}.{{batch:000}}Z","custom_local_event_id":{{(batch * 6) + i}},"milisecs_in_session":{{i * 100}},"user_eventdata_group":7,"from":"inner","sound_status":"off"}"""));
        var text = $$"""{"bundle_id":"com.spotters.desktop","app_name":"bench","platform":"android","app_version":"1.0.0","os_version":"Linux","session":"{{sender}}","init_time":"2026-12-27T19:00:00.000Z","time":"2026-12-27T19:01:00.000Z","wifi":true,"country_code":"US","user_id":"","appsflyer_device_id":"","customer_user_id":"{{sender}}","user_group":"group_1","device_type":"Desktop","android_id":"x","gaid":"y","ad_sdk_version":"","events":[{{events}}]}""";
        using var aes = Aes.Create();
        aes.Key = _key;
        var data = Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(text), PaddingMode.PKCS7));
        return Encoding.UTF8.GetBytes("{\"data\":\"" + data + "\"}");
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Senders} senders x {BatchesPerSender} batches");
}
