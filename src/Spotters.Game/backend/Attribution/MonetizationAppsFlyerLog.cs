/*
 * Puts one fixed tag before attribution messages and hands them to the engine log.
 */
namespace Spotters.Game.MonetizationAppsFlyer;

public static class MonetizationAppsFlyerLog
{
    public const string LogPrefix = "【appsfler】";

    public static void Log(string msg) => Engine.Log.Info(LogPrefix + msg);

    public static void LogError(string msg) => Engine.Log.Error(LogPrefix + msg);
}
