using System.Globalization;
using System.Runtime.InteropServices;
using Spotters.Engine;
using Spotters.Engine.Platform;

namespace Spotters.Sdk.Device;

/// <summary>
/// The desktop's device-information bridge: what a phone's native glue would answer, from the OS and the runtime.
/// The device id and the advertising id are random GUIDs kept in the preferences, so they stay for the install.
/// </summary>
public sealed class DesktopDeviceInfoBridge
{
    public const string DeviceIdKey = "desktop_device_id";
    public const string AdvertisingIdKey = "desktop_advertising_id";
    public const string DefaultCountry = "US";

    private readonly Preferences _store;
    private readonly MainThreadDispatcher _dispatcher;
    private readonly Func<DateTime> _utcNow;

    public DesktopDeviceInfoBridge(Preferences store, MainThreadDispatcher dispatcher, Func<DateTime> utcNow)
    {
        _store = store;
        _dispatcher = dispatcher;
        _utcNow = utcNow;
    }

    /// <summary>False makes the advertising-id request unsupported, as on a device without that service.</summary>
    public bool AdvertisingIdSupported { get; set; } = true;

    /// <summary>The region of the OS locale (LC_ALL, LC_MESSAGES or LANG), upper case; "US" when none is set.</summary>
    public string CountryCode()
    {
        foreach (var name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var region = RegionOf(Environment.GetEnvironmentVariable(name));
            if (region is not null)
                return region;
        }

        return DefaultCountry;
    }

    /// <summary>The local offset from UTC, in minutes.</summary>
    public int TimeZone() => (int)TimeZoneInfo.Local.GetUtcOffset(_utcNow()).TotalMinutes;

    public string DeviceId() => StoredGuid(DeviceIdKey);

    public string DeviceModel() => "Desktop " + RuntimeInformation.OSArchitecture.ToString();

    public string OSTypeVersion() => RuntimeInformation.OSDescription;

    public string Carrier() => string.Empty;

    /// <summary>A desktop keeps no account name for the game; the OS login name is not handed out.</summary>
    public string DeviceSavedUserName() => string.Empty;

    public void DeleteSavedUser()
    {
    }

    public string CheckForVpnConnectivity() => "false";

    public string CurrentNetworkMccInfo() => string.Empty;

    /// <summary>
    /// Asks for the advertising id. False when unsupported (no answer follows); otherwise the answer
    /// (id, tracking enabled, error text) arrives on a later frame on the main thread.
    /// </summary>
    public bool RequestAdvertisingIdentifier(Action<string, bool, string> answer)
    {
        if (!AdvertisingIdSupported)
            return false;
        var id = StoredGuid(AdvertisingIdKey);
        _dispatcher.Post(() => answer(id, true, string.Empty));
        return true;
    }

    public static string? RegionOf(string? locale)
    {
        if (string.IsNullOrEmpty(locale))
            return null;
        var cut = locale.IndexOfAny(['.', '@']);
        var tag = cut >= 0 ? locale[..cut] : locale;
        var sep = tag.IndexOfAny(['_', '-']);
        if (sep < 0 || tag.Length - sep - 1 != 2)
            return null;
        var region = tag[(sep + 1)..];
        return region.All(char.IsAsciiLetter) ? region.ToUpperInvariant() : null;
    }

    private string StoredGuid(string key)
    {
        var id = _store.GetString(key);
        if (id.Length > 0)
            return id;
        id = Guid.NewGuid().ToString("D", CultureInfo.InvariantCulture);
        _store.SetString(key, id);
        _store.Save();
        return id;
    }
}
