namespace Spotters.Game.VrelDeviceInfo;

/// <summary>Called once the advertising-id fetch has answered (true) or cannot be made (false).</summary>
public delegate void VrelDeviceFetchResult(bool success);

/// <summary>What the backend client needs to know of the device.</summary>
public interface IDeviceCommonInfo
{
    void StartFetch(VrelDeviceFetchResult? resultHanlder);

    string CountryCode();

    int TimeZone();

    string DeviceId();

    string AdvertiseId();

    string OriginalDeviceId();

    string OriginalAdvertiseId();

    string LocalizedModel();

    string DeviceModel();

    string OSTypeVersion();

    bool IsDeviceOutOfControl();

    string Platform();

    string NewtworkConfig();

    string Carrier();

    string DeviceSavedUserName();

    string LocalLanguageCode();

    void DeleteUserFromDevice();

    string IsVPN();

    string MCCMNC();
}
