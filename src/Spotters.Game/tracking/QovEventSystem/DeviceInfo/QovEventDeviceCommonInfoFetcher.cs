using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Spotters.Engine;

namespace Spotters.Game.QovEventSystem.DeviceInfo;

/// <summary>The event system's one door to the device; forwards to the implementation in use.</summary>
public static class QovEventDeviceCommonInfoFetcher
{
    public const string UmengChannelKey = "Umeng_first_launch_time1";

    private static readonly Lock s_lock = new();
    private static IQovEventDeviceCommonInfo? s_commonInfo;
    private static World? s_defaultWorld;

    /// <summary>
    /// Created on first use; a host or a test may set its own. The built-in one answers through its world's store
    /// and main-thread queue, so a new world (a restart in the same process) gets a new one.
    /// </summary>
    public static IQovEventDeviceCommonInfo commonInfo
    {
        get
        {
            lock (s_lock)
            {
                if (s_commonInfo is null || (s_defaultWorld is not null && !ReferenceEquals(s_defaultWorld, World.Current)))
                {
                    s_commonInfo = new QovEventDeviceCommonInfoDesktop();
                    s_defaultWorld = World.Current;
                }

                return s_commonInfo;
            }
        }
        set
        {
            lock (s_lock)
            {
                s_commonInfo = value;
                s_defaultWorld = null;
            }
        }
    }

    public static void StartFetch(QovEventDeviceFetchResult? result) => commonInfo.StartFetch(result);

    public static string CountryCode() => commonInfo.CountryCode;

    public static int TimeZone() => commonInfo.TimeZone;

    public static string DeviceId() => commonInfo.DeviceId;

    public static string AdvertiseId() => commonInfo.AdvertiseId;

    public static string OriginalDeviceId() => commonInfo.OriginalDeviceId;

    public static string OriginalAdvertiseId() => commonInfo.OriginalAdvertiseId;

    public static string LocalizedModel() => commonInfo.LocalizedModel;

    public static string DeviceModel() => commonInfo.DeviceModel;

    public static string OSTypeVersion() => commonInfo.OSTypeVersion;

    public static bool IsDeviceOutOfControl() => commonInfo.IsDeviceOutOfControl;

    public static string Platform() => commonInfo.Platform;

    public static string NewtworkConfig() => commonInfo.NewtworkConfig;

    public static string Carrier() => commonInfo.Carrier;

    public static string DeviceSavedUserName() => commonInfo.DeviceSavedUserName;

    public static string LocalLanguageCode() => commonInfo.LocalLanguageCode;

    public static void DeleteUserFromDevice() => commonInfo.DeleteUserFromDevice();

    public static string IsVPN() => commonInfo.IsVPN;

    public static string MCCMNC() => commonInfo.MCCMNC;

    /// <summary>"group_1".."group_4" from the last three hex digits of the device id's MD5, kept once made.</summary>
    public static string UmengChannelString()
    {
        var store = Utils.LocalizationPlayerPrefs.Store;
        if (store.HasKey(UmengChannelKey))
            return store.GetString(UmengChannelKey);
        var hex = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(DeviceId())));
        var channel = ChannelOf(hex);
        SetUmengChannelString(channel);
        return channel;
    }

    public static void SetUmengChannelString(string channel)
    {
        var store = Utils.LocalizationPlayerPrefs.Store;
        store.SetString(UmengChannelKey, channel);
        store.Save();
    }

    internal static string ChannelOf(string md5Hex)
    {
        var n = int.Parse(md5Hex[^3..], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return "group_" + ((n % 4) + 1).ToString(CultureInfo.InvariantCulture);
    }
}
