/*
 * Measures reply times and throughput of a local server while many clients repeat one kind of
 * signed request. A user is created for each client, a two-second round warms things up, and a
 * second round of the asked length gives the figures. In both rounds each client sends its next
 * request only after the last reply, so at most one request per client is in flight and a slower
 * server also receives fewer. The times of all clients are merged and sorted for the percentiles.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Spotters.Server;
using Spotters.Server.Backend;

namespace Spotters.Backend.Benchmarks;

/// <summary>Many clients signing in at once against the local server: the reply times a player waits.</summary>
internal static class SignInLoad
{
    /// <summary>Which request each client repeats: a returning player's sign-in, a new player's, or a profile update.</summary>
    public enum Kind
    {
        Returning,
        New,
        Update,
    }

    public static async Task RunAsync(int clients, TimeSpan duration, Kind kind = Kind.Returning)
    {
        var dir = Directory.CreateTempSubdirectory("spotters-signin-").FullName;
        try
        {
            var settings = ServerSettings.Load(Path.Combine(AppContext.BaseDirectory, "settings", "spotters.json"));
            await using var server = await LocalServer.StartAsync(new LocalServerOptions { DataDir = dir, Settings = settings, EnableTestHooks = false });
            // Users are created directly in the server's store, outside the measured requests.
            // Each client has its own, so returning players and updates do not all land on one
            // record.
            var ids = Enumerable.Range(0, clients).Select(i => server.Users.Create(new WireUser { name = "player" + i }, "device-" + i, 0).user_id!).ToArray();
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients + 8, UseProxy = false });

            await LoadAsync(http, server, settings, ids, TimeSpan.FromSeconds(2), kind); // warm-up: connections, JIT, caches
            var started = Stopwatch.GetTimestamp();
            var latencies = await LoadAsync(http, server, settings, ids, duration, kind);
            // Measured, not taken from the duration: requests in flight at the deadline still
            // finish and count, so the rate must be divided by the longer real time.
            var elapsed = Stopwatch.GetElapsedTime(started);

            latencies.Sort();
            // Needs the sorted list and at least one reply. With 1000 replies At(0.50) reads index
            // 500, the 501st smallest; Min keeps a fraction of 1 from running past the end.
            double At(double q) => latencies[Math.Min(latencies.Count - 1, (int)(q * latencies.Count))];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Name(kind)}, {clients} clients, {elapsed.TotalSeconds:F1} s: {latencies.Count} replies ({latencies.Count / elapsed.TotalSeconds:F0}/s); "
                + $"p50 {At(0.50):F1} ms, p90 {At(0.90):F1} ms, p99 {At(0.99):F1} ms, max {latencies[^1]:F1} ms"));
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dir, recursive: true);
        }
    }

    private static string Name(Kind kind) => kind switch
    {
        Kind.New => "new players' sign-in",
        Kind.Update => "update_user",
        _ => "returning players' sign-in",
    };

    /// <summary>
    /// Runs one loop per id until the deadline and returns all reply times in milliseconds,
    /// unsorted. Each loop fills a list of its own, so no locking is needed and the lists are
    /// joined only after every loop has ended.
    /// </summary>
    private static async Task<List<double>> LoadAsync(HttpClient http, LocalServer server, ServerSettings settings, string[] ids, TimeSpan duration, Kind kind)
    {
        // Stopwatch ticks are not TimeSpan ticks, so the length goes through Frequency: at
        // 1,000,000,000 ticks a second, 20 s adds 20,000,000,000.
        var until = Stopwatch.GetTimestamp() + (long)(duration.TotalSeconds * Stopwatch.Frequency);
        var perClient = await Task.WhenAll(ids.Select(id => Task.Run(async () =>
        {
            var times = new List<double>();
            // New players all post to the same address, the one for no user id; the other kinds
            // post to the client's own.
            var url = server.BaseAddress + "/user/" + (kind == Kind.New ? BackendService.NoUserId : id);
            while (Stopwatch.GetTimestamp() < until)
            {
                var body = Encoding.UTF8.GetBytes(kind == Kind.Update ? UpdateBody() : Body());
                // The signature covers the exact bytes sent. The body carries the current time, so
                // it is built and signed anew for each request and neither can be reused.
                var signed = url + "?accesskey=" + Signature.Compute(body, settings.SandHash);
                // Taken after building and signing, so the client's own work on the body stays out
                // of the reply time.
                var sent = Stopwatch.GetTimestamp();
                using var content = new ByteArrayContent(body);
                content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
                content.Headers.Add("Client-Name", RequestChecks.ClientName);
                content.Headers.Add("Client-Version", "1.0.0");
                using var response = await http.PostAsync(signed, content);
                _ = await response.Content.ReadAsByteArrayAsync();
                // One failed reply ends the whole run without figures, as a quick error would
                // otherwise count as a fast reply. WhenAll still waits for the other clients to
                // reach the deadline before the exception comes out.
                if (!response.IsSuccessStatusCode)
                    throw new InvalidOperationException($"{Name(kind)} answered {(int)response.StatusCode} {response.ReasonPhrase}");
                times.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
            }

            return times;
        })));
        return [.. perClient.SelectMany(t => t)];
    }

    /// <summary>
    /// Three dollar signs make only triple braces an insertion, so the JSON's own braces can stand
    /// unescaped.
    /// </summary>
    private static string UpdateBody() => string.Create(CultureInfo.InvariantCulture,
        $$$"""{"client_name":"Android_Vantrelosquimber","client_version":"1.0.0","timestamp":{{{DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}}},"action":"update_user","user":{"name":"player","user_name":"p","category":"Organic","custom_group":"group_2","vip_user":1}}""");

    // The shape the game sends (names and device values as a desktop run fills them).
    private static string Body() => string.Create(CultureInfo.InvariantCulture,
        $$$"""{"client_name":"Android_Vantrelosquimber","client_version":"1.0.0","timestamp":{{{DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}}},"action":"sign_in","user":{"name":"player","country_code":"US","timezone":0,"category":"Organic","media_source":null,"af_channel":null,"campaign_id":null,"ut":null,"custom_group":"group_1"},"device_info":{"device_id":"desktop-1","advertise_id":"","localizedModel":"Desktop","device_model":"Desktop","os_TypeVersion":"Linux","needWuPower":"NO","platform":"desktop","message_name":null},"login_info":{"country_code":"US","device_id":"desktop-1","device_model":"Desktop","network_type":"ReachableViaLocalAreaNetwork","network_config":"","carrier":"","os_TypeVersion":"Linux"}}""");
}
