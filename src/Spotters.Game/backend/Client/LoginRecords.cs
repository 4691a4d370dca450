/*
 * Shapes the sign-in call: the operation fixes route and verb, the input gathers what is sent, and
 * the output receives the user, the remote config and a time. Constructing the input also creates
 * its three parts, so a caller only fills the plain fields. The get-only properties ask the user
 * cache, the device fetcher or the network state on each read, so they follow later changes until
 * the moment of writing.
 */
using Spotters.Game.VrelDeviceInfo;
using Spotters.Game.VrelUnityNetwork;

namespace Spotters.Game.VrelClient;

/// <summary>
/// The route is built once, on construction, so an operation created before the user changes keeps
/// the earlier id.
/// </summary>
public sealed class LoginAPIOperation() : VrelAPIOperation("/user/" + Client.CurrentUid, POST);

public sealed class LoginAPInput : VrelAPIInput
{
    /// <summary>
    /// Binding, unbinding and updating a user POST to the same "/user/" route, so this text is what
    /// marks the request as a sign-in.
    /// </summary>
    public string action = "sign_in";
    public LoginInputUserInfo user = new();
    public LoginInputDeviceInfo device_info = new();
    public LoginInputCommonInfo login_info = new();
}

/// <summary>The user part of the sign-in: device values as properties (read when written), then the fields.</summary>
public sealed class LoginInputUserInfo
{
    public string? name => VrelUserInfoCache.Instance.CurrentUser.name;

    public string? country_code => VrelDeviceCommonInfoFetcher.CountryCode();

    public int timezone => VrelDeviceCommonInfoFetcher.TimeZone();

    public string? category;
    public string? media_source;
    public string? af_channel;
    public string? campaign_id;
    public string? ut;
    public string? custom_group;
}

public sealed class LoginInputDeviceInfo
{
    public string? device_id => VrelDeviceCommonInfoFetcher.DeviceId();

    public string? advertise_id => VrelDeviceCommonInfoFetcher.AdvertiseId();

    public string? localizedModel => VrelDeviceCommonInfoFetcher.LocalizedModel();

    public string? device_model => VrelDeviceCommonInfoFetcher.DeviceModel();

    public string? os_TypeVersion => VrelDeviceCommonInfoFetcher.OSTypeVersion();

    /// <summary>
    /// Goes out as text, not as a JSON boolean: true from the check gives "YES", false gives "NO".
    /// </summary>
    public string needWuPower => VrelDeviceCommonInfoFetcher.IsDeviceOutOfControl() ? "YES" : "NO";

    public string? platform => VrelDeviceCommonInfoFetcher.Platform();

    public string? message_name;
}

public sealed class LoginInputCommonInfo
{
    public string? country_code => VrelDeviceCommonInfoFetcher.CountryCode();

    public string? device_id => VrelDeviceCommonInfoFetcher.DeviceId();

    public string? device_model => VrelDeviceCommonInfoFetcher.DeviceModel();

    public string network_type => NetworkReachabilityInfo.Current.ToString();

    public string? network_config => VrelDeviceCommonInfoFetcher.NewtworkConfig();

    public string? carrier => VrelDeviceCommonInfoFetcher.Carrier();

    public string? os_TypeVersion => VrelDeviceCommonInfoFetcher.OSTypeVersion();
}

public sealed class LoginAPOutput : VrelAPIOutput
{
    public VrelUser? user;
    public VrelRemoteConfig? remote_config;
    public long utc_time;
}
