/*
 * Allows six connections per server, 10 seconds to connect and 15 seconds for the whole request.
 */
namespace Spotters.Game.VrelUnityNetwork;

/// <summary>The backend transport's HTTP limits.</summary>
public static class NetworkConst
{
    public const byte MaxConnectionPerServer = 6;

    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(15);

    public static readonly TimeSpan ConnectionTimeout = TimeSpan.FromSeconds(10);
}
