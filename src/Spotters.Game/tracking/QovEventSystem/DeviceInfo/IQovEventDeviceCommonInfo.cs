namespace Spotters.Game.QovEventSystem.DeviceInfo;

/// <summary>Called once the advertising-id fetch answered (true) or could not be made (false).</summary>
public delegate void QovEventDeviceFetchResult(bool success);

/// <summary>What the event system reads of the device for its common data.</summary>
public interface IQovEventDeviceCommonInfo
{
    void StartFetch(QovEventDeviceFetchResult? result);

    string CountryCode { get; }

    int TimeZone { get; }

    string DeviceId { get; }

    string AdvertiseId { get; }

    string OriginalDeviceId { get; }

    string OriginalAdvertiseId { get; }

    string LocalizedModel { get; }

    string DeviceModel { get; }

    string OSTypeVersion { get; }

    bool IsDeviceOutOfControl { get; }

    string Platform { get; }

    string NewtworkConfig { get; }

    string Carrier { get; }

    string DeviceSavedUserName { get; }

    string LocalLanguageCode { get; }

    void DeleteUserFromDevice();

    string IsVPN { get; }

    string MCCMNC { get; }
}
