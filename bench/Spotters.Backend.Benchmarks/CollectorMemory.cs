using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Spotters.Server;

namespace Spotters.Backend.Benchmarks;

/// <summary>
/// The collector in a server process of its own against many large bodies at once (valid batches near the body cap,
/// and the same bodies damaged): its peak and resting memory, and whether any answer was a server error.
/// </summary>
internal static class CollectorMemory
{
    public static async Task RunAsync(int senders, double megabytes)
    {
        var dir = Directory.CreateTempSubdirectory("spotters-collector-").FullName;
        var settingsPath = Path.Combine(AppContext.BaseDirectory, "settings", "spotters.json");
        var settings = ServerSettings.Load(settingsPath);
        var port = FreePort();
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Spotters.Server.dll"), "--port", port.ToString(CultureInfo.InvariantCulture), "--data-dir", dir, "--settings", settingsPath })
            info.ArgumentList.Add(a);
        using var server = Process.Start(info)!;
        try
        {
            _ = server.StandardError.ReadToEndAsync();
            var ready = await server.StandardOutput.ReadLineAsync();
            Console.WriteLine(ready);
            var url = $"http://127.0.0.1:{port}/v2/in-app-behavior";
            var good = Body(settings.EventKey, megabytes, damaged: false);
            var bad = Body(settings.EventKey, megabytes, damaged: true);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bodies of {good.Length / 1e6:F1} MB; server at rest {Memory(server.Id, "VmRSS")} MB"));
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = senders * 2, UseProxy = false }) { Timeout = TimeSpan.FromMinutes(5) };
            var statuses = new List<int>();
            foreach (var round in new[] { good, bad })
            {
                var answers = await Task.WhenAll(Enumerable.Range(0, senders).Select(_ => Task.Run(async () =>
                {
                    using var content = new ByteArrayContent(round);
                    content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
                    using var reply = await http.PostAsync(url, content);
                    return (int)reply.StatusCode;
                })));
                statuses.AddRange(answers);
            }

            await Task.Delay(TimeSpan.FromSeconds(3));
            var counts = string.Join(", ", statuses.CountBy(s => s).OrderBy(kv => kv.Key).Select(kv => $"{kv.Value}x {kv.Key}"));
            Console.WriteLine($"{senders} senders x 2 rounds: answers {counts}; {statuses.Count(s => s >= 500)} server errors; "
                + $"peak {Memory(server.Id, "VmHWM")} MB, afterwards {Memory(server.Id, "VmRSS")} MB");
        }
        finally
        {
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A behaviour batch of about <paramref name="megabytes"/> on the wire; damaged, one bit of its cipher flipped.</summary>
    private static byte[] Body(string key, double megabytes, bool damaged)
    {
        var plain = new StringBuilder("""{"bundle_id":"com.spotters.desktop","app_name":"bench","platform":"android","app_version":"1.0.0","os_version":"Linux","session":"bench_1","init_time":"2026-12-27T19:00:00.000Z","time":"2026-12-27T19:01:00.000Z","wifi":true,"country_code":"US","user_id":"","appsflyer_device_id":"","customer_user_id":"bench","user_group":"group_1","device_type":"Desktop","android_id":"x","gaid":"y","ad_sdk_version":"","events":[""");
        var target = (int)(megabytes * 1e6 * 3 / 4) - 64;
        for (var id = 1; plain.Length < target; id++)
        {
            if (id > 1)
                plain.Append(',');
            plain.Append(CultureInfo.InvariantCulture, $$"""{"event_name":"find_right_diff","time":"2026-12-27T19:00:00.000Z","custom_local_event_id":{{id}},"milisecs_in_session":{{id * 7}},"level_id":{{id % 500}},"from":"play"}""");
        }

        plain.Append("]}");
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(key);
        var cipher = aes.EncryptEcb(Encoding.UTF8.GetBytes(plain.ToString()), PaddingMode.PKCS7);
        if (damaged)
            cipher[cipher.Length / 2] ^= 0x10;
        return Encoding.UTF8.GetBytes("{\"data\":\"" + Convert.ToBase64String(cipher) + "\"}");
    }

    private static string Memory(int pid, string field)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith(field + ":", StringComparison.Ordinal))
                return (long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024).ToString(CultureInfo.InvariantCulture);
        }

        return "?";
    }

    private static int FreePort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
