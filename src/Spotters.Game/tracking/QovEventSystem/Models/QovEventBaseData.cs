using System.Globalization;
using System.Text.Json.Serialization;

namespace Spotters.Game.QovEventSystem;

/// <summary>The common data of a batch: who, where and when, written before its events.</summary>
public class QovEventBaseData
{
    /// <summary>The one format of every time text of the event system (UTC, invariant culture).</summary>
    public const string qov_event_date_time_format = "yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fff'Z'";

    public string bundle_id = string.Empty;
    public string app_name = string.Empty;
    public string platform = string.Empty;
    public string app_version = string.Empty;
    public string os_version = string.Empty;

    /// <summary>"{custom user id}_{whole epoch seconds at initialisation}".</summary>
    public string session = string.Empty;
    public string init_time = string.Empty;

    /// <summary>When the batch was handed to the sender.</summary>
    public string time = string.Empty;
    public bool wifi;
    public string country_code = string.Empty;
    public string user_id = string.Empty;
    public string appsflyer_device_id = string.Empty;
    public string customer_user_id = string.Empty;
    public string user_group = string.Empty;
    public string device_type = string.Empty;
    public string android_id = string.Empty;
    public string gaid = string.Empty;
    public string ad_sdk_version = string.Empty;

    public static string FormatTime(DateTime utc) =>
        utc.ToUniversalTime().ToString(qov_event_date_time_format, CultureInfo.InvariantCulture);

    /// <summary>Reads a time text back as UTC; false when it is not in the event format.</summary>
    public static bool TryParseTime(string text, out DateTime utc) =>
        DateTime.TryParseExact(text, qov_event_date_time_format, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);

    /// <summary>Copies every field except <see cref="time"/>; the platform goes lower case, as batches carry it.</summary>
    public void CopyCommonFrom(QovEventBaseData source)
    {
        bundle_id = source.bundle_id;
        app_name = source.app_name;
        platform = IsLowerCaseOf(platform, source.platform) ? platform : source.platform.ToLowerInvariant();
        app_version = source.app_version;
        os_version = source.os_version;
        session = source.session;
        init_time = source.init_time;
        wifi = source.wifi;
        country_code = source.country_code;
        user_id = source.user_id;
        appsflyer_device_id = source.appsflyer_device_id;
        customer_user_id = source.customer_user_id;
        user_group = source.user_group;
        device_type = source.device_type;
        android_id = source.android_id;
        gaid = source.gaid;
        ad_sdk_version = source.ad_sdk_version;
    }

    // Every record queued copies the common data: lower-casing the same platform made a string each time.
    private static bool IsLowerCaseOf(string lower, string text)
    {
        if (lower.Length != text.Length)
            return false;
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsSurrogate(text[i]) || char.ToLowerInvariant(text[i]) != lower[i])
                return false;
        }

        return true;
    }
}

/// <summary>A batch of one stream: the common data, then its records in the order queued.</summary>
public sealed class QovEventBatchedEventsModel<T> : QovEventBaseData
    where T : QovEventModel
{
    // After the common data, which the serializer would otherwise write last as the base type's members.
    [JsonPropertyOrder(1)]
    public List<T> events = [];
}
