using Spotters.Server.Hooks;

namespace Spotters.Server.Backend;

/// <summary>The server's time: its clock plus the test offset.</summary>
public sealed class BackendClock(TimeProvider clock, TestHooks hooks)
{
    public long UtcMs => clock.GetUtcNow().ToUnixTimeMilliseconds() + (long)hooks.ClockOffset.TotalMilliseconds;
}
