/*
 * Answers the event system's device questions, asking the bridge anew on each read for some values
 * and returning constants for others. The advertising id is held here instead: it is empty until
 * StartFetch has run and the bridge has delivered an id. The parameterless constructor builds its
 * bridge from the current world, whose preferences must exist by then.
 */
using Spotters.Engine;
using Spotters.Sdk.Device;

namespace Spotters.Game.QovEventSystem.DeviceInfo;

/// <summary>
/// The event system's device facade over the desktop bridge. The advertising-id fetch always answers: with the id on a
/// later frame, or at once with failure where the request is not supported, so the tracker never waits for ever.
/// </summary>
public sealed class QovEventDeviceCommonInfoDesktop(DesktopDeviceInfoBridge bridge) : IQovEventDeviceCommonInfo
{
    private string advertiseId = string.Empty;

    public QovEventDeviceCommonInfoDesktop()
        : this(CreateBridge())
    {
    }

    public DesktopDeviceInfoBridge Bridge => bridge;

    public void StartFetch(QovEventDeviceFetchResult? result)
    {
        Log.Info("VrelDeviceInfo will start fetch device id");
        var supported = bridge.RequestAdvertisingIdentifier((id, _, _) =>
        {
            Log.Info("VrelDeviceInfo did fetch device id " + id);
            // Stored before the result is invoked, so a listener that reads AdvertiseId on success
            // sees the new id.
            advertiseId = id;
            result?.Invoke(true);
        });
        if (!supported)
            result?.Invoke(false);
    }

    public string CountryCode => bridge.CountryCode();

    public int TimeZone => bridge.TimeZone();

    public string DeviceId => bridge.DeviceId();

    public string AdvertiseId => advertiseId;

    /// <summary>
    /// Same value as DeviceId; no separate original is kept.
    /// </summary>
    public string OriginalDeviceId => bridge.DeviceId();

    public string OriginalAdvertiseId => advertiseId;

    public string LocalizedModel => string.Empty;

    public string DeviceModel => bridge.DeviceModel();

    public string OSTypeVersion => bridge.OSTypeVersion();

    public bool IsDeviceOutOfControl => false;

    public string Platform => "Android";

    public string NewtworkConfig => string.Empty;

    public string Carrier => bridge.Carrier();

    public string DeviceSavedUserName => bridge.DeviceSavedUserName();

    public string LocalLanguageCode => "CN";

    public void DeleteUserFromDevice()
    {
    }

    public string IsVPN => bridge.CheckForVpnConnectivity();

    public string MCCMNC => bridge.CurrentNetworkMccInfo();

    private static DesktopDeviceInfoBridge CreateBridge()
    {
        // Read once, so store, dispatcher and clock belong to one world; the clock delegate keeps
        // using it even after World.Current changes.
        var world = World.Current;
        var store = world.Preferences ?? throw new InvalidOperationException("The device bridge needs the preferences store");
        return new DesktopDeviceInfoBridge(store, world.Dispatcher, () => world.Time.UtcNow);
    }
}
