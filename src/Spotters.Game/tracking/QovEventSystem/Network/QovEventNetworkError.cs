using System.Globalization;
using Spotters.Game.VrelUnityNetwork;

namespace Spotters.Game.QovEventSystem;

/// <summary>How a post to the collector failed; the states are the backend transport's.</summary>
public readonly record struct NetworkError(ErrorState state, int code, string message)
{
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Req State:{0}, Code:{1}, msg:{2}", state, code, message);
}

public delegate void OnSuccess(string result);

public delegate void OnFail(NetworkError error);

public delegate void RequestSuccess<in T>(T output);

public delegate void RequestFail(NetworkError error);
