using System.Runtime.InteropServices;
using Spotters.Engine;

namespace Spotters.Desktop;

/// <summary>
/// SIGTERM and SIGINT end the game through the same quit as closing the window: the frame loop stops, the world
/// shuts down (saves and the event wait included) and the program exits 0. A signal before the world exists quits
/// it at its first frame; a second signal while the quit runs ends the process at once, as the system would.
/// A SIGINT ignored on entry stays ignored (the runtime keeps it so): a shell starts a script's background job that
/// way, for the terminal's Ctrl+C to leave it alone, and such a game never hears SIGINT.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private readonly Lock _lock = new();
    private World? _world;
    private bool _asked;

    private QuitSignals()
    {
        foreach (var signal in (PosixSignal[])[PosixSignal.SIGTERM, PosixSignal.SIGINT])
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Warning($"[Quit] {signal} cannot be handled here: {e.Message}");
            }
        }
    }

    public bool QuitAsked
    {
        get
        {
            lock (_lock)
                return _asked;
        }
    }

    public static QuitSignals Install() => new();

    /// <summary>The world a signal quits; one that came before is passed on now.</summary>
    public void Attach(World world)
    {
        lock (_lock)
        {
            _world = world;
            if (_asked)
                world.RequestQuit();
        }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
        _registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        lock (_lock)
        {
            if (_asked)
                return;
            _asked = true;
            context.Cancel = true;
            _world?.RequestQuit();
        }

        Log.Info($"[Quit] {context.Signal}: quitting");
    }
}
