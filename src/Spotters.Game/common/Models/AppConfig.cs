namespace Spotters.Game.Models;

/// <summary>
/// The app's fixed identity and the backend's addresses. The addresses are deployment settings:
/// the host replaces the loopback defaults with the configured server before the backend
/// client is set up.
/// </summary>
public static class AppConfig
{
    /// <summary>The app name given to the event tracker.</summary>
    public const string AppName = "Vantrelosquimber";

    /// <summary>The application identifier given to the attribution service.</summary>
    public const string AppId = "com.spotters.desktop";

    private const string DefaultDomain = "http://127.0.0.1:5280/";

    private static string _devDomain = DefaultDomain;
    private static string _productionDomain = DefaultDomain;

    /// <summary>The backend's development base address; used while the dev-server debug switch is on.</summary>
    public static string DevDomain
    {
        get => _devDomain;
        set => _devDomain = RequireBaseAddress(value);
    }

    /// <summary>The backend's production base address.</summary>
    public static string ProductionDomain
    {
        get => _productionDomain;
        set => _productionDomain = RequireBaseAddress(value);
    }

    private static string RequireBaseAddress(string value)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri)
            || uri.Scheme is not ("http" or "https"))
        {
            throw new ArgumentException($"Not an absolute http(s) address: \"{value}\".", nameof(value));
        }

        return value;
    }
}
