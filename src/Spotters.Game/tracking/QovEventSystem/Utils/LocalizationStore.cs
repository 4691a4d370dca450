using System.Globalization;
using System.Security.Cryptography;
using Spotters.Engine;
using Spotters.Engine.Platform;
using Spotters.Game.Common;

namespace Spotters.Game.QovEventSystem.Utils;

public enum LocalizationType
{
    PlayerPrefbs = 0,
    LocalFiled = 1,
    SQLite = 2,
}

/// <summary>A typed key-value store.</summary>
public interface ILocalization
{
    T Get<T>(string key, T defaultValue);

    void Save<T>(string key, T value);
}

/// <summary>The event system's typed store; only the preferences kind exists.</summary>
public sealed class LocalizationHelper : Singleton<LocalizationHelper>
{
    private readonly LocalizationPlayerPrefs _localization = new();

    public T Get<T>(string key, T defaultValue) => _localization.Get(key, defaultValue);

    public void Save<T>(string key, T value) => _localization.Save(key, value);
}

/// <summary>Typed values over the preferences store: a bool is an int (1 true), double and long are kept as text.</summary>
public sealed class LocalizationPlayerPrefs : ILocalization
{
    internal static Preferences Store =>
        World.Current.Preferences ?? throw new InvalidOperationException("The event system needs the preferences store");

    public T Get<T>(string key, T defaultValue) => GetValue(key, defaultValue, isCommonData: true);

    public void Save<T>(string key, T value) => SaveValue(key, value, isCommonData: true);

    public static string GetCurrenLevelKey(string key, bool isCommonData) =>
        isCommonData ? key : string.Format(CultureInfo.InvariantCulture, "unity_{0}_{1}", key, World.Current.Scenes.ActiveScene.name);

    public static int GetIntValue(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    public static float GetFloatValue(string key, float defaultValue) => Store.GetFloat(key, defaultValue);

    public static string GetStringValue(string key, string defaultValue) => Store.GetString(key, defaultValue);

    public static bool GetBooleanValue(string key, bool defaultValue) => Store.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void Save(string key, int value) => Store.SetInt(key, value);

    public static void Save(string key, float value) => Store.SetFloat(key, value);

    public static void Save(string key, string value) => Store.SetString(key, value);

    public static void SaveAllToDisk() => Store.Save();

    /// <summary>Types other than int, bool, float and text are not read back: the default is returned.</summary>
    public static T GetValue<T>(string key, T defaultValue, bool isCommonData)
    {
        var k = GetCurrenLevelKey(key, isCommonData);
        object? value = defaultValue switch
        {
            int i => GetIntValue(k, i),
            bool b => GetBooleanValue(k, b),
            float f => GetFloatValue(k, f),
            string s => GetStringValue(k, s),
            _ => defaultValue,
        };
        return (T)value!;
    }

    /// <summary>Int and bool as int, float as float, text, double and long as text; other types are not stored.</summary>
    public static void SaveValue<T>(string key, T value, bool isCommonData)
    {
        var k = GetCurrenLevelKey(key, isCommonData);
        switch (value)
        {
            case int i:
                Save(k, i);
                break;
            case bool b:
                Save(k, b ? 1 : 0);
                break;
            case float f:
                Save(k, f);
                break;
            case string s:
                Save(k, s);
                break;
            case double d:
                Save(k, d.ToString("R", CultureInfo.InvariantCulture));
                break;
            case long l:
                Save(k, l.ToString(CultureInfo.InvariantCulture));
                break;
            default:
                return;
        }

        SaveAllToDisk();
    }
}

/// <summary>
/// Random lower-case letters for ids that name an install: from the system's generator, never the game's seeded
/// random, so two devices started alike still differ.
/// </summary>
public static class RandomStrUtils
{
    public const string constant = "abcdefghijklmnopqrstuvwxyz";

    public static string GenerateRandomString(int length) => RandomNumberGenerator.GetString(constant, length);
}
