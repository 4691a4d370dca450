using System.Globalization;

namespace Spotters.Game.VrelUnityNetwork;

/// <summary>The failure value of every backend call.</summary>
/// <param name="state">What kind of failure.</param>
/// <param name="code">The HTTP status when the server answered with a failure status, else 0.</param>
/// <param name="message">The reason phrase or the failure text.</param>
public readonly record struct NetworkError(ErrorState state, int code, string? message)
{
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Req State:{0}, Code:{1}, msg:{2}", state, code, message);
}
