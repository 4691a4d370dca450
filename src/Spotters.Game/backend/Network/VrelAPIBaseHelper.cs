namespace Spotters.Game.VrelUnityNetwork;

/// <summary>The three transport settings, set together.</summary>
/// <param name="vrel_domain_development">Server address of development builds: scheme, host, optional port.</param>
/// <param name="vrel_domain_production">Server address of every other build.</param>
/// <param name="vrel_client_name">Sent as the Client-Name header and the body member <c>client_name</c>.</param>
public readonly record struct VrelAPIBaseInfo(string? vrel_domain_development, string? vrel_domain_production, string? vrel_client_name);

/// <summary>Process-wide settings of the backend transport; a request uses the values in force when it is sent.</summary>
public static class VrelAPIBaseHelper
{
    private static VrelAPIBaseInfo s_info;

    public static string? vrel_domain_development => s_info.vrel_domain_development;

    public static string? vrel_domain_production => s_info.vrel_domain_production;

    public static string? vrel_client_name => s_info.vrel_client_name;

    /// <summary>The application's version string, sent as Client-Version and <c>client_version</c>.</summary>
    public static string ApplicationVersion { get; set; } = "1.0.0";

    /// <summary>Development builds use the development address and write the request log lines.</summary>
    public static bool IsDevelopmentBuild { get; set; }

    public static void ConfigAPIBaseInfo(VrelAPIBaseInfo info) => s_info = info;

    /// <summary>The name and addresses in force, to put back later.</summary>
    public static VrelAPIBaseInfo Current => s_info;

    /// <summary>The address in force, without a trailing slash.</summary>
    internal static string Domain
    {
        get
        {
            var info = s_info;
            var domain = (IsDevelopmentBuild ? info.vrel_domain_development : info.vrel_domain_production) ?? string.Empty;
            return domain.TrimEnd('/');
        }
    }
}
