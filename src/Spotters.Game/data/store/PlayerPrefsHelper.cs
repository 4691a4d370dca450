using System.Globalization;
using Spotters.Engine;
using Spotters.Engine.Platform;

namespace Spotters.Game.Data.Store;

/// <summary>
/// Typed access to the world's preferences store: int and float as themselves, bool as 1 or 0 (true only for 1),
/// text, long and double as invariant text. A non-empty tag makes the key "tag/key". Saves are throttled to one per
/// second of frame time unless forced. Main thread only.
/// </summary>
public static class PlayerPrefsHelper
{
    public const float SAVE_TIME_INTERVAL = 1.0f;

    private static double saveTime;

    public static void SetValue<T>(string key, T value, string? key_tag = null)
    {
        var prefs = Store;
        var k = TaggedKey(key, key_tag);
        switch (value)
        {
            case int i:
                prefs.SetInt(k, i);
                break;
            case bool b:
                prefs.SetInt(k, b ? 1 : 0);
                break;
            case float f:
                prefs.SetFloat(k, f);
                break;
            case string s:
                prefs.SetString(k, s);
                break;
            case long l:
                prefs.SetString(k, l.ToString(CultureInfo.InvariantCulture));
                break;
            case double d:
                prefs.SetString(k, d.ToString("R", CultureInfo.InvariantCulture));
                break;
            default:
                return;
        }

        SaveToDisk(false);
    }

    public static T GetValue<T>(string key, T defaultValue, string? key_tag = null)
    {
        var prefs = Store;
        var k = TaggedKey(key, key_tag);
        object? result = defaultValue switch
        {
            int i => prefs.GetInt(k, i),
            bool b => prefs.GetInt(k, b ? 1 : 0) == 1,
            float f => prefs.GetFloat(k, f),
            string s => prefs.GetString(k, s),
            long l => ParseOr(prefs, k, l, static t => long.Parse(t, NumberStyles.Integer, CultureInfo.InvariantCulture)),
            double d => ParseOr(prefs, k, d, static t => double.Parse(t, NumberStyles.Float, CultureInfo.InvariantCulture)),
            _ => null,
        };
        return result is T typed ? typed : defaultValue;
    }

    public static bool HasKey(string key, string? key_tag = null) => Store.HasKey(TaggedKey(key, key_tag));

    /// <summary>Forced: saves now. Otherwise saves only when more than a second of frame time has passed since the last throttled save.</summary>
    public static void SaveToDisk(bool force)
    {
        if (force)
        {
            Store.Save();
            return;
        }

        var now = World.Current.Time.Time;
        if (now - saveTime <= SAVE_TIME_INTERVAL)
            return;
        saveTime = now;
        Store.Save();
    }

    public static string TaggedKey(string key, string? key_tag) =>
        string.IsNullOrEmpty(key_tag) ? key : key_tag + "/" + key;

    internal static void ResetThrottle() => saveTime = 0;

    private static Preferences Store =>
        World.Current.Preferences ?? throw new InvalidOperationException("The world has no preferences store");

    private static T ParseOr<T>(Preferences prefs, string key, T defaultValue, Func<string, T> parse)
    {
        if (!prefs.HasKey(key))
            return defaultValue;
        var text = prefs.GetString(key, string.Empty);
        try
        {
            return parse(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Log.Error($"[PlayerPrefsHelper] '{key}' holds '{text}', not a {typeof(T).Name}; reading the default");
            return defaultValue;
        }
    }
}
