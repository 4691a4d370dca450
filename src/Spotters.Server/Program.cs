/*
 * Runs the server as a process of its own until a signal stops it. Parse turns the arguments into
 * options, Main fills in the settings and the port, and LocalServer does the rest. The exit code
 * is 0 after help or a normal stop, 1 when a handled start-up or run error ends it, and 2 for a
 * command line that cannot be read.
 */
using System.Globalization;

namespace Spotters.Server;

/// <summary>The standalone local server: 127.0.0.1 unless --host says otherwise.</summary>
internal static class Program
{
    private const string Usage = """
        Usage: Spotters.Server [--port N] [--data-dir PATH] [--host IP] [--settings PATH] [--remote-config PATH] [--content-dir PATH] [--test-hooks]
          --port N            port to listen on (default: backend.port of the settings, else 5280; 0 = any free port)
          --data-dir PATH     folder of the users' database and the content (default: the user's local data folder)
          --host IP           address to bind (default 127.0.0.1; the test hooks answer loopback callers only)
          --settings PATH     the shared settings file (default: settings/spotters.json beside the program or above)
          --remote-config P   the remote configuration served at sign-in
          --content-dir PATH  the generated content tree (default: "content" in the data folder; built on start, then kept)
          --test-hooks        serve the /_test routes (faults, clock offset, request log); off by default
        """;

    private static async Task<int> Main(string[] args)
    {
        var options = Parse(args, out var port, out var help, out var error);
        // Must come before the null check: help also returns null options, but with no error
        // message to print.
        if (help)
        {
            Console.WriteLine(Usage);
            return 0;
        }

        if (options is null)
        {
            await Console.Error.WriteLineAsync(error + Environment.NewLine + Usage).ConfigureAwait(false);
            return 2;
        }

        try
        {
            var settingsPath = options.SettingsPath ?? ServerSettings.FindFile()
                ?? throw new InvalidOperationException("settings/spotters.json not found; pass --settings");
            // Loaded here rather than in StartAsync because the port may come from the settings;
            // StartAsync then uses this object and does not look for a file again.
            options.Settings = ServerSettings.Load(settingsPath);
            // Null means --port was not given. An explicit 0 is kept and asks for any free port,
            // which is why the address printed below comes from the running server.
            options.Port = port ?? options.Settings.Port;
            await using var server = await LocalServer.StartAsync(options).ConfigureAwait(false);
            Console.WriteLine($"Spotters local server on {server.BaseAddress} (data: {Path.GetFullPath(options.DataDir)})");
            // Returns once SIGTERM or SIGINT has stopped the host, as Parse turns HandleSignals
            // on. Leaving the block then disposes the server, which writes out pending last-seen
            // times and closes the database.
            await server.WaitForShutdownAsync().ConfigureAwait(false);
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.Text.Json.JsonException)
        {
            await Console.Error.WriteLineAsync("Spotters.Server: " + e.Message).ConfigureAwait(false);
            return 1;
        }
    }

    /// <summary>The options of a command line; null and a message when it cannot be read.</summary>
    internal static LocalServerOptions? Parse(IReadOnlyList<string> args, out int? port, out bool help, out string? error)
    {
        port = null;
        help = false;
        error = null;

        // Test hooks let any local program fake faults and move the clock, so a server started by hand leaves them out.
        var options = new LocalServerOptions { DataDir = DefaultDataDir(), ConsoleLogging = true, BuildContentAtStart = true, EnableTestHooks = false, HandleSignals = true };
        for (var i = 0; i < args.Count; i++)
        {
            // Moves i onto the value, so the loop's own step then goes to the next option: for
            // "--port 80", i goes from 0 to 1 and the loop continues at 2. With nothing left i
            // stays put, and the message names the option itself.
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--port":
                        // NumberStyles.None takes digits only: "-1" or " 80" is a FormatException
                        // and "99999999999" an OverflowException, both turned into the error
                        // message below.
                        port = int.Parse(Next(), NumberStyles.None, CultureInfo.InvariantCulture);
                        break;
                    case "--data-dir":
                        options.DataDir = Next();
                        break;
                    case "--host":
                        options.Host = Next();
                        break;
                    case "--settings":
                        options.SettingsPath = Next();
                        break;
                    case "--remote-config":
                        options.RemoteConfigPath = Next();
                        break;
                    case "--content-dir":
                        options.ContentDir = Next();
                        break;
                    case "--test-hooks":
                        options.EnableTestHooks = true;
                        break;
                    case "-h" or "--help":
                        // Ends parsing at once, so later arguments are not checked; a bad argument
                        // before it is still reported as an error.
                        help = true;
                        return null;
                    default:
                        throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                error = e.Message;
                return null;
            }
        }

        return options;
    }

    /// <summary>
    /// Create matters on a fresh account: without it GetFolderPath returns an empty string for a
    /// missing folder, and the data would land in a path relative to the working directory.
    /// </summary>
    private static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Spotters", "server");
}
