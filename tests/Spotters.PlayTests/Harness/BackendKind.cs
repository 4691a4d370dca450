namespace Spotters.PlayTests.Harness;

/// <summary>What stands behind the game's backend and content addresses.</summary>
public enum BackendKind
{
    /// <summary>The local server, in process on loopback.</summary>
    Local,

    /// <summary>No server at all (the game's offline mode).</summary>
    Offline,

    /// <summary>An address where nothing listens: every connection is refused.</summary>
    Refusing,

    /// <summary>The local server, answering nothing until the test lets it.</summary>
    Silent,
}
