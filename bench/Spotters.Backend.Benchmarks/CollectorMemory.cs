/*
 * Measures the memory a collector server uses while many clients post large encrypted batches at
 * once. The server runs inside this process, so the figures cover the senders and the prepared
 * bodies too. Two bodies are built first, one valid and one damaged; every sender posts the valid
 * one, and once all are answered, every sender posts the damaged one. The status codes of both
 * rounds are then summed up beside the peak and resting memory.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Spotters.Server;

namespace Spotters.Backend.Benchmarks;

/// <summary>
/// The collector against many large bodies at once (valid batches near the body cap,
/// and the same bodies damaged): its peak and resting memory, and whether any answer was a server error.
/// </summary>
internal static class CollectorMemory
{
    public static async Task RunAsync(int senders, double megabytes)
    {
        var dir = Directory.CreateTempSubdirectory("spotters-collector-").FullName;
        try
        {
            // In this process, without the content build a standalone server starts with: what is measured is the collector.
            var settings = ServerSettings.Load(Path.Combine(AppContext.BaseDirectory, "settings", "spotters.json"));
            await using var server = await LocalServer.StartAsync(new LocalServerOptions { DataDir = dir, Settings = settings, EnableTestHooks = false });
            var url = server.BaseAddress + "/v2/in-app-behavior";
            var good = Body(settings.EventKey, megabytes, damaged: false);
            var bad = Body(settings.EventKey, megabytes, damaged: true);
            // Building the bodies leaves large strings and arrays behind; collecting them first
            // keeps them out of the resting figure.
            GC.Collect();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bodies of {good.Length / 1e6:F1} MB; process at rest {Memory("VmRSS")} MB (peak so far {Memory("VmHWM")} MB)"));
            // The connection limit is above the number of senders, so no request queues inside the
            // client and all bodies really arrive together. The time-out replaces the default of
            // 100 seconds, which a loaded server might pass.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = senders * 2, UseProxy = false }) { Timeout = TimeSpan.FromMinutes(5) };
            var statuses = new List<int>();
            foreach (var round in new[] { good, bad })
            {
                // WhenAll keeps the rounds apart: no damaged body is sent before the last valid
                // one is answered. All senders of a round share one array, so the prepared body
                // exists once however many there are.
                var answers = await Task.WhenAll(Enumerable.Range(0, senders).Select(_ => Task.Run(async () =>
                {
                    using var content = new ByteArrayContent(round);
                    content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
                    using var reply = await http.PostAsync(new Uri(url), content);
                    return (int)reply.StatusCode;
                })));
                statuses.AddRange(answers);
            }

            await Task.Delay(TimeSpan.FromSeconds(2));
            var counts = string.Join(", ", statuses.CountBy(s => s).OrderBy(kv => kv.Key).Select(kv => $"{kv.Value}x {kv.Key}"));
            Console.WriteLine($"{senders} senders x 2 rounds: answers {counts}; {statuses.Count(s => s >= 500)} server errors; "
                + $"peak {Memory("VmHWM")} MB, afterwards {Memory("VmRSS")} MB; stored {server.Collector.Store.Count(Spotters.Server.Collector.CollectorStream.Behavior)} records");
        }
        finally
        {
            // Pooled SQLite connections keep their database files open after the server is
            // disposed, and an open file can make the delete below fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A behaviour batch of about <paramref name="megabytes"/> on the wire; damaged, one bit of its cipher flipped.</summary>
    private static byte[] Body(string key, double megabytes, bool damaged)
    {
        var plain = new StringBuilder("""{"bundle_id":"com.spotters.desktop","app_name":"bench","platform":"android","app_version":"1.0.0","os_version":"Linux","session":"bench_1","init_time":"2026-12-27T19:00:00.000Z","time":"2026-12-27T19:01:00.000Z","wifi":true,"country_code":"US","user_id":"","appsflyer_device_id":"","customer_user_id":"bench","user_group":"group_1","device_type":"Desktop","android_id":"x","gaid":"y","ad_sdk_version":"","events":[""");
        // Base64 turns 3 bytes into 4 characters, so the plain text is three quarters of the
        // wanted size, less 64 bytes for wrapper and padding. For 7.9 that is 5,924,936
        // characters. The loop below stops after the first event that reaches the target, so the
        // result is near the size, not exact.
        var target = (int)(megabytes * 1e6 * 3 / 4) - 64;
        for (var id = 1; plain.Length < target; id++)
        {
            if (id > 1)
                plain.Append(',');
            plain.Append(CultureInfo.InvariantCulture, $$"""{"event_name":"find_right_diff","time":"2026-12-27T19:00:00.000Z","custom_local_event_id":{{id}},"milisecs_in_session":{{id * 7}},"from":"play","level_id":{{id % 500 + 1}}}""");
        }

        plain.Append("]}");
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(key);
        var cipher = aes.EncryptEcb(Encoding.UTF8.GetBytes(plain.ToString()), PaddingMode.PKCS7);
        // In ECB a changed bit garbles only its own 16-byte block. The length and the padding at
        // the end stay valid, so decryption runs through and the damage shows up in the middle of
        // the JSON.
        if (damaged)
            cipher[cipher.Length / 2] ^= 0x10;
        return Encoding.UTF8.GetBytes("{\"data\":\"" + Convert.ToBase64String(cipher) + "\"}");
    }

    private static string Memory(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            // A line reads like "VmRSS:   204800 kB": the second part is the number, and dividing
            // by 1024 gives 200. The colon in the match keeps a longer field name with the same
            // start from being taken.
            if (line.StartsWith(field + ":", StringComparison.Ordinal))
                return (long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024).ToString(CultureInfo.InvariantCulture);
        }

        // Reached when the status file has no such field; the report then shows a question mark
        // instead of failing.
        return "?";
    }
}
