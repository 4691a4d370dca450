/*
 * Gives static access to a single shared IDeviceCommonInfo, to which every call is forwarded. The
 * first use creates the desktop implementation unless one has been set before, and that creation
 * needs a current world with a preferences store.
 */
namespace Spotters.Game.VrelDeviceInfo;

/// <summary>The one door to the device's information; forwards to the platform implementation.</summary>
public static class VrelDeviceCommonInfoFetcher
{
    private static readonly Lock s_lock = new();
    private static IDeviceCommonInfo? s_commonInfo;

    /// <summary>The implementation, created on first use; a host or a test may set its own.</summary>
    public static IDeviceCommonInfo commonInfo
    {
        get
        {
            // The lock makes threads racing on first use share one instance. If the constructor
            // throws, nothing is stored and the next access tries again.
            lock (s_lock)
                return s_commonInfo ??= new DeviceCommonInfoDesktop();
        }
        set
        {
            lock (s_lock)
                s_commonInfo = value;
        }
    }

    /// <summary>
    /// The lock covers only the lookup, not the forwarded call. Each forwarder looks the
    /// implementation up afresh, so one set between two calls answers the second.
    /// </summary>
    public static void StartFetch(VrelDeviceFetchResult? resultHanlder) => commonInfo.StartFetch(resultHanlder);

    public static string CountryCode() => commonInfo.CountryCode();

    public static int TimeZone() => commonInfo.TimeZone();

    public static string DeviceId() => commonInfo.DeviceId();

    public static string AdvertiseId() => commonInfo.AdvertiseId();

    public static string OriginalDeviceId() => commonInfo.OriginalDeviceId();

    public static string OriginalAdvertiseId() => commonInfo.OriginalAdvertiseId();

    public static string LocalizedModel() => commonInfo.LocalizedModel();

    public static string DeviceModel() => commonInfo.DeviceModel();

    public static string OSTypeVersion() => commonInfo.OSTypeVersion();

    public static bool IsDeviceOutOfControl() => commonInfo.IsDeviceOutOfControl();

    public static string Platform() => commonInfo.Platform();

    public static string NewtworkConfig() => commonInfo.NewtworkConfig();

    public static string Carrier() => commonInfo.Carrier();

    public static string DeviceSavedUserName() => commonInfo.DeviceSavedUserName();

    public static string LocalLanguageCode() => commonInfo.LocalLanguageCode();

    public static void DeleteUserFromDevice() => commonInfo.DeleteUserFromDevice();

    public static string IsVPN() => commonInfo.IsVPN();

    public static string MCCMNC() => commonInfo.MCCMNC();
}
