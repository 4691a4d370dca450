/*
 * Puts one prefix before purchase messages and passes them to the engine's info log; LogError
 * takes the same path, so errors appear at info level too.
 */
using System.Globalization;

namespace Spotters.Game.Ads;

/// <summary>Purchase-side log lines with one recognisable prefix.</summary>
public static class VrelIAPLogger
{
    public const string LogPrefix = "(IAP)";

    public static void Log(string msg) => Spotters.Engine.Log.Info(LogPrefix + msg);

    /// <summary>
    /// Log("buy", "ok") writes "(IAP)[buy] : ok".
    /// </summary>
    public static void Log(string prefix, string msg) =>
        Spotters.Engine.Log.Info(LogPrefix + string.Format(CultureInfo.InvariantCulture, "[{0}] : {1}", prefix, msg));

    public static void Log(DateTime time) => Spotters.Engine.Log.Info(LogPrefix + time.ToString("T", CultureInfo.CurrentCulture));

    public static void LogError(string msg) => Log(msg);

    public static void LogAssertion(string msg)
    {
    }
}
