using System.Globalization;

namespace Spotters.Game.QovEventSystem;

public enum ErrorState
{
    Unknown = 0,
    Error = 1,
    Aborted = 2,
    ConnectionTimedOut = 3,
    TimedOut = 4,
}

/// <summary>How a post to the collector failed.</summary>
public readonly record struct NetworkError(ErrorState state, int code, string message)
{
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Req State:{0}, Code:{1}, msg:{2}", state, code, message);
}

public delegate void OnSuccess(string result);

public delegate void OnFail(NetworkError error);

public delegate void RequestSuccess<in T>(T output);

public delegate void RequestFail(NetworkError error);
