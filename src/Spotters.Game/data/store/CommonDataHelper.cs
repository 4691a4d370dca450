namespace Spotters.Game.Data.Store;

/// <summary>The app-wide values in the preferences store; every setter saves the store at once.</summary>
public static class CommonDataHelper
{
    public const string LAST_LAUNCH_TIME = "LAST_LAUNCH_TIME";
    public const string GAME_UTC_TIME_OFFSET = "GAME_UTC_TIME_OFFSET";
    public const string SHOP_IAP_CACHE = "SHOP_IAP_CACHE";
    public const string HAS_FACEBOOK_LOGIN = "HasFacebookLogin";
    public const string PICTURE_KEY = "DQJ_OIU_ZXE_MTUKWEJGF";

    private static long _gameUtcTimeOffset = -1;
    private static bool _gameUtcTimeInited;

    /// <summary>UTC milliseconds of the last launch or trip to the background.</summary>
    public static long LastLaunchTime
    {
        get => PlayerPrefsHelper.GetValue(LAST_LAUNCH_TIME, 0L, string.Empty);
        set => SetAndSave(LAST_LAUNCH_TIME, value);
    }

    /// <summary>The offset between the device clock and server UTC, in ms; read from the store once, then cached.</summary>
    public static long GameUtcTimeOffset
    {
        get
        {
            if (!_gameUtcTimeInited || _gameUtcTimeOffset == -1)
            {
                _gameUtcTimeOffset = PlayerPrefsHelper.GetValue(GAME_UTC_TIME_OFFSET, 0L, string.Empty);
                _gameUtcTimeInited = true;
            }

            return _gameUtcTimeOffset;
        }

        set
        {
            _gameUtcTimeOffset = value;
            _gameUtcTimeInited = true;
            SetAndSave(GAME_UTC_TIME_OFFSET, value);
        }
    }

    /// <summary>The cached coin-pack list.</summary>
    public static string ShopIAPCache
    {
        get => PlayerPrefsHelper.GetValue(SHOP_IAP_CACHE, string.Empty, string.Empty);
        set => SetAndSave(SHOP_IAP_CACHE, value ?? string.Empty);
    }

    public static bool HasFacebookLogin
    {
        get => PlayerPrefsHelper.GetValue(HAS_FACEBOOK_LOGIN, false, string.Empty);
        set => SetAndSave(HAS_FACEBOOK_LOGIN, value);
    }

    /// <summary>The picture key, exactly as the remote configuration delivered it.</summary>
    public static string DQJ_OIU_ZXE_MTUKWEJGF
    {
        get => PlayerPrefsHelper.GetValue(PICTURE_KEY, string.Empty, string.Empty);
        set => SetAndSave(PICTURE_KEY, value ?? string.Empty);
    }

    /// <summary>Forgets the cached clock offset (a new run, or a test).</summary>
    internal static void ResetCache()
    {
        _gameUtcTimeOffset = -1;
        _gameUtcTimeInited = false;
    }

    private static void SetAndSave<T>(string key, T value)
    {
        PlayerPrefsHelper.SetValue(key, value, string.Empty);
        PlayerPrefsHelper.SaveToDisk(true);
    }
}
