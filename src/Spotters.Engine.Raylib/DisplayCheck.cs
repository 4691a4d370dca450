/*
 * Predicts whether a window can open by connecting to the display server that the environment
 * names. WhyNoDisplay picks the server, DISPLAY first and the Wayland socket only when DISPLAY is
 * empty, and turns a failed connection into a message. The connection helpers answer false on a
 * socket error and drop their socket at once, since only reachability matters.
 */
using System.Net.Sockets;

namespace Spotters.Engine.Raylib;

/// <summary>raylib crashes inside InitWindow when no display exists, so the host asks first.</summary>
public static class DisplayCheck
{
    /// <summary>Null when a display is reachable, else a one-line reason.</summary>
    public static string? WhyNoDisplay()
    {
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(wayland) && string.IsNullOrEmpty(x11))
            return OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? "no display: neither DISPLAY nor WAYLAND_DISPLAY is set" : null;

        if (!string.IsNullOrEmpty(x11))
            return X11Reachable(x11) ? null : $"no display: the X server at DISPLAY={x11} is unreachable";

        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") ?? string.Empty;
        // An absolute WAYLAND_DISPLAY is the socket itself; a plain name is looked up in the
        // runtime directory, so wayland-0 under /run/user/1000 becomes /run/user/1000/wayland-0.
        var socket = Path.IsPathRooted(wayland) ? wayland! : Path.Combine(runtimeDir, wayland!);
        return TryConnectUnix(socket) ? null : $"no display: the Wayland socket {socket} does not exist";
    }

    private static bool X11Reachable(string display)
    {
        // DISPLAY is [host]:number[.screen]
        var colon = display.LastIndexOf(':');
        if (colon < 0)
            return false;
        var host = display[..colon];
        var numberText = display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(numberText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number))
            return false;
        // No host means the local socket: ":0" tries /tmp/.X11-unix/X0. With a host it is TCP, so
        // "localhost:10.0" tries port 6010.
        if (host.Length == 0 || string.Equals(host, "unix", StringComparison.Ordinal))
            return TryConnectUnix($"/tmp/.X11-unix/X{number}");
        return TryConnectTcp(host, 6000 + number);
    }

    private static bool TryConnectUnix(string path)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static bool TryConnectTcp(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            // A refused connection surfaces from Wait as an AggregateException; a host that stays
            // silent gives false after two seconds, which bounds the delay at start-up.
            return client.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(2)) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException)
        {
            return false;
        }
    }
}
