namespace Spotters.Game.QovEventSystem;

/// <summary>The collector's two base addresses (development and production); set from the settings file.</summary>
public static class QovEventSettings
{
    private static string? s_development;
    private static string? s_production;

    /// <summary>Development builds post to the development collector.</summary>
    public static bool IsDevelopmentBuild { get; set; }

    public static string CollectorAddress =>
        (IsDevelopmentBuild ? s_development : s_production) ?? throw new InvalidOperationException("QovEventSystem: the collector address must be configured");

    public static bool IsConfigured => s_production is not null && SimpleEncryption.IsConfigured;

    public static void Configure(string development, string production)
    {
        s_development = Check(development);
        s_production = Check(production);
    }

    /// <summary>No collector: nothing is sent until one is configured.</summary>
    public static void Clear()
    {
        s_development = null;
        s_production = null;
    }

    private static string Check(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"
            ? address.TrimEnd('/')
            : throw new InvalidOperationException($"settings: not an http(s) collector address: {address}");
}
