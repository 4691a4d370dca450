using System.Globalization;
using Spotters.Engine;

namespace Spotters.Desktop;

/// <summary>Stands in for a crash reporter: an unhandled exception is written to "crash.log" in the data folder.</summary>
internal static class CrashLog
{
    public static void Install(string dataDir)
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            var text = $"{DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture)} {e.ExceptionObject}{Environment.NewLine}";
            Log.Error($"[Crash] {e.ExceptionObject}");
            try
            {
                Directory.CreateDirectory(dataDir);
                File.AppendAllText(Path.Combine(dataDir, "crash.log"), text);
            }
            catch (IOException)
            {
                // Nothing more can be done while the process is going down.
            }
        };
    }
}
