/*
 * Answers the backend client's questions about the device, partly from the desktop bridge and
 * partly with fixed values. The advertising identifier is the only answer kept here: StartFetch
 * asks the bridge for it, and until that answer arrives both advertising-id methods return an
 * empty text.
 */
using Spotters.Engine;
using Spotters.Sdk.Device;

namespace Spotters.Game.VrelDeviceInfo;

/// <summary>
/// The device facade over the desktop bridge. The fixed answers ("" model, not rooted, "Android", "" network
/// configuration, "CN") are what the backend expects whatever the device.
/// </summary>
public sealed class DeviceCommonInfoDesktop(DesktopDeviceInfoBridge bridge) : IDeviceCommonInfo
{
    private string advertiseId = string.Empty;

    public DeviceCommonInfoDesktop()
        : this(CreateBridge())
    {
    }

    public DesktopDeviceInfoBridge Bridge => bridge;

    public void StartFetch(VrelDeviceFetchResult? resultHanlder)
    {
        Log.Info("VrelDeviceInfo will start fetch device id");
        // The identifier is stored before true is reported, so the handler can read AdvertiseId at
        // once. An unsupported request reports false before StartFetch returns and leaves the
        // stored identifier as it was.
        var supported = bridge.RequestAdvertisingIdentifier((id, _, _) =>
        {
            Log.Info("VrelDeviceInfo did fetch device id " + id);
            advertiseId = id;
            resultHanlder?.Invoke(true);
        });
        if (!supported)
            resultHanlder?.Invoke(false);
    }

    public string CountryCode() => bridge.CountryCode();

    public int TimeZone() => bridge.TimeZone();

    public string DeviceId() => bridge.DeviceId();

    public string AdvertiseId() => advertiseId;

    public string OriginalDeviceId() => bridge.DeviceId();

    public string OriginalAdvertiseId() => advertiseId;

    public string LocalizedModel() => string.Empty;

    public string DeviceModel() => bridge.DeviceModel();

    public string OSTypeVersion() => bridge.OSTypeVersion();

    public bool IsDeviceOutOfControl() => false;

    public string Platform() => "Android";

    public string NewtworkConfig() => string.Empty;

    public string Carrier() => bridge.Carrier();

    public string DeviceSavedUserName() => bridge.DeviceSavedUserName();

    public string LocalLanguageCode() => "CN";

    public void DeleteUserFromDevice() => bridge.DeleteSavedUser();

    public string IsVPN() => bridge.CheckForVpnConnectivity();

    public string MCCMNC() => bridge.CurrentNetworkMccInfo();

    private static DesktopDeviceInfoBridge CreateBridge()
    {
        var world = World.Current;
        var store = world.Preferences ?? throw new InvalidOperationException("The device bridge needs the preferences store");
        // The clock is passed as a delegate over the world captured here, so each read gives that
        // world's time at that moment, even after World.Current has changed.
        return new DesktopDeviceInfoBridge(store, world.Dispatcher, () => world.Time.UtcNow);
    }
}
